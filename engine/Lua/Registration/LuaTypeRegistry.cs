using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine.Lua;

/// <summary>
/// The types scripts may use, each with its members found once and their invokers compiled on
/// first use. Built from an explicit list of types and a list of public members to leave out;
/// shared by every state made with it. A value of a type that is not listed (nor derived from
/// a listed class) reaches scripts as an opaque handle with no members.
/// </summary>
public sealed class LuaTypeRegistry
{
    readonly List<LuaExposedType> types = [];
    readonly Dictionary<string, LuaExposedType> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, LuaExposedType> byType = [];
    readonly ConcurrentDictionary<Type, LuaExposedType?> byRuntimeType = new();
    readonly ConcurrentDictionary<Type, LuaConversion> conversions = new();
    readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> delegateFactories = new();
    readonly List<LuaMember> found = [];
    readonly List<string> leftOut = [];

    public LuaTypeRegistry(IEnumerable<Type> exposedTypes, IEnumerable<LuaDeniedMember>? deniedMembers = null)
    {
        ArgumentNullException.ThrowIfNull(exposedTypes);
        var denied = deniedMembers?.ToList() ?? [];
        EventCall = Add(new LuaMember("event", hasSelf: true, firstArgument: 2, [EventCallCallable()]));
        HostCall = Add(new LuaMember("host", hasSelf: true, firstArgument: 2,
            [new LuaCallable([], () => (state, L) => RunHostFunction(state, L))]));
        GlobalLookup = Add(new LuaMember("global", hasSelf: false, firstArgument: 1,
            [new LuaCallable([], () => (state, L) => state.Types.ResolveGlobal(L))]));
        foreach (var type in exposedTypes.Distinct())
            Expose(type);
        foreach (var type in types)
            LuaMemberDiscovery.Discover(this, type, denied);
        Members = [.. found];
    }

    public static LuaTypeRegistry Empty { get; } = new([]);

    /// <summary>The listed types, in list order.</summary>
    public IReadOnlyList<Type> ExposedTypes => types.ConvertAll(t => t.Type);

    /// <summary>Public members of listed types that were left out because a value of their signature cannot cross (pointers, spans, by-reference and generic parameters).</summary>
    public IReadOnlyList<string> LeftOutMembers => leftOut;

    internal IReadOnlyList<LuaExposedType> Types => types;
    /// <summary>Every member, by id (the upvalue of its C closure).</summary>
    internal LuaMember[] Members { get; } = [];
    internal LuaMember EventCall { get; }

    /// <summary>The call of a host function: runs the C# delegate its handle (at 1) holds.</summary>
    internal LuaMember HostCall { get; }

    static int RunHostFunction(LuaState state, IntPtr L)
    {
        ((Action)LuaArgs.HandleTarget(state, L, 1)!)();
        return 0;
    }

    /// <summary>The globals' fallback: a name of an exposed type answers its type table.</summary>
    internal LuaMember GlobalLookup { get; }

    internal LuaExposedType? FindByName(string scriptName) => byName.GetValueOrDefault(scriptName);

    /// <summary>The registration a value of <paramref name="runtimeType"/> is seen through: its own, or its nearest listed base class.</summary>
    internal LuaExposedType? FindFor(Type runtimeType) => byRuntimeType.GetOrAdd(runtimeType, t =>
    {
        for (var type = t; type is not null; type = type.BaseType)
            if (byType.TryGetValue(type, out var exposed))
                return exposed;
        return null;
    });

    internal LuaConversion ConversionFor(Type type) => conversions.GetOrAdd(type, Classify);

    internal Func<LuaFunction, Delegate> DelegateFactory(Type delegateType) =>
        delegateFactories.GetOrAdd(delegateType, t => LuaDelegates.CompileFactory(this, t));

    internal LuaMember Add(LuaMember member)
    {
        member.Id = found.Count;
        found.Add(member);
        return member;
    }

    internal void LeaveOut(string member, string reason) => leftOut.Add($"{member}: {reason}");

    /// <summary>An event's call takes ("+", f) or, called with a colon, (owner, "+", f) after the event itself.</summary>
    static LuaCallable EventCallCallable()
    {
        var any = new LuaParameter(new LuaConversion(typeof(object), LuaConversionKind.Any), IsOptional: true, null, IsParams: false);
        return new LuaCallable([any, any, any], () => (state, L) => state.Subscriptions.Change(state, L));
    }

