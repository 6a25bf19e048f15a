/*
 * Answers Lua's find, match, gmatch and gsub over a matcher that counts its steps. Each native
 * entry point hands a body to Guard, which turns exceptions into an error marker and a message.
 * The body reads its arguments as byte pointers into Lua strings, runs the matcher at successive
 * offsets and pushes the results. Those pointers hold only while the strings are on the Lua stack,
 * so the bodies leave them there until they return. Matcher ends are 0-based and exclusive, which
 * makes an end equal to the 1-based position of the last matched byte. gmatch keeps its place
 * between calls in a Lua table.
 */
using System.Runtime.InteropServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua.Patterns;

/// <summary>
/// The C side of the string library's pattern functions, with the stock ones' arguments, results
/// and messages, over our own counted matcher. Like every callback of the bridge they never raise:
/// a failure is answered as the error marker and a message for the prelude's wrapper to raise.
/// gsub with a function or table replacement loops in the prelude, which calls these per match.
/// </summary>
internal static unsafe class LuaPatternFunctions
{
    /// <summary>Pushes a table of the functions the prelude wraps.</summary>
    public static void Push(IntPtr L)
    {
        // The 6 only presizes the table for the entries below; a further entry would work without
        // changing it.
        LuaApi.lua_createtable(L, 0, 6);
        Add(L, "find"u8, &Find);
        Add(L, "match"u8, &Match);
        Add(L, "gmatchStart"u8, &GmatchStart);
        Add(L, "gmatchNext"u8, &GmatchNext);
        Add(L, "gsub"u8, &Gsub);
        Add(L, "gsubNext"u8, &GsubNext);
    }

    /// <summary>
    /// The name and the closure lie above the table, hence the index -3. The rawset pops both, so
    /// the table is on top again for the next call and, at the end, for the caller of Push.
    /// </summary>
    static void Add(IntPtr L, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> function)
    {
        LuaSandbox.PushName(L, name);
        LuaApi.lua_pushcclosure(L, function, 0);
        LuaApi.lua_rawset(L, -3);
    }

    /// <summary>
    /// C# code cannot call an UnmanagedCallersOnly method, only take its address for Lua, so these
    /// entry points hold no logic and pass an ordinary static method to Guard.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int Find(IntPtr L) => Guard(L, &FindOrMatchFind);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int Match(IntPtr L) => Guard(L, &FindOrMatchMatch);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int GmatchStart(IntPtr L) => Guard(L, &StartGmatch);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int GmatchNext(IntPtr L) => Guard(L, &NextGmatch);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int Gsub(IntPtr L) => Guard(L, &SubstituteText);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int GsubNext(IntPtr L) => Guard(L, &NextSubstitution);

    /// <summary>
    /// Runs a body and returns how many values Lua should take from the top of the stack. A body
    /// reports failure only by throwing, and may do so with values already pushed.
    /// </summary>
    static int Guard(IntPtr L, delegate*<LuaState, IntPtr, int> body)
    {
        var block = LuaStateBlock.Of(L);
        var state = LuaStateBlock.StateOf(L);
        // Allocations made here are never refused: a refusal would unwind through this frame.
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        string? failure = null;
        int results = 0;
        try
        {
            results = body(state, L);
        }
        catch (LuaPatternException e)
        {
            failure = e.Message;
        }
        catch (LuaPatternBudgetException)
        {
            // The script gets the message kept by the state's hooks, not the text of the
            // exception.
            failure = state.Hooks.BudgetMessage;
        }
        // Nothing may leave a function Lua called: an exception there would end the process.
        catch (Exception e)
        {
            failure = e.Message;
        }
        // With refusals switched off, the body may have gone past the cap, so the cap is checked
        // once here, after the fact. A limit of 0 skips the check, and an earlier failure keeps
        // its own message.
        if (failure is null && block->MemoryLimit > 0 && block->BytesInUse > block->MemoryLimit)
            failure = "not enough memory";
        if (failure is not null)
        {
            // Lua takes the topmost values as results, so returning 2 hands over just the marker
            // and the message; whatever the body had pushed lies below them and is dropped.
            LuaApi.lua_pushlightuserdata(L, state.ErrorMarker);
            LuaStrings.Push(L, failure);
            results = 2;
        }
        // Restored only after the failure values are pushed, so that those pushes cannot be
        // refused either. The value found on entry is put back, which need not be 1.
        block->EnforceMemoryLimit = enforced;
        return results;
    }

