using System.Text.Json;

namespace Velmorra.Engine.Physics;

/// <summary>
/// The project's 32 named layers, which pairs of layers never collide, and which layers a query
/// tests by default. Read from <c>layers.json</c> in the content; built-in names until then.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const string FileName = "layers.json";

    private static PhysicsLayers _current = CreateDefault();

    private readonly string[] _names = new string[Count];
    private readonly uint[] _collides = new uint[Count];

    private PhysicsLayers()
    {
        for (var i = 0; i < Count; i++)
        {
            _names[i] = string.Empty;
            _collides[i] = uint.MaxValue;
        }
    }

    /// <summary>The table every lookup uses; set once at start-up from the project file.</summary>
    public static PhysicsLayers Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Layers a query tests when it names none: everything except "Ignore Raycast".</summary>
    public int DefaultRaycastMask { get; private set; } = ~0;

    public string LayerName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>The layer's number, or −1 when no layer has the name.</summary>
    public int LayerOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public bool Collide(int layerA, int layerB) => (_collides[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Mask of the layers that collide with the given one.</summary>
    public int CollisionMask(int layer) => unchecked((int)_collides[layer & 31]);

    /// <summary>The built-in table; content/layers.json holds the same names.</summary>
    public static PhysicsLayers CreateDefault()
    {
        var t = new PhysicsLayers();
        string[] names =
        [
            "Default", "TransparentFX", "Ignore Raycast", "Player", "Water", "UI", "Item", "HeldItem",
            "Enemy", "Interactable", "Door", "Prey", "Furniture", "Trigger",
        ];
        names.CopyTo(t._names, 0);
        t.DefaultRaycastMask = ~(1 << 2);
        var held = 7;
        for (var i = 0; i < Count; i++)
        {
            // The held item is drawn by its own camera and must not shove the world around.
            t.SetCollide(held, i, false);
        }

        return t;
    }

    /// <summary>Parses a layer file. Throws <see cref="FormatException"/> with one clear message on bad content.</summary>
    public static PhysicsLayers Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not valid JSON: {ex.Message}");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("expected an object with a \"layers\" array of up to 32 names.");
            }

            if (layers.GetArrayLength() > Count)
            {
                throw new FormatException($"\"layers\" holds {layers.GetArrayLength()} names; at most {Count} are allowed.");
            }

            var t = new PhysicsLayers();
            var i = 0;
            foreach (var e in layers.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"layer {i} is not a string.");
                }

                var name = e.GetString()!;
                if (name.Length > 0 && t.LayerOf(name) >= 0)
                {
                    throw new FormatException($"layer name \"{name}\" is used twice.");
                }

                t._names[i++] = name;
            }

            t.DefaultRaycastMask = ~0;
            if (root.TryGetProperty("raycastIgnores", out var ignores))
            {
                t.DefaultRaycastMask = ~t.MaskOf(ignores, "raycastIgnores");
            }

            if (root.TryGetProperty("ignoreCollisions", out var pairs))
            {
                if (pairs.ValueKind != JsonValueKind.Array)
                {
                    throw new FormatException("\"ignoreCollisions\" must be an array of [layer, layer] pairs.");
                }

                foreach (var pair in pairs.EnumerateArray())
                {
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    {
                        throw new FormatException("each entry of \"ignoreCollisions\" must be a pair [layer, layer]; \"*\" stands for every layer.");
                    }

                    var a = pair[0].GetString() ?? string.Empty;
                    var b = pair[1].GetString() ?? string.Empty;
                    var maskA = a == "*" ? uint.MaxValue : 1u << t.Require(a, "ignoreCollisions");
                    var maskB = b == "*" ? uint.MaxValue : 1u << t.Require(b, "ignoreCollisions");
                    for (var x = 0; x < Count; x++)
                    {
                        for (var y = 0; y < Count; y++)
                        {
                            if ((maskA & (1u << x)) != 0 && (maskB & (1u << y)) != 0)
                            {
                                t.SetCollide(x, y, false);
                            }
                        }
                    }
                }
            }

            return t;
        }
    }

    private int MaskOf(JsonElement list, string key)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"\"{key}\" must be an array of layer names.");
        }

        var mask = 0;
        foreach (var e in list.EnumerateArray())
        {
            mask |= 1 << Require(e.GetString() ?? string.Empty, key);
        }

        return mask;
    }

    private int Require(string name, string key)
    {
        var layer = LayerOf(name);
        if (layer < 0)
        {
            throw new FormatException($"\"{key}\" names the unknown layer \"{name}\".");
        }

        return layer;
    }

    private void SetCollide(int a, int b, bool value)
    {
        if (value)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }
}
