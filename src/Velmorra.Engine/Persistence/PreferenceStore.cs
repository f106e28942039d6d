using Velmorra.Engine.Diagnostics;

namespace Velmorra.Engine.Persistence;

/// <summary>
/// The per-user key-value store (settings and scene hand-over). Each key holds an int, a float
/// or a string; absent keys (or keys of another type) read as the default. Every change is
/// written through, atomically. With no path it lives in memory only.
/// A file that cannot be read is set aside and the store starts empty; a value of the wrong type
/// (for a key whose type is declared), or a number that is not finite, is left out with one line.
/// A file of a later version is read for what it holds and never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const string What = "Preference file";

    private static readonly HashSet<string> Tags = ["int", "float", "string"];

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private int _version = StoreDocument.CurrentVersion;
    private bool _memoryOnly;
    private bool _writeFailedLogged;

    /// <param name="expectedTypes">Keys whose type is known (int, float or string): a stored value of another type reads as absent.</param>
    public PreferenceStore(string? path, DebugLog log, IReadOnlyDictionary<string, Type>? expectedTypes = null)
    {
        _path = path;
        _log = log;
        if (path != null && DamagedFile.AnythingAt(path))
        {
            Load(path, expectedTypes);
        }
    }

    public string? Path => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>A number that is not finite is refused with one line; the stored value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"Preference '{key}' was not set to {value}: preferences hold finite numbers only.");
            return;
        }

        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        if (_path == null || _memoryOnly)
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(_path, StoreDocument.Serialise(_values, _version, indented: true));
            _writeFailedLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the values in memory; say so once, not on every change.
            if (!_writeFailedLogged)
            {
                _log.Error($"Preferences could not be written to '{_path}': {ex.Message}");
                _writeFailedLogged = true;
            }
        }
    }

    private void Load(string path, IReadOnlyDictionary<string, Type>? expectedTypes)
    {
        StoreDocument doc;
        try
        {
            doc = StoreDocument.Parse(BoundedFile.ReadAllBytes(path, BoundedFile.StoreLimit), Tags, expectedTypes);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            // Writing now would overwrite a file we could not move aside.
            _memoryOnly = DamagedFile.SetAside(path, _log, What, ex.Message) == null;
            return;
        }

        foreach (var kv in doc.Values)
        {
            _values[kv.Key] = kv.Value;
        }

        _version = doc.Version;
        if (doc.IsNewer)
        {
            _memoryOnly = true;
            _log.Warning($"{What} '{path}' was written by a newer version of the game (version {doc.Version}); its known keys are read, it is left as it is, and this run keeps changes in memory.");
        }
        else if (doc.Problems.Count > 0)
        {
            DamagedFile.KeepCopy(path, _log, What, doc.Problems);
        }
    }
}
