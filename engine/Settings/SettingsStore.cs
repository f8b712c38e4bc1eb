using System.Globalization;
using System.Text.Json;
using Pellory.Engine.Log;

namespace Pellory.Engine.Settings;

/// <summary>
/// The device's key-value settings: strings, integers and floats under text keys, kept in one JSON
/// file. Keys and strings are kept exactly as given, a surrogate without its other half included
/// (the file holds it escaped), so they read back the same after a restart. Changes are saved by
/// <see cref="Save"/>, at the end of every frame that changed something, and when the engine stops.
/// A file that cannot be read is set aside with a warning and the store starts empty. Safe from any thread: saves take turns, so each writes the newest values.
/// A save that fails (a full disk, a read-only folder) is logged once, and the end-of-frame saves
/// then wait longer and longer between tries until one succeeds, which is logged too.
/// </summary>
public sealed class SettingsStore
{
    // The wait after the first failed save; it doubles after each further failure, up to the longest.
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private bool _dirty;

    // Guarded by _saveGate: one save at a time, and the state of a run of failed saves.
    private readonly object _saveGate = new();
    private int _failedSaves;
    private long _lastFailure;
    private TimeSpan _retryDelay;

    public SettingsStore(string path, TimeProvider? time = null)
    {
        FilePath = Path.GetFullPath(path);
        _time = time ?? TimeProvider.System;
        AtomicFile.RemoveLeftovers(FilePath);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>The integer under the key, or the default when the key is absent or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a float; infinity and NaN have no form in the file, so they are refused here rather than failing every later save.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A settings float must be a finite number.");
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// Writes the file now when anything changed since the last save, waiting for a save of another
    /// thread to end first. Returns false when writing failed (logged once per run of failures).
    /// </summary>
    public bool Save()
    {
        lock (_saveGate) return SaveInTurn();
    }

    /// <summary>
    /// The end-of-frame save: as <see cref="Save"/>, except that after a failed save it tries again
    /// only once the retry delay has passed, and that it does not wait for a save of another thread
    /// (the next frame saves what that one missed). Returns false while the values are not on disk.
    /// </summary>
    internal bool SaveWhenDue()
    {
        if (!Monitor.TryEnter(_saveGate)) return false;
        try
        {
            if (_failedSaves > 0 && _time.GetElapsedTime(_lastFailure) < _retryDelay) return false;
            return SaveInTurn();
        }
        finally
        {
            Monitor.Exit(_saveGate);
        }
    }

    private bool SaveInTurn()
    {
        byte[] contents;
        lock (_gate)
        {
            if (!_dirty) return true;
            contents = SettingsFileFormat.Write(_values);
            _dirty = false;
        }
        try
        {
            AtomicFile.Write(FilePath, contents);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            if (_failedSaves++ == 0)
                EngineLog.Error($"Settings could not be saved to {FilePath}: {e.Message}. Trying again from time to time; further failures are not logged.");
            _retryDelay = _failedSaves == 1 ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LongestRetryDelay.Ticks));
            _lastFailure = _time.GetTimestamp();
            return false;
        }
        if (_failedSaves > 0)
        {
            EngineLog.Info($"Settings saved to {FilePath} again, after {_failedSaves} failed {(_failedSaves == 1 ? "try" : "tries")}.");
            _failedSaves = 0;
        }
        return true;
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            foreach (var (key, value) in SettingsFileFormat.Read(File.ReadAllBytes(FilePath)))
                _values[key] = value;
        }
        // InvalidOperationException and ArgumentException: a string whose bytes are not UTF-8.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            SetAside(e);
        }
    }

    private void SetAside(Exception reason)
    {
        var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            EngineLog.Warning($"Settings file {FilePath} could not be read ({LogText.Excerpt(reason.Message)}); set aside as {aside}, starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Settings file {FilePath} could not be read ({LogText.Excerpt(reason.Message)}) nor set aside ({e.Message}); starting empty.");
        }
    }
}
