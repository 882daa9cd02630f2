/*
 * Matches one pattern against one subject by recursive backtracking over raw bytes. Match tries a
 * single start position; DoMatch then walks the pattern, consuming plain items in its loop and
 * calling itself, directly or through the expand and capture helpers, where a choice may have to
 * be undone. The int matchers return the subject position after the match, or -1 for failure,
 * while malformed patterns throw. Captures live in two arrays bounded by Level, and a helper that
 * changed them restores them when the rest of the pattern fails. Capture reads them after a
 * successful Match and before the next one.
 */
namespace Ostrand.Binding.Strings;

/// <summary>
/// Lua's string patterns (character classes, sets, the four repetitions, captures, back
/// references, %b and %f, the anchors), matched over bytes as the standard library does, but
/// with every step counted: past <see cref="StepLimit"/> steps a match stops with
/// <see cref="StepLimitException"/>, so a pattern that backtracks without end cannot hold the
/// thread. Nesting is limited to 200 levels like the library's ("pattern too complex").
/// </summary>
internal sealed unsafe class PatternMatcher
{
    public const int MaxCaptures = 32;

    private const int MaxDepth = 200;
    /// <summary>
    /// Both markers are negative, so they cannot be confused with a real capture length, which is
    /// zero or more.
    /// </summary>
    private const int Unfinished = -1;
    private const int Position = -2;

    private static readonly System.Buffers.SearchValues<byte> _specials = System.Buffers.SearchValues.Create("^$*+?.([%-"u8);

    private readonly byte* _subject;
    private readonly byte* _pattern;
    private readonly int _subjectLength;
    private readonly int _patternLength;
    private readonly int[] _captureStart = new int[MaxCaptures];
    private readonly int[] _captureLength = new int[MaxCaptures];
    /// <summary>
    /// Nesting levels still allowed: counted down on entry to DoMatch and given back on exit.
    /// </summary>
    private int _depth;

    /// <summary>Over the bytes of two Lua strings, which must stay referenced (on the stack, in upvalues) while the matcher is used.</summary>
    public PatternMatcher(LuaBytes subject, LuaBytes pattern, long stepLimit)
    {
        _subject = subject.Pointer;
        _subjectLength = subject.Length;
        _pattern = pattern.Pointer;
        _patternLength = pattern.Length;
        StepLimit = stepLimit;
    }

    public long StepLimit { get; }

    /// <summary>Steps taken so far, over every match of this matcher.</summary>
    public long Steps { get; private set; }

    /// <summary>Captures of the last successful match.</summary>
    public int Level { get; private set; }

    public ReadOnlySpan<byte> Subject => new(_subject, _subjectLength);

    /// <summary>Whether the pattern holds none of the special characters, so that a plain search finds what a match would.</summary>
    public static bool HasNoSpecials(ReadOnlySpan<byte> pattern) => pattern.IndexOfAny(_specials) < 0;

    /// <summary>The end of a match of the pattern from <paramref name="patternStart"/> at subject position <paramref name="start"/>, or -1.</summary>
    public int Match(int start, int patternStart)
    {
        // The capture arrays need no clearing because Level bounds the valid entries. Steps is
        // deliberately left alone, so a caller trying one start after another spends a single
        // budget.
        Level = 0;
        _depth = MaxDepth;
        // DoMatch gives '^' no special meaning and compares it as an ordinary byte, so an anchored
        // pattern has to be started past it.
        return DoMatch(start, patternStart);
    }

    /// <summary>Capture <paramref name="index"/>: its start and length, or its position (length <c>-2</c>).</summary>
    public (int Start, int Length) Capture(int index)
    {
        // A pattern such as "(a" can reach its end with the capture still open, so the match
        // succeeds and the error appears only here. The index must be below Level; later entries
        // may hold leftovers of abandoned attempts.
        if (_captureLength[index] == Unfinished)
        {
            throw new ScriptErrorException("unfinished capture");
        }
        return (_captureStart[index], _captureLength[index]);
    }

