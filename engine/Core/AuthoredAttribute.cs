namespace Engine;

/// <summary>
/// Marks a non-public field as authored: it belongs to the object's template, is written to and read
/// from the template JSON and is copied by instantiation. Public instance fields are authored unless
/// marked <see cref="NotAuthoredAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Keeps a public field out of the template: it is runtime state and starts at its default in a copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;
