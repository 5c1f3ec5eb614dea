namespace Kadrel.App.Platform;

/// <summary>What <see cref="DataFolder.TryTake"/> found.</summary>
internal enum FolderState
{
    Ready,

    /// <summary>Missing and cannot be made, not a folder, or not writable; the problem says which.</summary>
    Unusable,

    /// <summary>Another process holds the folder's lock.</summary>
    InUse,
}
