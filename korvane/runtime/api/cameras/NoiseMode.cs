namespace Korvane.API;

/// <summary>The shipped camera noise profiles, by the name of their resource under "Camera Noise/".</summary>
public enum NoiseMode
{
    Shake6D = 0,
    Wobble6D = 1,
}
