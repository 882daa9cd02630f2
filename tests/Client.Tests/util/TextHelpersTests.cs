/*
 * Checks small helpers for encodings, number formatting, packing of 16-bit words and the device
 * identifier. Only the identifier test needs an engine; the others are pure conversions.
 */
using Engine.Diagnostics;
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class TextHelpersTests
{
    [Fact]
    public void StringHelper_converts_in_the_named_encodings()
    {
        // In the default encoding the Chinese character takes two bytes and the letter one, hence
        // the 3 below. GetStringLength counts these bytes, not characters.
        Assert.Equal("中a", StringHelper.ByteArray2DefaultString(StringHelper.String2DefaultByteArray("中a")));
        Assert.Equal("😀é中", StringHelper.ByteArray2DefaultString(StringHelper.String2DefaultByteArray("😀é中")));
        Assert.Equal(3, StringHelper.String2DefaultByteArray("中a").Length);
        Assert.Equal(3, StringHelper.GetStringLength("中a"));
        // The Unicode form is UTF-16 with the low byte first and no byte order mark.
        Assert.Equal(new byte[] { 0x41, 0 }, StringHelper.String2UnicodeByteArray("A"));
        Assert.Equal("中", StringHelper.ByteArray2UTF8tring(StringHelper.String2UTF8ByteArray("中")));
        Assert.Equal(3, StringHelper.String2UTF8ByteArray("中").Length);
        // Only ASCII digits stay; the full-width digit is dropped.
        Assert.Equal("12", StringHelper.CleanNumberString("a1b２2"));
        // What is removed here are the NUL characters.
        Assert.Equal("ab", StringHelper.CleanBlankString("a\0b\0"));
    }

    [Theory]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(0, "00")]
    public void FormatToIndex_writes_two_digits_at_least(int value, string expected) =>
        Assert.Equal(expected, NumberTools.FormatToIndex(value));

    [Fact]
    public void Words_pack_into_and_out_of_a_double_word()
    {
        Assert.Equal(0xABCD1234u, NumberTools.MakeLong(0x1234, 0xABCD));
        // Only the low 16 bits of the first argument count: 0x71234 is reduced to 0x1234, so the
        // extra 7 cannot spill into the high word.
        Assert.Equal(0x00011234u, NumberTools.MakeLong(0x71234, 1));
        Assert.Equal(0xABCD, NumberTools.HiWord(0xABCD1234u));
        Assert.Equal(0x1234, NumberTools.LoWord(0xABCD1234u));
    }

    [Fact]
    public void The_mac_address_is_the_device_identifier_and_empty_without_an_engine()
    {
        // The braces end the engine's life before the second half, where the same call must log an
        // error and return an empty text instead of throwing.
        using (var engine = new TestEngine())
        {
            var id = MacAddress.GetMacAddress();
            Assert.Equal(32, id.Length);
            // The identifier is cut to its first 32 characters.
            Assert.Equal(Engine.Platform.SystemInfo.deviceUniqueIdentifier[..32], id);
        }
        using var log = new LogCapture();
        Assert.Equal(string.Empty, MacAddress.GetMacAddress());
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("GetMacAddress Faield:", StringComparison.Ordinal));
    }
}
