using Engine.Core;

namespace Mirel;

/// <summary>The first scene's component: on its first frame loads the word filter and creates the game root "Game".</summary>
public sealed class StartUp : Behaviour
{
    public Game? game;

    protected override void Start()
    {
        IllegalWordDetection.Init();
        var root = new SceneObject("Game");
        game = root.AddComponent<Game>();
    }
}
