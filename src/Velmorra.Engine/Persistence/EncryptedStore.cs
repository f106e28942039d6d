using Velmorra.Engine.Diagnostics;

namespace Velmorra.Engine.Persistence;

/// <summary>
/// The encrypted key-value store (the player's profile): typed values in one file per settings'
/// file name, read straight from the file and written through at once, atomically. Absent keys,
/// an absent file, or a key of another type read as the given default. A file that cannot be
/// opened or parsed is set aside under a new name with one log line and the store starts empty;
/// a single value that is not finite or out of range reads as the default, with one line and a
/// copy of the file kept. A file of a later version is read and never overwritten.
/// With no directory it keeps everything in memory (tests).
/// </summary>
public sealed class EncryptedStore
{
    private static readonly HashSet<string> Tags = ["int", "long", "float", "bool", "string"];

    private readonly string? _directory;
    private readonly DebugLog _log;

    // Files this run keeps in memory only: no directory, a damaged file that could not be moved
    // aside (writing would overwrite it), or a write that failed.
    private readonly Dictionary<string, Dictionary<string, object>> _memoryOnly = new(StringComparer.Ordinal);

    // The version each file was read with, kept when it is written again.
    private readonly Dictionary<string, int> _versions = new(StringComparer.Ordinal);

    // What was already said this run: a file is read on every access, a line is written once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public EncryptedStore(string? directory, DebugLog log)
    {
        _directory = string.IsNullOrEmpty(directory) ? null : directory;
        _log = log;
    }

    public string? DataDirectory => _directory;

    /// <summary>The file the settings name, or null when the store lives in memory.</summary>
    public string? PathOf(EncryptedStoreSettings settings) =>
        _directory == null ? null : Path.Combine(_directory, CheckedName(settings));

    public bool FileExists(EncryptedStoreSettings settings)
    {
        var path = PathOf(settings);
        return path == null ? _memoryOnly.ContainsKey(settings.FileName) : File.Exists(path);
    }

    public bool KeyExists(string key, EncryptedStoreSettings settings) => Read(settings).ContainsKey(key);

    public int GetInt(string key, int defaultValue, EncryptedStoreSettings settings) => Get(key, defaultValue, settings);

    public long GetLong(string key, long defaultValue, EncryptedStoreSettings settings) => Get(key, defaultValue, settings);

    public float GetFloat(string key, float defaultValue, EncryptedStoreSettings settings) => Get(key, defaultValue, settings);

    public bool GetBool(string key, bool defaultValue, EncryptedStoreSettings settings) => Get(key, defaultValue, settings);

    public string GetString(string key, string defaultValue, EncryptedStoreSettings settings) => Get(key, defaultValue, settings);

    public void SetInt(string key, int value, EncryptedStoreSettings settings) => Set(key, value, settings);

    public void SetLong(string key, long value, EncryptedStoreSettings settings) => Set(key, value, settings);