    /// <summary>
    /// Guard takes a pointer to a method of one fixed signature, so the find flag is bound by this
    /// adapter and the next.
    /// </summary>
    static int FindOrMatchFind(LuaState state, IntPtr L) => FindOrMatch(state, L, find: true);

    static int FindOrMatchMatch(LuaState state, IntPtr L) => FindOrMatch(state, L, find: false);

    /// <summary>
    /// Shared search of find and match: find answers the two positions and then the captures, match
    /// only the captures or the whole match. For find("hello", "l", -2) the start offset is 3, the
    /// plain search hits at 0 from there, and both positions are 4.
    /// </summary>
    static int FindOrMatch(LuaState state, IntPtr L, bool find)
    {
        string name = find ? "find" : "match";
        var subject = LuaPatternArgs.CheckString(L, 1, name);
        var pattern = LuaPatternArgs.CheckString(L, 2, name);
        long init = LuaPatternArgs.StartOffset(LuaPatternArgs.OptInteger(L, 3, name, 1), subject.Length);
        // An offset equal to the length is let through, since an empty match at the very end is
        // valid; only a start beyond that fails.
        if (init > subject.Length)
            return PushFail(L);
        var steps = LuaPatternSteps.For(state, L);
        // The pattern is taken literally when the fourth argument is true or when it holds no
        // special character, which spares the matcher. Only find has this path.
        if (find && (LuaApi.lua_toboolean(L, 4) != 0 || !HasSpecials(pattern)))
        {
            int at = PlainFind(subject.Bytes + init, subject.Length - (int)init, pattern, steps);
            if (at < 0)
                return PushFail(L);
            // PlainFind counts from the start offset, so init is added back. An empty pattern
            // gives an end one below its start, as in 1 and 0.
            LuaApi.lua_pushinteger(L, init + at + 1);
            LuaApi.lua_pushinteger(L, init + at + pattern.Length);
            return 2;
        }
        // A leading '^' is handled here and not by the matcher: matching begins at pattern index 1
        // and the loop runs once, at the start offset only.
        bool anchor = pattern.Length > 0 && pattern.Bytes[0] == '^';
        var matcher = new LuaPatternMatcher(subject.Bytes, subject.Length, pattern.Bytes, pattern.Length, steps);
        int start = (int)init;
        do
        {
            int end = matcher.MatchAt(start, anchor ? 1 : 0);
            // In a do loop, continue goes to the condition, so the start still advances. The
            // condition compares before it increments, which lets the offset equal to the length
            // be tried once too.
            if (end == -1)
                continue;
            if (!find)
                return PushCaptures(L, ref matcher, subject, start, end);
            LuaApi.lua_pushinteger(L, start + 1);
            LuaApi.lua_pushinteger(L, end);
            // The start of -1 keeps the whole match from being pushed when there are no captures,
            // because find has already given its positions.
            return PushCaptures(L, ref matcher, subject, -1, 0) + 2;
        } while (start++ < subject.Length && !anchor);
        return PushFail(L);
    }

