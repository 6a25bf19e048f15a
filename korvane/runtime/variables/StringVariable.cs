namespace Korvane.Runtime;

/// <summary>A text compared ordinally; no text and the empty text differ.</summary>
public sealed class StringVariable() : CommonVariable<string?>(null)
{
    protected override bool Differs(string? current, string? next) => !string.Equals(current, next, StringComparison.Ordinal);
}
