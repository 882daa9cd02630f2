namespace Frame.Game.Lobby;

/// <summary>
/// Writes the waiting-tile table as the scripts read it: compact JSON, discard codes as property names in
/// table order, tile positions inside each result as tile indices. The text is built in a buffer the
/// writer keeps, so only the returned string is allocated. Only names and integers are written, none
/// of which needs escaping. Room is made once per discard and once per win, each time for the longest
/// text that can follow until the next time; the writes in between go to a span without checking room.
/// </summary>
internal sealed class TingCardJson
{
    private const int LongestInt = 11;

    /// <summary>The longest text of a discard's name and frame, its wins aside: 48 characters.</summary>
    private const int DiscardChars = 64;

    /// <summary>
    /// The longest text of a win with its result: 137 characters of names and punctuation, and 22
    /// integers (four of the win and its result, and the result's four rows of four and its pair of two,
    /// which are fixed in size), each with room for a separator and a bracket.
    /// </summary>
    private const int WinChars = 160 + (((HP_Result.MaxSets * 4) + 2 + 4) * (LongestInt + 2));

    private char[] _buffer = new char[4096];
    private int _length;

    public string Write(TagTingCard table)
    {
        _length = 0;
        Reserve(2);
        Append('{');
        bool first = true;
        foreach (KeyValuePair<int, TagTingHuCard> entry in table.data)
        {
            Reserve(DiscardChars);
            var text = new SpanText(_buffer.AsSpan(_length));
            text.Separator(ref first);
            text.Append('"');
            text.Append(entry.Key);
            text.Append("\":{\"byHuCards\":[");
            _length += text.Written;
            WriteWins(entry.Value);
            Reserve(DiscardChars);
            text = new SpanText(_buffer.AsSpan(_length));
            text.Append("],\"bHuType\":");
            text.Append(entry.Value.bHuType ? "true}" : "false}");
            _length += text.Written;
        }

        Append('}');
        return new string(_buffer, 0, _length);
    }

    private void WriteWins(TagTingHuCard discard)
    {
        bool first = true;
        foreach (TingHuData win in discard.byHuCards)
        {
            Reserve(WinChars);
            var text = new SpanText(_buffer.AsSpan(_length));
            text.Separator(ref first);
            text.Append("{\"card\":");
            text.Append(win.card);
            text.Append(",\"remain\":");
            text.Append(win.remain);
            text.Append(",\"huResult\":");
            WriteResult(ref text, win.huResult);
            text.Append('}');
            _length += text.Written;
        }
    }

    private static void WriteResult(ref SpanText text, HP_Result result)
    {
        text.Append("{\"byComCount\":");
        text.Append(result.byComCount);
        text.Append(",\"byCardData\":[");
        bool first = true;
        foreach (int[] set in result.byCardData)
        {
            text.Separator(ref first);
            text.Numbers(set);
        }

        text.Append("],\"byJCardData\":");
        text.Numbers(result.byJCardData);
        text.Append(",\"byHuType\":");
        text.Append(result.byHuType);
        text.Append('}');
    }

    private void Append(char value) => _buffer[_length++] = value;

    private void Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }
    }

    /// <summary>Text written into a span whose room the writer has made; <see cref="Written"/> is its length.</summary>
    private ref struct SpanText(Span<char> room)
    {
        private readonly Span<char> _room = room;

        public int Written { get; private set; }

        public void Append(char value) => _room[Written++] = value;

        public void Append(string value)
        {
            value.CopyTo(_room[Written..]);
            Written += value.Length;
        }

        /// <summary>An integer in invariant digits; codes, indices and counts are nearly all below 100, written without formatting.</summary>
        public void Append(int value)
        {
            const int SmallLimit = 100;
            const int Radix = 10;
            if ((uint)value < SmallLimit)
            {
                if (value >= Radix)
                {
                    _room[Written++] = (char)('0' + (value / Radix));
                }

                _room[Written++] = (char)('0' + (value % Radix));
                return;
            }

            value.TryFormat(_room[Written..], out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
            Written += written;
        }

        public void Numbers(int[] values)
        {
            Append('[');
            bool first = true;
            foreach (int value in values)
            {
                Separator(ref first);
                Append(value);
            }

            Append(']');
        }

        public void Separator(ref bool first)
        {
            if (!first)
            {
                Append(',');
            }

            first = false;
        }
    }
}
