/*
 * Checks the settings service without any page: what its setters store, what is applied when the
 * hub starts, and what the two clean-up actions delete. StartHub builds the state object with its
 * mixer and must run before a setter is called. Effects are read from the mixer, the haptics, the
 * frame rate and the resolution scale, and stored values straight from the preferences. One test
 * ends the run and starts a second host on the same folder to prove that settings outlive a
 * restart.
 */
using Engine;
using Engine.Audio;
using Engine.Services;
using Engine.Storage;
using Korvane;
using Korvane.API;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Account;

public sealed class SettingsServiceTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then releases whichever host is
    /// current.
    /// </summary>
    HubHost hub = new();

    public void Dispose() => hub.Dispose();

    AudioMixer StartHub()
    {
        var state = new SceneObject("Hub State");
        // Kept inactive while it is put together, so the components come to life only after the
        // mixer has been assigned.
        state.SetActive(false);
        var mixer = new AudioMixer("Hub", AudioHelper.MasterVolume, AudioHelper.MusicVolume, AudioHelper.SfxVolume, AudioHelper.MainVolume);
        state.AddComponent<AppData>().platformAudioMixer = mixer;
        state.AddComponent<Settings>();
        state.SetActive(true);
        hub.Step();
        return mixer;
    }

    /// <summary>
    /// An unknown parameter gives NaN, which equals no expected level, so a wrong name fails the
    /// assertion.
    /// </summary>
    static float Level(AudioMixer mixer, string parameter) => mixer.GetFloat(parameter, out float db) ? db : float.NaN;

    [Fact]
    public void A_fresh_install_starts_with_sound_and_haptics_on_at_sixty_frames_and_full_quality()
    {
        var mixer = StartHub();

        Assert.Equal(0f, Level(mixer, AudioHelper.MusicVolume));
        Assert.Equal(0f, Level(mixer, AudioHelper.SfxVolume));
        Assert.True(HapticHelper.Haptic_IsEnabled());
        Assert.Equal(Settings.NormalFrameRate, FrameRate.Target);
        Assert.Equal(1f, RenderTextureManager.GlobalResScale, 5);
    }

    /// <summary>
    /// The on/off settings store 0 or 1, so a music volume of 2 is stored as 1, whereas quality is
    /// stored as given, even 7. The actions run inside the test, after the hub has started.
    /// </summary>
    public static TheoryData<Action, string, int> Setters => new()
    {
        { () => Settings.SetMusicVolume(0), "MusicEnabled", 0 },
        { () => Settings.SetMusicVolume(2), "MusicEnabled", 1 },
        { () => Settings.SetSfxVolume(0), "SfxEnabled", 0 },
        { () => Settings.SetHaptics(0), "HapticEnabled", 0 },
        { () => Settings.SetBateryMode(1), "BatteryModeEnabled", 1 },
        { () => Settings.SetQuality(0), "QualityIndex", 0 },
        { () => Settings.SetQuality(7), "QualityIndex", 7 },
    };

    [Theory, MemberData(nameof(Setters))]
    public void Each_setter_stores_its_value(Action set, string key, int stored)
    {
        StartHub();
        set();
        // The fallback of -1 is expected by no row, so a key that was never written fails.
        Assert.Equal(stored, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void What_was_set_is_applied_again_at_the_next_start()
    {
        StartHub();
        Settings.SetMusicVolume(0);
        Settings.SetSfxVolume(0);
        Settings.SetHaptics(0);
        Settings.SetBateryMode(1);
        Settings.SetQuality(0);
        hub.EndRun();
        // Reusing the folder is what carries the stored preferences over to the new host; a fresh
        // folder would show the defaults again.
        hub = new HubHost(hub.Folder);

        var mixer = StartHub();

        Assert.Equal(AudioMixer.SilentDecibels, Level(mixer, AudioHelper.MusicVolume));
        Assert.Equal(AudioMixer.SilentDecibels, Level(mixer, AudioHelper.SfxVolume));
        Assert.False(HapticHelper.Haptic_IsEnabled());
        Assert.Equal(Settings.BatteryFrameRate, FrameRate.Target);
        // Quality 0 gives a scale of 0.4, against the full 1 of a fresh install.
        Assert.Equal(0.4f, RenderTextureManager.GlobalResScale, 5);
        Assert.Contains(new DesignEvent("Settings:QualityChanged:Undefined:0", 0f), hub.Sink.Recorded);
    }

    [Fact]
    public void Reset_game_data_deletes_every_games_data_and_tells_the_running_games()
    {
        StartHub();
        Prefs.SetString("Data-one", """{"score":3}""");
        Prefs.SetString("Data-two", """{"level":9}""");
        Prefs.SetString(PlayerPrefsHelper.DataListKey, """["one","two"]""");
        Prefs.SetString("Unrelated", "kept");
        var heard = new List<object?>();
        Events.AddEvent(PlatformEvents.ClearInteractablePrefs, heard.Add);

        Settings.ResetGameData();

        Assert.False(Prefs.HasKey("Data-one"));
        Assert.False(Prefs.HasKey("Data-two"));
        Assert.False(Prefs.HasKey(PlayerPrefsHelper.DataListKey));
        Assert.Equal("kept", Prefs.GetString("Unrelated"));
        // The event is raised once for the whole reset with -1 as its argument, not once for each
        // of the two games.
        Assert.Equal([-1], heard);
    }

    [Fact]
    public void Clear_cache_deletes_the_downloaded_games_and_keeps_the_favourites_pictures()
    {
        StartHub();
        string root = KorvaneSettings.LocalBundleDirectory;
        string bundle = Path.Combine(root, "acme", "rocket");
        string thumbnail = Path.Combine(root, "acme", "Thumbnails", "4.png");
        // Creating the thumbnail's folder also creates "acme" above it, which the bundle needs.
        // Since both files sit under "acme", clearing cannot simply delete that folder.
        Directory.CreateDirectory(Path.GetDirectoryName(thumbnail)!);
        File.WriteAllBytes(bundle, new byte[4096]);
        File.WriteAllBytes(thumbnail, [1, 2, 3]);

        Settings.ClearCache();

        Assert.False(File.Exists(bundle));
        Assert.True(File.Exists(thumbnail));
    }
}
