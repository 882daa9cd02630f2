namespace Engine.Diagnostics;

/// <summary>One message as kept in the ring buffer of recent lines.</summary>
public readonly record struct LogLine(DateTime Time, LogType Type, string Message);
