/*
 * Works out the waiting discards of a hand by trying each held kind as a discard against the
 * possible draws, with no shortcut beyond the win test itself. IsTingCard turns tile codes into
 * counts per kind, runs the two loops and passes each win to AddWin, which files it in Table under
 * the discard's code; Write then renders the table as JSON. The win test leaves its details in the
 * logic object's m_result, which the next test reuses, so a win must be copied before the loop
 * goes on. Table is cleared and refilled by each call, so read it before calling again.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

/// <summary>
/// The waiting-tile analysis written plainly: every discard against every draw through the public win
/// test, new entries for every win, the text written by the platform's JSON writer. The analysis of
/// <see cref="GameHuLogic.IsTingCard"/> must give the same results; the benchmarks measure against it.
/// </summary>
public sealed class ReferenceTingAnalysis(int kinds)
{
    /// <summary>
    /// An instance of its own, so its m_result and table stay apart from those of the logic object
    /// it is compared with.
    /// </summary>
    private readonly GameHuLogic _logic = new(kinds);

    public TagTingCard Table { get; } = new();

    /// <summary>The last win test's result, as the analysis leaves it.</summary>
    public HP_Result LastResult => _logic.m_result;

    /// <summary>
    /// Returns whether some discard leaves a wait; text is the JSON of Table, or empty when none
    /// does. The input arrays are only read here, and the trial hands are copies.
    /// </summary>
    public bool IsTingCard(int byJCard, int[] byCardData, int[] byRepertoryCardData, TagWeaveItem[]? melds, out string text)
    {
        int n = _logic.MSG_MJ_MAX_INDEX;
        int[] hand = new int[n];
        int[] unseen = new int[n];
        _logic.SwitchToCardIndex(byCardData, hand);
        _logic.SwitchToCardIndex(byRepertoryCardData, unseen);
        Table.data.Clear();
        bool found = false;
        for (int discard = 0; discard < n; discard++)
        {
            if (hand[discard] <= 0)
            {
                continue;
            }

            bool discardWins = false;
            int[] trial = (int[])hand.Clone();
            trial[discard]--;
            for (int draw = 0; draw < n; draw++)
            {
                // The test looks at the full hand, not the trial: a kind held MSG_MJ_MAX_NUM times
                // is not drawn even when one of its copies is the discard.
                if (hand[draw] == _logic.MSG_MJ_MAX_NUM)
                {
                    continue;
                }

                trial[draw]++;
                // The win's sets, pair and type go into m_result, where AddWin picks them up.
                bool wins = _logic.IsCanHP(byJCard, trial, melds, _logic.m_result);
                trial[draw]--;
                if (wins)
                {
                    discardWins = true;
                    AddWin(HuLogicBase.SwitchToCardData(discard), HuLogicBase.SwitchToCardData(draw), unseen[draw], n);
                }

                if (Table.data.Count >= n + 1)
                {
                    break;
                }
            }

            found |= discardWins;
            // The limit is checked only after the discard's draws have been tried, so the last
            // entry in the table is complete.
            if (discardWins && Table.data.Count >= _logic.MSG_MJ_MAX_COUNT)
            {
                break;
            }
        }

        text = found ? Write(Table) : string.Empty;
        return found;
    }

    private void AddWin(int discardCode, int drawCode, int remain, int kinds)
    {
        if (!Table.data.TryGetValue(discardCode, out TagTingHuCard? entry))
        {
            entry = new TagTingHuCard();
            Table.data.Add(discardCode, entry);
        }

        // The flag is set anew at each win and turns true only when the table holds as many
        // discards as there are kinds. With 34 kinds a 14-tile hand has at most 14 different
        // discards, so it stays false.
        entry.bHuType = false;
        var win = new TingHuData { card = drawCode, remain = remain };
        // Storing m_result itself would make all wins show the last tested draw.
        win.huResult.CopyFrom(_logic.m_result);
        entry.AddHuCard(win);
        if (Table.data.Count == kinds)
        {
            entry.bHuType = true;
        }
    }

    private static string Write(TagTingCard table)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposal flushes its
        // pending bytes. Its default options write no whitespace, which gives the compact form.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<int, TagTingHuCard> entry in table.data)
            {
                writer.WritePropertyName(entry.Key.ToString(CultureInfo.InvariantCulture));
                writer.WriteStartObject();
                writer.WriteStartArray("byHuCards");
                foreach (TingHuData win in entry.Value.byHuCards)
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("card", win.card);
                    writer.WriteNumber("remain", win.remain);
                    writer.WriteStartObject("huResult");
                    writer.WriteNumber("byComCount", win.huResult.byComCount);
                    writer.WriteStartArray("byCardData");
                    foreach (int[] set in win.huResult.byCardData)
                    {
                        WriteNumbers(writer, set);
                    }

                    writer.WriteEndArray();
                    writer.WritePropertyName("byJCardData");
                    WriteNumbers(writer, win.huResult.byJCardData);
                    writer.WriteNumber("byHuType", win.huResult.byHuType);
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteBoolean("bHuType", entry.Value.bHuType);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes only the array, so it serves both for a row inside byCardData and for a property
    /// value; in the second case the caller writes the name first.
    /// </summary>
    private static void WriteNumbers(Utf8JsonWriter writer, int[] values)
    {
        writer.WriteStartArray();
        foreach (int value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }
}
