using System.Runtime.CompilerServices;

namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Each frame by the scaled frame time.</summary>
    Normal,
    /// <summary>Each fixed step by the fixed time, before physics.</summary>
    AnimatePhysics,
    /// <summary>Each frame by the real frame time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>What the animation phase advances.</summary>
internal interface IAnimationPlayer
{
    AnimatorUpdateMode UpdateMode { get; }
    void Advance(float delta);
}

/// <summary>
/// The animation phase of one frame loop: at its animation hook every enabled animator and legacy
/// animation in normal or unscaled mode advances; in each fixed step, before physics, those in physics
/// mode do. Players are advanced in the order they were enabled.
/// </summary>
internal sealed class AnimationSystem
{
    static readonly ConditionalWeakTable<FrameLoop, AnimationSystem> systems = new();

    readonly FrameLoop loop;
    readonly List<IAnimationPlayer> players = [];
    readonly List<IAnimationPlayer> pass = [];

    AnimationSystem(FrameLoop loop)
    {
        this.loop = loop;
        loop.AddHook(FrameHook.Animation, AdvanceFrame);
        loop.AddHook(FrameHook.PhysicsStep, AdvanceFixed, int.MinValue + 1);
    }

    public static AnimationSystem? Current => FrameLoop.Current is { IsDisposed: false } loop ? systems.GetValue(loop, static l => new AnimationSystem(l)) : null;

    public void Add(IAnimationPlayer player)
    {
        if (!players.Contains(player)) players.Add(player);
    }

    public void Remove(IAnimationPlayer player) => players.Remove(player);

    void AdvanceFrame() => Run(fixedStep: false);

    void AdvanceFixed() => Run(fixedStep: true);

    // A copy, so players that enable or disable others while advancing do not shift the walk.
    void Run(bool fixedStep)
    {
        pass.Clear();
        pass.AddRange(players);
        foreach (var player in pass)
        {
            var mode = player.UpdateMode;
            if ((mode == AnimatorUpdateMode.AnimatePhysics) != fixedStep || !players.Contains(player)) continue;
            float delta = (float)(fixedStep ? loop.Clock.FixedDelta : mode == AnimatorUpdateMode.UnscaledTime ? loop.Clock.UnscaledDelta : loop.Clock.Delta);
            try { player.Advance(delta); }
            catch (Exception error) { Log.Error($"Animation failed: {error.Message}", player); }
        }
    }
}
