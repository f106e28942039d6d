/*
 * Turns written scalars, vector components and colours into typed values, checking them on the
 * way. Compile picks a branch by the member's type, calls the matching method here and wraps its
 * result in a recipe. A value that does not fit throws a fault carrying the node and the field, so
 * no partial result gets out. Layer names differ: only their shape is checked up front, and
 * LayerMaskOfNames resolves them when the recipe is made.
 */
using System.Globalization;
using System.Reflection;

namespace Velmorra.Engine.Content;

internal sealed partial class ValueCompiler
{
    /// <summary>
    /// Integer reads MinValue and MaxValue of these types by reflection as static fields, so a type
    /// added here must expose both that way and convert to decimal.
    /// </summary>
    private static readonly Type[] IntegerTypes =
        [typeof(int), typeof(long), typeof(short), typeof(byte), typeof(uint), typeof(ulong), typeof(ushort), typeof(sbyte)];

    /// <summary>The largest number a vector (a position, an angle, a size) may hold.</summary>
    public const double MaxVectorComponent = 1_000_000;

    /// <summary>
    /// The match is exact, so an enum is not taken for its underlying integer type.
    /// </summary>
    private static bool IsInteger(Type type) => Array.IndexOf(IntegerTypes, type) >= 0;

    private object EnumValue(ContentNode node, Type type, FieldContext at)
    {
        // Names only: a number would silently mean whatever the enum's order happens to be.
        if (node.Kind == ContentNodeKind.String && node.Text!.Length > 0 && !char.IsAsciiDigit(node.Text[0]) && node.Text[0] != '-'
            && Enum.TryParse(type, node.Text, ignoreCase: false, out var value))
        {
            return value!;
        }

        throw Mismatch(node, type, at);
    }

    private object Integer(ContentNode node, Type type, FieldContext at)
    {
        // Decimal holds the full long and ulong ranges exactly, where a double would round large
        // values. The value counts, not its spelling: 3.0 and 1e3 pass as 3 and 1000, while 2.5
        // fails.
        if (node.Kind != ContentNodeKind.Number
            || !decimal.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            || decimal.Truncate(d) != d)
        {
            throw Mismatch(node, type, at);
        }

        // The range is tested before Convert.ChangeType, which would otherwise throw an
        // OverflowException that names no node or field. For a byte, 300 lies outside 0 to 255 and
        // the message gives both limits.
        var min = Convert.ToDecimal(type.GetField("MinValue")!.GetValue(null), CultureInfo.InvariantCulture);
        var max = Convert.ToDecimal(type.GetField("MaxValue")!.GetValue(null), CultureInfo.InvariantCulture);
        if (d < min || d > max)
        {
            throw at.Fault(node, $"expected a whole number from {min} to {max}, got {node.Describe()}");
        }

        return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A layer mask written as layer names. The names are looked up when the scene is built,
    /// against the host's layer table (the content's layer file), not the built-in one.
    /// </summary>
    public ValueRecipe LayerNames(ContentNode node, FieldContext at)
    {
        // An empty list passes and later gives mask 0.
        foreach (var item in node.Items)
        {
            if (item.Kind != ContentNodeKind.String || item.Text!.Length == 0)
            {
                throw at.Fault(item, $"expected a whole number or a list of layer names, got {item.Describe()} in the list");
            }
        }

        return new ConvertedRecipe(LayerMaskOfNames, node, typeof(int), at.ObjectId, at.Path);
    }

    private static object LayerMaskOfNames(System.Text.Json.JsonElement value, Type targetType, Hosting.EngineHost host)
    {
        // The physics world reads the content's layer file when it comes up.
        Physics.PhysicsWorld.For(host);
        var layers = Physics.PhysicsLayers.Current;
        var mask = 0;
        foreach (var item in value.EnumerateArray())
        {
            var name = item.GetString()!;
            var layer = layers.LayerOf(name);
            if (layer < 0)
            {
                // ConvertedRecipe.Make catches FormatException and rethrows it as a fault at the
                // list, with the object id and field path.
                throw new FormatException($"no layer is named \"{name}\" (the layers: {string.Join(", ", layers.Names)})");
            }

            // Each layer sets one bit, so layers 0 and 3 give 1 | 8 = 9, and a name listed twice
            // changes nothing.
            mask |= 1 << layer;
        }

        return mask;
    }

    private double Number(ContentNode node, Type type, FieldContext at)
    {
        // A float needs the extra test because 1e39 is finite as a double but becomes infinity
        // when cast.
        if (node.Kind != ContentNodeKind.Number || !node.TryGetDouble(out var v) || !double.IsFinite(v)
            || (type == typeof(float) && !float.IsFinite((float)v)))
        {
            throw Mismatch(node, type, at);
        }

        return v;
    }

    /// <summary>
    /// Both count limits are inclusive: a Vector3 passes 3 and 3, a colour 3 and 4.
    /// </summary>
    private float[] Floats(ContentNode node, int min, int max, Type type, FieldContext at)
    {
        if (node.Kind != ContentNodeKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            throw Mismatch(node, type, at);
        }

        var values = new float[node.Items.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var item = node.Items[i];
            if (item.Kind != ContentNodeKind.Number || !item.TryGetDouble(out var v) || !float.IsFinite((float)v))
            {
                throw at.Fault(item, $"expected {Expected(type)} of numbers, got {item.Describe()} in it");
            }

            if (Math.Abs(v) > MaxVectorComponent)
            {
                // Positions and sizes this far out break the physics and the navigation bake.
                throw at.Fault(item, $"expected numbers within ±{MaxVectorComponent:0} in {Expected(type)}, got {item.Describe()}");
            }

            values[i] = (float)v;
        }

        return values;
    }

    /// <summary>A colour is any type made from four floats named r, g, b, a, whoever defines it.</summary>
    private static ConstructorInfo? ColourConstructor(Type type)
    {
        // Parameter names are joined in order, so (R, G, B, A) matches and (a, r, g, b) does not.
        // The order matters because Compile passes the four values by position.
        foreach (var c in type.GetConstructors())
        {
            var ps = c.GetParameters();
            if (ps.Length == 4 && ps.All(p => p.ParameterType == typeof(float))
                && string.Concat(ps.Select(p => p.Name)).Equals("rgba", StringComparison.OrdinalIgnoreCase))
            {
                return c;
            }
        }

        return null;
    }

    private float[] Colour(ContentNode node, Type type, FieldContext at)
    {
        if (node.Kind == ContentNodeKind.Array)
        {
            var v = Floats(node, 3, 4, type, at);
            return [v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f];
        }

        var text = node.Kind == ContentNodeKind.String ? node.Text! : string.Empty;
        if (text.StartsWith('#') && (text.Length == 7 || text.Length == 9)
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
        {
            if (text.Length == 7)
            {
                // Adds an opaque alpha byte so both lengths unpack alike: #ff8000 becomes
                // 0xFF8000FF, giving 1, 128/255, 0 and 1.
                hex = (hex << 8) | 0xFF;
            }

            return [((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f];
        }

        throw Mismatch(node, type, at);
    }
}
