using System.ComponentModel;
using System.Diagnostics;
using Engine;

namespace KorvaneHub.Utility;

/// <summary>Something that shows a web address to the user outside the app.</summary>
public interface IBrowser
{
    void Open(string url);
}

/// <summary>
/// The desktop's browser, through the platform's opener (xdg-open on Linux). The address is passed as
/// one argument, never through a shell, and only web addresses are opened. Where no opener runs, the
/// address is printed for the user to open by hand.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("Only web addresses are opened in the browser.");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(url));
            if (process is not null) return;
        }
        catch (Win32Exception) { }
        catch (InvalidOperationException) { }
        Console.WriteLine("Open this address in a web browser: " + url);
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var opener = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        opener.ArgumentList.Add(url);
        return opener;
    }
}
