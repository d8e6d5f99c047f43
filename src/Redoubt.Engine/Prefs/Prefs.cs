namespace Redoubt.Engine.Prefs;

/// <summary>
/// The game's one preference store, reached from anywhere. Until <see cref="Open"/> picks the data
/// folder it is an in-memory store, so tests and tools never touch the player's files.
/// </summary>
public static class Prefs
{
    public const string AppFolderName = "Redoubt";

    private static readonly Action saveHook = SaveChanges;
    private static PrefsStore? store;

    static Prefs()
    {
        StaticState.Register(Reset);
    }

    public static PrefsStore Store => store ??= new PrefsStore(new MemoryPrefsStorage());

    /// <summary>
    /// Loads the store from "prefs.json" in <paramref name="dataDir"/> (the user's data folder when
    /// null or blank) and makes it the class-wide one. A folder that cannot be used is reported and
    /// the run keeps its settings in memory.
    /// </summary>
    public static PrefsStore Open(string? dataDir)
    {
        var folder = string.IsNullOrWhiteSpace(dataDir) ? DefaultFolder() : dataDir;
        if (folder is null)
        {
            // Without a home folder the only place left would be the working folder, which is
            // wherever the game happened to be started: not a place to leave the player's files.
            Log.Warning("No user data folder could be found (HOME is not set); settings will not be kept after this run. "
                + "Start the game with --data-dir to choose a folder.");
            return Use(new MemoryPrefsStorage());
        }

        IPrefsStorage storage;
        try
        {
            if (File.Exists(folder))
                throw new IOException("it is a file, not a folder");
            storage = new FilePrefsStorage(folder);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot use the data folder \"{folder}\" ({ex.Message}); settings will not be kept after this run.");
            storage = new MemoryPrefsStorage();
        }

        return Use(storage);
    }

    /// <summary>Makes a store on <paramref name="storage"/> the class-wide one; unsaved changes of the old one are saved first.</summary>
    public static PrefsStore Use(IPrefsStorage storage)
    {
        store?.Save();
        store = new PrefsStore(storage);
        return store;
    }

    /// <summary>Saves the changes of each frame of <paramref name="world"/> at its end, so a crash loses one frame at most.</summary>
    public static void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RemoveEndOfFrameHook(saveHook);
        world.AddEndOfFrameHook(saveHook);
    }

    public static void DetachFrom(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RemoveEndOfFrameHook(saveHook);
    }

    /// <summary>
    /// $XDG_DATA_HOME/Redoubt, else ~/.local/share/Redoubt on Linux; the application-data folder
    /// elsewhere. Null when no absolute folder can be found (no home folder at all).
    /// </summary>
    public static string? DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string? DefaultFolder(Func<string, string?> env, bool linux, string home, string appData)
    {
        if (linux)
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = env("XDG_DATA_HOME");
            if (IsAbsolute(xdg))
                return Path.Combine(xdg!, AppFolderName);
            var userHome = env("HOME");
            if (!IsAbsolute(userHome))
                userHome = home;
            return IsAbsolute(userHome) ? Path.Combine(userHome!, ".local", "share", AppFolderName) : null;
        }

        return IsAbsolute(appData) ? Path.Combine(appData, AppFolderName) : null;
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();

    private static void SaveChanges() => store?.SaveIfChanged();

    /// <summary>Back to a fresh in-memory store; unsaved changes are dropped (tests start clean).</summary>
    public static void Reset() => store = null;
}
