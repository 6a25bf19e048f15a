using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content.Serialization;

/// <summary>
/// Whether a template may set an authored field, or an item of its list, to null: only where the
/// declaration allows it, so a field the code never expects to be null (a renderer's material list)
/// cannot become null through a bundle. Fields declared inside a generic type are left open, because
/// their nullability depends on the type argument.
/// </summary>
static class FieldNullability
{
    static readonly ConcurrentDictionary<FieldInfo, NullabilityInfo?> infos = new();

    public static NullabilityInfo? Of(FieldInfo field) => infos.GetOrAdd(field, f =>
        f.DeclaringType is { IsGenericType: true } ? null : new NullabilityInfoContext().Create(f));

    /// <summary>The nullability of the items of a list or array described by <paramref name="list"/>.</summary>
    public static NullabilityInfo? OfItems(NullabilityInfo? list) =>
        list?.ElementType ?? (list?.GenericTypeArguments is [var item] ? item : null);

    public static bool AllowsNull(NullabilityInfo? info) => info is null || info.ReadState != NullabilityState.NotNull;
}
