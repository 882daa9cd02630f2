/*
 * Checks which voice SDK log lines get through at each level setting and how they are worded. The
 * setting is static, so Dispose returns it to the debug level, which the short-form test relies
 * on.
 */
using Engine.Diagnostics;
using TellamSdk;

namespace Client.Tests.Sdk;

public sealed class TellamSdkPrintTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        TellamSdkPrint.m_TellamLogLevel = (int)TellamSdkPrintLogLevel.LOG_LEVEL_DEBUG;
        _engine.Dispose();
    }

    /// <summary>
    /// The setting is an upper bound on the level: 1 lets only debug lines through, 2 adds info, 3
    /// adds errors and 0 silences them all. Error lines thus need the highest setting, and they too
    /// are written as ordinary log entries, not as engine errors.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "[Debug]" })]
    [InlineData(2, new[] { "[Debug]", "[Info]" })]
    [InlineData(3, new[] { "[Debug]", "[Info]", "[Error]" })]
    public void A_line_prints_when_its_level_is_within_the_setting(int setting, string[] printed)
    {
        TellamSdkPrint.TellamSdk_setLogLevel(setting);
        using var log = new LogCapture();
        TellamSdkPrint.TellamSdk_Debug("f", "d");
        TellamSdkPrint.TellamSdk_Info("f", "i");
        TellamSdkPrint.TellamSdk_Error("f", "e");

        var all = new[] { "###QuennaVexoLogPrintf [Debug]###f,logMsg:d", "###QuennaVexoLogPrintf [Info]###f,logMsg:i", "###QuennaVexoLogPrintf [Error]###f,logMsg:e" };
        Assert.Equal(all.Where(line => printed.Any(p => line.Contains(p, StringComparison.Ordinal))), log.Messages(LogType.Log));
    }

    /// <summary>
    /// With one argument, the function name in the line is the printing method's own.
    /// </summary>
    [Fact]
    public void The_short_debug_form_names_its_own_function()
    {
        using var log = new LogCapture();
        TellamSdkPrint.TellamSdk_Debug("hello");
        Assert.Equal(["###QuennaVexoLogPrintf [Debug]###TellamSdk_Debug,logMsg:hello"], log.Messages(LogType.Log));
    }
}