    public static bool IsPosition(int length) => length == Position;

    /// <summary>
    /// Reads 0 past the end, which equals none of the syntax characters, so look-ahead needs no
    /// bounds test of its own.
    /// </summary>
    private byte P(int index) => index < _patternLength ? _pattern[index] : (byte)0;

    private ReadOnlySpan<byte> SubjectSpan(int start, int length) => new(_subject + start, length);

    private void Step()
    {
        // With a limit of 10, ten steps pass and the eleventh throws.
        if (++Steps > StepLimit)
        {
            throw new StepLimitException();
        }
    }

    private int DoMatch(int s, int p)
    {
        // Stands before the try, so the refused call does not run the finally; Match sets the
        // counter anew anyway. 200 nested calls pass and the 201st throws.
        if (_depth-- == 0)
        {
            throw new ScriptErrorException("pattern too complex");
        }
        try
        {
            // Plain items continue this loop instead of recursing, so a long literal pattern uses
            // one nesting level: "abc" on "abc" takes four steps, the last one finding the end of
            // the pattern.
            while (true)
            {
                Step();
                if (p == _patternLength)
                {
                    return s;
                }
                switch (_pattern[p])
                {
                    case (byte)'(':
                        // "()" records only the position, so both parentheses are skipped and no
                        // EndCapture follows.
                        return P(p + 1) == ')' ? StartCapture(s, p + 2, Position) : StartCapture(s, p + 1, Unfinished);
                    case (byte)')':
                        return EndCapture(s, p + 1);
                    // Only a '$' that ends the pattern is an anchor; elsewhere it falls through to
                    // the literal comparison below.
                    case (byte)'$' when p + 1 == _patternLength:
                        return s == _subjectLength ? s : -1;
                    case (byte)'%' when P(p + 1) == 'b':
                        s = MatchBalance(s, p + 2);
                        if (s == -1)
                        {
                            return -1;
                        }
                        // Skips '%', 'b' and the two delimiter bytes.
                        p += 4;
                        continue;
                    case (byte)'%' when P(p + 1) == 'f':
                        p += 2;
                        if (P(p) != '[')
                        {
                            throw new ScriptErrorException("missing '[' after '%f' in pattern");
                        }
                        var end = ClassEnd(p);
                        // Both ends of the subject count as a byte 0. The test consumes nothing:
                        // "%f[%w]" on "a b" holds at position 2, where ' ' is outside the set and
                        // 'b' inside, and s stays 2.
                        var previous = s == 0 ? (byte)0 : _subject[s - 1];
                        var current = s < _subjectLength ? _subject[s] : (byte)0;
                        if (MatchBracketClass(previous, p, end - 1) || !MatchBracketClass(current, p, end - 1))
                        {
                            return -1;
                        }
                        p = end;
                        continue;
                    case (byte)'%' when P(p + 1) is >= (byte)'0' and <= (byte)'9':
                        s = MatchCapture(s, P(p + 1));
                        if (s == -1)
                        {
                            return -1;
                        }
                        p += 2;
                        continue;
                }
                var itemEnd = ClassEnd(p);
                // Reads 0 when the item ends the pattern, which selects the single-item default
                // below.
                var repetition = P(itemEnd);
                if (!SingleMatch(s, p, itemEnd))
                {
                    // These three accept zero occurrences, so the item is skipped; '+' or no
                    // repetition fails here.
                    if (repetition is (byte)'*' or (byte)'?' or (byte)'-')
                    {
                        p = itemEnd + 1;
                        continue;
                    }
                    return -1;
                }
                switch (repetition)
                {
                    case (byte)'?':
                        // Tries with the item taken first; only if the rest then fails does the
                        // loop go on without it.
                        var taken = DoMatch(s + 1, itemEnd + 1);
                        if (taken != -1)
                        {
                            return taken;
                        }
                        p = itemEnd + 1;
                        continue;
                    case (byte)'+':
                        // The first occurrence is already matched, so only the further ones are
                        // optional.
                        return MaxExpand(s + 1, p, itemEnd);
                    case (byte)'*':
                        return MaxExpand(s, p, itemEnd);
                    case (byte)'-':
                        return MinExpand(s, p, itemEnd);
                    default:
                        s++;
                        p = itemEnd;
                        continue;
                }
            }
        }
        finally
        {
            _depth++;
        }
    }

