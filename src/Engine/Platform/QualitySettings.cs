using Engine.Loop;

namespace Engine.Platform;

/// <summary>Named quality levels. Main thread.</summary>
public static class QualitySettings
{
    private static readonly string[] _names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public static IReadOnlyList<string> names => _names;

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? levelChanged
    {
        add => EngineLoop.Current.World.QualityLevelChanged += value;
        remove => EngineLoop.Current.World.QualityLevelChanged -= value;
    }

    public static int GetQualityLevel() => EngineLoop.Current.World.QualityLevel;

    /// <summary>Sets the level, clamped to the named ones. The desktop applies every change at once, expensive or not.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        EngineLoop.Current.World.SetQualityLevel(Math.Clamp(index, 0, _names.Length - 1));
    }
}
