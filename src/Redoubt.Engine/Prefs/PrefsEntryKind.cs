namespace Redoubt.Engine.Prefs;

/// <summary>What sits at a path where the preference store expects its file.</summary>
internal enum PrefsEntryKind
{
    Missing,
    File,
    Folder,

    /// <summary>A symbolic link whose target does not exist (or a loop of links).</summary>
    DanglingLink,
}