    /// <summary>
    /// Returns the index after the single item at p, before any repetition mark. It also validates
    /// the item, so SingleMatch and MatchBracketClass can read it without further checks; p must
    /// lie inside the pattern.
    /// </summary>
    private int ClassEnd(int p)
    {
        var c = _pattern[p++];
        if (c == '%')
        {
            if (p >= _patternLength)
            {
                throw new ScriptErrorException("malformed pattern (ends with '%')");
            }
            return p + 1;
        }
        if (c == '[')
        {
            if (P(p) == '^')
            {
                p++;
            }
            // The body runs before the test for ']', so a ']' directly after '[' or "[^" is a
            // member: "[]]" ends at index 3. An escaped byte is skipped with its '%', so "[%]]"
            // ends at 4.
            do
            {
                if (p >= _patternLength)
                {
                    throw new ScriptErrorException("malformed pattern (missing ']')");
                }
                if (_pattern[p++] == '%' && p < _patternLength)
                {
                    p++;
                }
            }
            while (P(p) != ']');
            return p + 1;
        }
        return p;
    }

    private bool SingleMatch(int s, int p, int itemEnd)
    {
        // At the end of the subject no item matches, not even '.'.
        if (s >= _subjectLength)
        {
            return false;
        }
        var c = _subject[s];
        return _pattern[p] switch
        {
            (byte)'.' => true,
            (byte)'%' => MatchClass(c, _pattern[p + 1]),
            (byte)'[' => MatchBracketClass(c, p, itemEnd - 1),
            var literal => literal == c,
        };
    }

    /// <summary>The set from '[' at <paramref name="p"/> to its ']' at <paramref name="close"/>.</summary>
    private bool MatchBracketClass(byte c, int p, int close)
    {
        // Holds the answer for a byte found in the set; falling out of the loop gives the
        // opposite.
        var matches = true;
        if (P(p + 1) == '^')
        {
            matches = false;
            p++;
        }
        while (++p < close)
        {
            if (_pattern[p] == '%')
            {
                p++;
                if (MatchClass(c, _pattern[p]))
                {
                    return matches;
                }
            }
            else if (P(p + 1) == '-' && p + 2 < close)
            {
                // A '-' makes a range only with a byte between it and the closing bracket, so
                // "[a-]" holds 'a' and '-'. A reversed range such as "z-a" contains nothing.
                p += 2;
                if (_pattern[p - 2] <= c && c <= _pattern[p])
                {
                    return matches;
                }
            }
            else if (_pattern[p] == c)
            {
                return matches;
            }
        }
        return !matches;
    }

    /// <summary>%a, %d, ... in the C locale; an upper-case class is the complement; any other character stands for itself.</summary>
    private static bool MatchClass(byte c, byte cl)
    {
        var ch = (char)c;
        bool result;
        // Setting bit 0x20 folds upper-case letters onto lower-case ones, so one case serves both;
        // the return below inverts the result for the upper-case form.
        switch ((char)cl | ' ')
        {
            case 'a': result = char.IsAsciiLetter(ch); break;
            case 'c': result = c < 32 || c == 127; break;
            case 'd': result = char.IsAsciiDigit(ch); break;
            case 'g': result = c is > 32 and < 127; break;
            case 'l': result = char.IsAsciiLetterLower(ch); break;
            case 'p': result = c is > 32 and < 127 && !char.IsAsciiLetterOrDigit(ch); break;
            case 's': result = c is (byte)' ' or (>= 9 and <= 13); break;
            case 'u': result = char.IsAsciiLetterUpper(ch); break;
            case 'w': result = char.IsAsciiLetterOrDigit(ch); break;
            case 'x': result = char.IsAsciiHexDigit(ch); break;
            default: return cl == c;
        }
        return char.IsAsciiLetterUpper((char)cl) ? !result : result;
    }

