namespace Mirel;

/// <summary>Kept for the crash-reporting agent, which looks the class up; it carries nothing.</summary>
public sealed class CrashReportCallback
{
}
