namespace Tavlo.Game;

/// <summary>What reading a saved file found.</summary>
public enum SaveFileState
{
    /// <summary>The file was read, or there is none yet.</summary>
    Loaded,
    /// <summary>The file was read but does not hold a record: damaged, or under another key.</summary>
    Damaged,
    /// <summary>The file exists but could not be read (no permission, locked, a device error); this may pass.</summary>
    Unreadable,
}
