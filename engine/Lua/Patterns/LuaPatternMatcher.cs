/*
 * Matches one pattern against one subject by backtracking. MatchAt resets the state and calls
 * Match, which walks simple items in a loop and recurses for captures and repetitions, each
 * recursion matching the whole rest of the pattern. One instance serves many offsets, but captures
 * must be read before the next MatchAt, which discards them. Pattern errors are thrown when
 * matching reaches them, not up front. The matcher borrows both byte pointers, so their owner must
 * keep the memory in place.
 */
namespace Engine.Lua.Patterns;

/// <summary>
/// Lua 5.4's pattern matcher, step for step, so that matching counts its work: the stock one runs
/// in C where no instruction budget reaches it, and a backtracking pattern there runs for minutes.
/// Positions are byte offsets into the subject; -1 is no match.
/// </summary>
internal unsafe struct LuaPatternMatcher
{
    public const int MaxCaptures = 32;
    /// <summary>
    /// Match calls may nest 200 deep and the next one throws, which bounds the use of the thread's
    /// stack.
    /// </summary>
    const int MaxDepth = 200;
    /// <summary>
    /// This marker and CapPosition are negative, so no real length, zero included, can be mistaken
    /// for them.
    /// </summary>
    const int CapUnfinished = -1;
    public const int CapPosition = -2;
    const byte Escape = (byte)'%';

    readonly byte* source;
    readonly int sourceEnd;
    readonly byte* pattern;
    readonly int patternEnd;
    readonly LuaPatternSteps steps;
    int depth;
    /// <summary>
    /// Captures opened so far on the current path, closed or not. Array entries from this index up
    /// are leftovers of abandoned paths.
    /// </summary>
    int level;
    fixed int captureStart[MaxCaptures];
    fixed int captureLength[MaxCaptures];

    public LuaPatternMatcher(byte* source, int sourceLength, byte* pattern, int patternLength, LuaPatternSteps steps)
    {
        this.source = source;
        sourceEnd = sourceLength;
        this.pattern = pattern;
        patternEnd = patternLength;
        this.steps = steps;
    }

    /// <summary>Captures of the last successful match; with none, the whole match counts as one when asked for.</summary>
    public readonly int Level => level;

    /// <summary>
    /// Fixed buffers have no bounds check, so the index must be from 0 to below Level.
    /// </summary>
    public readonly int CaptureStart(int i) => captureStart[i];

    /// <summary>Length of capture <paramref name="i"/>, or <see cref="CapPosition"/>; throws for an unclosed one.</summary>
    public readonly int CaptureLength(int i)
    {
        if (captureLength[i] == CapUnfinished)
            throw new LuaPatternException("unfinished capture");
        return captureLength[i];
    }

    /// <summary>Tries the pattern from <paramref name="patternStart"/> at subject offset <paramref name="at"/>; answers the end or -1.</summary>
    public int MatchAt(int at, int patternStart)
    {
        // Reset on each attempt, because a failed or throwing one may have left either field
        // changed.
        depth = MaxDepth;
        level = 0;
        return Match(at, patternStart);
    }

    /// <summary>
    /// Past the end it reads as 0, which equals none of the pattern characters it is compared with,
    /// so looking ahead needs no length check.
    /// </summary>
    readonly int P(int i) => i < patternEnd ? pattern[i] : 0;

    /// <summary>
    /// Gives the frontier test a zero byte at the subject's end: "%f[%W]" can match after the last
    /// letter of "ab", since 0 is not alphanumeric.
    /// </summary>
    readonly int S(int i) => i < sourceEnd ? source[i] : 0;

