namespace Korvane.Utilities;

public abstract partial class ScriptBase
{
    /// <summary>
    /// One subscription a component made through its base class. A plain value: changing a returned copy
    /// changes nothing in the registry. Two records are equal when their names and listeners are; the
    /// auto-remove flag takes no part. The empty record (the default) stands for "nothing".
    /// </summary>
    public struct EventRegistry : IEquatable<EventRegistry>
    {
        public string? eventName;
        public Action<object?>? action;

        /// <summary>The subscription ends when the component is disabled, not only when it is destroyed.</summary>
        public bool autoRemove;

        public EventRegistry(string eventName, Action<object?> action, bool autoRemove)
        {
            this.eventName = eventName;
            this.action = action;
            this.autoRemove = autoRemove;
        }

        public readonly bool Equals(EventRegistry other)
            => string.Equals(eventName, other.eventName, StringComparison.Ordinal) && Equals(action, other.action);

        public override readonly bool Equals(object? obj) => obj is EventRegistry other && Equals(other);

        public override readonly int GetHashCode() => (eventName?.GetHashCode() ?? 0) ^ (action?.GetHashCode() ?? 0);

        public static bool operator ==(EventRegistry left, EventRegistry right) => left.Equals(right);

        public static bool operator !=(EventRegistry left, EventRegistry right) => !left.Equals(right);
    }
}
