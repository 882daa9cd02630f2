using Engine.Loop;

namespace Frame.Game.Utility;

/// <summary>
/// A plain object made on first use and kept for the engine run, in its services (for the game,
/// whose process runs one engine, that is the process; tests and tools that run several engines
/// get a fresh one in each). Main thread only.
/// </summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
    public static T Instance => EngineLoop.Current.Services.GetOrAdd<T>();

    public static T GetInstance() => Instance;

    public virtual bool Init() => true;
}
