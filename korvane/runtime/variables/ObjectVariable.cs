using Engine;

namespace Korvane.Runtime;

/// <summary>
/// A reference to an engine object. Holding none and holding a destroyed object are the same, so a change
/// from one to the other is no change.
/// </summary>
public sealed class ObjectVariable() : CommonVariable<EngineObject?>(null)
{
    protected override bool Differs(EngineObject? current, EngineObject? next) => !SameObject(current, next);

    static bool SameObject(EngineObject? a, EngineObject? b)
    {
        bool aIsNone = a is null || a.IsDestroyed;
        bool bIsNone = b is null || b.IsDestroyed;
        return aIsNone || bIsNone ? aIsNone == bIsNone : ReferenceEquals(a, b);
    }
}
