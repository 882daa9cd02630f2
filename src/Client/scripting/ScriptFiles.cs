namespace Mirel;

/// <summary>The file operations of host types as scripts reach them: the same, on paths confined by <see cref="ScriptPaths"/>.</summary>
public static class ScriptFiles
{
    /// <summary>As <see cref="MMD5Adapter.MD5File"/>, for a file in the data or package folder.</summary>
    /// <exception cref="IOException">"md5file() fail, error:" followed by the reason, also for a file elsewhere.</exception>
    public static string MD5File(string file)
    {
        try
        {
            return MMD5Adapter.MD5File(ScriptPaths.ForReading(file));
        }
        catch (UnauthorizedAccessException e)
        {
            // Without the refusal as its cause: scripts are shown the innermost exception of a failed call.
            throw new IOException("md5file() fail, error:" + e.Message);
        }
    }

    /// <summary>As <see cref="MTool.HasWriteAccessToFolder"/>; false for a folder outside the data folder, where nothing is tried.</summary>
    public static bool HasWriteAccessToFolder(string folder)
    {
        try
        {
            return MTool.HasWriteAccessToFolder(ScriptPaths.ForWriting(folder));
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
