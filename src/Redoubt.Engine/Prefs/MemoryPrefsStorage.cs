namespace Redoubt.Engine.Prefs;

/// <summary>Keeps the values in memory only: for tests, and for runs whose data folder cannot be used.</summary>
public sealed class MemoryPrefsStorage : IPrefsStorage
{
    private readonly Dictionary<string, PrefsValue> stored = new(StringComparer.Ordinal);

    public MemoryPrefsStorage()
    {
    }

    public MemoryPrefsStorage(IReadOnlyDictionary<string, PrefsValue> initial)
    {
        foreach (var pair in initial)
            stored[pair.Key] = pair.Value;
    }

    public string Location => "memory";

    /// <summary>How many times the values were saved.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A copy of what was last saved.</summary>
    public Dictionary<string, PrefsValue> Stored => new(stored, StringComparer.Ordinal);

    public Dictionary<string, PrefsValue> Load() => new(stored, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, PrefsValue> values)
    {
        stored.Clear();
        foreach (var pair in values)
            stored[pair.Key] = pair.Value;
        SaveCount++;
    }
}
