using System.Collections.Concurrent;
using System.Text.Json;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Audio;

/// <summary>
/// The host's sounds by name: the definitions of every content root's sound bank (an earlier
/// root wins a name) and clips added in code. A sound is synthesised when first asked for and
/// kept; identical definitions share one clip across hosts, so many test hosts pay once.
/// </summary>
public sealed class SoundLibrary
{
    public const string FileName = "soundbank.json";

    private static readonly ConcurrentDictionary<string, AudioClip> Shared = new(StringComparer.Ordinal);

    private readonly EngineHost _host;
    private readonly Dictionary<string, (SoundDefinition Definition, int SampleRate)> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _codeClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private string[] _loadedRoots = [];

    internal SoundLibrary(EngineHost host) => _host = host;

    public IReadOnlyCollection<string> Names
    {
        get
        {
            EnsureLoaded();
            return _definitions.Keys.Concat(_codeClips.Keys).Distinct().Order(StringComparer.Ordinal).ToArray();
        }
    }

    public bool Contains(string name)
    {
        EnsureLoaded();
        return _codeClips.ContainsKey(name) || _definitions.ContainsKey(name);
    }

    public SoundDefinition? GetDefinition(string name)
    {
        EnsureLoaded();
        return _definitions.TryGetValue(name, out var d) ? d.Definition : null;
    }

    /// <summary>Adds a clip made in code; it wins over a bank sound of the same name.</summary>
    public void Add(AudioClip clip) => _codeClips[clip.Name] = clip;

    /// <summary>The sound by name, synthesised on first use; null (reported once) for an unknown name.</summary>
    public AudioClip? Get(string name)
    {
        if (_codeClips.TryGetValue(name, out var own))
        {
            return own;
        }

        EnsureLoaded();
        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        if (!_definitions.TryGetValue(name, out var entry))
        {
            if (_reported.Add(name))
            {
                _host.Log.Error($"No sound named '{name}' in the sound bank.");
            }

            return null;
        }

        clip = Shared.GetOrAdd(entry.Definition.CacheKey.Length > 0 ? entry.Definition.CacheKey : $"{entry.SampleRate}|{entry.Definition}", _ => SoundSynthesizer.Generate(entry.Definition, entry.SampleRate));
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Synthesises every sound now (a loading screen, a test); returns how many there are.</summary>
    public int GenerateAll()
    {
        EnsureLoaded();
        var names = _definitions.Keys.ToArray();
        var made = new AudioClip[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            var (def, rate) = _definitions[names[i]];
            made[i] = Shared.GetOrAdd(def.CacheKey, _ => SoundSynthesizer.Generate(def, rate));
        });
        for (var i = 0; i < names.Length; i++)
        {
            _clips[names[i]] = made[i];
        }

        return names.Length;
    }

    /// <summary>Reads the banks again on the next look-up.</summary>
    public void Reload() => _loadedRoots = [];

    private void EnsureLoaded()
    {
        var roots = _host.Content.Roots;
        if (roots.SequenceEqual(_loadedRoots))
        {
            return;
        }

        _loadedRoots = roots.ToArray();
        _definitions.Clear();
        _clips.Clear();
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
                var text = Persistence.BoundedFile.ReadAllText(path, Persistence.BoundedFile.ContentLimit);
                if (RepeatedKeys.Find(text, FileName) is { } repeat)
                {
                    _host.Log.Error(repeat);
                    continue;
                }

                var (rate, sounds) = SoundBankReader.Read(text, FileName, errors);
                var here = new HashSet<string>(StringComparer.Ordinal);
                foreach (var s in sounds)
                {
                    if (!here.Add(s.Name))
                    {
                        errors.Add($"{FileName}: sound '{s.Name}' is defined twice; the first one stays.");
                        continue;
                    }

                    _definitions.TryAdd(s.Name, (s, rate));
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
}