    /// <summary>gmatch's state: a table of the subject, the pattern, where to go on and where the last match ended.</summary>
    static int StartGmatch(LuaState state, IntPtr L)
    {
        var subject = LuaPatternArgs.CheckString(L, 1, "gmatch");
        LuaPatternArgs.CheckString(L, 2, "gmatch");
        long init = LuaPatternArgs.StartOffset(LuaPatternArgs.OptInteger(L, 3, "gmatch", 1), subject.Length);
        // A start beyond the end is cut to one past the last valid offset, so it still fits the
        // int that NextGmatch reads and makes its loop end at once with no match.
        if (init > subject.Length)
            init = subject.Length + 1;
        LuaApi.lua_createtable(L, 4, 0);
        // CheckString has turned a number argument into a string in place, so the copies stored
        // here are strings and NextGmatch can read them without checking.
        LuaApi.lua_pushvalue(L, 1);
        LuaApi.lua_rawseti(L, -2, 1);
        LuaApi.lua_pushvalue(L, 2);
        LuaApi.lua_rawseti(L, -2, 2);
        LuaApi.lua_pushinteger(L, init);
        LuaApi.lua_rawseti(L, -2, 3);
        // No match can end at -1, so the first match is never taken for a repeat.
        LuaApi.lua_pushinteger(L, -1);
        LuaApi.lua_rawseti(L, -2, 4);
        return 1;
    }

    /// <summary>
    /// Takes the state table as its argument, finds the next match and writes its end back as both
    /// the resume offset and the last end. A leading '^' is no anchor here: the matcher starts at
    /// index 0 and compares it as a plain character.
    /// </summary>
    static int NextGmatch(LuaState state, IntPtr L)
    {
        LuaApi.lua_rawgeti(L, 1, 1);
        LuaApi.lua_rawgeti(L, 1, 2);
        var subject = LuaPatternArgs.ReadString(L, -2);
        var pattern = LuaPatternArgs.ReadString(L, -1);
        LuaApi.lua_rawgeti(L, 1, 3);
        LuaApi.lua_rawgeti(L, 1, 4);
        int source = (int)LuaApi.lua_tointegerx(L, -2, null);
        int lastMatch = (int)LuaApi.lua_tointegerx(L, -1, null);
        // Only the two numbers are popped. The subject and pattern stay on the stack, as the
        // matcher points into their bytes.
        LuaApi.Pop(L, 2);
        var matcher = new LuaPatternMatcher(subject.Bytes, subject.Length, pattern.Bytes, pattern.Length, LuaPatternSteps.For(state, L));
        for (; source <= subject.Length; source++)
        {
            int end = matcher.MatchAt(source, 0);
            // An empty match right where the last one ended is skipped. With "%a*" on "abc" the
            // first match ends at 3, and the empty one at 3 would otherwise come back on each
            // later call.
            if (end == -1 || end == lastMatch)
                continue;
            LuaApi.lua_pushinteger(L, end);
            LuaApi.lua_rawseti(L, 1, 3);
            LuaApi.lua_pushinteger(L, end);
            LuaApi.lua_rawseti(L, 1, 4);
            return PushCaptures(L, ref matcher, subject, source, end);
        }
        return 0;
    }

