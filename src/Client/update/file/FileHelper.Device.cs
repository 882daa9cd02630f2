using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Fibers;
using Engine.Gui;
using Engine.Platform;
using Engine.Rendering;
using Mirel;

namespace BrackelCode;

/// <summary>The root folder for user files (external storage on Android when writable) and screenshots saved as JPEG.</summary>
public static partial class FileHelper
{
    public const string WriteExternalStoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>On Android: whether the app holds the external-storage write permission. False on every other platform and on any failure.</summary>
    public static bool IsExternalStorage()
    {
        if (Application.platform != RuntimePlatform.Android)
        {
            return false;
        }
        try
        {
            return MirelAndroidPlugin.JavaSide.CurrentActivity?.IsPermissionGranted(WriteExternalStoragePermission) == true;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The external storage directory on Android when <see cref="IsExternalStorage"/>; otherwise the
    /// persistent data path. A failing Android call logs "FileHelper GetRootPath Exception=" and gives the empty text.
    /// </summary>
    public static string GetRootPath()
    {
        if (Application.platform != RuntimePlatform.Android || !IsExternalStorage())
        {
            return MResourceModule.GetAppDataPath();
        }
        try
        {
            var path = MirelAndroidPlugin.JavaSide.GetExternalStorageDirectory() ?? throw new InvalidOperationException("no external storage directory");
            EngineLog.Log("pathStr=" + path);
            return path;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UnauthorizedAccessException)
        {
            EngineLog.Log("FileHelper GetRootPath Exception=" + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Starts <see cref="ScreenCapture"/> of the whole screen on the resource module's component.</summary>
    public static Fiber StartScreenCapture(string dstPath, Action? callBack) =>
        MResourceModule.Instance.StartFiber(ScreenCapture(new Rect(0, 0, Screen.width, Screen.height), dstPath, callBack));

    /// <summary>
    /// Step sequence: at the end of the frame saves the screen's pixels of <paramref name="rect"/> as
    /// a JPEG file, then calls <paramref name="callBack"/>. When the render backend cannot read its
    /// frame back (the engine logs why) no file is written; the callback is still called.
    /// </summary>
    public static IEnumerator ScreenCapture(Rect rect, string fileName, Action? callBack)
    {
        yield return new WaitForEndOfFrame();
        var width = (int)rect.width;
        var height = (int)rect.height;
        var texture = new Texture2D(width, height);
        try
        {
            if (texture.ReadPixels((int)rect.x, (int)rect.y, width, height, 0, 0))
            {
                texture.Apply();
                WriteFile(texture.EncodeToJPG(), fileName);
                EngineLog.Log("截取了一张图片: " + fileName);
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(texture);
        }
        callBack?.Invoke();
    }
}