    public void SetFloat(string key, float value, EncryptedStoreSettings settings)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"Profile store key '{key}' was not set to {value}: the store holds finite numbers only.");
            return;
        }

        Set(key, value, settings);
    }

    public void SetBool(string key, bool value, EncryptedStoreSettings settings) => Set(key, value, settings);

    public void SetString(string key, string value, EncryptedStoreSettings settings) => Set(key, value ?? string.Empty, settings);

    public void DeleteKey(string key, EncryptedStoreSettings settings)
    {
        var values = Read(settings);
        if (values.Remove(key))
        {
            Write(settings, values);
        }
    }

    /// <summary>Removes the file and with it every key.</summary>
    public void DeleteFile(EncryptedStoreSettings settings)
    {
        var path = PathOf(settings);
        _memoryOnly.Remove(settings.FileName);
        if (path == null)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Profile store '{path}' could not be deleted: {ex.Message}");
        }
    }

    private T Get<T>(string key, T defaultValue, EncryptedStoreSettings settings)
    {
        if (!Read(settings).TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        if (v is T t)
        {
            return t;
        }

        if (_reported.Add($"{settings.FileName}\n{key}\n{typeof(T).Name}"))
        {
            _log.Warning($"Profile store key '{key}' holds a {StoreDocument.TagOf(v.GetType())}, not a {StoreDocument.TagOf(typeof(T))}; it reads as its default.");
        }

        return defaultValue;
    }

    private void Set(string key, object value, EncryptedStoreSettings settings)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var values = Read(settings);
        values[key] = value;
        Write(settings, values);
    }

    private Dictionary<string, object> Read(EncryptedStoreSettings settings)
    {
        CheckPassPhrase(settings);
        if (_memoryOnly.TryGetValue(settings.FileName, out var kept))
        {
            return kept;
        }

        var path = PathOf(settings);
        if (path == null)
        {
            var fresh = new Dictionary<string, object>(StringComparer.Ordinal);
            _memoryOnly[settings.FileName] = fresh;
            return fresh;
        }

        byte[] bytes;
        try
        {
            if (!DamagedFile.AnythingAt(path))
            {
                _versions.Remove(settings.FileName);
                return new Dictionary<string, object>(StringComparer.Ordinal);
            }

            bytes = BoundedFile.ReadAllBytes(path, BoundedFile.StoreLimit);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return SetAside(settings, path, ex.Message);
        }

        var plain = settings.Encryption == StoreEncryption.Aes ? StoreCipher.Open(bytes, settings.PassPhrase!) : bytes;
        if (plain == null)
        {
            return SetAside(settings, path, "it is truncated or sealed with another pass phrase");
        }

        StoreDocument doc;
        try
        {
            doc = StoreDocument.Parse(plain, Tags, null);
        }
        catch (FormatException ex)
        {
            return SetAside(settings, path, ex.Message);
        }

        _versions[settings.FileName] = doc.Version;
        if (doc.IsNewer)
        {
            // Never overwrite what a later game wrote: this run works on a copy in memory.
            _log.Warning($"Profile store '{path}' was written by a newer version of the game (version {doc.Version}); its known keys are read, it is left as it is, and this run keeps changes in memory.");
            _memoryOnly[settings.FileName] = doc.Values;
        }
        else if (doc.Problems.Count > 0 && _reported.Add(settings.FileName))
        {
            DamagedFile.KeepCopy(path, _log, "Profile store", doc.Problems);
        }

        return doc.Values;
    }

    private Dictionary<string, object> SetAside(EncryptedStoreSettings settings, string path, string reason)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        _versions.Remove(settings.FileName);
        if (DamagedFile.SetAside(path, _log, "Profile store", reason) == null)
        {
            // It is still there: writing now would overwrite it without a word.
            _memoryOnly[settings.FileName] = values;
        }

        return values;
    }

    private void Write(EncryptedStoreSettings settings, Dictionary<string, object> values)
    {
        if (_memoryOnly.ContainsKey(settings.FileName))
        {
            _memoryOnly[settings.FileName] = values;
            return;
        }

        var path = PathOf(settings)!;
        var plain = StoreDocument.Serialise(values, _versions.GetValueOrDefault(settings.FileName, StoreDocument.CurrentVersion), indented: false);
        var bytes = settings.Encryption == StoreEncryption.Aes ? StoreCipher.Seal(plain, settings.PassPhrase!) : plain;
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Profile store '{path}' could not be written ({ex.Message}); this run keeps its values in memory.");
            _memoryOnly[settings.FileName] = values;
        }
    }

    private static string CheckedName(EncryptedStoreSettings settings)
    {
        var name = settings.FileName;
        if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or "..")
        {
            throw new ArgumentException($"'{name}' is not a plain file name.", nameof(settings));
        }

        return name;
    }

    private static void CheckPassPhrase(EncryptedStoreSettings settings)
    {
        if (settings.Encryption == StoreEncryption.Aes && string.IsNullOrEmpty(settings.PassPhrase))
        {
            throw new ArgumentException("AES needs a pass phrase.", nameof(settings));
        }
    }
}
