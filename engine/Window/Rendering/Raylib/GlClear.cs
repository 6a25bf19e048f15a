using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// glClear for the depth buffer alone, which rlgl does not offer (it clears colour and depth
/// together). Found in the GL library already loaded for the window's context.
/// </summary>
internal static unsafe class GlClear
{
    const uint DepthBufferBit = 0x00000100;

    static readonly delegate* unmanaged<uint, void> clear = Find();

    public static void DepthOnly()
    {
        if (clear != null) clear(DepthBufferBit);
    }

    static delegate* unmanaged<uint, void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var address))
            return (delegate* unmanaged<uint, void>)address;
        Log.Warning("glClear was not found: cameras that clear only depth will not clear it.");
        return null;
    }
}