    /// <summary>
    /// gsub (subject, pattern, replacement, max): a text replacement is done here whole; for a
    /// function or table it answers true, the subject and pattern as strings and the maximum, and
    /// the prelude's loop calls <see cref="NextSubstitution"/> per match.
    /// </summary>
    static int SubstituteText(LuaState state, IntPtr L)
    {
        var subject = LuaPatternArgs.CheckString(L, 1, "gsub");
        var pattern = LuaPatternArgs.CheckString(L, 2, "gsub");
        var kind = LuaApi.lua_type(L, 3);
        // The default is the most matches a subject can have, an empty one before each byte and
        // one at the end. The long literal keeps the sum from overflowing. It is read before the
        // replacement's type is checked, so a bad maximum is reported first.
        long max = LuaPatternArgs.OptInteger(L, 4, "gsub", subject.Length + 1L);
        if (kind is not (LuaType.Number or LuaType.String or LuaType.Function or LuaType.Table))
            throw LuaPatternArgs.TypeError(L, 3, "gsub", "string/function/table");
        if (kind is LuaType.Function or LuaType.Table)
        {
            // A text replacement answers a string first, so the boolean true tells the prelude
            // that it must run the loop itself.
            LuaApi.lua_pushboolean(L, 1);
            LuaApi.lua_pushvalue(L, 1);
            LuaApi.lua_pushvalue(L, 2);
            LuaApi.lua_pushinteger(L, max);
            return 4;
        }
        var replacement = LuaPatternArgs.CheckString(L, 3, "gsub");
        var steps = LuaPatternSteps.For(state, L);
        bool anchor = pattern.Length > 0 && pattern.Bytes[0] == '^';
        var matcher = new LuaPatternMatcher(subject.Bytes, subject.Length, pattern.Bytes, pattern.Length, steps);
        var output = new LuaPatternOutput(state, steps);
        int source = 0, copied = 0, lastMatch = -1;
        long count = 0;
        // A maximum of zero or less never enters the loop, so a malformed pattern then raises no
        // error.
        while (count < max)
        {
            int end = matcher.MatchAt(source, anchor ? 1 : 0);
            // For gsub("ab", "", "-") the ends are 0, 1 and 2. After each match the same end comes
            // up again, is rejected, and the source moves on a byte, giving "-a-b-" and 3.
            if (end != -1 && end != lastMatch)
            {
                count++;
                // Bytes passed over since the last match are copied here in one run, not one by
                // one as the source advances.
                output.Append(subject.Bytes + copied, source - copied);
                AppendReplacement(ref output, ref matcher, subject, replacement, source, end);
                source = copied = lastMatch = end;
            }
            else if (source < subject.Length)
                source++;
            else
                break;
            if (anchor)
                break;
        }
        // Without a match the subject itself is pushed, and no new string is built.
        if (count == 0)
            LuaApi.lua_pushvalue(L, 1);
        else
        {
            output.Append(subject.Bytes + copied, subject.Length - copied);
            output.Push(L);
        }
        LuaApi.lua_pushinteger(L, count);
        return 2;
    }

    /// <summary>
    /// (subject, pattern, from, lastEnd), 1-based, lastEnd 0 for none: the next match at or after
    /// from whose end is not lastEnd (only at from for an anchored pattern), as its start, the
    /// position after it and its captures; nil when there is none.
    /// </summary>
    static int NextSubstitution(LuaState state, IntPtr L)
    {
        var subject = LuaPatternArgs.ReadString(L, 1);
        var pattern = LuaPatternArgs.ReadString(L, 2);
        // Turning to 0-based offsets makes a lastEnd of 0 into -1, which equals no end. For "ab",
        // "b", 1, 0 the match spans offsets 1 to 2 and the answer is 2, 3, "b".
        int source = (int)LuaApi.lua_tointegerx(L, 3, null) - 1;
        int lastMatch = (int)LuaApi.lua_tointegerx(L, 4, null) - 1;
        bool anchor = pattern.Length > 0 && pattern.Bytes[0] == '^';
        var matcher = new LuaPatternMatcher(subject.Bytes, subject.Length, pattern.Bytes, pattern.Length, LuaPatternSteps.For(state, L));
        for (; source <= subject.Length; source++)
        {
            int end = matcher.MatchAt(source, anchor ? 1 : 0);
            if (end != -1 && end != lastMatch)
            {
                LuaApi.lua_pushinteger(L, source + 1);
                LuaApi.lua_pushinteger(L, end + 1);
                return PushCaptures(L, ref matcher, subject, source, end) + 2;
            }
            if (anchor)
                break;
        }
        return PushFail(L);
    }

    /// <summary>
    /// Expands one match's replacement: plain runs are copied whole, %% gives a percent sign, %0
    /// the whole match and %1 to %9 a capture. It runs per match, so an invalid replacement goes
    /// unreported when nothing matches.
    /// </summary>
    static void AppendReplacement(ref LuaPatternOutput output, ref LuaPatternMatcher matcher, LuaPatternText subject,
        LuaPatternText replacement, int start, int end)
    {
        byte* text = replacement.Bytes;
        int length = replacement.Length;
        while (true)
        {
            int escape = new ReadOnlySpan<byte>(text, length).IndexOf((byte)'%');
            if (escape < 0)
                break;
            output.Append(text, escape);
            // A '%' at the very end reads as code 0, which fits no case and ends in the error.
            int code = escape + 1 < length ? text[escape + 1] : 0;
            if (code == '%')
                output.Append(text + escape + 1, 1);
            else if (code == '0')
                output.Append(subject.Bytes + start, end - start);
            else if (code is >= '1' and <= '9')
                AppendCapture(ref output, ref matcher, subject, code - '1', start, end);
            else
                throw new LuaPatternException("invalid use of '%' in replacement string");
            text += escape + 2;
            length -= escape + 2;
        }
        output.Append(text, length);
    }

