namespace Engine.Video;

/// <summary>Where a player draws its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>Behind everything the target camera draws.</summary>
    CameraFarPlane = 0,
    /// <summary>Over everything the target camera draws.</summary>
    CameraNearPlane = 1,
    /// <summary>Into <see cref="VideoPlayer.targetTexture"/>.</summary>
    RenderTexture = 2,
    /// <summary>As a texture property of the target renderer's material.</summary>
    MaterialOverride = 3,
    /// <summary>Decoded only: read <see cref="VideoPlayer.texture"/>.</summary>
    APIOnly = 4,
}

/// <summary>How a frame is fitted into a target of another shape.</summary>
public enum VideoAspectRatio
{
    NoScaling = 0,
    FitVertically = 1,
    FitHorizontally = 2,
    FitInside = 3,
    FitOutside = 4,
    Stretch = 5,
}

/// <summary>What a player plays: its clip or its address.</summary>
public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}
