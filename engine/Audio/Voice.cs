namespace Engine.Audio;

/// <summary>
/// One clip playing from a source: the source's own clip, or a one-shot over it. It reads the clip from
/// a fractional frame position, stepping by pitch and the ratio of the clip's rate to the output's.
/// </summary>
internal sealed class Voice(AudioClip clip, float scale, bool oneShot)
{
    float[] streamBuffer = [];

    public AudioClip Clip { get; } = clip;
    public float Scale { get; } = scale;
    public bool OneShot { get; } = oneShot;

    /// <summary>Frames into the clip; for a stream, frames read so far.</summary>
    public double Position;
    public bool Finished;

    /// <summary>Adds this voice into <paramref name="output"/> (interleaved stereo) and moves on; returns false once it has ended.</summary>
    public bool Render(Span<float> output, int outputRate, float pitch, bool loop, float gainLeft, float gainRight)
    {
        if (Finished) return false;
        int frames = output.Length / 2;
        double step = Math.Max(pitch, 0f) * Clip.frequency / outputRate;
        if (step <= 0) return true;
        return Clip.Feed is { } feed
            ? RenderStream(feed, output, frames, step, gainLeft, gainRight)
            : RenderClip(output, frames, step, loop, gainLeft, gainRight);
    }

    bool RenderClip(Span<float> output, int frames, double step, bool loop, float gainLeft, float gainRight)
    {
        var data = Clip.Data;
        int channels = Clip.channels, length = Clip.samples;
        if (length == 0) return !(Finished = true);
        gainLeft *= Scale;
        gainRight *= Scale;
        for (int i = 0; i < frames; i++)
        {
            if (Position >= length)
            {
                if (!loop) return !(Finished = true);
                Position %= length;
            }
            int at = (int)Position;
            float t = (float)(Position - at);
            int next = at + 1 < length ? at + 1 : loop ? 0 : at;
            float left = Lerp(data[at * channels], data[next * channels], t);
            float right = channels == 2 ? Lerp(data[at * 2 + 1], data[next * 2 + 1], t) : left;
            output[i * 2] += left * gainLeft;
            output[i * 2 + 1] += right * gainRight;
            Position += step;
        }
        if (Position >= length && loop) Position %= length;
        return true;
    }

    bool RenderStream(IAudioFeed feed, Span<float> output, int frames, double step, float gainLeft, float gainRight)
    {
        int channels = Clip.channels;
        int needed = (int)Math.Ceiling(frames * step);
        if (streamBuffer.Length < needed * channels) streamBuffer = new float[needed * channels];
        int got = feed.Read(streamBuffer.AsSpan(0, needed * channels)) / channels;
        gainLeft *= Scale;
        gainRight *= Scale;
        for (int i = 0; i < frames; i++)
        {
            int at = (int)(i * step);
            if (at >= got) break;
            float left = streamBuffer[at * channels];
            float right = channels == 2 ? streamBuffer[at * channels + 1] : left;
            output[i * 2] += left * gainLeft;
            output[i * 2 + 1] += right * gainRight;
        }
        Position += got;
        if (got < needed && feed.Ended) Finished = true;
        return !Finished;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
