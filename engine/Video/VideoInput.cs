namespace Engine.Video;

/// <summary>
/// What ffmpeg is allowed to open for one player: the player's own clip file, or an http(s) address.
/// An address may only reach the network: ffmpeg is held to the network protocols, so neither the
/// address nor a playlist it leads to can read a local file (file:, concat:, pipes).
/// </summary>
internal sealed record VideoInput(string Target, bool IsNetwork)
{
    /// <summary>Network reads that stall for this long end the decode with an error.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(15);

    public static VideoInput OfClip(VideoClip clip) => new("file:" + clip.FilePath(), false);

    /// <summary>The address as ffmpeg will see it, or null with the reason it is refused.</summary>
    public static VideoInput? OfAddress(string? address, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(address))
            refusal = "no video address is set";
        else if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
            refusal = $"'{address}' is not an http or https address";
        else
            // The escaped form: spaces, quotes and control characters cannot reach ffmpeg raw.
            return new VideoInput(uri.AbsoluteUri, true);
        return null;
    }

    /// <summary>The options that come before "-i": what ffmpeg may open, and how long a network read may stall.</summary>
    public IEnumerable<string> OpenOptions()
    {
        yield return "-protocol_whitelist";
        yield return IsNetwork ? "http,https,tcp,tls" : "file";
        if (IsNetwork)
        {
            yield return "-rw_timeout";
            yield return ((long)StallLimit.TotalMicroseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
