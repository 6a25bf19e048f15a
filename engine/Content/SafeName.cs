namespace Engine.Content;

/// <summary>
/// The one rule for every name that could end up in a path or an address: asset names inside a bundle,
/// child bundle names, and the company and game segments of a bundle address. A safe name is 1 to 100
/// characters of ASCII letters, digits, '_', '-' and '.', does not start with '.' (so "." and ".." are
/// impossible) and is not a Windows device name, so no separator, drive letter, device or query
/// character can slip into a path or a link.
/// </summary>
public static class SafeName
{
    public const int MaxLength = 100;

    static readonly string[] deviceNames = ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5",
        "COM6", "COM7", "COM8", "COM9", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    public static bool IsValid(string? name) => Problem(name) is null;

    /// <summary>Why <paramref name="name"/> is not safe, or null when it is.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "the name is empty";
        if (name.Length > MaxLength)
            return $"the name '{name[..20]}...' is longer than {MaxLength} characters";
        if (name[0] == '.')
            return $"the name '{name}' starts with '.'";
        foreach (char c in name)
            if (!IsAllowed(c))
                return $"the name '{name}' contains '{c}'; only letters, digits, '_', '-' and '.' are allowed";
        string stem = name.Split('.')[0];
        if (deviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase))
            return $"the name '{name}' is reserved for a device on Windows";
        return null;
    }

    static bool IsAllowed(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.';
}
