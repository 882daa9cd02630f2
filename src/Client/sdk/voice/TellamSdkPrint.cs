using Engine.Diagnostics;

namespace TellamSdk;

/// <summary>
/// The voice bridge's log, written to the engine log. A line prints when the setting is not off
/// and the line's level is at most the setting: the setting 3 prints debug, info and error lines,
/// the default 1 only debug lines. Main thread.
/// </summary>
public static class TellamSdkPrint
{
    /// <summary>The setting, a <see cref="TellamSdkPrintLogLevel"/> value.</summary>
    public static int m_TellamLogLevel { get; set; } = (int)TellamSdkPrintLogLevel.LOG_LEVEL_DEBUG;

    public static void TellamSdk_setLogLevel(int logLevel) => m_TellamLogLevel = logLevel;

    public static void TellamSdk_Debug(string msg) => TellamSdk_Print("TellamSdk_Debug", msg, (int)TellamSdkPrintLogLevel.LOG_LEVEL_DEBUG);

    public static void TellamSdk_Debug(string function, string msg) => TellamSdk_Print(function, msg, (int)TellamSdkPrintLogLevel.LOG_LEVEL_DEBUG);

    public static void TellamSdk_Info(string function, string msg) => TellamSdk_Print(function, msg, (int)TellamSdkPrintLogLevel.LOG_LEVEL_INFO);

    public static void TellamSdk_Error(string function, string msg) => TellamSdk_Print(function, msg, (int)TellamSdkPrintLogLevel.LOG_LEVEL_ERROR);

    public static void TellamSdk_Print(string function, string msg, int level)
    {
        if (m_TellamLogLevel == (int)TellamSdkPrintLogLevel.LOG_LEVEL_OFF || level > m_TellamLogLevel)
        {
            return;
        }
        var format = level switch
        {
            (int)TellamSdkPrintLogLevel.LOG_LEVEL_DEBUG => "###QuennaVexoLogPrintf [Debug]###{0},logMsg:{1}",
            (int)TellamSdkPrintLogLevel.LOG_LEVEL_INFO => "###QuennaVexoLogPrintf [Info]###{0},logMsg:{1}",
            (int)TellamSdkPrintLogLevel.LOG_LEVEL_ERROR => "###QuennaVexoLogPrintf [Error]###{0},logMsg:{1}",
            _ => null,
        };
        if (format is not null)
        {
            EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, function, msg));
        }
    }
}
