/*
 * Checks what a source reports (time, isPlaying) and what reaches the mix (peak level per ear) as
 * a test host is stepped frame by frame. Each test makes an AudioFixture first, builds a source on
 * a constant-level clip, changes it, steps the host and reads the result. Sixty frames make one
 * second, so durations are given as frame counts. A clip made without a level peaks at 0.5, the
 * figure that the expected gains multiply.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Play after a pause resumes, but Play while playing starts again from 0, so "P w5 P w1" reads
    /// 0.1. Running off the end rewinds to 0, as Stop does, while a loop carries the rest over: 2.5
    /// s on the 1 s clip reads 0.5.
    /// </summary>
    public static TheoryData<string, float, bool> Timelines => new()
    {
        // Steps on a 1 s clip: "P" play, "p" pause, "S" stop, "L" loop, "sN" seek to N tenths, "wN" wait N tenths.
        { "P w5", 0.5f, true },
        { "P w3 p w5", 0.3f, false },
        { "P w3 p w5 P w2", 0.5f, true },
        { "P w2 s7 w1", 0.8f, true },
        { "s4 P w1", 0.5f, true },
        { "P w5 S w2", 0f, false },
        { "P w12", 0f, false },
        { "P w5 P w1", 0.1f, true },
        { "L P w12", 0.2f, true },
        { "L P w25", 0.5f, true },
    };

    [Theory, MemberData(nameof(Timelines))]
    public void Time_and_state_follow_play_pause_seek_stop_and_loop(string steps, float time, bool playing)
    {
        using var fixture = new AudioFixture();
        var source = AudioFixture.Source(AudioFixture.Constant(1f));
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case 'P': source.Play(); break;
                case 'p': source.Pause(); break;
                case 'S': source.Stop(); break;
                case 'L': source.loop = true; break;
                case 's': source.time = int.Parse(step[1..]) / 10f; break;
                // Six frames are a tenth of a second: "w12" steps 72 frames, past the end of the
                // clip.
                case 'w': fixture.Host.Step(int.Parse(step[1..]) * 6); break;
            }
        }
        Assert.Equal(time, source.time, 3);
        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void Pitch_moves_time_faster_and_the_end_stops_the_source()
    {
        using var fixture = new AudioFixture();
        var source = AudioFixture.Source(AudioFixture.Constant(1f));
        source.pitch = 2f;
        source.Play();
        fixture.Host.Step(15);
        Assert.Equal(0.5f, source.time, 3);
        // 15 + 16 = 31 frames are about 0.517 s, or 1.033 s of clip at pitch 2, just past its end.
        fixture.Host.Step(16);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_and_leaves_its_time_alone()
    {
        using var fixture = new AudioFixture();
        var source = AudioFixture.Source(AudioFixture.Constant(2f, 0.25f));
        source.Play();
        fixture.Host.Step(6);
        // The pop's level 0.5 times its volume 0.5 adds 0.25 to the clip's own 0.25.
        source.PlayOneShot(AudioFixture.Constant(0.5f, 0.5f, "pop"), 0.5f);
        fixture.Host.Step(6);
        Assert.Equal(0.25f + 0.25f, fixture.Peak().left, 3);
        Assert.Equal(0.2f, source.time, 3);
        // The pop began at 0.1 s and ends at 0.6 s, so at 0.7 s the clip alone is left in the
        // peak.
        fixture.Host.Step(30);
        Assert.Equal(0.25f, fixture.Peak().left, 3);
        source.Stop();
        // With the clip stopped, a one-shot alone makes isPlaying true while time stays at 0. It
        // lasts 0.5 s and 36 frames are 0.6 s, so the source is silent by the end.
        source.PlayOneShot(AudioFixture.Constant(0.5f, 0.5f, "pop"));
        fixture.Host.Step(6);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        fixture.Host.Step(30);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var fixture = new AudioFixture();
        var source = AudioFixture.Source(AudioFixture.Constant(1f));
        // Disabled while playOnAwake is set, so that the enabling after it is what starts
        // playback, with no call to Play.
        source.enabled = false;
        source.playOnAwake = true;
        source.enabled = true;
        fixture.Host.Step(6);
        Assert.True(source.isPlaying);
        source.enabled = false;
        fixture.Host.Step();
        Assert.Equal((false, 0f), (source.isPlaying, source.time));
        Assert.Equal((0f, 0f), fixture.Peak());
    }

    [Fact]
    public void A_groups_decibels_are_heard_in_the_mix_and_its_parents_apply_too()
    {
        using var fixture = new AudioFixture();
        var mixer = new AudioMixer("game");
        var master = mixer.AddGroup("Master", null, "MasterVolume");
        // Music sits under Main, which sits under Master, so its sound passes three volumes, each
        // set through the parameter name given to AddGroup.
        var music = mixer.AddGroup("Music", mixer.AddGroup("Main", master, "MainVolume"), "MusicVolume");
        var source = AudioFixture.Source(AudioFixture.Constant(5f));
        source.outputAudioMixerGroup = music;
        source.Play();
        fixture.Host.Step();
        Assert.Equal(0.5f, fixture.Peak().left, 4);
        // -6.0206 dB is 20 * log10(0.5), a halving. Music takes 0.5 to 0.25, Master then takes it
        // to 0.125, and silencing Main, in between, gives exactly 0.
        mixer.SetFloat("MusicVolume", -6.0206f);
        fixture.Host.Step();
        Assert.Equal(0.25f, fixture.Peak().left, 4);
        mixer.SetFloat("MasterVolume", -6.0206f);
        fixture.Host.Step();
        Assert.Equal(0.125f, fixture.Peak().left, 4);
        mixer.SetFloat("MainVolume", AudioMixer.SilentDecibels);
        fixture.Host.Step();
        Assert.Equal(0f, fixture.Peak().left);
        // A group is found by its whole name or by a path of names, here one that starts below
        // Master, but not by part of a name.
        Assert.Equal([music], mixer.FindMatchingGroups("Music"));
        Assert.Equal([music], mixer.FindMatchingGroups("Main/Music"));
        Assert.Empty(mixer.FindMatchingGroups("usic"));
    }

    /// <summary>
    /// With the minimum at 1 and the maximum at 10, logarithmic gain is 1 / distance, held at 1
    /// nearer than the minimum and at 1 / 10 past the maximum. Linear gain is (10 - 5.5) / (10 - 1)
    /// = 0.5 at 5.5.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> Distances => new()
    {
        { AudioRolloffMode.Logarithmic, 0.5f, 1f },
        { AudioRolloffMode.Logarithmic, 2f, 0.5f },
        { AudioRolloffMode.Logarithmic, 8f, 0.125f },
        { AudioRolloffMode.Logarithmic, 100f, 0.1f },
        { AudioRolloffMode.Linear, 5.5f, 0.5f },
        { AudioRolloffMode.Linear, 20f, 0f },
    };

    [Theory, MemberData(nameof(Distances))]
    public void A_three_d_source_falls_off_with_its_distance_from_the_listener(AudioRolloffMode mode, float distance, float gain)
    {
        using var fixture = new AudioFixture();
        var ears = new SceneObject("ears");
        ears.transform.position = new Vector3(3f, 0f, 0f);
        ears.AddComponent<AudioListener>();
        // The source shares the listener's x of 3, so it lies straight ahead and both ears must
        // hear the same.
        var source = AudioFixture.Source(AudioFixture.Constant(5f), new Vector3(3f, 0f, distance));
        (source.spatialBlend, source.rolloffMode, source.minDistance, source.maxDistance) = (1f, mode, 1f, 10f);
        source.Play();
        fixture.Host.Step();
        var (left, right) = fixture.Peak();
        Assert.Equal(0.5f * gain, left, 3);
        Assert.Equal(left, right, 4);
    }

    [Fact]
    public void A_three_d_source_on_the_listeners_right_is_louder_on_the_right()
    {
        using var fixture = new AudioFixture();
        new SceneObject("ears").AddComponent<AudioListener>();
        var source = AudioFixture.Source(AudioFixture.Constant(5f), new Vector3(0.5f, 0f, 0f));
        source.spatialBlend = 1f;
        source.Play();
        fixture.Host.Step();
        var (left, right) = fixture.Peak();
        // The near ear must get more than the 0.5 a centred source gives to each, so panning has
        // to raise one side as well as mute the other.
        Assert.True(right > 0.5f && left < 0.01f, $"left {left}, right {right}");
    }

    [Fact]
    public void The_listener_volume_scales_everything()
    {
        using var fixture = new AudioFixture();
        var source = AudioFixture.Source(AudioFixture.Constant(5f));
        source.Play();
        // The volume is static and acts on the whole mix: 0.5 * 0.5 = 0.25.
        AudioListener.volume = 0.5f;
        fixture.Host.Step();
        Assert.Equal(0.25f, fixture.Peak().left, 4);
    }
}
