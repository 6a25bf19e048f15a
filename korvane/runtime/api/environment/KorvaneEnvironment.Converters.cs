using Engine;
using Engine.Lua;
using Engine.Tweening;

namespace Korvane.API;

// Script values into the host's: 1-based indices, ease, loop and rotation numbers, tables as vectors.
public sealed partial class KorvaneEnvironment
{
    public const string IndexBelowOneMessage = "Index can't be less or equal to zero!";
    public const string InvalidRotateModeMessage = "Invalid RotateMode index provided. Returning default RotateMode (Fast).";

    // Script ease numbers 5 to 28; every other number is linear.
    static readonly Ease[] ScriptEases =
    [
        Ease.InQuad, Ease.OutQuad, Ease.InOutQuad,
        Ease.InCubic, Ease.OutCubic, Ease.InOutCubic,
        Ease.InBack, Ease.OutBack, Ease.InOutBack,
        Ease.InElastic, Ease.OutElastic, Ease.InOutElastic,
        Ease.InBounce, Ease.OutBounce, Ease.InOutBounce,
        Ease.InSine, Ease.OutSine, Ease.InOutSine,
        Ease.InExpo, Ease.OutExpo, Ease.InOutExpo,
        Ease.InCirc, Ease.OutCirc, Ease.InOutCirc,
    ];
    const int FirstScriptEase = 5;

    /// <summary>
    /// A script's count from 1 as the host's count from 0. An index of 0 or less is logged and gives 1,
    /// the second place, as scripts written for the app expect.
    /// </summary>
    public static int FixIndex(int index)
    {
        if (index > 0) return index - 1;
        Log.Error(IndexBelowOneMessage);
        return 1;
    }

    public static Ease ConvertToEase(int ease)
    {
        int slot = ease - FirstScriptEase;
        return slot >= 0 && slot < ScriptEases.Length ? ScriptEases[slot] : Ease.Linear;
    }

    /// <summary>1 back and forth, 2 incremental, anything else restart. (The name's spelling is the one scripts call.)</summary>
    public static LoopType CovnertToLoopType(int loopIndex) => loopIndex switch
    {
        1 => LoopType.Yoyo,
        2 => LoopType.Incremental,
        _ => LoopType.Restart,
    };

    public static RotateMode ConvertToRotateMode(int index)
    {
        if (index is >= 0 and <= 3) return (RotateMode)index;
        Log.Warning(InvalidRotateModeMessage);
        return RotateMode.Fast;
    }

    /// <summary>A table's x and y; any value that is not a table gives the zero vector.</summary>
    public static Vector2 ConvertToVector2(object? convert) =>
        convert is LuaTable table ? new Vector2(Field(table, "x"), Field(table, "y")) : Vector2.zero;

    public static Vector3 ConvertToVector3(object? convert) =>
        convert is LuaTable table ? new Vector3(Field(table, "x"), Field(table, "y"), Field(table, "z")) : Vector3.zero;

    /// <summary>A table's x, y, z and w; any other value gives four zeros, not the identity rotation.</summary>
    public static Quaternion ConvertToQuaternion(object? convert) =>
        convert is LuaTable table
            ? new Quaternion(Field(table, "x"), Field(table, "y"), Field(table, "z"), Field(table, "w"))
            : new Quaternion(0, 0, 0, 0);

    static float Field(LuaTable table, string name) => table.Get(name) switch
    {
        long whole => whole,
        double number => (float)number,
        null => throw new ArgumentException($"the table has no number '{name}'"),
        var other => throw new ArgumentException($"the table's '{name}' is {KorvaneLogger.TextOf(other)}, not a number"),
    };
}
