namespace Engine.Web;

/// <summary>
/// Header names and values often come from outside (a sign-in id, a server's answer). A line break in
/// either would let that text add headers or split the request, so such headers are refused outright.
/// </summary>
static class HeaderRules
{
    public static void Check(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException($"\"{name}\" is not a valid header name.", nameof(name));
        if (value.Any(c => c is '\r' or '\n' or '\0'))
            throw new ArgumentException($"The value of header \"{name}\" holds a line break or NUL.", nameof(value));
    }

    static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);
}
