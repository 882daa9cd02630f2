using System.Collections;
using Engine.Platform;

namespace Mirel;

/// <summary>The game root of this client.</summary>
public sealed class Game : OstrandGame
{
    public override IList<IModuleInitable> CreateModules() => base.CreateModules();

    public override IEnumerator OnBeforeInit()
    {
        yield break;
    }

    public override IEnumerator OnGameStart()
    {
        Application.targetFrameRate = 30;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        yield return null;
    }
}
