namespace Redoubt.Engine.Prefs;

/// <summary>The points of a file save at which a test can stop it, as a crash would.</summary>
internal enum PrefsSaveStep
{
    /// <summary>Half of the new file is on disk under its temporary name.</summary>
    TempPartlyWritten,

    /// <summary>The new file is complete and flushed under its temporary name.</summary>
    TempWritten,

    /// <summary>Half of the new backup is on disk under its temporary name.</summary>
    BackupPartlyWritten,

    /// <summary>The previous good file has replaced the backup.</summary>
    BackupReplaced,

    /// <summary>The new file has replaced the main file; the folder is not yet synced.</summary>
    MainReplaced,
}
