using System.Numerics;
using Engine.Core;
using Widgets.Controls;

namespace Mirel;

/// <summary>Helpers for scene objects and windows that the scripts use. Main thread.</summary>
public static class ShareUtils
{
    /// <summary>A new object of that name with those components under <paramref name="parent"/>; nothing (null) without a parent.</summary>
    public static SceneObject? NewDontDestroyObject(string name, Transform? parent, params Type[] components)
    {
        ArgumentNullException.ThrowIfNull(components);
        if (parent.IsNull())
        {
            return null;
        }
        var created = new SceneObject(name);
        created.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var type in components)
        {
            created.AddComponent(type);
        }
        return created;
    }

    /// <summary>
    /// Makes <paramref name="grid"/> show exactly <paramref name="needNum"/> children (from 0), each
    /// active and at the local scale (scale, scale, 1): inactive ones among the first
    /// <paramref name="needNum"/> are activated, those from that index on deactivated, and missing
    /// ones made from <paramref name="item"/> at local position zero; then the grid is laid out again.
    /// </summary>
    public static void SetGridShowNum(WidgetGrid grid, SceneObject item, int needNum, float scale)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(item);
        ArgumentOutOfRangeException.ThrowIfNegative(needNum);
        var parent = grid.Transform;
        var shown = new Vector3(scale, scale, 1f);
        var existing = parent.ChildCount;
        for (var i = 0; i < existing; i++)
        {
            var child = parent.GetChild(i);
            if (i < needNum)
            {
                if (!child.SceneObject.ActiveSelf)
                {
                    child.SceneObject.SetActive(true);
                    child.LocalScale = shown;
                }
                else if (existing == needNum)
                {
                    child.LocalScale = shown;
                }
            }
            else
            {
                child.SceneObject.SetActive(false);
            }
        }
        for (var i = existing; i < needNum; i++)
        {
            var created = EngineObject.Instantiate(item, parent);
            created.SetActive(true);
            created.Transform.LocalPosition = Vector3.Zero;
            created.Transform.LocalScale = shown;
        }
        grid.Reposition();
    }

    /// <summary>Sets the local scale of every descendant, depth first.</summary>
    public static void SetAllChildScale(SceneObject o, Vector3 scale) => SetAllChild(o, child => child.Transform.LocalScale = scale);

    /// <summary>Activates or deactivates every descendant, depth first.</summary>
    public static void SetAllChildActive(SceneObject o, bool isActive) => SetAllChild(o, child => child.SetActive(isActive));

    /// <summary>Calls <paramref name="callBack"/> with every descendant of <paramref name="check"/>, each parent before its children.</summary>
    public static void SetAllChild(SceneObject check, Action<SceneObject> callBack)
    {
        ArgumentNullException.ThrowIfNull(check);
        ArgumentNullException.ThrowIfNull(callBack);
        foreach (var child in check.Transform.Children.ToArray())
        {
            callBack(child.SceneObject);
            SetAllChild(child.SceneObject, callBack);
        }
    }

    /// <summary>1970-01-01 00:00 in local time plus <paramref name="unixTime"/> seconds.</summary>
    public static DateTime UnixTimeToWindowsTime(long unixTime) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local).AddSeconds(unixTime);

    /// <summary>An angle below −360 gets 360 added, one above 360 has 360 taken off; then it is clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return angle < min ? min : angle > max ? max : angle;
    }
}
