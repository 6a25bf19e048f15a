/*
 * Tests three small helpers on a stepped hub: the volume functions of AudioHelper, the connection
 * polling of ConnectionCheck and the listener list of BackButtonBehaviour. Volume tests read the
 * mixer's parameters back through Level. The other two need their component added to a scene
 * object, after which simulated time or key events drive them.
 */
using Engine;
using Engine.Hosting;
using Engine.Audio;
using Engine.Services;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Services;

public sealed class SmallServicesTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    static AudioMixer Mixer() => new("hub", AudioHelper.MasterVolume, AudioHelper.MusicVolume, AudioHelper.SfxVolume, AudioHelper.MainVolume);

    /// <summary>
    /// A missing parameter reads as NaN, which cannot be mistaken for a real level such as 0 dB.
    /// </summary>
    static float Level(AudioMixer mixer, string parameter) => mixer.GetFloat(parameter, out var value) ? value : float.NaN;

    /// <summary>
    /// The expected values fit -80·cos(level·90°): a level of 0.5 gives -80·0.7071, or -56.57 dB.
    /// Levels outside 0 to 1 are clamped, so -1 acts as 0 and 2 acts as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -56.57f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void A_level_becomes_decibels_on_the_sine_curve(float level, float decibels)
    {
        Assert.Equal(decibels, AudioHelper.GetVolume(level), 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, -80f)]
    [InlineData(1f, 0f, 0f)]
    public void The_main_level_follows_the_louder_of_music_and_effects(float music, float sfx, float main)
    {
        var mixer = Mixer();

        AudioHelper.SetMusicVolume(mixer, music);
        // In the last row this sets effects to 0 after music was set to 1, and the main level must
        // stay at 0 dB.
        AudioHelper.SetSfxVolume(mixer, sfx);

        Assert.Equal(main, Level(mixer, AudioHelper.MainVolume), 0.01f);
    }

    [Fact]
    public void A_mixer_without_the_parameter_is_left_alone()
    {
        // Only the music parameter exists, so setting the music level must also cope with the
        // absent main parameter.
        var mixer = new AudioMixer("bare", AudioHelper.MusicVolume);

        AudioHelper.SetMasterVolume(mixer, 0.2f);
        AudioHelper.SetMusicVolume(mixer, 0f);

        Assert.False(mixer.GetFloat(AudioHelper.MasterVolume, out _));
        Assert.Equal(-80f, Level(mixer, AudioHelper.MusicVolume));
    }

    [Fact]
    public void A_second_fade_stops_the_first_where_it_is_and_fades_from_there()
    {
        var mixer = Mixer();
        AudioHelper.SetMasterVolumeAnimated(mixer, 0f, 1f);
        hub.Host.Advance(0.5);
        float halfway = Level(mixer, AudioHelper.MasterVolume);

        AudioHelper.SetMasterVolumeAnimated(mixer, 1f, 1f);
        hub.Step();
        float restarted = Level(mixer, AudioHelper.MasterVolume);
        hub.Host.Advance(2.0);

        // Strictly between the ends, so the first fade was really under way when the second began.
        Assert.InRange(halfway, -79f, -1f);
        // A restart from either end would miss this range; one step may raise the level only a
        // little above where it stood.
        Assert.InRange(restarted, halfway, halfway + 10f);
        Assert.Equal(0f, Level(mixer, AudioHelper.MasterVolume));
    }

    sealed class SwitchableNetwork : IReachability
    {
        public bool IsReachable { get; set; } = true;
    }

    [Fact]
    public void Connection_changes_are_announced_only_when_a_check_sees_them()
    {
        var network = new SwitchableNetwork();
        ConnectionCheck.Reachability = network;
        var heard = new List<bool>();
        ConnectionCheck.OnConnectionStatusChanged += heard.Add;
        new SceneObject("check").AddComponent<ConnectionCheck>();
        Assert.True(ConnectionCheck.IsConnected);

        network.IsReachable = false;
        // No check has run after 0.9 seconds; the further 0.2 passes the one-second mark, where
        // the loss is noticed.
        hub.Host.Advance(0.9);
        Assert.Empty(heard);
        hub.Host.Advance(0.2);
        Assert.Equal([false], heard);

        // The network returns at 1.1 seconds and drops again at 1.6, between the checks near 1 and
        // 2 seconds, so the brief recovery is not announced.
        network.IsReachable = true;
        hub.Host.Advance(0.5);
        network.IsReachable = false;
        hub.Host.Advance(1.6);

        Assert.Equal([false], heard);
        Assert.False(ConnectionCheck.IsConnected);
    }

    [Fact]
    public void The_back_key_runs_the_newest_action_once_per_release()
    {
        var ran = new List<string>();
        void A() => ran.Add("A");
        void B() => ran.Add("B");
        void C() => ran.Add("C");
        void D() => ran.Add("D");
        new SceneObject("back").AddComponent<BackButtonBehaviour>();
        BackButtonBehaviour.AddListener(A, autoRemove: true);
        BackButtonBehaviour.AddListener(B, autoRemove: true);
        BackButtonBehaviour.AddListener(C, autoRemove: false);
        BackButtonBehaviour.RemoveListener(B);
        BackButtonBehaviour.AddListener(D, autoRemove: true);
        // Adding D again neither gives it a second turn nor makes it stay: it runs once and is
        // gone.
        BackButtonBehaviour.AddListener(D, autoRemove: false);

        hub.Step();
        Assert.Empty(ran);
        for (int i = 0; i < 3; i++) PressBack();

        // C is not removed after running, so it answers each later release and A beneath it is
        // never reached.
        Assert.Equal(["D", "C", "C"], ran);
    }

    [Fact]
    public void A_new_back_button_component_starts_with_no_actions_and_a_release_with_none_does_nothing()
    {
        // Added before the component exists; if it survived the component's start, the key release
        // would throw.
        BackButtonBehaviour.AddListener(() => throw new InvalidOperationException("stale"), autoRemove: true);

        new SceneObject("back").AddComponent<BackButtonBehaviour>();
        PressBack();

        Assert.Equal(0, BackButtonBehaviour.Count);
    }

    /// <summary>
    /// The step after each key event puts press and release in separate frames, so a test sees
    /// exactly one release per call.
    /// </summary>
    void PressBack()
    {
        hub.Host.Input.KeyDown(Key.Escape);
        hub.Step();
        hub.Host.Input.KeyUp(Key.Escape);
        hub.Step();
    }
}
