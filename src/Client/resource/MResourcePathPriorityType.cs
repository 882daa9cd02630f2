namespace Mirel;

/// <summary>Which resource root is preferred (as a setting), or where a file was found (as a lookup result).</summary>
public enum MResourcePathPriorityType
{
    /// <summary>Not found.</summary>
    Invalid = 0,

    /// <summary>The app package.</summary>
    InAppPathPriority = 1,

    /// <summary>The writable data directory.</summary>
    PersistentDataPathPriority = 2,
}
