using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>
/// Keeps the whole design width of the UI camera on screens narrower than the design aspect: the
/// camera's orthographic size grows by design aspect over screen aspect, and is left alone on wider
/// screens. Applied when made and whenever the window's size changes.
/// </summary>
public sealed class UICameraAdjustor : Behaviour
{
    public float standard_width = 1024f;
    public float standard_height = 600f;

    [NonSerialized]
    public float device_width;

    [NonSerialized]
    public float device_height;

    [NonSerialized]
    private float _baseSize = -1f;

    protected override void Awake() => Adjust();

    protected override void Update()
    {
        if (Screen.width != (int)device_width || Screen.height != (int)device_height)
        {
            Adjust();
        }
    }

    /// <summary>The orthographic size for a screen of <paramref name="width"/> × <paramref name="height"/>, or null to leave the camera as it is.</summary>
    public float? SizeFor(float width, float height)
    {
        var a = width / height;
        var b = standard_width / standard_height;
        return a < b ? b / a : null;
    }

    private void Adjust()
    {
        device_width = Screen.width;
        device_height = Screen.height;
        if (GetComponent<Camera>() is not { } camera || device_height <= 0f)
        {
            return;
        }
        if (_baseSize < 0f)
        {
            _baseSize = camera.orthographicSize;
        }
        camera.orthographicSize = SizeFor(device_width, device_height) ?? _baseSize;
    }
}
