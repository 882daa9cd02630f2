using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Gui;
using Engine.Input;
using Engine.Web;

namespace Frame.Game.Utility;

/// <summary>
/// Debugging aid: with left Control held, Delete clears the developer console and O toggles it;
/// while off it is cleared every frame. Its button reports the heap, clears the engine's download
/// cache and reclaims memory and unused assets.
/// </summary>
public sealed class DebugConsole : SceneSingleton<DebugConsole>
{
    public bool enable = true;

    public static void Show() => DeveloperConsole.visible = true;

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.LeftControl))
        {
            if (Input.GetKeyDown(KeyCode.Delete) && DeveloperConsole.visible)
            {
                DeveloperConsole.Clear();
            }
            if (Input.GetKeyDown(KeyCode.O))
            {
                enable = !enable;
                DeveloperConsole.visible = enable;
            }
        }
        if (!enable)
        {
            DeveloperConsole.Clear();
        }
    }

    protected override void OnGUI()
    {
        var heapKb = GC.GetTotalMemory(false) / 1024;
        var runtimeKb = GC.GetGCMemoryInfo().HeapSizeBytes / 1024;
        var label = "(Press To GC)   HeapUesd:" + heapKb.ToString(CultureInfo.InvariantCulture) + "kb MonoUsed:" + runtimeKb.ToString(CultureInfo.InvariantCulture) + "kb";
        if (GUI.Button(new Rect(0, 0, 420, 40), label))
        {
            Caching.ClearCache();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Resources.UnloadUnusedAssets();
        }
    }
}
