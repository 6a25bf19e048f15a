namespace Engine.Tweening;

/// <summary>How a tween with more than one loop plays its later loops.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards, so the tween goes back and forth.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>When the frame loop advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Every frame, after Update and the routines, before LateUpdate.</summary>
    Normal,
    /// <summary>Every frame, after LateUpdate, before the cameras draw.</summary>
    Late,
    /// <summary>Every fixed step, after FixedUpdate, before the physics step.</summary>
    Fixed,
    /// <summary>Only through <see cref="Tweens.ManualUpdate"/>.</summary>
    Manual,
}
