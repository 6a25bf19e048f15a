using Raylib_cs;

namespace App;

/// <summary>Saves what the window shows, the way the window host saves its own screenshot.</summary>
static class ScreenCapture
{
    /// <exception cref="IOException">The file could not be written.</exception>
    public static void Save(string path)
    {
        // Reading the screen does not flush what is still batched, which would then be missing.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not save the screenshot to {Path.GetFullPath(path)}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
