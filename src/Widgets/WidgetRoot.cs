using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Widgets;

/// <summary>
/// The root of a widget hierarchy, under which a widget camera with an orthographic size of 1
/// looks at it: the root's scale maps <see cref="activeHeight"/> units onto the camera's view, so
/// widgets are laid out in design pixels (<see cref="manualWidth"/> × <see cref="manualHeight"/>)
/// on any screen. Applied when enabled and every frame. Main thread.
/// </summary>
public sealed class WidgetRoot : Behaviour
{
    [SerializeField]
    private WidgetRootScaling _scalingStyle = WidgetRootScaling.Constrained;

    [SerializeField]
    private int _manualWidth = 1280;

    [SerializeField]
    private int _manualHeight = 720;

    [SerializeField]
    private bool _fitWidth;

    public WidgetRootScaling scalingStyle
    {
        get => _scalingStyle;
        set => _scalingStyle = value;
    }

    public int manualWidth
    {
        get => _manualWidth;
        set => _manualWidth = Math.Max(1, value);
    }

    public int manualHeight
    {
        get => _manualHeight;
        set => _manualHeight = Math.Max(1, value);
    }

    /// <summary>Constrained: on a screen narrower than the design, keep the whole design width visible (the height grows).</summary>
    public bool fitWidth
    {
        get => _fitWidth;
        set => _fitWidth = value;
    }

    /// <summary>The units that span the screen's height.</summary>
    public int activeHeight
    {
        get
        {
            var screenHeight = Math.Max(1, Screen.height);
            if (_scalingStyle == WidgetRootScaling.Flexible)
            {
                return screenHeight;
            }
            var screenAspect = Screen.width / (float)screenHeight;
            var designAspect = _manualWidth / (float)_manualHeight;
            return _fitWidth && screenAspect < designAspect ? (int)MathF.Round(_manualWidth / screenAspect) : _manualHeight;
        }
    }

    /// <summary>Units per screen pixel.</summary>
    public float pixelSizeAdjustment => activeHeight / (float)Math.Max(1, Screen.height);

    /// <summary>Sets the root's scale for the current screen.</summary>
    public void UpdateScale()
    {
        var s = 2f / activeHeight;
        var scale = new Vector3(s, s, s);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }

    protected override void OnEnable() => UpdateScale();

    protected override void Update() => UpdateScale();
}
