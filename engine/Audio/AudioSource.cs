namespace Engine.Audio;

/// <summary>
/// Plays a clip, and one-shots over it, into a mixer group (or straight to the output). A 2D source is
/// heard at its volume; a 3D one (<see cref="spatialBlend"/> 1) falls off with its distance from the
/// listener and is panned by the side it is on. Positions move as the output plays the samples, so
/// <see cref="time"/> follows the sound device (or, without one, the frame clock) exactly.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    /// <summary>Starts playing the clip when the source is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>0 plays flat (2D), 1 fully positioned (3D), in between a blend of both.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    readonly List<Voice> oneShots = [];
    Voice? main;
    double pendingStart;
    bool paused;

    /// <summary>The group the source plays into; null plays straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Playing its clip or a one-shot, and not paused.</summary>
    public bool isPlaying => !paused && (main is { Finished: false } || oneShots.Count > 0);

    /// <summary>Seconds into the clip: where it plays now, or where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get => main is { } voice && clip is { } c ? (float)(voice.Position / c.frequency) : (float)pendingStart;
        set
        {
            float seconds = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
            if (clip is { isStream: true }) return;
            if (clip is { } c) seconds = Math.Min(seconds, c.length);
            if (main is { } voice && clip is { } playing) voice.Position = seconds * (double)playing.frequency;
            else pendingStart = seconds;
        }
    }

    /// <summary>Plays the clip: a paused source resumes where it was; otherwise it starts at <see cref="time"/> (0 after a stop or the clip's end).</summary>
    public void Play()
    {
        if (paused && main is not null)
        {
            paused = false;
            return;
        }
        paused = false;
        main = null;
        if (clip is null) return;
        main = new Voice(clip, 1f, oneShot: false) { Position = clip.isStream ? 0 : pendingStart * clip.frequency };
        pendingStart = 0;
        AudioSystem.Current?.Add(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at <paramref name="volumeScale"/> times the volume.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        oneShots.Add(new Voice(oneShotClip, float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 0f, oneShot: true));
        AudioSystem.Current?.Add(this);
    }

    /// <summary>Holds the clip and one-shots where they are until <see cref="Play"/> or <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (main is not null || oneShots.Count > 0) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        main = null;
        oneShots.Clear();
        paused = false;
        pendingStart = 0;
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Adds this source's voices into <paramref name="output"/>; false once nothing is left to play.</summary>
    internal bool Render(Span<float> output, int outputRate, in ListenerPose listener)
    {
        if (main is null && oneShots.Count == 0) return false;
        if (paused) return true;
        var (left, right) = Gains(listener);
        if (main is { } voice && !voice.Render(output, outputRate, pitch, loop, left, right))
            main = null;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!oneShots[i].Render(output, outputRate, pitch, loop: false, left, right))
                oneShots.RemoveAt(i);
        return main is not null || oneShots.Count > 0;
    }

    (float left, float right) Gains(in ListenerPose listener)
    {
        if (mute) return (0f, 0f);
        float gain = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f) * (outputAudioMixerGroup?.gain ?? 1f);
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend == 0f) return (gain, gain);
        var offset = transform.position - listener.Position;
        float distance = offset.magnitude;
        float attenuation = Attenuation(distance);
        // The side the source is on, from the listener's right: -1 fully left, 1 fully right.
        float side = distance > 1e-6f ? Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1f, 1f) * blend : 0f;
        gain *= 1f - blend + blend * attenuation;
        float angle = (side + 1f) * MathF.PI / 4f;
        // Constant power: a centred source keeps its level in both ears.
        return (gain * MathF.Cos(angle) * MathF.Sqrt(2f), gain * MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    /// <summary>The loudness at a distance from the listener, 0 to 1, by the rolloff mode.</summary>
    public float Attenuation(float distance)
    {
        float near = Math.Max(minDistance, 1e-3f), far = Math.Max(maxDistance, near);
        if (distance <= near) return 1f;
        return rolloffMode == AudioRolloffMode.Linear
            ? Math.Clamp(1f - (distance - near) / Math.Max(far - near, 1e-3f), 0f, 1f)
            : near / Math.Min(distance, far);
    }
}
