using Engine.Diagnostics;
using Engine.Loop;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// The quality level the player chose, kept in the preference store so that the next run starts at
/// it: the engine starts at the stored level, and the desktop opens its window for it instead of the
/// graphics device's default. Main thread.
/// </summary>
public static class ChosenQualityLevel
{
    /// <summary>The preference that holds the level.</summary>
    public const string PreferenceKey = "QualityLevel";

    /// <summary>Applies <paramref name="level"/> (clamped to the named levels) and stores it at once.</summary>
    public static void Choose(int level)
    {
        QualitySettings.SetQualityLevel(level);
        var preferences = EngineLoop.Current.World.Preferences;
        preferences.SetInt(PreferenceKey, QualitySettings.GetQualityLevel());
        preferences.Save();
    }

    /// <summary>The stored level, or null when none was chosen; a stored value that names no level is reported and left out.</summary>
    public static int? Read(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (!preferences.HasKey(PreferenceKey))
        {
            return null;
        }
        var level = preferences.GetInt(PreferenceKey, -1);
        if (level >= 0 && level < QualitySettings.names.Count)
        {
            return level;
        }
        EngineLog.LogWarning($"The stored quality level ({PreferenceKey} in {preferences.FilePath}) names no level; the device's default is used.");
        return null;
    }
}
