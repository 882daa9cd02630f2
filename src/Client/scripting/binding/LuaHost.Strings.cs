/*
 * Puts four pattern functions into a Lua table, each a guarded host function that checks its
 * arguments, creates a matcher capped by the instructions left, and tries start positions from
 * left to right. The matcher's steps are charged in a finally block, so they count whether the
 * search matched, failed or threw. Failures are thrown as ScriptErrorException, which Run turns
 * into the marker that the guard raises in Lua. Offsets are zero-based with an exclusive end
 * inside, and become one-based only where a position is handed to the script. Captures go to the
 * Lua stack as results or arguments, or straight into the output buffer for a replacement string.
 */
using System.Buffers;
using System.Globalization;
using KeraLua;
using Ostrand.Binding.Strings;

namespace Ostrand.Binding;

/// <summary>
/// string.find, string.match, string.gmatch and string.gsub for scripts, as the standard library
/// defines them, over <see cref="PatternMatcher"/>: the library's own matcher runs in C, where no
/// hook reaches it, so a backtracking pattern could hold the thread for minutes. Here every step
/// of a match counts against the running call's instruction budget, and what gsub builds against
/// the memory limit.
/// </summary>
public sealed partial class LuaHost
{
    /// <summary>
    /// Paired by index with the bodies in AddStringFunctions, so both lists must keep the same
    /// order.
    /// </summary>
    private static readonly string[] _stringFunctions = ["find", "match", "gmatch", "gsub"];

    /// <summary>
    /// One native function shared by all gmatch iterators; what differs between them lives in the
    /// upvalues of each closure.
    /// </summary>
    private KeraLua.LuaFunction _gmatchStep = null!;

    /// <summary>Stack: a table → the table with the four functions (guarded).</summary>
    private void AddStringFunctions()
    {
        // Rooted before the functions are published, since GMatch builds its closures from this
        // delegate.
        _gmatchStep = Root(GMatchStep);
        HostFunction[] bodies = [Find, MatchOnce, GMatch, GSub];
        for (var i = 0; i < bodies.Length; i++)
        {
            PushGuarded(bodies[i]);
            // SetField pops the function, which leaves the table on top again for the next round.
            _state.SetField(-2, _stringFunctions[i]);
        }
    }

    private int Find(KeraLua.Lua state) => FindOrMatch(state, "find", find: true);

    private int MatchOnce(KeraLua.Lua state) => FindOrMatch(state, "match", find: false);

    /// <summary>
    /// Returns the number of values pushed: a single nil for no match, the captures for match, or
    /// two positions followed by the captures for find.
    /// </summary>
    private int FindOrMatch(KeraLua.Lua state, string name, bool find)
    {
        var subject = CheckString(state, 1, name);
        var pattern = CheckString(state, 2, name);
        // Negative positions count from the end: -2 on a subject of 5 bytes gives 5 - 2 + 1 = 4.
        var init = StartPosition(OptionalInteger(state, 3, 1, name), subject.Length);
        // A start one past the last byte is still allowed, because an empty match can sit there;
        // only starts beyond that give nil.
        if (init > subject.Length + 1)
        {
            state.PushNil();
            return 1;
        }
        // A plain search needs no matcher, but match must still go through it, since it returns
        // captures and not positions.
        if (find && (state.ToBoolean(4) || PatternMatcher.HasNoSpecials(pattern.Span)))
        {
            // The index found is relative to the slice, so init is added back. Finding "l" in
            // "hello" from 4 searches "lo", gets 0 and returns 4, 4.
            var at = subject.Span[(int)(init - 1)..].IndexOf(pattern.Span);
            if (at < 0)
            {
                state.PushNil();
                return 1;
            }
            state.PushInteger(init + at);
            state.PushInteger(init + at + pattern.Length - 1);
            return 2;
        }
        var matcher = NewMatcher(subject, pattern);
        // A leading '^' is skipped by starting at pattern index 1, and it limits the loop below to
        // one attempt.
        var anchored = pattern.Length > 0 && pattern.Span[0] == '^';
        var start = (int)init - 1;
        try
        {
            // The condition compares before it increments, so the end of the subject is tried too:
            // a subject of 3 bytes is tried at 0, 1, 2 and 3, the last for empty matches.
            do
            {
                var end = matcher.Match(start, anchored ? 1 : 0);
                if (end != -1)
                {
                    if (!find)
                    {
                        return PushCaptures(state, matcher, start, end, wholeIfNone: true);
                    }
                    // The exclusive zero-based end equals the inclusive one-based end, so only
                    // start needs adding to: "ll" in "hello" has start 2 and end 4, and returns 3,
                    // 4.
                    state.PushInteger(start + 1);
                    state.PushInteger(end);
                    return PushCaptures(state, matcher, start, end, wholeIfNone: false) + 2;
                }
            }
            while (start++ < subject.Length && !anchored);
        }
        finally
        {
            Charge(matcher);
        }
        state.PushNil();
        return 1;
    }