    void Expose(Type type)
    {
        if (LuaConversion.CannotCross(type) || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type} cannot be exposed to scripts: it is open generic, by-reference or a pointer.", nameof(type));
        string name = ScriptNameOf(type);
        if (byName.TryGetValue(name, out var clash))
            throw new ArgumentException($"{clash.Type.FullName} and {type.FullName} would both be '{name}' to scripts.");
        var exposed = new LuaExposedType(type, name, types.Count, ShapeOf(type));
        if (exposed.Shape == LuaTypeShape.InlineValue)
            PrepareInline(exposed);
        types.Add(exposed);
        byName.Add(name, exposed);
        byType.Add(type, exposed);
    }

    /// <summary>Inline values read or pushed without a known type go through these, made once per type.</summary>
    static void PrepareInline(LuaExposedType exposed)
    {
        var box = typeof(LuaArgs).GetMethod(nameof(LuaArgs.BoxInline))!.MakeGenericMethod(exposed.Type);
        exposed.BoxInline = box.CreateDelegate<Func<IntPtr, object>>();
        var push = typeof(LuaResults).GetMethod(nameof(LuaResults.PushBoxedInline))!.MakeGenericMethod(exposed.Type);
        var pushBoxed = push.CreateDelegate<Action<LuaState, IntPtr, object, int>>();
        int id = exposed.Id;
        exposed.PushBoxed = (state, L, value) => pushBoxed(state, L, value, id);
    }

    static string ScriptNameOf(Type type)
    {
        int tick = type.Name.IndexOf('`');
        return tick < 0 ? type.Name : type.Name[..tick];
    }

    static LuaTypeShape ShapeOf(Type type)
    {
        if (type.IsEnum)
            return LuaTypeShape.Enum;
        if (type.IsValueType)
        {
            var containsReferences = (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
                .MakeGenericMethod(type).Invoke(null, null)!;
            return containsReferences ? LuaTypeShape.BoxedValue : LuaTypeShape.InlineValue;
        }
        return type.IsAbstract && type.IsSealed ? LuaTypeShape.StaticClass : LuaTypeShape.Class;
    }

    LuaConversion Classify(Type type)
    {
        if (LuaConversion.CannotCross(type))
            return new LuaConversion(type, LuaConversionKind.Unsupported);
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return new LuaConversion(type, LuaConversionKind.Nullable, element: ConversionFor(inner));
        if (type.IsEnum)
            return new LuaConversion(type, LuaConversionKind.Enum);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return new LuaConversion(type, LuaConversionKind.Boolean);
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64:
                return new LuaConversion(type, LuaConversionKind.Integer);
            case TypeCode.UInt64:
                return new LuaConversion(type, LuaConversionKind.UnsignedLong);
            case TypeCode.Single or TypeCode.Double:
                return new LuaConversion(type, LuaConversionKind.Number);
            case TypeCode.String:
                return new LuaConversion(type, LuaConversionKind.String);
            case TypeCode.Char or TypeCode.Decimal or TypeCode.DateTime:
                return new LuaConversion(type, LuaConversionKind.Unsupported);
        }
        if (byType.TryGetValue(type, out var exposed))
        {
            if (exposed.Shape == LuaTypeShape.InlineValue)
                return new LuaConversion(type, LuaConversionKind.InlineValue, exposed);
            if (exposed.Shape == LuaTypeShape.BoxedValue)
                return new LuaConversion(type, LuaConversionKind.BoxedValue, exposed);
            return new LuaConversion(type, LuaConversionKind.Object, exposed);
        }
        if (type == typeof(object))
            return new LuaConversion(type, LuaConversionKind.Any);
        if (type == typeof(LuaFunction))
            return new LuaConversion(type, LuaConversionKind.Function);
        if (type == typeof(LuaTable))
            return new LuaConversion(type, LuaConversionKind.Table);
        if (LuaConversion.IsRoutine(type))
            return new LuaConversion(type, LuaConversionKind.Routine);
        if (LuaConversion.DelegateInvoke(type) is not null)
            return new LuaConversion(type, LuaConversionKind.Delegate);
        if (type.IsArray && type.GetArrayRank() == 1)
            return new LuaConversion(type, LuaConversionKind.Array, element: ConversionFor(type.GetElementType()!));
        if (type.IsGenericType && LuaConversion.IsSequenceInterface(type.GetGenericTypeDefinition()))
            return new LuaConversion(type, LuaConversionKind.List, element: ConversionFor(type.GetGenericArguments()[0]));
        if (type.IsGenericType && LuaConversion.IsMapInterface(type.GetGenericTypeDefinition()))
        {
            var arguments = type.GetGenericArguments();
            return new LuaConversion(type, LuaConversionKind.Map, element: ConversionFor(arguments[1]), key: ConversionFor(arguments[0]));
        }
        if (type.IsValueType)
            return new LuaConversion(type, LuaConversionKind.BoxedValue);
        return new LuaConversion(type, LuaConversionKind.Object);
    }
}
