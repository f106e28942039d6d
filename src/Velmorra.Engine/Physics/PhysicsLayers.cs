/*
 * Holds the layer table: a name per layer number, a 32-bit row per layer saying which layers it
 * collides with, and the default query mask. A table comes from CreateDefault or from Parse, and
 * the shared Current instance serves LayerMask and the filter in PhysicsQueries. Parse builds a
 * fresh table and returns it without installing it, so a bad file throws and leaves Current as it
 * was. Rows change through SetCollide, which keeps both directions of a pair equal.
 */
using System.Globalization;
using Velmorra.Engine.Content;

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
    /// <summary>
    /// Bit b of row a is set when layers a and b collide. The matrix is symmetric, so either row
    /// answers for the pair.
    /// </summary>
    private readonly uint[] _collides = new uint[Count];

    private PhysicsLayers()
    {
        for (var i = 0; i < Count; i++)
        {
            _names[i] = string.Empty;
            // A new table lets every pair collide; CreateDefault and Parse then take pairs away.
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

    /// <summary>The named layers, in order.</summary>
    public IEnumerable<string> Names => _names.Where(n => n.Length > 0);

    public string LayerName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>The layer's number, or −1 when no layer has the name.</summary>
    public int LayerOf(string name)
    {
        // Unnamed slots hold an empty string, so without this test an empty name would match the
        // first of them instead of giving −1.
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            // The comparison is ordinal and case-sensitive: "door" does not find "Door".
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Both numbers wrap to 0..31, so layer 35 reads as layer 3 instead of running off the array.
    /// LayerName treats such a number differently and returns an empty string.
    /// </summary>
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
        // Position is the layer number. The names fill the slots from 0 up, and the slots after
        // the last name stay unnamed.
        names.CopyTo(t._names, 0);
        // Bit 2 is "Ignore Raycast", the third name above; moving that name means changing this
        // shift too.
        t.DefaultRaycastMask = ~(1 << 2);
        // Index of "HeldItem" in the names above, and it has to follow that entry if the list is
        // reordered.
        var held = 7;
        for (var i = 0; i < Count; i++)
        {
            // The held item is drawn by its own camera and must not shove the world around.
            t.SetCollide(held, i, false);
        }

        return t;
    }

    /// <summary>Parses a layer file. Throws <see cref="FormatException"/> with one clear message ("file:line: ...") on bad content.</summary>
    public static PhysicsLayers Parse(string json, string file = FileName)
    {
        ContentNode root;
        try
        {
            root = ContentJson.Parse(file, System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (ContentFault f)
        {
            // Syntax errors leave as the same exception type as the content errors below, so a
            // caller has one type to catch.
            throw new FormatException(f.Message, f);
        }

        if (root.Kind != ContentNodeKind.Object || root.Get("layers") is not { Kind: ContentNodeKind.Array } layers)
        {
            throw Fault(root, "expected an object with a \"layers\" array of up to 32 names.");
        }

        // Unknown keys are refused, so a misspelt "raycastIgnore" is reported instead of silently
        // leaving the default in force.
        foreach (var m in root.Members)
        {
            if (m.Key is not ("layers" or "raycastIgnores" or "ignoreCollisions"))
            {
                throw Fault(m.Value, $"unknown key \"{m.Key}\" (the file holds layers, raycastIgnores and ignoreCollisions).");
            }
        }

        if (layers.Items.Count > Count)
        {
            throw Fault(layers, $"\"layers\" holds {layers.Items.Count} names; at most {Count} are allowed.");
        }

        var t = new PhysicsLayers();
        var i = 0;
        foreach (var e in layers.Items)
        {
            if (e.Kind != ContentNodeKind.String)
            {
                throw Fault(e, $"layer {i} is not a string but {e.Describe()}.");
            }

            var name = e.Text!;
            // Empty names may repeat, since they only hold a number open: ["Default", "", "Door"]
            // makes "Door" layer 2 and leaves layer 1 unnamed.
            if (name.Length > 0 && t.LayerOf(name) >= 0)
            {
                throw Fault(e, $"layer name \"{name}\" is used twice.");
            }

            t._names[i++] = name;
        }

        // The names must be complete by now, because both optional keys below look layers up in
        // this table. Without "raycastIgnores" the mask covers every layer, even one called
        // "Ignore Raycast".
        t.DefaultRaycastMask = ~0;
        if (root.Get("raycastIgnores") is { } ignores)
        {
            t.DefaultRaycastMask = ~t.MaskOf(ignores, "raycastIgnores");
        }

        if (root.Get("ignoreCollisions") is { } pairs)
        {
            if (pairs.Kind != ContentNodeKind.Array)
            {
                throw Fault(pairs, "\"ignoreCollisions\" must be an array of [layer, layer] pairs.");
            }

            foreach (var pair in pairs.Items)
            {
                // The order of the tests matters: the items are looked at only once the entry is
                // known to be an array of two.
                if (pair.Kind != ContentNodeKind.Array || pair.Items.Count != 2 || pair.Items.Any(x => x.Kind != ContentNodeKind.String))
                {
                    throw Fault(pair, $"each entry of \"ignoreCollisions\" must be a pair [layer, layer] of names (\"*\" stands for every layer), not {pair.Describe()}.");
                }

                var a = pair.Items[0].Text!;
                var b = pair.Items[1].Text!;
                // Each side becomes a mask, one bit for a name and all 32 for "*". With "HeldItem"
                // as layer 7, ["HeldItem", "*"] gives bit 7 and all bits, so the loops clear row 7
                // and bit 7 of every other row.
                var maskA = a == "*" ? uint.MaxValue : 1u << t.Require(pair.Items[0], "ignoreCollisions");
                var maskB = b == "*" ? uint.MaxValue : 1u << t.Require(pair.Items[1], "ignoreCollisions");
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

    /// <summary>
    /// Puts file and line in front of the message; the invariant culture keeps the line number's
    /// format independent of the user's locale.
    /// </summary>
    private static FormatException Fault(ContentNode at, string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{at.File}:{at.Line}: {message}"));

    private int MaskOf(ContentNode list, string key)
    {
        if (list.Kind != ContentNodeKind.Array)
        {
            throw Fault(list, $"\"{key}\" must be an array of layer names.");
        }

        var mask = 0;
        foreach (var e in list.Items)
        {
            if (e.Kind != ContentNodeKind.String)
            {
                throw Fault(e, $"\"{key}\" holds {e.Describe()}; it lists layer names.");
            }

            mask |= 1 << Require(e, key);
        }

        return mask;
    }

    /// <summary>
    /// Turns an unknown name into a fault at the node's own line, so callers can shift by the
    /// result without checking for −1.
    /// </summary>
    private int Require(ContentNode name, string key)
    {
        var layer = LayerOf(name.Text!);
        if (layer < 0)
        {
            throw Fault(name, $"\"{key}\" names the unknown layer \"{name.Text}\".");
        }

        return layer;
    }

    /// <summary>
    /// Writes both rows so that Collide(a, b) and Collide(b, a) agree. Unlike Collide it does not
    /// wrap its arguments, so they must already lie in 0..31.
    /// </summary>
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
