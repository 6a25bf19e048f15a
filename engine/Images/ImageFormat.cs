namespace Engine.Images;

/// <summary>The image file formats the engine reads. Anything else is refused before a decoder sees it.</summary>
public enum ImageFormat
{
    Png,
    Jpeg,
}