    /// <summary>gmatch(s, pattern [, init]): an iterator over the matches (upvalues: subject, pattern, position, end of the last match).</summary>
    private int GMatch(KeraLua.Lua state)
    {
        var subject = CheckString(state, 1, "gmatch");
        // Called only for its check; the pattern itself stays on the stack to become an upvalue.
        CheckString(state, 2, "gmatch");
        var init = Math.Min(StartPosition(OptionalInteger(state, 3, 1, "gmatch"), subject.Length), subject.Length + 1);
        // Drops init and extra arguments, so that the next two pushes give exactly the four
        // upvalues in the order GMatchStep reads them.
        state.SetTop(2);
        state.PushInteger(init - 1);
        // No match ends at -1, so the first match is accepted even when it is empty.
        state.PushInteger(-1);
        state.CheckStack(2);
        state.RawGetInteger(LuaRegistry.Index, _guardRef);
        // The guard goes below the four upvalues. PushCClosure then takes those four and leaves
        // the closure as the guard's one argument, and the call replaces both with the guarded
        // iterator.
        state.Insert(1);
        state.PushCClosure(_gmatchStep, 4);
        state.PCall(1, 1, 0);
        return 1;
    }

    /// <summary>
    /// Each call resumes from the position in upvalue 3 and returns the next match; returning no
    /// values ends a generic for loop.
    /// </summary>
    private int GMatchStep(KeraLua.Lua state)
    {
        var subject = LuaApi.StringBytes(state, KeraLua.Lua.UpValueIndex(1));
        var pattern = LuaApi.StringBytes(state, KeraLua.Lua.UpValueIndex(2));
        var position = (int)state.ToInteger(KeraLua.Lua.UpValueIndex(3));
        var lastMatch = (int)state.ToInteger(KeraLua.Lua.UpValueIndex(4));
        var matcher = NewMatcher(subject, pattern);
        try
        {
            for (var start = position; start <= subject.Length; start++)
            {
                var end = matcher.Match(start, 0);
                // A match ending where the last one ended is an empty match right behind it, and
                // is passed over. With "%w*" on "abc", the first match ends at 3 and the empty one
                // at 3 is skipped, so the iterator yields once.
                if (end != -1 && end != lastMatch)
                {
                    // Stores end as both the next position and the last match. Each Replace pops
                    // its value, so only the captures pushed afterwards are results.
                    state.PushInteger(end);
                    state.PushCopy(-1);
                    state.Replace(KeraLua.Lua.UpValueIndex(3));
                    state.Replace(KeraLua.Lua.UpValueIndex(4));
                    return PushCaptures(state, matcher, start, end, wholeIfNone: true);
                }
            }
        }
        finally
        {
            Charge(matcher);
        }
        return 0;
    }

    /// <summary>gsub(s, pattern, repl [, n]): the string with matches replaced (repl a string with %0-%9, a table or a function), and the count.</summary>
    private int GSub(KeraLua.Lua state)
    {
        var subject = CheckString(state, 1, "gsub");
        var pattern = CheckString(state, 2, "gsub");
        var replacement = state.Type(3);
        if (replacement is not (LuaType.Number or LuaType.String or LuaType.Table or LuaType.Function))
        {
            throw new ScriptErrorException($"bad argument #3 to 'gsub' (string/function/table expected, got {TypeName(state, 3)})");
        }
        // Length + 1 is the most matches there can be, one before each byte and one at the end:
        // replacing "" by "-" in "abc" gives "-a-b-c-" and 4.
        var limit = OptionalInteger(state, 4, (long)subject.Length + 1, "gsub");
        var replacementText = replacement is LuaType.Number or LuaType.String ? LuaApi.StringBytes(state, 3) : default;
        var anchored = pattern.Length > 0 && pattern.Span[0] == '^';
        var matcher = NewMatcher(subject, pattern);
        var output = new ArrayBufferWriter<byte>(subject.Length + 16);
        // The output grows in a managed buffer and not in the Lua state, so its size is compared
        // with this figure by hand, after each step.
        var memoryLeft = _limits.MemoryLeft;
        var count = 0L;
        var source = 0;
        var lastMatch = -1;
        try
        {
            while (count < limit)
            {
                var end = matcher.Match(source, anchored ? 1 : 0);
                if (end != -1 && end != lastMatch)
                {
                    count++;
                    AddReplacement(state, matcher, source, end, replacement, replacementText, output);
                    // The match is consumed. If the next attempt gives an empty match at this same
                    // end, the test above rejects it and one byte is copied instead, so the loop
                    // always moves on.
                    source = lastMatch = end;
                }
                else if (source < subject.Length)
                {
                    output.Write(subject.Span.Slice(source++, 1));
                }
                else
                {
                    break;
                }
                if (output.WrittenCount > memoryLeft)
                {
                    throw new ScriptErrorException(_limits.MemoryMessage);
                }
                // An anchored pattern gets one attempt, at the start: "^a" replaced by "b" in
                // "aaa" gives "baa" and 1.
                if (anchored)
                {
                    break;
                }
            }
        }
        finally
        {
            Charge(matcher);
        }
        // Copies what was not scanned after the limit or the anchor ended the loop; at the end of
        // the subject the slice is empty.
        output.Write(subject.Span[source..]);
        LuaApi.PushBytes(state, output.WrittenSpan);
        state.PushInteger(count);
        return 2;
    }

