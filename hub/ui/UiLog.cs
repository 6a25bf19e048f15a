using Engine;
using Korvane.Utilities;

namespace KorvaneHub.UI;

/// <summary>
/// Configuration faults of the interface go to the scene's UI logger; a scene without one still
/// reports them on the engine log, so a broken template never fails silently.
/// </summary>
static class UiLog
{
    public static void Error(string message, object? context)
    {
        if (DebugUtility.UI is { } logger)
            logger.LogError(message, context);
        else
            Log.Error(message, context);
    }
}
