namespace Korvane.API;

/// <summary>A single-hit query's answer: <see cref="Item1"/> whether anything was hit, <see cref="Item2"/> the hit, nil on a miss.</summary>
public sealed class KorvaneHitResult
{
    internal static readonly KorvaneHitResult Miss = new(null);

    internal KorvaneHitResult(KorvaneEnvironment.KorvaneHitInfo? hit)
    {
        Item1 = hit is not null;
        Item2 = hit;
    }

    public readonly bool Item1;
    public readonly KorvaneEnvironment.KorvaneHitInfo? Item2;
}
