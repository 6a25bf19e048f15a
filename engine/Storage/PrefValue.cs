namespace Engine.Storage;

enum PrefKind { Int, Float, String }

/// <summary>One stored preference; the kind it was set with is kept, so a getter of another kind gives its default.</summary>
readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0, value);
}
