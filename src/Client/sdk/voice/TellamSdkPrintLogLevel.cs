/*
 * Printing compares these numbers with the setting, so their order matters.
 */
namespace TellamSdk;

public enum TellamSdkPrintLogLevel
{
    LOG_LEVEL_OFF = 0,
    LOG_LEVEL_DEBUG = 1,
    LOG_LEVEL_INFO = 2,
    LOG_LEVEL_ERROR = 3,
}
