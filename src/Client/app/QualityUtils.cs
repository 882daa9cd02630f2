using Engine.Platform;
using Frame.Game.Utility;

namespace Mirel;

/// <summary>The quality level as the settings window shows and changes it; the player's choice is kept for the next run.</summary>
public sealed class QualityUtils : Singleton<QualityUtils>
{
    public static void SetLevel(int level) => ChosenQualityLevel.Choose(level);

    public static int GetLevel() => QualitySettings.GetQualityLevel();
}
