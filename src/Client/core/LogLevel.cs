/*
 * Log severities in ascending order, because Log.DoLog compares them numerically against its
 * threshold.
 */
namespace Mirel;

public enum LogLevel
{
    All = 0,
    Trace = 1,
    Debug = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
}
