namespace Engine.Lua.Patterns;

/// <summary>The pattern classes (%a, %d, ...) as the C locale defines them; upper case is the complement.</summary>
internal static class LuaCharacterClass
{
    public static bool Matches(int c, int cl)
    {
        bool result;
        switch (cl | 0x20)
        {
            case 'a': result = IsAlpha(c); break;
            case 'c': result = c < 32 || c == 127; break;
            case 'd': result = IsDigit(c); break;
            case 'g': result = c is > 32 and < 127; break;
            case 'l': result = c is >= 'a' and <= 'z'; break;
            case 'p': result = c is > 32 and < 127 && !IsAlpha(c) && !IsDigit(c); break;
            case 's': result = c == ' ' || c is >= '\t' and <= '\r'; break;
            case 'u': result = c is >= 'A' and <= 'Z'; break;
            case 'w': result = IsAlpha(c) || IsDigit(c); break;
            case 'x': result = IsDigit(c) || c is >= 'a' and <= 'f' or >= 'A' and <= 'F'; break;
            // Deprecated, but still in Lua 5.4's library: the zero byte.
            case 'z': result = c == 0; break;
            default: return cl == c;
        }
        // Only letters reach here, so the class letter's case picks the set or its complement.
        return cl is >= 'A' and <= 'Z' ? !result : result;
    }

    static bool IsAlpha(int c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    static bool IsDigit(int c) => c is >= '0' and <= '9';
}
