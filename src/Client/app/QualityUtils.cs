using Engine.Platform;
using Frame.Game.Utility;

namespace Mirel;

public sealed class QualityUtils : Singleton<QualityUtils>
{
    public static void SetLevel(int level) => QualitySettings.SetQualityLevel(level, true);

    public static int GetLevel() => QualitySettings.GetQualityLevel();
}