    /// <summary>
    /// Returns where the rest of the pattern ends when matched from s, or -1. In the loop, continue
    /// goes on to the next item in this call, and goto done leaves with the answer in s.
    /// </summary>
    int Match(int s, int p)
    {
        if (depth-- == 0)
            throw new LuaPatternException("pattern too complex");
        steps.Take();
        while (p != patternEnd)
        {
            switch (pattern[p])
            {
                case (byte)'(':
                    s = P(p + 1) == ')' ? StartCapture(s, p + 2, CapPosition) : StartCapture(s, p + 1, CapUnfinished);
                    goto done;
                case (byte)')':
                    s = EndCapture(s, p + 1);
                    goto done;
                // Special only as the last character of the pattern; elsewhere '$' falls to the
                // default case and matches itself.
                case (byte)'$' when p + 1 == patternEnd:
                    s = s == sourceEnd ? s : -1;
                    goto done;
                case Escape when P(p + 1) == 'b':
                    s = MatchBalance(s, p + 2);
                    if (s == -1)
                        goto done;
                    // Steps over '%', 'b' and the two delimiters.
                    p += 4;
                    continue;
                case Escape when P(p + 1) == 'f':
                {
                    p += 2;
                    if (P(p) != '[')
                        throw new LuaPatternException("missing '[' after '%f' in pattern");
                    int ep = ClassEnd(p);
                    // Before the first byte the previous character counts as 0, so a frontier can
                    // match at the subject's start. The test consumes nothing: s stays as it is.
                    int previous = s == 0 ? 0 : source[s - 1];
                    if (!MatchBracketClass(previous, p, ep - 1) && MatchBracketClass(S(s), p, ep - 1))
                    {
                        p = ep;
                        continue;
                    }
                    s = -1;
                    goto done;
                }
                case Escape when P(p + 1) is >= '0' and <= '9':
                    s = MatchCapture(s, P(p + 1));
                    if (s == -1)
                        goto done;
                    p += 2;
                    continue;
                default:
                {
                    // One item spans p up to ep, and the character at ep may be its repetition
                    // suffix.
                    int ep = ClassEnd(p);
                    int suffix = P(ep);
                    if (!SingleMatch(s, p, ep))
                    {
                        // These suffixes allow zero repetitions, so item and suffix are skipped.
                        // With '+' or no suffix, the failure is final for this path.
                        if (suffix is '*' or '?' or '-')
                        {
                            p = ep + 1;
                            continue;
                        }
                        s = -1;
                        goto done;
                    }
                    switch (suffix)
                    {
                        case '?':
                            // Tries with the character taken first, and only if the rest then
                            // fails goes on without it.
                            int res = Match(s + 1, ep + 1);
                            if (res != -1)
                            {
                                s = res;
                                goto done;
                            }
                            p = ep + 1;
                            continue;
                        case '+':
                            // One repetition has already matched, so the rest is the same as '*'
                            // from the next byte.
                            s = MaxExpand(s + 1, p, ep);
                            goto done;
                        case '*':
                            s = MaxExpand(s, p, ep);
                            goto done;
                        case '-':
                            s = MinExpand(s, p, ep);
                            goto done;
                        default:
                            // Plain items advance in the loop without recursion, so a long literal
                            // pattern does not use up the depth.
                            s++;
                            p = ep;
                            continue;
                    }
                }
            }
        }
    // Every return passes here and gives its nesting level back; only a throw leaves depth
    // lowered.
    done:
        depth++;
        return s;
    }

    /// <summary>
    /// Greedy: takes as many as it can, then gives them back one at a time until the rest matches.
    /// For "a*ab" on "aaab" it takes 3, fails at offset 3, succeeds from 2 and returns 4.
    /// </summary>
    int MaxExpand(int s, int p, int ep)
    {
        int i = 0;
        while (SingleMatch(s + i, p, ep))
        {
            steps.Take();
            i++;
        }
        while (i >= 0)
        {
            int res = Match(s + i, ep + 1);
            if (res != -1)
                return res;
            i--;
        }
        return -1;
    }

    /// <summary>
    /// The reverse of MaxExpand: tries the rest first and takes one more character only when that
    /// fails. Each round is counted by its Match call, so there is no Take here.
    /// </summary>
    int MinExpand(int s, int p, int ep)
    {
        while (true)
        {
            int res = Match(s, ep + 1);
            if (res != -1)
                return res;
            if (!SingleMatch(s, p, ep))
                return -1;
            s++;
        }
    }

    int StartCapture(int s, int p, int what)
    {
        if (level >= MaxCaptures)
            throw new LuaPatternException("too many captures");
        captureStart[level] = s;
        captureLength[level] = what;
        level++;
        int res = Match(s, p);
        // Drops the capture again, so that the caller can try another path with the same slot.
        if (res == -1)
            level--;
        return res;
    }

    int EndCapture(int s, int p)
    {
        int l = CaptureToClose();
        captureLength[l] = s - captureStart[l];
        int res = Match(s, p);
        // Opens the capture again, so that another path can close it elsewhere. For "(a*)ab" on
        // "aab" it is closed with length 2, reopened, and closed with length 1.
        if (res == -1)
            captureLength[l] = CapUnfinished;
        return res;
    }

