using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Frame.Game.Lobby;

/// <summary>
/// Writes the waiting-tile table as the scripts read it: compact JSON, discard codes as property names in
/// table order, tile positions inside each result as tile indices.
/// </summary>
internal static class TingCardJson
{
    public static string Write(TagTingCard table)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<int, TagTingHuCard> entry in table.data)
            {
                writer.WritePropertyName(entry.Key.ToString(CultureInfo.InvariantCulture));
                WriteDiscard(writer, entry.Value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteDiscard(Utf8JsonWriter writer, TagTingHuCard discard)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("byHuCards");
        foreach (TingHuData win in discard.byHuCards)
        {
            writer.WriteStartObject();
            writer.WriteNumber("card", win.card);
            writer.WriteNumber("remain", win.remain);
            writer.WritePropertyName("huResult");
            WriteResult(writer, win.huResult);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteBoolean("bHuType", discard.bHuType);
        writer.WriteEndObject();
    }

    private static void WriteResult(Utf8JsonWriter writer, HP_Result result)
    {
        writer.WriteStartObject();
        writer.WriteNumber("byComCount", result.byComCount);
        writer.WriteStartArray("byCardData");
        foreach (int[] set in result.byCardData)
        {
            WriteNumbers(writer, set);
        }

        writer.WriteEndArray();
        writer.WritePropertyName("byJCardData");
        WriteNumbers(writer, result.byJCardData);
        writer.WriteNumber("byHuType", result.byHuType);
        writer.WriteEndObject();
    }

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
