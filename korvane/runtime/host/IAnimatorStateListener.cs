using Engine;

namespace Korvane;

/// <summary>
/// What an animator tells a behaviour attached to one of its states: the state was entered, updated
/// (each frame in it), left, and its root-motion and inverse-kinematics passes. The animator hands over
/// itself, its record of the state and the layer index.
/// </summary>
public interface IAnimatorStateListener : Engine.Animation.IAnimatorStateCallbacks;
