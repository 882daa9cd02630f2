using System.Collections;
using Engine.Core;

namespace Mirel;

/// <summary>Base of the game root: keeps its object across scene changes and creates the module host over its modules.</summary>
public abstract class OstrandGame : Behaviour, IAppEntry
{
    public static OstrandGame? Instance { get; private set; }

    public abstract IEnumerator OnBeforeInit();

    public abstract IEnumerator OnGameStart();

    /// <summary>The modules to initialise, in order. The framework's own come first.</summary>
    public virtual IList<IModuleInitable> CreateModules() => [];

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        Instance = this;
        AppEngine.New(SceneObject, this, CreateModules());
    }
}
