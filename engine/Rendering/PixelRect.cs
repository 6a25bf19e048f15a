namespace Engine.Rendering;

/// <summary>A rectangle of whole pixels with its origin at the bottom-left of its image.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Area => Width * Height;
}
