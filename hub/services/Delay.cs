using System.Collections;
using Engine;

namespace KorvaneHub.Utility;

public static class Delay
{
    /// <summary>
    /// A routine (the caller starts it) that waits <paramref name="duration"/> seconds, of real time when
    /// <paramref name="ignoreTimescale"/> is set, else of game time, then calls <paramref name="callback"/> once.
    /// </summary>
    public static IEnumerator Seconds(float duration, Action callback, bool ignoreTimescale)
    {
        ArgumentNullException.ThrowIfNull(callback);
        yield return ignoreTimescale ? new WaitForSecondsRealtime(duration) : new WaitForSeconds(duration);
        callback();
    }
}
