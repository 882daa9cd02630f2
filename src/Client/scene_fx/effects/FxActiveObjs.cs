using Engine.Core;
using Engine.Loop;

namespace Mirel.SceneFx;

/// <summary>One part of a timed effect: shown after <see cref="waitTime"/> seconds for <see cref="lifeTime"/> seconds.</summary>
[Serializable]
public sealed class FxActiveObj_Item
{
    public SceneObject? obj;
    public float lifeTime;
    public float waitTime;

    /// <summary>Whether the part is shown <paramref name="time"/> seconds into the effect (both bounds exclusive).</summary>
    public bool IsShownAt(float time) => time > waitTime && time < waitTime + lifeTime;
}

/// <summary>Switches the parts of an effect on and off along a timeline that restarts each time it is enabled.</summary>
public sealed class FxActiveObjs : Behaviour
{
    public FxActiveObj_Item[] items = [];
    public float totalTime;

    protected override void OnEnable() => totalTime = 0f;

    protected override void LateUpdate()
    {
        totalTime += Time.deltaTime;
        foreach (var item in items)
        {
            var shown = item.IsShownAt(totalTime);
            if (item.obj is { } obj && obj.ActiveSelf != shown)
            {
                obj.SetActive(shown);
            }
        }
    }
}
