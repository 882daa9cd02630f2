namespace Frame.Game.Lobby;

/// <summary>
/// Writes the waiting-tile table as the scripts read it: compact JSON, discard codes as property names in
/// table order, tile positions inside each result as tile indices. The text is built in a buffer the
/// writer keeps, so only the returned string is allocated. Only names and integers are written, none
/// of which needs escaping. Room is made once per discard, per win and per list of numbers, each time
/// for the longest text that can follow until the next time; the appends in between write without
/// checking.
/// </summary>
internal sealed class TingCardJson
{
    private const int LongestInt = 11;

    /// <summary>The longest text of a discard's name and frame, its wins aside: 48 characters.</summary>
    private const int DiscardChars = 64;

    /// <summary>The longest text of a win, its lists of numbers aside: 137 characters.</summary>
    private const int WinChars = 160;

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
            AppendSeparator(ref first);
            Append('"');
            Append(entry.Key);
            Append("\":");
            WriteDiscard(entry.Value);
        }

        Append('}');
        return new string(_buffer, 0, _length);
    }

    private void WriteDiscard(TagTingHuCard discard)
    {
        Append("{\"byHuCards\":[");
        bool first = true;
        foreach (TingHuData win in discard.byHuCards)
        {
            Reserve(WinChars);
            AppendSeparator(ref first);
            Append("{\"card\":");
            Append(win.card);
            Append(",\"remain\":");
            Append(win.remain);
            Append(",\"huResult\":");
            WriteResult(win.huResult);
            Append('}');
        }

        Reserve(DiscardChars);
        Append("],\"bHuType\":");
        Append(discard.bHuType ? "true" : "false");
        Append('}');
    }

    private void WriteResult(HP_Result result)
    {
        Append("{\"byComCount\":");
        Append(result.byComCount);
        Append(",\"byCardData\":[");
        bool first = true;
        foreach (int[] set in result.byCardData)
        {
            AppendSeparator(ref first);
            WriteNumbers(set);
        }

        Append("],\"byJCardData\":");
        WriteNumbers(result.byJCardData);
        Append(",\"byHuType\":");
        Append(result.byHuType);
        Append('}');
    }

    private void WriteNumbers(int[] values)
    {
        Reserve(2 + (values.Length * (LongestInt + 1)) + WinChars);
        Append('[');
        bool first = true;
        foreach (int value in values)
        {
            AppendSeparator(ref first);
            Append(value);
        }

        Append(']');
    }

    private void AppendSeparator(ref bool first)
    {
        if (!first)
        {
            Append(',');
        }

        first = false;
    }

    private void Append(char value) => _buffer[_length++] = value;

    private void Append(string value)
    {
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    /// <summary>An integer in invariant digits; codes, indices and counts are nearly all below 100, written without formatting.</summary>
    private void Append(int value)
    {
        const int SmallLimit = 100;
        const int Radix = 10;
        if ((uint)value < SmallLimit)
        {
            if (value >= Radix)
            {
                _buffer[_length++] = (char)('0' + (value / Radix));
            }

            _buffer[_length++] = (char)('0' + (value % Radix));
            return;
        }

        value.TryFormat(_buffer.AsSpan(_length), out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        _length += written;
    }

    private void Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }
    }
}
