namespace Korvane.Runtime;

/// <summary>A value a creator authored on a script host, injected into the script's environment under <see cref="key"/>.</summary>
public sealed class InspectorVariable
{
    /// <summary>The authored kind of the value; the holder's class decides the type at run time.</summary>
    public enum ValueType
    {
        Bool = 0,
        Number = 1,
        String = 2,
        Object = 3,
        Color = 4,
        Gradient = 5,
        Vector2 = 6,
        Vector3 = 7,
    }

    public string key = "";

    /// <summary>The holder is a <see cref="ListVariable"/> whose elements reach the script as a 1-based table.</summary>
    public bool isArray;

    public ValueType valueType;

    public ICommonVariable? variable;
}
