namespace Redoubt.Engine.Prefs;

/// <summary>
/// Integer, float and string values under string keys, read from and written to an
/// <see cref="IPrefsStorage"/>. Reading a key that is missing, or that holds a value of another
/// kind, gives the caller's default. Changes stay in memory until <see cref="Save"/>; the
/// end-of-frame hook of <see cref="Prefs.AttachTo"/> saves once per frame that changed something.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, PrefsValue> values;
    private bool dirty;

    // After a failed save the next attempt waits for another change or an explicit Save, so a
    // broken disk is not hammered (and the log not flooded) every frame.
    private bool holdAutoSave;

    // One warning per run of failures, not one per attempt.
    private bool failureReported;

    public PrefsStore(IPrefsStorage storage)
    {
        Storage = storage ?? throw new ArgumentNullException(nameof(storage));
        Dictionary<string, PrefsValue>? loaded;
        try
        {
            loaded = storage.Load();
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not read the preferences from \"{storage.Location}\" ({ex.Message}); starting from defaults.");
            loaded = null;
        }

        values = loaded is null
            ? new Dictionary<string, PrefsValue>(StringComparer.Ordinal)
            : new Dictionary<string, PrefsValue>(loaded, StringComparer.Ordinal);
    }

    public IPrefsStorage Storage { get; }

    /// <summary>True when something changed since the last successful save.</summary>
    public bool HasUnsavedChanges => dirty;

    public int Count => values.Count;

    public IReadOnlyDictionary<string, PrefsValue> Values => values;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PrefsValueKind.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PrefsValueKind.Float ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PrefsValueKind.String ? v.StringValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefsValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PrefsValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, PrefsValue.FromString(value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
            MarkChanged();
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        MarkChanged();
    }

    /// <summary>Writes the values now when anything changed; false (with a warning) when the write failed.</summary>
    public bool Save()
    {
        if (!dirty)
            return true;
        try
        {
            Storage.Save(values);
        }
        catch (Exception ex)
        {
            if (!failureReported)
                Log.Warning($"Could not save the preferences to \"{Storage.Location}\" ({ex.Message}); the changes are kept and saved with the next change.");
            holdAutoSave = true;
            failureReported = true;
            return false;
        }

        dirty = false;
        holdAutoSave = false;
        failureReported = false;
        return true;
    }

    /// <summary>The end-of-frame save: only when something changed, and not again after a failure until the next change.</summary>
    public void SaveIfChanged()
    {
        if (dirty && !holdAutoSave)
            Save();
    }

    private void Set(string key, PrefsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        dirty = true;
        holdAutoSave = false;
    }
}
