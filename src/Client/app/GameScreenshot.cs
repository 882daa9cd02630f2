using System.Text.RegularExpressions;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// Screenshots the scripts may take: the whole screen at the end of the frame as a PNG file in the
/// data directory's "screenshots" folder. Scripts give a plain name only, so they cannot write
/// anywhere else. Main thread.
/// </summary>
public static partial class GameScreenshot
{
    public const string FolderName = "screenshots";

    /// <summary>The file a capture named <paramref name="name"/> is written to.</summary>
    public static string PathOf(string name) => Path.Combine(Application.persistentDataPath, FolderName, name + ".png");

    /// <summary>
    /// Starts a capture named <paramref name="name"/> (1–32 letters, digits, '_' or '-'); false
    /// for any other name. When the backend cannot read its frame back nothing is written.
    /// </summary>
    public static bool Capture(string name)
    {
        if (name is null || !SafeName().IsMatch(name))
        {
            Log.Error("A screenshot needs a plain name (letters, digits, '_', '-'), not '{0}'.", name ?? "null");
            return false;
        }
        MResourceModule.Instance.StartFiber(CoCapture(PathOf(name)));
        return true;
    }

    private static System.Collections.IEnumerator CoCapture(string path)
    {
        yield return new Engine.Fibers.WaitForEndOfFrame();
        var texture = new Engine.Rendering.Texture2D(Screen.width, Screen.height);
        try
        {
            if (texture.ReadPixels(0, 0, Screen.width, Screen.height, 0, 0))
            {
                texture.Apply();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, texture.EncodeToPNG());
                Log.Info("Screenshot: {0}", path);
            }
        }
        finally
        {
            Engine.Core.EngineObject.DestroyImmediate(texture);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex SafeName();
}
