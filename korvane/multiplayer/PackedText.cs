using System.Globalization;
using System.Text;
using Engine;

namespace Korvane.Multiplayer;

/// <summary>
/// The text form that script arguments of a remote call travel in: each argument's text followed by
/// <see cref="SEPERATION_CHAR"/>. Both ends read and write it in the invariant culture, so that a
/// device's language and number settings change nothing.
/// </summary>
public static class PackedText
{
    public const char SEPERATION_CHAR = '/';

    /// <summary>Stands for a missing value.</summary>
    public const string NULL_STR = "\u241E\u241F\u203D\u00A4";

    /// <summary>
    /// none → <see cref="NULL_STR"/>; a 64-bit float → "0.000"; vectors → "(x, y, z)" and "(x, y)" with
    /// "0.000" parts; anything else → its ordinary text ("True"/"False" for bools), numbers invariant.
    /// No arguments give the empty text.
    /// </summary>
    public static string PackParam(params object?[]? args)
    {
        var packed = new StringBuilder();
        foreach (var arg in args ?? [])
        {
            packed.Append(arg switch
            {
                null => NULL_STR,
                double number => Number(number),
                Vector3 v => $"({Number(v.x)}, {Number(v.y)}, {Number(v.z)})",
                Vector2 v => $"({Number(v.x)}, {Number(v.y)})",
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => arg.ToString(),
            });
            packed.Append(SEPERATION_CHAR);
        }
        return packed.ToString();
    }

    static string Number(double value) => value.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Each non-empty piece becomes the first that fits: a 32-bit float, a bool, a 3-vector, a 2-vector,
    /// none (<see cref="NULL_STR"/>), else the text itself.
    /// </summary>
    public static List<object?> UnpackParam(string? param)
    {
        var values = new List<object?>();
        foreach (var piece in (param ?? "").Split(SEPERATION_CHAR, StringSplitOptions.RemoveEmptyEntries))
            values.Add(Read(piece));
        return values;
    }

    static object? Read(string piece)
    {
        if (TryNumber(piece, out float number)) return number;
        if (bool.TryParse(piece, out bool flag)) return flag;
        var parts = piece.Trim('(', ')').Split(',');
        if (parts.Length == 3 && TryNumber(parts[0], out float x3) && TryNumber(parts[1], out float y3) && TryNumber(parts[2], out float z3))
            return new Vector3(x3, y3, z3);
        if (parts.Length == 2 && TryNumber(parts[0], out float x2) && TryNumber(parts[1], out float y2))
            return new Vector2(x2, y2);
        return piece == NULL_STR ? null : piece;
    }

    static bool TryNumber(string text, out float value) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
