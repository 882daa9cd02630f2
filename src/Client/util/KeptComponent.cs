using Engine.Core;

namespace Frame.Game.Utility;

/// <summary>The host of a service component that the engine run's services hold (see <c>EngineLoop.Services</c>). Main thread.</summary>
internal static class KeptComponent
{
    /// <summary>Adds a new component of type <typeparamref name="T"/> on a new scene object kept across scene loads.</summary>
    public static T Create<T>(string objectName)
        where T : Component, new()
    {
        var host = new SceneObject(objectName);
        EngineObject.DontDestroyOnLoad(host);
        return host.AddComponent<T>();
    }
}
