using System.Collections;
using Engine.Platform;
using Frame.Game.Lobby;

namespace Mirel;

/// <summary>The game root of this client.</summary>
public sealed class Game : OstrandGame
{
    /// <summary>The network manager, the module that follows the framework's own.</summary>
    public NetworkManager? NetWorkModules { get; private set; }

    /// <summary>The client's encrypted preference store.</summary>
    public MPrefs? MPrefsModules { get; private set; }

    public override IList<IModuleInitable> CreateModules()
    {
        var modules = base.CreateModules();
        NetWorkModules = NetworkManager.Instance;
        MPrefsModules = new MPrefs(MPrefs.SecretFromSettings("PrefsSecret"));
        if (NetWorkModules is not null)
        {
            modules.Add(NetWorkModules);
        }
        return modules;
    }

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
