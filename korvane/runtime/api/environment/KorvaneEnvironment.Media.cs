using Engine.Audio;
using Engine.Video;
using Korvane.Utilities.VideoPlayer;

namespace Korvane.API;

// The interactable's mixer levels, its clips, and the video overlay scripts open.
public sealed partial class KorvaneEnvironment
{
    /// <summary>The group's level: -80 dB reads 0, 0 dB reads 1, +20 dB reads 1.25.</summary>
    public float AudioMixer_GetVolume(MixerGroup group) => (float)((AudioMixer_GetDecibel(group) + 80.0) * 0.01 * 1.25);

    /// <summary>Sets the group from a level: below 0 is silence (-80 dB), 1 is 0 dB, 1.25 and above +20 dB.</summary>
    public void AudioMixer_SetVolume(MixerGroup group, float volume) =>
        AudioMixer_SetDecibel(group, volume < 0f || float.IsNaN(volume) ? AudioMixer.SilentDecibels : (float)(Math.Min(volume, 1.25) / 1.25 * 100.0 - 80.0));

    /// <summary>The group's value in decibels; 0 when the mixer does not expose it.</summary>
    public float AudioMixer_GetDecibel(MixerGroup group) => Mixer.GetFloat(Interactable.VolumeParameter(group), out float decibels) ? decibels : 0f;

    /// <summary>Writes the value unchanged; a group the mixer does not expose is left alone.</summary>
    public void AudioMixer_SetDecibel(MixerGroup group, float decibel) => Mixer.SetFloat(Interactable.VolumeParameter(group), decibel);

    public string AudioClip_GetName(AudioClip audioClip) => Required(audioClip).name;

    public float AudioClip_GetLength(AudioClip audioClip) => Required(audioClip).length;

    /// <summary>
    /// Opens the video overlay on <paramref name="path"/> and hides the interactable until that overlay
    /// closes. Only http and https addresses play; another shows the overlay's error and nothing else.
    /// </summary>
    public void OpenVideo(string path, VideoCompleteBehaviour videoCompleteBehaviour, VideoAnimType videoAnimType,
        VideoAspectRatio videoAspectRatio, VideoType videoType)
    {
        var owner = Interactable;
        var overlay = VideoPlayerManager.OpenVideo(path, videoCompleteBehaviour, videoAnimType, videoAspectRatio, videoType);
        owner.InteractableSetActive(false);
        void ShowAgain(VideoPlayerManager closed)
        {
            closed.OnClosed -= ShowAgain;
            if (!owner.IsDestroyed) owner.InteractableSetActive(true);
        }
        overlay.OnClosed += ShowAgain;
    }

    AudioMixer Mixer => Interactable.audioMixer ?? throw new InvalidOperationException("the interactable has no audio mixer");
}
