using Engine;
using Engine.Rendering;

namespace Korvane.Utilities;

/// <summary>
/// Turns downloaded image bytes (PNG or JPEG) into a texture. An outside picture is capped in bytes and
/// in pixels; the engine's decoder checks the size in the header before anything is decoded, so a
/// crafted file cannot make it claim a huge amount of memory.
/// </summary>
static class ImageFile
{
    /// <summary>The most bytes an outside image may have; more ends its download.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>The most pixels an outside image may have (a 4096 × 4096 picture).</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <returns>Null, with a warning saying why, for bytes that are not a picture this shows.</returns>
    public static Texture2D? Decode(byte[] bytes)
    {
        try
        {
            return Texture2D.Decode(bytes, maxPixels: MaxPixels);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"A downloaded image is not shown: {e.Message}.");
            return null;
        }
    }
}
