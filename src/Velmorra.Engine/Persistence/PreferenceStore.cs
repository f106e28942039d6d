using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmorra.Engine.Diagnostics;

namespace Velmorra.Engine.Persistence;

/// <summary>
/// The per-user key-value store (settings and scene hand-over). Each key holds an int, a float
/// or a string; absent keys (or keys of another type) read as the default. Every change is
/// written through, atomically. With no path it lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private bool _writeFailedLogged;

    public PreferenceStore(string? path, DebugLog log)
    {
        _path = path;
        _log = log;
        if (path != null && File.Exists(path))
        {
            Load(path);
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

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences hold finite numbers only.");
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
        if (_path == null)
        {
            return;
        }

        var values = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            values[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }

        var doc = new JsonObject { ["version"] = 1, ["values"] = values };
        try
        {
            AtomicFile.WriteAllText(_path, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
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

    private void Load(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new FormatException("not a JSON object");
            if (root["values"] is not JsonObject values)
            {
                throw new FormatException("no \"values\" object");
            }

            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, node) in values)
            {
                read[key] = ReadValue(key, node);
            }

            foreach (var kv in read)
            {
                _values[kv.Key] = kv.Value;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _values.Clear();
            DamagedFile.SetAside(path, _log, "Preference file", ex.Message);
        }
    }

    private static object ReadValue(string key, JsonNode? node)
    {
        if (node is not JsonObject o || o.Count != 1)
        {
            throw new FormatException($"key '{key}' is not a typed value");
        }

        var (type, value) = o.First();
        return type switch
        {
            "int" => value!.GetValue<int>(),
            "float" => value!.GetValue<float>(),
            "string" => value!.GetValue<string>(),
            _ => throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"key '{key}' has unknown type '{type}'")),
        };
    }
}
