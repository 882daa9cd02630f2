/*
 * Counts Update calls against real time and, once an interval has passed, turns the count into an
 * average that OnGUI draws until the next one replaces it.
 */
using System.Globalization;
using Engine.Core;
using Engine.Gui;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Platform;

namespace Frame.Game.Utility;

/// <summary>Debugging aid: the frame rate over the last half second, drawn at the top from the middle of the screen.</summary>
public sealed class FPS : Behaviour
{
    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float f_Fps;
    public GUIStyle titleStyle2 = CreateStyle();

    protected override void Start()
    {
        // Starts the first window now; left at 0, it would also span the time before this
        // component ran and give too low a rate.
        f_LastInterval = Time.realtimeSinceStartup;
        i_Frames = 0;
    }

    protected override void Update()
    {
        i_Frames++;
        var now = Time.realtimeSinceStartup;
        if (now > f_LastInterval + f_UpdateInterval)
        {
            // Divides by the time really elapsed, which overshoots the interval: 31 frames in 0.52
            // s show as 59.62.
            f_Fps = i_Frames / (now - f_LastInterval);
            i_Frames = 0;
            f_LastInterval = now;
        }
    }

    protected override void OnGUI() =>
        GUI.Label(new Rect(Screen.width / 2f, 0, 200, 200), "FPS:" + f_Fps.ToString("f2", CultureInfo.InvariantCulture), titleStyle2);

    private static GUIStyle CreateStyle()
    {
        var style = new GUIStyle { fontSize = 30 };
        style.normal.textColor = Color.red;
        return style;
    }
}
