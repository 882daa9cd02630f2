using BrackelCode;
using Engine.Core;

namespace Mirel;

/// <summary>
/// The first scene's component: on its first frame creates the resource module (the resource
/// roots and the component hosting the loaders), finishes a resource switch an earlier run
/// committed (<see cref="UpdateStaging.Recover"/>), loads the word filter, wipes the downloaded
/// bundles when the app package's resources are newer (or the downloaded configuration is
/// unreadable), and creates the game root "Game".
/// </summary>
public sealed class StartUp : Behaviour
{
    public Game? game;

    protected override void Start()
    {
        _ = MResourceModule.Instance;
        UpdateStaging.Recover();
        IllegalWordDetection.Init();
        if (ResInit.Instance.CheckVersion())
        {
            ResInit.Instance.DeleteAllAssert();
        }
        var root = new SceneObject("Game");
        game = root.AddComponent<Game>();
    }
}
