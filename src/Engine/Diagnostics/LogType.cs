namespace Engine.Diagnostics;

/// <summary>Channel of an engine log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
