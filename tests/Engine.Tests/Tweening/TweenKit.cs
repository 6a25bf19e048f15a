using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Small pieces the tween tests share: a host at 8 frames a second (exact in binary) and a value to tween.</summary>
static class TweenKit
{
    public const double Frame = 0.125;

    public static HeadlessHost Host() => new() { FrameDelta = Frame };

    /// <summary>A linear tween of <paramref name="box"/> from its value to <paramref name="end"/>.</summary>
    public static Tweener<float> Linear(Box box, float end, float duration) =>
        Tweens.To(() => box.value, v => box.value = v, end, duration).SetEase(Ease.Linear);
}

sealed class Box(float value = 0f)
{
    public float value = value;
}

/// <summary>Records what happened, in order, as "name" or "name@seconds".</summary>
sealed class Journal
{
    public readonly List<string> entries = [];

    public Action Note(string name) => () => entries.Add(name);

    public Action NoteAt(string name, Func<float> seconds) => () => entries.Add($"{name}@{seconds()}");
}