    /// <summary>
    /// Searching from the top finds the innermost open capture, so in "(a(b))" the first ')' closes
    /// the second one.
    /// </summary>
    int CaptureToClose()
    {
        for (int l = level - 1; l >= 0; l--)
            if (captureLength[l] == CapUnfinished)
                return l;
        throw new LuaPatternException("invalid pattern capture");
    }

    int MatchCapture(int s, int digit)
    {
        // %1 is index 0. %0 gives -1 and is rejected, as is a capture that is still open at this
        // point.
        int l = digit - '1';
        if (l < 0 || l >= level || captureLength[l] == CapUnfinished)
            throw new LuaPatternException($"invalid capture index %{l + 1}");
        int length = captureLength[l];
        // A position capture never matches as text.
        if (length < 0 || sourceEnd - s < length)
            return -1;
        steps.Take(length / 64);
        return new ReadOnlySpan<byte>(source + captureStart[l], length).SequenceEqual(new ReadOnlySpan<byte>(source + s, length)) ? s + length : -1;
    }

    int MatchBalance(int s, int p)
    {
        // Both delimiters must be present: "%bx" has p at 2 and an end of 3, and throws.
        if (p >= patternEnd - 1)
            throw new LuaPatternException("malformed pattern (missing arguments to '%b')");
        if (s >= sourceEnd || source[s] != pattern[p])
            return -1;
        byte open = pattern[p], close = pattern[p + 1];
        int count = 1;
        while (++s < sourceEnd)
        {
            steps.Take();
            byte c = source[s];
            // The closing test comes first, so that with equal delimiters the next one closes and
            // does not nest. "%b()" on "(a(b)c)" counts up to 2 and returns 7.
            if (c == close)
            {
                if (--count == 0)
                    return s + 1;
            }
            else if (c == open)
                count++;
        }
        return -1;
    }

    /// <summary>Where the single-character class starting at <paramref name="p"/> ends.</summary>
    readonly int ClassEnd(int p)
    {
        int c = pattern[p++];
        if (c == Escape)
        {
            if (p == patternEnd)
                throw new LuaPatternException("malformed pattern (ends with '%')");
            return p + 1;
        }
        if (c != '[')
            return p;
        if (P(p) == '^')
            p++;
        // The first member is consumed before ']' is looked for, so "[]]" is a set holding ']'. An
        // escaped character is stepped over too, so "[%]]" ends at its last bracket.
        do
        {
            if (p == patternEnd)
                throw new LuaPatternException("malformed pattern (missing ']')");
            if (pattern[p++] == Escape && p < patternEnd)
                p++;
        } while (P(p) != ']');
        return p + 1;
    }

    /// <summary>
    /// No item matches at the subject's end, not even '.', which also stops the expansion loops
    /// there.
    /// </summary>
    readonly bool SingleMatch(int s, int p, int ep)
    {
        if (s >= sourceEnd)
            return false;
        int c = source[s];
        return pattern[p] switch
        {
            (byte)'.' => true,
            Escape => LuaCharacterClass.Matches(c, P(p + 1)),
            (byte)'[' => MatchBracketClass(c, p, ep - 1),
            _ => pattern[p] == c,
        };
    }

    /// <summary>A set from the '[' at <paramref name="p"/> to the ']' at <paramref name="ec"/>.</summary>
    readonly bool MatchBracketClass(int c, int p, int ec)
    {
        // The value to return on a hit; a leading '^' flips it, and with it the answer for no hit.
        // ClassEnd must have found the closing bracket beforehand, as that bounds the scan.
        bool inSet = true;
        if (P(p + 1) == '^')
        {
            inSet = false;
            p++;
        }
        while (++p < ec)
        {
            if (pattern[p] == Escape)
            {
                p++;
                if (LuaCharacterClass.Matches(c, P(p)))
                    return inSet;
            }
            else if (P(p + 1) == '-' && p + 2 < ec)
            {
                // A '-' makes a range only with a member after it before the bracket, so in "[a-]"
                // it stands for itself. Moving to the upper bound here also lets the loop go on
                // past the range.
                p += 2;
                if (pattern[p - 2] <= c && c <= pattern[p])
                    return inSet;
            }
            else if (pattern[p] == c)
                return inSet;
        }
        return !inSet;
    }
}
