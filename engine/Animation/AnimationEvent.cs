namespace Engine.Animation;

/// <summary>
/// A call a clip makes when its playback passes <see cref="time"/>: the method <see cref="functionName"/>
/// of the animated object's components, given <see cref="stringParameter"/> when it takes one text.
/// </summary>
public sealed record AnimationEvent(float time, string functionName, string stringParameter = "");
