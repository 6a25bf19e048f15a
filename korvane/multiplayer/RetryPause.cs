namespace Korvane.Multiplayer;

/// <summary>
/// How long to wait before trying again after a run of failures: not at all after the first, then from one
/// second, doubling, to at most half a minute, so that a server or backend that is down is not asked every frame.
/// </summary>
public sealed class RetryPause
{
    public const float FirstPause = 1f;
    public const float LongestPause = 30f;

    int failures;

    public static float After(int failures) =>
        failures <= 1 ? 0f : MathF.Min(LongestPause, FirstPause * MathF.Pow(2, failures - 2));

    /// <summary>The failures counted since the last reset.</summary>
    public int Failures => failures;

    /// <summary>Counts one more failure and answers the pause before the next attempt.</summary>
    public float Next() => After(++failures);

    public void Reset() => failures = 0;
}
