/*
 * Decides by a member's type how its written value is checked, and returns a recipe that produces
 * the value when the scene is built. Compile tries its branches in a fixed order and calls itself
 * for nullable types, list items and dictionary values, extending the field context for items and
 * entries so a fault points at the exact spot. Simple values are converted at once and held as
 * constants, while containers keep one recipe per part. Expected words the type for fault messages
 * and has to keep step with the branches of Compile.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>
/// Checks a written value against the type of the member it sets and turns it into a recipe.
/// Every rule of the scene format for values lives here, so a fault is found at load, never at play.
/// </summary>
internal sealed partial class ValueCompiler(ComponentTypeRegistry types, SceneIndex? index)
{
    public ValueRecipe Compile(ContentNode node, Type type, FieldContext at)
    {
        // A converter wins over every built-in rule and also receives null nodes. Its value is not
        // checked here: the converter runs in ConvertedRecipe.Make, so its faults appear while the
        // scene is built.
        if (types.FindConverter(type) is { } converter)
        {
            return new ConvertedRecipe(converter, node, type, at.ObjectId, at.Path);
        }

        // This must precede the general null test, which rejects null for value types, and
        // Nullable is one. For int?, null gives a constant null and 5 is compiled as a plain int.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return node.IsNull ? new ConstantRecipe(null) : Compile(node, underlying, at);
        }

        // Events are taken before the null test, so CompileEvent has to deal with a null node
        // itself.
        if (typeof(SceneEvent).IsAssignableFrom(type))
        {
            return CompileEvent(node, type, at);
        }

        if (node.IsNull)
        {
            // Reference types accept null here whatever their kind, so the branches below never
            // see a null node.
            return type.IsValueType ? throw at.Fault(node, $"expected {Expected(type)}, got null") : new ConstantRecipe(null);
        }

        if (type == typeof(string))
        {
            return node.Kind == ContentNodeKind.String ? new ConstantRecipe(node.Text) : throw Mismatch(node, type, at);
        }

        if (type == typeof(bool))
        {
            return node.Kind == ContentNodeKind.Bool ? new ConstantRecipe(node.Bool) : throw Mismatch(node, type, at);
        }

        if (type.IsEnum)
        {
            return new ConstantRecipe(EnumValue(node, type, at));
        }

        if (IsInteger(type))
        {
            return new ConstantRecipe(Integer(node, type, at));
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            // The constant must be boxed as the exact type: ListRecipe adds items through IList,
            // and a List<float> refuses a boxed double.
            return new ConstantRecipe(Convert.ChangeType(Number(node, type, at), type, CultureInfo.InvariantCulture));
        }

        if (type == typeof(Vector2))
        {
            var v = Floats(node, 2, 2, type, at);
            return new ConstantRecipe(new Vector2(v[0], v[1]));
        }

        if (type == typeof(Vector3))
        {
            var v = Floats(node, 3, 3, type, at);
            return new ConstantRecipe(new Vector3(v[0], v[1], v[2]));
        }

        if (type == typeof(Vector4))
        {
            var v = Floats(node, 4, 4, type, at);
            return new ConstantRecipe(new Vector4(v[0], v[1], v[2], v[3]));
        }

        if (type == typeof(Quaternion))
        {
            // Rotations are written as three Euler angles, not four quaternion components, and
            // converted once here.
            var v = Floats(node, 3, 3, type, at);
            return new ConstantRecipe(Rotation.Euler(v[0], v[1], v[2]));
        }

        // References are picked out before the fallback to Record, which would otherwise treat
        // these types as objects to be written out inline.
        if (type == typeof(GameObject) || type == typeof(Transform) || IsComponentLike(type))
        {
            return Reference(node, type, at);
        }

        if (ListElement(type, out var element, out var asArray))
        {
            if (node.Kind != ContentNodeKind.Array)
            {
                throw Mismatch(node, type, at);
            }

            var items = new ValueRecipe[node.Items.Count];
            for (var i = 0; i < items.Length; i++)
            {
                // Items follow the full rules of the element type, so a null in a list of int
                // faults at that item's index.
                items[i] = Compile(node.Items[i], element, at.Item(i));
            }

            return new ListRecipe(element, asArray, items);
        }

        if (DictionaryValue(type, out var valueType))
        {
            if (node.Kind != ContentNodeKind.Object)
            {
                throw Mismatch(node, type, at);
            }

            // ToArray runs the nested Compile calls now; a lazy sequence would put off their
            // faults.
            var entries = node.Members.Select(m => (m.Key, Compile(m.Value, valueType, at.Member(m.Key)))).ToArray();
            return new DictionaryRecipe(valueType, entries);
        }

        // Tested before Record, since a colour type would otherwise be read as an object with
        // members.
        if (ColourConstructor(type) is { } colour)
        {
            var rgba = Colour(node, type, at);
            return new ConstructedRecipe(colour, rgba.Select(c => (ValueRecipe)new ConstantRecipe(c)).ToArray());
        }

        // Whatever no branch above has claimed ends here, so a type with its own written form
        // needs its branch earlier.
        return Record(node, type, at);
    }

    /// <summary>What a value of the type looks like, for messages.</summary>
    public static string Expected(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } u)
        {
            // Compile unwraps a nullable before checking it, so this wording shows up mainly
            // inside others: a list of int? reads "a list of a whole number or null".
            return Expected(u) + " or null";
        }

        if (type == typeof(string))
        {
            return "a text";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (IsInteger(type))
        {
            return "a whole number";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }

        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }

        if (type == typeof(Vector2))
        {
            return "[x, y]";
        }

        if (type == typeof(Vector3))
        {
            return "[x, y, z]";
        }

        if (type == typeof(Vector4))
        {
            return "[x, y, z, w]";
        }

        if (type == typeof(Quaternion))
        {
            return "Euler angles [x, y, z]";
        }

        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            return "a reference \"@id\"";
        }

        if (IsComponentLike(type))
        {
            return $"a reference \"@id/{type.Name}\"";
        }

        if (ListElement(type, out var e, out _))
        {
            return $"a list of {Expected(e)}";
        }

        if (ColourConstructor(type) != null)
        {
            return "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)]";
        }

        // The fallback also covers dictionaries. A new branch in Compile needs its own wording
        // above, or its faults will ask for an object.
        return $"an object ({type.Name})";
    }

    /// <summary>
    /// Returns the fault instead of throwing it, so callers write "throw Mismatch(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    private ContentFault Mismatch(ContentNode node, Type type, FieldContext at) =>
        at.Fault(node, $"expected {Expected(type)}, got {node.Describe()}");

    /// <summary>
    /// For callers whose expected form cannot be worded from the type alone.
    /// </summary>
    private ContentFault Mismatch(ContentNode node, string expected, FieldContext at) =>
        at.Fault(node, $"expected {expected}, got {node.Describe()}");
}