    /// <summary>
    /// Appends the replacement for one match to output. Table and function replacements use the Lua
    /// stack above its current top, which is restored on return and before the errors raised for a
    /// failed call or a bad result.
    /// </summary>
    private void AddReplacement(KeraLua.Lua state, PatternMatcher matcher, int start, int end, LuaType kind, LuaBytes text, ArrayBufferWriter<byte> output)
    {
        var whole = matcher.Subject[start..end];
        if (kind is LuaType.Number or LuaType.String)
        {
            var repl = text.Span;
            for (var i = 0; i < repl.Length; i++)
            {
                if (repl[i] != '%')
                {
                    output.Write(repl.Slice(i, 1));
                    continue;
                }
                i++;
                if (i < repl.Length && repl[i] == '%')
                {
                    output.Write("%"u8);
                }
                else if (i < repl.Length && repl[i] is >= (byte)'0' and <= (byte)'9')
                {
                    // Subtracting '1' maps %1 to capture 0 and %0 to -1, which WriteCapture takes
                    // as the whole match.
                    WriteCapture(matcher, repl[i] - '1', start, end, output);
                }
                else
                {
                    // Also reached when the '%' is the last byte, as i is then past the end.
                    throw new ScriptErrorException("invalid use of '%' in replacement string");
                }
            }
            return;
        }
        var top = state.GetTop();
        state.CheckStack(PatternMatcher.MaxCaptures + 4);
        PushHandler(state);
        if (kind == LuaType.Table)
        {
            // The lookup runs as a protected call of the getter with the table and the first
            // capture, or the whole match if there are no captures, so an error in a metamethod
            // comes back as a status.
            state.RawGetInteger(LuaRegistry.Index, _getRef);
            state.PushCopy(3);
            PushCapture(state, matcher, 0, start, end);
            RunReplacement(state, top, 2);
        }
        else
        {
            state.PushCopy(3);
            // The captures are pushed while the arguments are evaluated, so they already lie above
            // the function when the call begins.
            RunReplacement(state, top, PushCaptures(state, matcher, start, end, wholeIfNone: true));
        }
        switch (state.Type(-1))
        {
            case LuaType.Nil:
            // Nil and false keep the matched text; true falls through to the error.
            case LuaType.Boolean when !state.ToBoolean(-1):
                output.Write(whole);
                break;
            case LuaType.String or LuaType.Number:
                output.Write(LuaApi.StringSpan(state, -1));
                break;
            default:
                // The name is read before SetTop removes the value it describes.
                var type = TypeName(state, -1);
                state.SetTop(top);
                throw new ScriptErrorException($"invalid replacement value (a {type})");
        }
        state.SetTop(top);
    }

    /// <summary>Calls the replacement (above the handler at <paramref name="top"/> + 1) for one result; its error becomes gsub's.</summary>
    private void RunReplacement(KeraLua.Lua state, int top, int arguments)
    {
        // Run suspended the limits for gsub itself; this call puts the script's own code back
        // under them.
        var status = CallWithinLimits(state, arguments, 1, top + 1);
        if (status != LuaStatus.OK)
        {
            var text = _limits.Describe(status, ErrorText(state, -1));
            state.SetTop(top);
            throw new ScriptErrorException(text);
        }
    }

