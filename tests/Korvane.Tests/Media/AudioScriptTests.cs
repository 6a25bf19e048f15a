/*
 * Checks the audio calls that scripts can make on their object's AudioSource, on the mixer and on
 * clips. Most tests attach a short script to a scene object, call scene.Show, run its functions
 * from C#, and compare the results with the real source, mixer or device output. The audio device
 * is shared state, which the constructor and Dispose both replace. The test of Interactable.Setup
 * uses no script and builds its own objects.
 */
using Engine;
using Engine.Audio;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Media;

public sealed class AudioScriptTests : IDisposable
{
    readonly PhysicsScene scene = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the scene already exists when this
    /// device is put in.
    /// </summary>
    public AudioScriptTests() => AudioDevice.Use(new NullAudioDevice());

    public void Dispose()
    {
        scene.Dispose();
        // Leaves a fresh device behind, so one that a test installed for itself is not still in
        // use afterwards.
        AudioDevice.Use(new NullAudioDevice());
    }

    static AudioClip Clip(float seconds, string name = "tone")
    {
        var clip = AudioClip.Create(name, (int)(seconds * 48000), 1, 48000);
        // Each sample is 0.5, so the peak of the output is known whichever part of the clip is
        // playing.
        clip.SetData(Enumerable.Repeat(0.5f, clip.samples).ToArray(), 0);
        return clip;
    }

    [Fact]
    public void Every_audio_source_member_works_from_a_script()
    {
        var speaker = scene.Object("Speaker", Vector3.zero);
        // The script's local a is filled by Add, so Add has to be called before the other
        // functions. IsValid(false) only reports that there is no source yet, while IsValid(true)
        // creates one.
        var script = scene.Script(speaker, """
            local a
            function Add() a = self.AudioSource return a:IsValid(false), a:IsValid(true) end
            function PlayClip(clip) a:PlayAudioClip(clip, 1) return a:IsPlaying(), a:GetClipLength() end
            function Times()
              a:SetTime(1.5)
              local half = a:GetNormalizedTime()
              a:SetNormalizedTime(0.25)
              return half, a:GetTime()
            end
            function Pause() a:Pause() return a:IsPlaying() end
            function Resume() a:Play(1) return a:IsPlaying() end
            function Shot(clip) a:PlayOneShot(clip, 0.5, 2) end
            function Settings() a:SetLoop(true) a:SetPitch(2) a:SetVolume(0.25) a:SetPlayOnEnable(true) return a:GetVolume() end
            function Fade() return a:AnimatedSetVolume(1, 0.2) ~= nil end
            function StopIt() a:Stop() return a:IsPlaying(), a:GetTime() end
            """);
        scene.Show();
        Assert.Equal([false, true], script.CallFunction("Add")!);
        var source = speaker.GetComponent<AudioSource>()!;
        Assert.False(source.playOnAwake);

        Assert.Equal([true, 3.0], script.CallFunction("PlayClip", Clip(3f))!);
        // The number passed with a clip picks the mixer group: 1 is Music here, and 2 is Sfx for
        // the one-shot below.
        Assert.Equal("Music", source.outputAudioMixerGroup?.name);
        var times = script.CallFunction("Times")!;
        // The clip lasts 3 s, so 1.5 s is 0.5 of it and a normalized time of 0.25 is 0.75 s.
        Assert.Equal(0.5, Convert.ToDouble(times[0]), 4);
        Assert.Equal(0.75, Convert.ToDouble(times[1]), 4);
        Assert.Equal(false, Call(script, "Pause"));
        Assert.Equal(true, Call(script, "Resume"));
        script.CallFunction("Shot", Clip(0.5f, "pop"));
        // A one-shot moves the whole source to its own group, so the source no longer points to
        // Music.
        Assert.Equal("Sfx", source.outputAudioMixerGroup?.name);
        Assert.Equal(0.25, Convert.ToDouble(Call(script, "Settings")), 4);
        // SetPlayOnEnable is stored in the source's playOnAwake flag.
        Assert.Equal((true, 2f, true), (source.loop, source.pitch, source.playOnAwake));
        Assert.Equal(true, Call(script, "Fade"));
        // The fade from 0.25 to 1 takes 0.2 s, so 0.3 s is enough for it to finish.
        scene.Seconds(0.3f);
        Assert.Equal(1f, source.volume, 3);
        var stopped = script.CallFunction("StopIt")!;
        Assert.Equal(false, stopped[0]);
        Assert.Equal(0.0, Convert.ToDouble(stopped[1]));
    }

