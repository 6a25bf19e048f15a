namespace Engine.Audio;

/// <summary>How a 3D source's loudness falls with distance beyond its minimum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>As the minimum distance over the distance, held at the maximum distance.</summary>
    Logarithmic = 0,
    /// <summary>Straight down from full at the minimum distance to silence at the maximum.</summary>
    Linear = 1,
}
