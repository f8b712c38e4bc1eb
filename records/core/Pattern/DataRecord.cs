using System.ComponentModel;

namespace GameData;

/// <summary>
/// The base of every record: a typed view on one item of <see cref="GameDataStore"/>, addressed by
/// its item key. Record classes are declared with <see cref="SchemaAttribute"/> and their pattern
/// members are generated.
/// </summary>
public abstract class DataRecord
{
    private string _key;

    // The saved entry that the constructor looked up, until the load it runs takes it (see SavedEntryOf).
    private Dictionary<string, object?>? _constructionSaved;
    private bool _constructionHasEntry;
    private bool _constructionLookedUp;

    /// <summary>A record without a key: nothing is loaded.</summary>
    protected DataRecord()
    {
        _key = string.Empty;
    }

    /// <summary>
    /// Loads the record for <paramref name="key"/>: from its master dictionary and saved values when
    /// the data file holds the key, else from its saved values alone.
    /// </summary>
    /// <exception cref="RecordCycleException">The records reachable from this one lead back to it.</exception>
    protected DataRecord(string key)
    {
        _key = key;
        // The empty key names no item: its record loads nothing, so values that something else
        // saved under the empty key (a keyless record's setters) never reach it.
        if (key.Length == 0) return;
        var path = RecordBuildPath.Enter(key);
        try
        {
            // Looked up beside the master dictionary, so that the two lookups wait on memory
            // together. What the load finds later is the same: the referenced records it builds
            // first register only their own keys, and one of this key would be a cycle.
            _constructionSaved = GameDataStore.SavedEntry(key, out _constructionHasEntry);
            _constructionLookedUp = true;
            if (GameDataStore.Get(key, out var master) && master is not null)
                LoadFromDict(key, master);
            else
                LoadFromSavedData(key);
        }
        finally
        {
            _constructionLookedUp = false;
            _constructionSaved = null;
            path.Leave();
        }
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

    /// <summary>
    /// The item's saved entry as <see cref="GameDataStore.SavedEntry(string, out bool)"/> gives it,
    /// for generated loading code. The first call while the constructor loads the record gets the
    /// entry that the constructor looked up already; every other call looks it up.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    protected Dictionary<string, object?>? SavedEntryOf(string key, out bool hasEntry)
    {
        if (!_constructionLookedUp) return GameDataStore.SavedEntry(key, out hasEntry);
        _constructionLookedUp = false;
        hasEntry = _constructionHasEntry;
        return _constructionSaved;
    }
}
