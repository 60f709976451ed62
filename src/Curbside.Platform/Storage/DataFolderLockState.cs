namespace Curbside.Platform.Storage;

public enum DataFolderLockState
{
    /// <summary>This copy holds the folder.</summary>
    Held,

    /// <summary>Another copy holds the folder; this one must not write there.</summary>
    InUse,

    /// <summary>The folder cannot hold a lock file (read-only, not a folder, no space).</summary>
    Unavailable,
}
