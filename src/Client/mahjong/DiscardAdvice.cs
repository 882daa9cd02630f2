using System.Text;
using System.Text.Json;

namespace Frame.Game.Lobby;

/// <summary>
/// <see cref="ShantenAnalysis"/> for the scripts: hands as arrays of tile codes (made with
/// <c>ScriptArrays.Ints</c>), the answer as JSON text. Safe from any thread.
/// </summary>
public static class DiscardAdvice
{
    private static readonly HuLogicBase _codes = new(ShantenAnalysis.Kinds);

    /// <summary>
    /// For a hand of 3n + 2 codes beside <paramref name="meldCount"/> melds, with the codes of the tiles
    /// its holder cannot see: <c>{"shanten": s, "options": [{"discard": code, "shanten": s, "total": n,
    /// "accepted": [[code, unseen], ...]}, ...]}</c>, the hand's distance to ready and every distinct
    /// discard best first (the lower distance left, then the more unseen accepted tiles). Null when the
    /// codes do not make such a hand (a code that is no tile, a kind more than four times).
    /// </summary>
    public static string? Analyse(int[] hand, int meldCount, int[] unseen, int wildCode)
    {
        if (!TryCount(hand, out var counts) || !TryCount(unseen, out var hidden) || meldCount is < 0 or > ShantenAnalysis.MaxMelds)
        {
            return null;
        }
        var wild = wildCode == 0 ? ShantenAnalysis.NoWild : _codes.IsValidCard(wildCode) ? _codes.SwitchToCardIndex(wildCode) : -2;
        if (wild == -2)
        {
            return null;
        }
        int shanten;
        DiscardOption[] options;
        try
        {
            shanten = ShantenAnalysis.Shanten(counts, meldCount, wild);
            options = ShantenAnalysis.DiscardOptions(counts, meldCount, hidden, wild);
        }
        catch (ArgumentException)
        {
            return null;
        }
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            json.WriteNumber("shanten", shanten);
            json.WriteStartArray("options");
            foreach (var option in options)
            {
                json.WriteStartObject();
                json.WriteNumber("discard", HuLogicBase.SwitchToCardData(option.Discard));
                json.WriteNumber("shanten", option.Shanten);
                json.WriteNumber("total", option.Accepted.Total);
                json.WriteStartArray("accepted");
                for (var kind = 0; kind < ShantenAnalysis.Kinds; kind++)
                {
                    if (option.Accepted.Contains(kind))
                    {
                        json.WriteStartArray();
                        json.WriteNumberValue(HuLogicBase.SwitchToCardData(kind));
                        json.WriteNumberValue(option.Accepted.CountOf(kind));
                        json.WriteEndArray();
                    }
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
    }

    /// <summary>Tiles per index of <paramref name="codes"/>; false for a code that is no tile or a kind beyond four.</summary>
    private static bool TryCount(int[]? codes, out int[] counts)
    {
        counts = new int[ShantenAnalysis.Kinds];
        if (codes is null)
        {
            return false;
        }
        foreach (var code in codes)
        {
            if (!_codes.IsValidCard(code))
            {
                return false;
            }
            var index = _codes.SwitchToCardIndex(code);
            if (index >= ShantenAnalysis.Kinds || ++counts[index] > 4)
            {
                return false;
            }
        }
        return true;
    }
}
