namespace Redoubt.Engine.Prefs;

/// <summary>Where the preference store keeps its values: a file in the data folder, or memory in tests.</summary>
public interface IPrefsStorage
{
    /// <summary>Where the values live, for log lines.</summary>
    string Location { get; }

    /// <summary>
    /// Reads the stored values. Damaged data never throws: it is reported in the log and the
    /// best intact copy (or nothing) is returned.
    /// </summary>
    Dictionary<string, PrefsValue> Load();

    /// <summary>Replaces everything stored with <paramref name="values"/>; throws when the write fails.</summary>
    void Save(IReadOnlyDictionary<string, PrefsValue> values);
}
