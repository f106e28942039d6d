using System.Text.Json;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Audio;

/// <summary>
/// The captions of the sounds, by sound name, from each content root's captions file beside its
/// sound bank (an earlier root wins a sound). A caption for a sound the banks do not have is
/// reported: it could never show.
/// </summary>
public sealed class SoundCaptions
{
    public const string FileName = "captions.json";

    private readonly EngineHost _host;
    private readonly Dictionary<string, SoundCaption> _byName = new(StringComparer.Ordinal);
    private string[] _loadedRoots = [];

    private SoundCaptions(EngineHost host) => _host = host;

    public static SoundCaptions For(EngineHost host) => host.GetOrAddSystem(static h => new CaptionsSystem(new SoundCaptions(h))).Captions;

    public int Count
    {
        get
        {
            EnsureLoaded();
            return _byName.Count;
        }
    }

    /// <summary>The caption of a sound, or null for one that has none.</summary>
    public SoundCaption? Of(string soundName)
    {
        EnsureLoaded();
        return _byName.GetValueOrDefault(soundName);
    }

    /// <summary>Reads one captions file; every fault is a line in <paramref name="errors"/>, the good entries are kept.</summary>
    public static Dictionary<string, SoundCaption> Read(string text, string shown, List<string> errors)
    {
        var result = new Dictionary<string, SoundCaption>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(text, StrictJsonObject.DocumentOptions);
        var top = new StrictJsonObject(doc.RootElement, shown);
        var index = 0;
        foreach (var element in top.OptArray("captions"))
        {
            var where = $"{shown}: caption {index++}";
            try
            {
                var o = new StrictJsonObject(element, where);
                var caption = new SoundCaption(o.RequireString("text"), o.OptString("near"), o.OptFloat("nearDistance", 0f), o.OptBool("ghost", false));
                var sounds = o.OptArray("sounds").Select(s => s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new StrictJsonException($"{where}: 'sounds' holds names, found {StrictJsonObject.Describe(s)}.")).ToList();
                o.RejectUnknownKeys();
                if (sounds.Count == 0)
                {
                    errors.Add($"{where}: 'sounds' names no sound.");
                }

                foreach (var s in sounds)
                {
                    if (!result.TryAdd(s, caption))
                    {
                        errors.Add($"{where}: sound '{s}' already has a caption; the first one stays.");
                    }
                }
            }
            catch (StrictJsonException ex)
            {
                errors.Add(ex.Message);
            }
        }

        top.RejectUnknownKeys();
        return result;
    }

    private void EnsureLoaded()
    {
        var roots = _host.Content.Roots;
        if (roots.SequenceEqual(_loadedRoots))
        {
            return;
        }

        _loadedRoots = roots.ToArray();
        _byName.Clear();
        var sounds = AudioSystem.For(_host).Sounds;
        foreach (var root in _loadedRoots)
        {
            var path = ContentRoots.Resolve(root, FileName);
            if (path == null || !File.Exists(path))
            {
                continue;
            }

            var errors = new List<string>();
            try
            {
                foreach (var (name, caption) in Read(Persistence.BoundedFile.ReadAllText(path, Persistence.BoundedFile.ContentLimit), FileName, errors))
                {
                    if (!sounds.Contains(name))
                    {
                        errors.Add($"{FileName}: a caption for '{name}', which is not in the sound bank.");
                    }

                    _byName.TryAdd(name, caption);
                }
            }
            catch (Exception ex) when (ex is JsonException or StrictJsonException or IOException or UnauthorizedAccessException)
            {
                errors.Add($"{path}: cannot be read: {ex.Message}");
            }

            foreach (var e in errors)
            {
                _host.Log.Error(e);
            }
        }
    }

    // The host keeps one table per host through its systems; it has nothing to do in the frame.
    private sealed class CaptionsSystem(SoundCaptions captions) : IFrameSystem
    {
        public SoundCaptions Captions { get; } = captions;

        public void Tick(FramePhase phase)
        {
        }
    }
}
