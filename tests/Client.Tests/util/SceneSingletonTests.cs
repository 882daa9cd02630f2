/*
 * Checks two singleton bases: one for scene components and one for plain classes. The first use of
 * a scene singleton looks for a live component and creates an object for it if there is none;
 * later uses return the same one. Once that component has been destroyed, the answer stays null.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class SceneSingletonTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void First_use_creates_one_kept_object_and_later_uses_return_it()
    {
        var first = Service.Instance;
        Assert.NotNull(first);
        Assert.Equal(Service.ObjectNamePrefix + typeof(Service).FullName, first.SceneObject.Name);
        Assert.Same(first, Service.Instance);

        // Loading another scene would normally drop the objects of the old one, so this shows that
        // the created object is kept.
        SceneManager.BuiltIn.Add(SceneDescription.Parse("""{ "name": "Other" }"""));
        SceneManager.LoadScene("Other");
        _engine.Step();
        Assert.False(first.IsNull());
        Assert.Same(first, Service.GetInstance());
    }

    [Fact]
    public void A_component_already_in_the_scene_is_used_and_announced()
    {
        var placed = new SceneObject("placed").AddComponent<Service>();
        // Capture starts before the first use, because that is when the found component is
        // announced.
        using var log = new LogCapture();
        Assert.Same(placed, Service.Instance);
        Assert.Contains(log.Messages(LogType.Log), m => m.Contains("placed", StringComparison.Ordinal));
    }

    [Fact]
    public void After_its_component_is_destroyed_no_instance_is_handed_out_again()
    {
        var first = Service.Instance!;
        EngineObject.DestroyImmediate(first.SceneObject);
        // Even a new live component is not adopted after the destruction; the request gives null
        // and one warning.
        new SceneObject("late").AddComponent<Service>();
        using var log = new LogCapture();
        Assert.Null(Service.Instance);
        Assert.Single(log.Messages(LogType.Warning));
    }

    [Fact]
    public void Two_live_components_are_reported_and_the_first_is_used()
    {
        var a = new SceneObject("a").AddComponent<Service>();
        new SceneObject("b").AddComponent<Service>();
        using var log = new LogCapture();
        // Having two is logged as an error but does not throw, and the component added first wins.
        Assert.Same(a, Service.Instance);
        Assert.Single(log.Messages(LogType.Error));
    }

    [Fact]
    public void Plain_singleton_is_made_once()
    {
        Assert.Same(Plain.Instance, Plain.GetInstance());
        Assert.True(Plain.Instance.Init());
    }

    /// <summary>
    /// The scene tests share this type, and one of them ends with no instance available, so they
    /// hold in any order only if the singleton's state starts anew for each test.
    /// </summary>
    public sealed class Service : SceneSingleton<Service>;

    public sealed class Plain : Singleton<Plain>;
}
