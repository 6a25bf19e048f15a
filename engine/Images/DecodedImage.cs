namespace Engine.Images;

/// <summary>A decoded picture: <see cref="Pixels"/> holds its rows bottom first, as textures store them.</summary>
public sealed record DecodedImage(int Width, int Height, Color32[] Pixels);
