namespace GameData;

/// <summary>
/// The base of every record: a typed view on one item of <see cref="GameDataStore"/>, addressed by
/// its item key. Record classes are declared with <see cref="SchemaAttribute"/>; their generated
/// constructor loads and registers the record.
/// </summary>
public abstract class DataRecord
{
    private string _key;

    /// <summary>A record without a key.</summary>
    protected DataRecord()
    {
        _key = string.Empty;
    }

    /// <summary>A record of <paramref name="key"/>; the record class loads it.</summary>
    protected DataRecord(string key)
    {
        _key = key;
    }

    /// <summary>The item key of the record in the store; the empty text when built without a key.</summary>
    public virtual string Key => _key;

    /// <summary>An integer key for the caller's own use; no record sets it.</summary>
    public int IntKey { get; set; }

    /// <summary>Loads every field from a master dictionary, then overlays the saved values.</summary>
    public abstract void LoadFromDict(string key, IReadOnlyDictionary<string, object?>? dict);

    /// <summary>Overlays every field with its saved value, where there is one.</summary>
    public abstract void LoadFromSavedData(string key);

    /// <summary>Forwards to every referenced record; a record without references does nothing.</summary>
    public virtual void UpdateCustomItems(bool rebuildKeyList)
    {
    }

    /// <summary>The tagged dictionary of the record; the base has none.</summary>
    public virtual Dictionary<string, object?>? SaveToDict() => null;

    /// <summary>Sets the item key, for generated loading code.</summary>
    protected void AssignKey(string key) => _key = key;
}
