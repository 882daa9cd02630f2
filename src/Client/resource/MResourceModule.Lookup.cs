using Engine.Platform;

namespace Mirel;

/// <summary>
/// The lookup of relative resource paths: the data directory first (unless the priority says
/// the package), then the app package. A relative path that would leave its root (absolute,
/// "..", ":") is refused with an error and found nowhere.
/// </summary>
public sealed partial class MResourceModule
{
    /// <summary>Largest file read whole, in bytes.</summary>
    public const long MaxReadBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Where <paramref name="url"/> is found: the data directory (<see cref="MResourcePathPriorityType.PersistentDataPathPriority"/>,
    /// preferred unless <see cref="ResourcePathPriorityType"/> says the package), the package
    /// (<see cref="MResourcePathPriorityType.InAppPathPriority"/>) or nowhere
    /// (<see cref="MResourcePathPriorityType.Invalid"/>, empty path, and unless <paramref name="isLog"/>
    /// is false the error "[Not Found] StreamingAssetsPath Url Resource: {0}").
    /// </summary>
    public static MResourcePathPriorityType GetResourceFullPath(string url, bool withFileProtocol, out string fullPath, bool isLog = true)
    {
        url ??= string.Empty;
        fullPath = string.Empty;
        if (url.Length == 0)
        {
            Log.Error("尝试获取一个空的资源路径！");
        }
        if (RelativeResourcePath.Refused(url))
        {
            return MResourcePathPriorityType.Invalid;
        }
        var inDocuments = TryGetDocumentResourceUrl(url, withFileProtocol, out var documentUrl);
        var inApp = TryGetInAppStreamingUrl(url, withFileProtocol, out var appUrl);
        if (ResourcePathPriorityType == MResourcePathPriorityType.PersistentDataPathPriority && inDocuments)
        {
            fullPath = documentUrl;
            return MResourcePathPriorityType.PersistentDataPathPriority;
        }
        if (inApp)
        {
            fullPath = appUrl;
            return MResourcePathPriorityType.InAppPathPriority;
        }
        if (isLog)
        {
            Log.Error("[Not Found] StreamingAssetsPath Url Resource: {0}", url);
        }
        return MResourcePathPriorityType.Invalid;
    }

    /// <summary>The found path or URL, or empty.</summary>
    public static string GetResourceFullPath(string url, bool withFileProtocol = false, bool isLog = true)
    {
        GetResourceFullPath(url, withFileProtocol, out var fullPath, isLog);
        return fullPath;
    }

    /// <summary>Found in either root; logs nothing for a missing file.</summary>
    public static bool ContainsResourceUrl(string resourceUrl) =>
        GetResourceFullPath(resourceUrl, false, out _, false) != MResourcePathPriorityType.Invalid;

    /// <summary>Exists in the data directory or in the package (whatever the priority).</summary>
    public static bool IsResourceExist(string url)
    {
        url ??= string.Empty;
        return !RelativeResourcePath.Refused(url)
            && (TryGetDocumentResourceUrl(url, false, out _) || TryGetInAppStreamingUrl(url, false, out _));
    }

    /// <summary><paramref name="newUrl"/>: the data-directory path (or URL) of <paramref name="url"/>; true when that file exists.</summary>
    public static bool TryGetDocumentResourceUrl(string url, bool withFileProtocol, out string newUrl)
    {
        url ??= string.Empty;
        if (RelativeResourcePath.Refused(url))
        {
            newUrl = string.Empty;
            return false;
        }
        newUrl = (withFileProtocol ? DocumentResourcesPath : DocumentResourcesPathWithoutFileProtocol) + url;
        return File.Exists(DocumentResourcesPathWithoutFileProtocol + url);
    }

    /// <summary><paramref name="newUrl"/>: the package path (or URL) of <paramref name="url"/>; true when it is in the package.</summary>
    public static bool TryGetInAppStreamingUrl(string url, bool withFileProtocol, out string newUrl)
    {
        url ??= string.Empty;
        if (RelativeResourcePath.Refused(url))
        {
            newUrl = string.Empty;
            return false;
        }
        newUrl = (withFileProtocol ? ProductPathWithProtocol : ProductPathWithoutFileProtocol) + url;
        return Application.platform == RuntimePlatform.Android
            ? MirelAndroidPlugin.IsAssetExists(url)
            : File.Exists(ProductPathWithoutFileProtocol + url);
    }

    /// <summary>True while the data directory holds no resource configuration (nothing copied there yet).</summary>
    public static bool IsFirstEnter() => !File.Exists(DocumentResourcesPathWithoutFileProtocol + ResConfig);

    /// <summary>Whether <paramref name="path"/> (relative to the package root) is in the package.</summary>
    public static bool IsStreamingAssetsExists(string path)
    {
        path ??= string.Empty;
        if (RelativeResourcePath.Refused(path))
        {
            return false;
        }
        return Application.platform == RuntimePlatform.Android
            ? MirelAndroidPlugin.IsAssetExists(path)
            : File.Exists(ProductPathWithoutFileProtocol + path);
    }

    /// <summary>
    /// A packaged file whole. Raises <see cref="FileNotFoundException"/> "Not exist StreamingAssets path: "
    /// + path when it is not in the package, and what <see cref="ReadAllBytes"/> raises.
    /// </summary>
    public static byte[] LoadSyncFromStreamingAssets(string path)
    {
        if (!IsStreamingAssetsExists(path))
        {
            throw new FileNotFoundException("Not exist StreamingAssets path: " + path);
        }
        return Application.platform == RuntimePlatform.Android
            ? MirelAndroidPlugin.GetAssetBytes(path)
            : ReadAllBytes(ProductPathWithoutFileProtocol + path);
    }

    /// <summary>
    /// The file at <paramref name="resPath"/> (a full path) whole, read while others may read and
    /// write it. Raises the file error, or <see cref="IOException"/> for a file larger than <see cref="MaxReadBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string resPath)
    {
        using var stream = new FileStream(resPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxReadBytes)
        {
            throw new IOException($"{resPath} is larger than {MaxReadBytes} bytes");
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