    /// <summary>
    /// The index is 0-based, so %1 arrives as 0. In a pattern without captures %1 stands for the
    /// whole match, while %2 is an error. A position capture is written as its 1-based number.
    /// </summary>
    static void AppendCapture(ref LuaPatternOutput output, ref LuaPatternMatcher matcher, LuaPatternText subject, int index, int start, int end)
    {
        if (index >= matcher.Level)
        {
            if (index != 0)
                throw new LuaPatternException($"invalid capture index %{index + 1}");
            output.Append(subject.Bytes + start, end - start);
            return;
        }
        int length = matcher.CaptureLength(index);
        if (length == LuaPatternMatcher.CapPosition)
            output.AppendInteger(matcher.CaptureStart(index) + 1);
        else
            output.Append(subject.Bytes + matcher.CaptureStart(index), length);
    }

    /// <summary>The captures, or the whole match from <paramref name="start"/> when there are none (none at all for a start of -1).</summary>
    static int PushCaptures(IntPtr L, ref LuaPatternMatcher matcher, LuaPatternText subject, int start, int end)
    {
        int count = matcher.Level == 0 && start >= 0 ? 1 : matcher.Level;
        // A match can have 32 captures, more than the 20 free slots Lua promises a C function.
        LuaApi.lua_checkstack(L, count);
        for (int i = 0; i < count; i++)
        {
            if (i >= matcher.Level)
            {
                LuaApi.lua_pushlstring(L, subject.Bytes + start, (nuint)(end - start));
                continue;
            }
            int length = matcher.CaptureLength(i);
            if (length == LuaPatternMatcher.CapPosition)
                LuaApi.lua_pushinteger(L, matcher.CaptureStart(i) + 1);
            else
                LuaApi.lua_pushlstring(L, subject.Bytes + matcher.CaptureStart(i), (nuint)length);
        }
        return count;
    }

    static int PushFail(IntPtr L)
    {
        LuaApi.lua_pushnil(L);
        return 1;
    }

    /// <summary>
    /// A lone ')' or ']' is not in the list, so find looks for ")" as plain text, where match
    /// throws for it.
    /// </summary>
    static bool HasSpecials(LuaPatternText pattern) =>
        new ReadOnlySpan<byte>(pattern.Bytes, pattern.Length).IndexOfAny("^$*+?.([%-"u8) >= 0;

    /// <summary>Offset of the first copy of <paramref name="needle"/>, -1 for none; the scan and every comparison are counted.</summary>
    static int PlainFind(byte* haystack, int length, LuaPatternText needle, LuaPatternSteps steps)
    {
        if (needle.Length == 0)
            return 0;
        var hay = new ReadOnlySpan<byte>(haystack, length);
        var wanted = new ReadOnlySpan<byte>(needle.Bytes, needle.Length);
        // Negative when the needle is longer than the haystack; the loop then never runs and the
        // answer is -1.
        int last = length - needle.Length;
        for (int at = 0; at <= last; at++)
        {
            // Looks for the first byte only where the whole needle still fits, so the Slice below
            // stays in range.
            int skip = hay[at..(last + 1)].IndexOf(wanted[0]);
            if (skip < 0)
                return -1;
            at += skip;
            // Charges at least one step per candidate plus one for each 64 bytes scanned and
            // compared: a skip of 100 with a needle of 28 costs 3.
            steps.Take(1 + (skip + needle.Length) / 64);
            if (hay.Slice(at, needle.Length).SequenceEqual(wanted))
                return at;
        }
        return -1;
    }
}
