namespace Engine.Net;

public enum NetListEventType : byte { Add = 0, Insert = 1, Remove = 2, RemoveAt = 3, Value = 4, Clear = 5, Full = 6 }

/// <summary>One change of a replicated list: for Value, <see cref="PreviousValue"/> is what the element held.</summary>
public readonly record struct NetListEvent<T>(NetListEventType Type, int Index, T Value, T PreviousValue);
