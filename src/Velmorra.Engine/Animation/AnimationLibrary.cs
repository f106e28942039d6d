/*
 * Resolves animation assets by name from two sets of dictionaries, one filled by code through Add
 * and one filled from JSON files under the host's content roots. A look-up tries the code set
 * first, then EnsureLoaded compares the host's current roots with those last read and refills the
 * file set if they differ. Loading walks the roots in priority order and hands each folder to
 * LoadFolder, which turns entries into assets with the reader it is given. Errors in files go to
 * the host's log, so callers see a broken entry as a missing name.
 */
using System.Text.Json;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Animation;

/// <summary>
/// Clips, animator controllers and timelines of a host by name, read from the content roots
/// (clips/*.json, animators/*.json, timelines/*.json; an earlier root wins a name) and from code.
/// A broken entry is reported once with its file and skipped; the rest still load.
/// </summary>
public sealed class AnimationLibrary
{
    public const string ClipFolder = "clips";
    public const string ControllerFolder = "animators";
    public const string TimelineFolder = "timelines";

    private readonly EngineHost _host;
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TimelineAsset> _timelines = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the file dictionaries because a reload clears those, and assets added by
    /// code must outlive it.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _codeClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _codeControllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TimelineAsset> _codeTimelines = new(StringComparer.Ordinal);
    /// <summary>
    /// The roots, in order, that the file dictionaries were filled from. Reload empties it so that
    /// the comparison in EnsureLoaded fails on the next look-up.
    /// </summary>
    private string[] _loadedRoots = [];

    internal AnimationLibrary(EngineHost host) => _host = host;

    public AnimationClip? FindClip(string name) => Find(_codeClips, _clips, name);

    public AnimatorController? FindController(string name) => Find(_codeControllers, _controllers, name);

    public TimelineAsset? FindTimeline(string name) => Find(_codeTimelines, _timelines, name);

    /// <summary>
    /// A name known both from code and from a file is listed once. The result is a new sorted
    /// array, so later additions do not show up in it.
    /// </summary>
    public IReadOnlyCollection<string> ClipNames
    {
        get
        {
            EnsureLoaded();
            return _clips.Keys.Concat(_codeClips.Keys).Distinct().Order(StringComparer.Ordinal).ToArray();
        }
    }

    public IReadOnlyCollection<string> ControllerNames
    {
        get
        {
            EnsureLoaded();
            return _controllers.Keys.Concat(_codeControllers.Keys).Distinct().Order(StringComparer.Ordinal).ToArray();
        }
    }