    /// <summary>
    /// Index -1 is the whole match, and so is index 0 when the pattern has no captures, which lets
    /// %1 work without parentheses. With one capture, %2 arrives as index 1 and throws.
    /// </summary>
    private static void WriteCapture(PatternMatcher matcher, int index, int start, int end, ArrayBufferWriter<byte> output)
    {
        if (index == -1 || (index == 0 && matcher.Level == 0))
        {
            output.Write(matcher.Subject[start..end]);
            return;
        }
        if (index >= matcher.Level)
        {
            throw new ScriptErrorException($"invalid capture index %{index + 1} in replacement string");
        }
        var (at, length) = matcher.Capture(index);
        // A position capture holds an offset and no text, so it is written as its one-based
        // decimal number.
        if (PatternMatcher.IsPosition(length))
        {
            output.Write(System.Text.Encoding.ASCII.GetBytes((at + 1).ToString(CultureInfo.InvariantCulture)));
            return;
        }
        output.Write(matcher.Subject.Slice(at, length));
    }

    /// <summary>
    /// Pushes the captures in order and returns how many. Find passes false for wholeIfNone because
    /// it has already returned the positions of the match.
    /// </summary>
    private static int PushCaptures(KeraLua.Lua state, PatternMatcher matcher, int start, int end, bool wholeIfNone)
    {
        var count = matcher.Level == 0 && wholeIfNone ? 1 : matcher.Level;
        state.CheckStack(count + 2);
        for (var i = 0; i < count; i++)
        {
            PushCapture(state, matcher, i, start, end);
        }
        return count;
    }

    /// <summary>
    /// Index 0 without captures stands for the whole match. Position captures are pushed as
    /// integers, not as text.
    /// </summary>
    private static void PushCapture(KeraLua.Lua state, PatternMatcher matcher, int index, int start, int end)
    {
        if (index >= matcher.Level)
        {
            if (index != 0)
            {
                throw new ScriptErrorException($"invalid capture index %{index + 1}");
            }
            LuaApi.PushBytes(state, matcher.Subject[start..end]);
            return;
        }
        var (at, length) = matcher.Capture(index);
        if (PatternMatcher.IsPosition(length))
        {
            state.PushInteger(at + 1);
            return;
        }
        LuaApi.PushBytes(state, matcher.Subject.Slice(at, length));
    }

    /// <summary>
    /// The step limit is the budget left at this moment, so a matcher must be created within the
    /// call it is charged to.
    /// </summary>
    private PatternMatcher NewMatcher(LuaBytes subject, LuaBytes pattern) => new(subject, pattern, _limits.InstructionsLeft);

    /// <summary>Counts the matcher's steps against the budget; a matcher stopped at its limit ends the call with the budget's error.</summary>
    private void Charge(PatternMatcher matcher)
    {
        // The charge is made first, whatever the second test says. The error needs both: with a
        // limit of 1000, a matcher that took exactly 1000 steps does not throw here, one that took
        // 1001 can.
        if (_limits.Charge(matcher.Steps) is { } exhausted && matcher.Steps > matcher.StepLimit)
        {
            throw new ScriptErrorException(exhausted);
        }
    }

    /// <summary>A string argument (a number is turned into its text, as the library does).</summary>
    private static LuaBytes CheckString(KeraLua.Lua state, int index, string function)
    {
        if (state.Type(index) is not (LuaType.String or LuaType.Number))
        {
            throw new ScriptErrorException($"bad argument #{index} to '{function}' (string expected, got {TypeName(state, index)})");
        }
        return LuaApi.StringBytes(state, index);
    }

    /// <summary>
    /// Absent and nil give the fallback. Numeric strings pass IsNumber and are converted, so "3"
    /// and 3.0 both give 3, while 3.5 throws.
    /// </summary>
    private static long OptionalInteger(KeraLua.Lua state, int index, long fallback, string function)
    {
        if (state.Type(index) is LuaType.None or LuaType.Nil)
        {
            return fallback;
        }
        if (state.IsInteger(index))
        {
            return state.ToInteger(index);
        }
        if (!state.IsNumber(index))
        {
            throw new ScriptErrorException($"bad argument #{index} to '{function}' (number expected, got {TypeName(state, index)})");
        }
        var number = state.ToNumber(index);
        // NaN fails the first test because it differs from itself. The upper bound is exclusive,
        // as it is the first double too large for a long; infinities fail the range test.
        if (Math.Floor(number) != number || number is < long.MinValue or >= 9.2233720368547758e18)
        {
            throw new ScriptErrorException($"bad argument #{index} to '{function}' (number has no integer representation)");
        }
        return (long)number;
    }

    /// <summary>A 1-based start from a position that may count from the end, as the library's string functions take it.</summary>
    private static long StartPosition(long position, int length) => position switch
    {
        > 0 => position,
        0 => 1,
        _ when position < -(long)length => 1,
        _ => length + position + 1,
    };

    /// <summary>
    /// An index beyond the arguments has type None, which is reported apart from an explicit nil.
    /// </summary>
    private static string TypeName(KeraLua.Lua state, int index) =>
        state.Type(index) == LuaType.None ? "no value" : state.TypeName(state.Type(index));
}