    private int MatchBalance(int s, int p)
    {
        if (p + 1 >= _patternLength)
        {
            throw new ScriptErrorException("malformed pattern (missing arguments to '%b')");
        }
        if (s >= _subjectLength || _subject[s] != _pattern[p])
        {
            return -1;
        }
        var open = _pattern[p];
        var close = _pattern[p + 1];
        var depth = 1;
        while (++s < _subjectLength)
        {
            Step();
            // The closing byte is tested first, so with equal delimiters the second occurrence
            // ends the match. For "%b()" on "((a)b)" the depth goes 1, 2, 1, 0 and the result is
            // 6.
            if (_subject[s] == close)
            {
                if (--depth == 0)
                {
                    return s + 1;
                }
            }
            else if (_subject[s] == open)
            {
                depth++;
            }
        }
        return -1;
    }

    private int MaxExpand(int s, int p, int itemEnd)
    {
        var count = 0;
        while (SingleMatch(s + count, p, itemEnd))
        {
            Step();
            count++;
        }
        // Gives back one occurrence at a time, down to none: "a*ab" on "aab" takes two 'a', fails
        // on the rest, then succeeds with one and returns 3.
        for (; count >= 0; count--)
        {
            var result = DoMatch(s + count, itemEnd + 1);
            if (result != -1)
            {
                return result;
            }
        }
        return -1;
    }

    private int MinExpand(int s, int p, int itemEnd)
    {
        while (true)
        {
            // Tries the rest before taking another occurrence, so the shortest run wins. DoMatch
            // counts a step each round, which keeps this loop within the limit.
            var result = DoMatch(s, itemEnd + 1);
            if (result != -1)
            {
                return result;
            }
            if (!SingleMatch(s, p, itemEnd))
            {
                return -1;
            }
            s++;
        }
    }

    private int StartCapture(int s, int p, int what)
    {
        if (Level >= MaxCaptures)
        {
            throw new ScriptErrorException("too many captures");
        }
        _captureStart[Level] = s;
        _captureLength[Level] = what;
        Level++;
        var result = DoMatch(s, p);
        if (result == -1)
        {
            // Frees the slot, so the next alternative numbers its captures from the same level.
            Level--;
        }
        return result;
    }

    private int EndCapture(int s, int p)
    {
        var open = -1;
        // Searches from the newest capture down, so a ')' closes the innermost open one.
        for (var i = Level - 1; i >= 0; i--)
        {
            if (_captureLength[i] == Unfinished)
            {
                open = i;
                break;
            }
        }
        if (open < 0)
        {
            throw new ScriptErrorException("invalid pattern capture");
        }
        _captureLength[open] = s - _captureStart[open];
        var result = DoMatch(s, p);
        if (result == -1)
        {
            // Reopens the capture, since another alternative may close it at a different position.
            _captureLength[open] = Unfinished;
        }
        return result;
    }

    private int MatchCapture(int s, byte digit)
    {
        // "%1" is index 0; "%0" gives -1 and is rejected, as is a reference to a capture still
        // open, such as "(a%1)".
        var index = digit - '1';
        if (index < 0 || index >= Level || _captureLength[index] == Unfinished)
        {
            throw new ScriptErrorException($"invalid capture index %{index + 1} in pattern");
        }
        var length = _captureLength[index];
        // A position capture has a negative length, so referring back to one fails without an
        // error. The remaining length is checked before the spans are built, which keeps the
        // comparison inside the subject.
        if (length >= 0 && _subjectLength - s >= length
            && SubjectSpan(_captureStart[index], length).SequenceEqual(SubjectSpan(s, length)))
        {
            return s + length;
        }
        return -1;
    }
}
