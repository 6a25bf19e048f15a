using System.Globalization;

namespace Korvane;

public sealed partial class KorvaneMonoChild
{
    static readonly char[] EventSeparators = ['(', ')', ','];

    /// <summary>
    /// An animation event with a text parameter such as "Jump(2, true, left)": calls the named function of
    /// every host's script with the arguments, each a float, else a bool, else the text as written.
    /// </summary>
    public void AnimationEvent(string param)
    {
        var parts = (param ?? "").Split(EventSeparators, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return;
        var arguments = new object?[parts.Length - 1];
        for (int i = 1; i < parts.Length; i++) arguments[i - 1] = EventArgument(parts[i]);
        foreach (var host in luaBehaviours)
        {
            if (!host.HasEnvironment) continue;
            try
            {
                host.CallFunction(parts[0], arguments);
            }
            catch (Exception e)
            {
                ScriptErrors.Report(Path, e, this);
            }
        }
    }

    /// <summary>The same as <see cref="AnimationEvent"/>, under the other name animation clips use.</summary>
    public void NewEvent(string param) => AnimationEvent(param);

    static object EventArgument(string part)
    {
        if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float number)) return number;
        return part.Trim().ToLowerInvariant() switch
        {
            "true" => true,
            "false" => false,
            _ => part,
        };
    }
}
