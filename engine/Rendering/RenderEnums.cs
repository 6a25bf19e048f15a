namespace Engine.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>Per-pixel or per-vertex lighting: forced, or left to the renderer (<see cref="Auto"/>).</summary>
public enum LightRenderMode { Auto = 0, ForcePixel = 1, ForceVertex = 2 }

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Where ambient light comes from: the sky's colours, three colours by normal, or one colour.</summary>
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3, Custom = 4 }
