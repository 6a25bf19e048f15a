namespace Engine.Content;

/// <summary>
/// The memory the assets of one bundle may decode to, together. Each file is small, but a picture or
/// a sound may claim a size hundreds of times its own; a bundle of many such files must be refused
/// asset by asset before it takes the app's memory.
/// </summary>
sealed class DecodedBudget(long limit)
{
    long spent;

    /// <summary>What is left for the next asset.</summary>
    public long Left => Math.Max(0, limit - spent);

    /// <summary>Refuses, undecoded, an asset that claims more than is left.</summary>
    /// <exception cref="BundleLoadException">The claim does not fit.</exception>
    public void CheckRoom(string file, long bytes)
    {
        if (bytes > Left) throw Refusal(file, $"decodes to {bytes} bytes, more than");
    }

    /// <summary>An asset that went past what was left while decoding.</summary>
    public BundleLoadException Refusal(string file, string claim = "decodes to more than") =>
        new(BundleError.Oversized, $"the asset '{file}' {claim} the {Left} bytes left of the bundle's decoded-asset budget of {limit} bytes");

    public void Spend(long bytes) => spent += bytes;
}