    [Fact]
    public void An_added_source_stays_silent_when_its_object_is_next_enabled()
    {
        var speaker = scene.Object("Speaker", Vector3.zero);
        var script = scene.Script(speaker, "function Add() return self.AudioSource:IsValid(true) end");
        scene.Show();
        Assert.Equal(true, Call(script, "Add"));
        var source = speaker.GetComponent<AudioSource>()!;
        source.clip = Clip(1f);
        // Switching the object off and on would start a source with playOnAwake set. This one has
        // a clip, so its silence comes from the flag being off.
        speaker.SetActive(false);
        speaker.SetActive(true);
        scene.Steps(2);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_group_the_mixer_lacks_is_a_warning_and_the_sound_still_plays()
    {
        // This mixer has only a Master group, so looking up Sfx for group 2 finds nothing; the
        // source keeps a null group and plays anyway.
        scene.Game.audioMixer = new AudioMixer("bare");
        scene.Game.audioMixer.AddGroup("Master", null, "MasterVolume");
        var speaker = scene.Object("Speaker", Vector3.zero);
        var script = scene.Script(speaker, """
            function Play(clip) self.AudioSource:IsValid(true) self.AudioSource:PlayAudioClip(clip, 2) return self.AudioSource:IsPlaying() end
            """);
        scene.Show();
        Assert.Equal(true, Call(script, "Play", Clip(1f)));
        Assert.Null(speaker.GetComponent<AudioSource>()!.outputAudioMixerGroup);
        Assert.Contains(scene.Warnings, w => w.EndsWith("Didn't find audio group for Sfx", StringComparison.Ordinal));
        // The second call adds a second warning: a missing group is reported on each play, not
        // just once.
        Call(script, "Play", Clip(1f));
        Assert.Equal(2, scene.Warnings.Count(w => w.EndsWith("Didn't find audio group for Sfx", StringComparison.Ordinal)));
    }

    public static TheoryData<string, float, float> MixerCalls => new()
    {
        // A script line on group Music (1), then the dB and level read back.
        { "_env:AudioMixer_SetVolume(1, -0.5)", -80f, 0f },
        { "_env:AudioMixer_SetVolume(1, 0)", -80f, 0f },
        { "_env:AudioMixer_SetVolume(1, 1)", 0f, 1f },
        { "_env:AudioMixer_SetVolume(1, 2)", 20f, 1.25f },
        { "_env:AudioMixer_SetVolume(1, 0.5)", -40f, 0.5f },
        { "_env:AudioMixer_SetDecibel(1, -40)", -40f, 0.5f },
        { "_env:AudioMixer_SetDecibel(1, 12.5)", 12.5f, 1.15625f },
    };

    /// <summary>
    /// One level unit spans 80 dB: decibels = 80 * (level - 1), held between -80 and 20. So 0.5
    /// gives -40, and 2 is cut to 1.25, which is 20 dB. In reverse, 12.5 dB gives 1 + 12.5 / 80 =
    /// 1.15625.
    /// </summary>
    [Theory, MemberData(nameof(MixerCalls))]
    public void Mixer_levels_map_to_decibels(string call, float decibels, float level)
    {
        // The doubled dollar sign makes only double braces insert a value, so the row's call is
        // pasted into the script as code.
        var script = scene.Script(scene.Object("Mixer", Vector3.zero), $$"""
            function Run() {{call}} return _env:AudioMixer_GetDecibel(1), _env:AudioMixer_GetVolume(1) end
            """);
        scene.Show();
        var read = script.CallFunction("Run")!;
        Assert.Equal(decibels, Convert.ToSingle(read[0]), 3);
        Assert.Equal(level, Convert.ToSingle(read[1]), 4);
        // Reads the mixer's own parameter as well, so the check does not rest on the script calls
        // agreeing with each other.
        Assert.True(scene.Game.audioMixer!.GetFloat("MusicVolume", out float stored));
        Assert.Equal(decibels, stored, 3);
    }

    [Fact]
    public void A_group_number_that_names_no_group_reads_zero_decibels_and_writes_nothing()
    {
        var script = scene.Script(scene.Object("Mixer", Vector3.zero), """
            function Run() _env:AudioMixer_SetDecibel(7, -10) return _env:AudioMixer_GetDecibel(7), _env:AudioMixer_GetVolume(7) end
            """);
        scene.Show();
        var read = script.CallFunction("Run")!;
        // Had the -10 been kept, the level would read 0.875. Both values show 0 dB instead, which
        // is level 1.
        Assert.Equal((0f, 1f), (Convert.ToSingle(read[0]), Convert.ToSingle(read[1])));
    }

    [Fact]
    public void A_scripts_mixer_change_is_heard_in_the_mix()
    {
        // Keeps a reference to the device so that the mixed samples can be read from LastOutput.
        var device = new NullAudioDevice();
        AudioDevice.Use(device);
        var speaker = scene.Object("Speaker", Vector3.zero);
        var script = scene.Script(speaker, """
            function Play(clip) self.AudioSource:IsValid(true) self.AudioSource:PlayAudioClip(clip, 1) end
            function Quieter() _env:AudioMixer_SetDecibel(1, -6.0206) end
            """);
        scene.Show();
        script.CallFunction("Play", Clip(2f));
        scene.Steps(1);
        Assert.Equal(0.5f, device.LastOutput.ToArray().Max(), 3);
        // -6.0206 dB is a factor of one half, so the peak drops from 0.5 to 0.25. The mix changes
        // only with the next step, which has to run before the output is read again.
        script.CallFunction("Quieter");
        scene.Steps(1);
        Assert.Equal(0.25f, device.LastOutput.ToArray().Max(), 3);
    }

    [Fact]
    public void Setting_up_an_interactable_takes_the_listener_off_its_camera()
    {
        var root = new SceneObject("Listening");
        // The root is inactive before anything is added, so the components do not go live ahead of
        // Setup.
        root.SetActive(false);
        var interactable = root.AddComponent<Interactable>();
        var camera = new SceneObject("Camera");
        camera.transform.SetParent(root.transform, worldPositionStays: false);
        camera.AddComponent<Engine.Rendering.Camera>();
        var ears = camera.AddComponent<AudioListener>();
        interactable.Setup(InteractableMode.Platform, debugMode: false, streamingEnabled: false, asyncInstantiateEnabled: false);
        // The listener sits on a child object, so Setup has to search below the interactable; it
        // is gone without a frame having run.
        Assert.True(ears.IsDestroyed);
    }

    [Fact]
    public void Clip_names_and_lengths_reach_scripts()
    {
        var script = scene.Script(scene.Object("Reader", Vector3.zero), """
            function Read(clip) return _env:AudioClip_GetName(clip), _env:AudioClip_GetLength(clip) end
            """);
        scene.Show();
        // 0.25 s is exactly 12000 samples at 48000 per second, so the length can be compared
        // without a tolerance.
        Assert.Equal(["pop", 0.25], script.CallFunction("Read", Clip(0.25f, "pop"))!);
    }
}
