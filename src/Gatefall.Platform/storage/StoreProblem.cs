namespace Gatefall.Platform.Storage;

/// <summary>What is wrong with the preference store, if anything; each problem is told to the player once.</summary>
public enum StoreProblem
{
    None,

    /// <summary>The file was damaged: it was set aside (renamed, never deleted) and the store started on defaults.</summary>
    SetAside,

    /// <summary>Another process held the file locked: values are kept in memory for this run, the file untouched.</summary>
    Locked,

    /// <summary>The file or its folder cannot be written (read-only): its values were read into memory and play goes on
    /// there; the file is never written.</summary>
    ReadOnly,

    /// <summary>No file could be opened or made: values are kept in memory, starting on defaults.</summary>
    Unusable,

    /// <summary>Another copy of the game plays on this data folder: this one plays on a copy of its values in memory
    /// and never writes the file.</summary>
    SecondCopy,

    /// <summary>A write failed after a good start (a full disk, a folder gone, a lock held too long).</summary>
    WriteFailed,
}
