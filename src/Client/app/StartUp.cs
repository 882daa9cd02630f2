using Engine.Core;

namespace Mirel;

/// <summary>The first scene's component: prepares the process and creates the game root "Game" on its first frame.</summary>
public sealed class StartUp : Behaviour
{
    public Game? game;

    protected override void Start()
    {
        var root = new SceneObject("Game");
        game = root.AddComponent<Game>();
    }
}
