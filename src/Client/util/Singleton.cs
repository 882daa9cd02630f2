namespace Frame.Game.Utility;

/// <summary>A plain object made on first use and kept for the process. Main thread only.</summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    public static T GetInstance() => Instance;

    public virtual bool Init() => true;
}
