/*
 * Adds the preference store and display settings to the base's start-up; the module host runs the
 * two hooks around module initialisation.
 */
using System.Collections;
using Engine.Platform;

namespace Mirel;

/// <summary>The game root of this client.</summary>
public sealed class Game : OstrandGame
{
    /// <summary>The client's encrypted preference store.</summary>
    public MPrefs? MPrefsModules { get; private set; }

    public override IList<IModuleInitable> CreateModules()
    {
        var modules = base.CreateModules();
        // Created while the base's Awake gathers the modules, so it exists before either hook
        // runs; it is not in the list, so the host does not initialise it.
        MPrefsModules = new MPrefs(MPrefs.SecretFromSettings("PrefsSecret"));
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
