using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Looks for a usable display before the window opens. Raylib's window start cannot fail gracefully:
/// without an X server, or with one that lacks GLX, it calls through a null GL function and the
/// process dies of a segmentation fault that .NET cannot catch. So we ask X and GLX ourselves first.
/// </summary>
public static partial class DisplayCheck
{
    const string X11 = "libX11.so.6";
    const string Gl = "libGL.so.1";

    // An X server resets when its last client leaves, and for a moment refuses new connections. A
    // virtual display has no other client, so closing our check's connection could make the window's
    // own connection, a moment later, fail with a crash. A display that passed the check is therefore
    // held open for the life of the process.
    static nint heldConnection;

    /// <returns>Null when a window can open; otherwise a message saying what is missing and what to do.</returns>
    public static string? FindProblem()
    {
        // Raylib's desktop build uses X11 only on Linux; other systems bring their own windowing.
        if (!OperatingSystem.IsLinux())
            return null;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return Problem("the DISPLAY environment variable is not set",
                "Start the program from a desktop session, or under a virtual display: xvfb-run -a <command> (on Debian: apt-get install xvfb xauth).");

        nint connection;
        try
        {
            connection = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return Problem($"{X11} is not installed", "Install the X client library (on Debian: apt-get install libx11-6).");
        }
        if (connection == 0)
            return Problem($"cannot connect to the X server at DISPLAY={display}",
                "Check that the X server is running and that DISPLAY names it, or run under a virtual display: xvfb-run -a <command>.");

        string? problem;
        try
        {
            problem = glXQueryExtension(connection, out _, out _) == 0
                ? Problem($"the X server at DISPLAY={display} has no GLX (OpenGL) extension",
                    "Use an X server with GLX; Xvfb has it unless started with -extension GLX.")
                : null;
        }
        catch (DllNotFoundException)
        {
            problem = Problem($"{Gl} is not installed",
                "Install OpenGL with Mesa's drivers (on Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri).");
        }
        if (problem is null && heldConnection == 0)
            heldConnection = connection;
        else
            XCloseDisplay(connection);
        return problem;
    }

    static string Problem(string reason, string remedy) => $"No usable display: {reason}. {remedy}";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Gl)]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
