namespace Engine;

public partial class Transform
{
    object? CaptureWorldPose() => null;

    void RestoreWorldPose(object? pose) { }

    void MarkWorldPoseChanged() { }

    void CopyLocalPoseFrom(Transform source) { }
}
