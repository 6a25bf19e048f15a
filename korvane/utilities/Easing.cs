namespace Korvane.Utilities;

/// <summary>The curves <see cref="Easings.Ease"/> knows, numbered as the engine's <see cref="Engine.Tweening.Ease"/>; any other number eases linearly.</summary>
public enum Easing
{
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InExpo = 17,
    OutExpo = 18,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    OutBack = 27,
}
