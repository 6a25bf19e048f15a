namespace Engine.Rendering;

/// <summary>Pixel layouts of a texture held in memory; all are kept as 8-bit channels.</summary>
public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5 }
