/*
 * Turns the frame time and the managed heap size into two cached text lines and draws them with
 * the engine's GUI layout calls. OnUIUpdate drives it: it passes the current rate to Watch, which
 * blends it into the running value, then draws the cached lines if asked.
 */
using System.Globalization;
using Engine.Gui;
using Engine.Loop;
using Engine.Mathematics;

namespace Mirel;

/// <summary>Smoothed frame rate and memory lines of the host's overlay.</summary>
public sealed class FpsWatcher
{
    private readonly float _sensitivity;
    private float _value;
    private string _cacheMemoryStr = string.Empty;
    private string _cacheFPSStr = string.Empty;

    public FpsWatcher(float sensitivity)
    {
        _sensitivity = sensitivity;
        bb = new GUIStyle { fontSize = 40 };
        bb.normal.background = null;
        bb.normal.textColor = new Color(1f, 0f, 0f, 1f);
    }

    public GUIStyle bb { get; }

    public float Value => _value;

    public string MemoryLine => _cacheMemoryStr;

    public string FpsLine => _cacheFPSStr;

    public string Watch(string format, float value)
    {
        // The old value is weighted by the sensitivity: at 0.9, a value of 60 and a sample of 30
        // give 54 + 3 = 57. It starts at 0, so early readings climb towards the real rate.
        _value = (_value * _sensitivity) + ((1 - _sensitivity) * value);
        return string.Format(CultureInfo.InvariantCulture, format, _value);
    }

    /// <summary>Refreshes the lines every other frame (or while one is empty) and draws them when asked.</summary>
    public void OnUIUpdate(bool bShowFps)
    {
        if (Time.frameCount % 2 == 0 || _cacheMemoryStr.Length == 0 || _cacheFPSStr.Length == 0)
        {
            _cacheMemoryStr = string.Format(CultureInfo.InvariantCulture, "Memory: {0:F3}KB", GC.GetTotalMemory(false) * 0.0009765625);
            var frameTime = Time.deltaTime;
            // A zero frame time counts as 0 FPS; dividing by it would give infinity, which the
            // running value could never leave.
            _cacheFPSStr = Watch("FPS: {0:N0}", frameTime > 0 ? 1f / frameTime : 0f);
        }
        if (!bShowFps)
        {
            return;
        }
        GUILayout.BeginVertical(GUILayout.Width(300));
        GUILayout.Label(_cacheMemoryStr, bb);
        GUILayout.Label(_cacheFPSStr, bb);
        GUILayout.EndVertical();
    }
}
