namespace TellamSdk;

/// <summary>The voice SDK on iOS: there is none, so nothing is reached through this class.</summary>
public sealed class IosInterface
{
}
