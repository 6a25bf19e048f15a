namespace Engine;

/// <summary>Which axes a move or turn is measured along: the world's, or the object's own.</summary>
public enum Space { World, Self }
