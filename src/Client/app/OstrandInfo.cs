namespace Mirel;

public static class OstrandInfo
{
    /// <summary>The framework version.</summary>
    public const string Version = "0.11.*";
}