    public IReadOnlyCollection<string> TimelineNames
    {
        get
        {
            EnsureLoaded();
            return _timelines.Keys.Concat(_codeTimelines.Keys).Distinct().Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Adds a clip made in code; it wins over a file's clip of the same name.</summary>
    public void Add(AnimationClip clip) => _codeClips[clip.Name] = clip;

    public void Add(AnimatorController controller) => _codeControllers[controller.Name] = controller;

    public void Add(TimelineAsset timeline) => _codeTimelines[timeline.Name] = timeline;

    /// <summary>Reads the files again on the next look-up.</summary>
    public void Reload() => _loadedRoots = [];

    /// <summary>
    /// A hit in the code set returns before EnsureLoaded, so it does not cause any file to be read.
    /// Names match by exact case, and an unknown name gives null.
    /// </summary>
    private T? Find<T>(Dictionary<string, T> code, Dictionary<string, T> files, string name)
        where T : class
    {
        if (code.TryGetValue(name, out var c))
        {
            return c;
        }

        EnsureLoaded();
        return files.GetValueOrDefault(name);
    }

    private void EnsureLoaded()
    {
        var roots = _host.Content.Roots;
        // The order counts as well as the content: the same roots in another order can change
        // which file wins a name, so that also reloads.
        if (roots.SequenceEqual(_loadedRoots))
        {
            return;
        }

        // Stored before reading, so broken files are reported once per load and not again on every
        // look-up. The copy keeps the comparison independent of later changes to the host's list.
        _loadedRoots = roots.ToArray();
        _clips.Clear();
        _controllers.Clear();
        _timelines.Clear();
        foreach (var root in _loadedRoots)
        {
            LoadFolder(root, ClipFolder, "clips", _clips, AnimationFileReader.ReadClip);
            LoadFolder(root, ControllerFolder, "controllers", _controllers, AnimationFileReader.ReadController);
            LoadFolder(root, TimelineFolder, "timelines", _timelines, AnimationFileReader.ReadTimeline);
        }
    }

    private void LoadFolder<T>(string root, string folder, string listKey, Dictionary<string, T> into, Func<StrictJsonObject, T> read)
        where T : class
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            return;
        }

        // Covers one folder of one root, across all its files. A repeat within it is an error,
        // while a repeat in a later root is normal overriding and stays silent.
        var seenHere = new HashSet<string>(StringComparer.Ordinal);
        // Sorted because the file system promises no order, and the first definition of a name is
        // the one kept. Subfolders are not searched.
        foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var shown = Path.GetRelativePath(root, file).Replace('\\', '/');
            JsonDocument doc;
            try
            {
                var text = Persistence.BoundedFile.ReadAllText(file, Persistence.BoundedFile.ContentLimit);
                // Checked on the raw text because JsonDocument by default accepts an object with
                // the same key twice, and the repeat would go unnoticed after parsing.
                if (RepeatedKeys.Find(text, shown) is { } repeat)
                {
                    _host.Log.Error(repeat);
                    continue;
                }

                doc = JsonDocument.Parse(text, StrictJsonObject.DocumentOptions);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                _host.Log.Error($"{shown}: cannot be read: {ex.Message}");
                continue;
            }

            // The elements point into the document's memory, so every entry has to be turned into
            // its asset before the document is disposed.
            using (doc)
            {
                StrictJsonObject top;
                IEnumerable<JsonElement> items;
                try
                {
                    top = new StrictJsonObject(doc.RootElement, shown);
                    items = top.OptArray(listKey);
                    top.RejectUnknownKeys();
                }
                catch (StrictJsonException ex)
                {
                    _host.Log.Error(ex.Message);
                    continue;
                }

                var index = 0;
                foreach (var item in items)
                {
                    // The index also advances for entries that fail, so it matches the position in
                    // the file: the third entry of walk.json is reported as "clips/walk.json:
                    // clips[2]".
                    var where = $"{shown}: {listKey}[{index++}]";
                    try
                    {
                        var o = new StrictJsonObject(item, where);
                        var name = NameOf(item);
                        if (name != null)
                        {
                            // Once the name is known, errors can quote it instead of the position,
                            // which is easier to find in a long file.
                            o = new StrictJsonObject(item, $"{shown}: '{name}'");
                        }

                        var value = read(o);
                        var key = name ?? string.Empty;
                        // Reached after the entry was read without error, so a broken entry does
                        // not claim its name and a later valid one can still take it.
                        if (!seenHere.Add(key))
                        {
                            _host.Log.Error($"{shown}: '{key}' is defined twice in {folder}/; the first one stays.");
                        }
                        else
                        {
                            // An earlier (higher priority) root has already claimed the name.
                            into.TryAdd(key, value);
                        }
                    }
                    catch (Exception ex) when (ex is StrictJsonException or ArgumentException)
                    {
                        // An ArgumentException comes without the file and position, so they are
                        // put in front here.
                        _host.Log.Error(ex is StrictJsonException ? ex.Message : $"{where}: {ex.Message}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Checks the kind first because TryGetProperty throws on anything but an object. Null leaves
    /// the error texts with the entry's position.
    /// </summary>
    private static string? NameOf(JsonElement item) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()
            : null;
}
