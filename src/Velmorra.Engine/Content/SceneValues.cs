using System.Text;
using System.Text.Json;

namespace Velmorra.Engine.Content;

/// <summary>The scene format's value rules for values that come from elsewhere (a scripted call's arguments).</summary>
public static class SceneValues
{
    /// <summary>
    /// Converts a JSON value to the type as a scene file would (numbers, texts, enums by name,
    /// vectors, colours, records, lists). References to objects are refused here.
    /// Throws <see cref="FormatException"/> naming what is wrong.
    /// </summary>
    public static object? Convert(JsonElement value, Type type, SceneContent content)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(content);
        try
        {
            var node = ContentJson.Parse("value", Encoding.UTF8.GetBytes(value.GetRawText()));
            var recipe = new ValueCompiler(content.Types, null).Compile(node, type, new FieldContext(null, "value", null, null));
            return recipe.Make(new BuildContext(content.Host, []));
        }
        catch (ContentFault f)
        {
            throw new FormatException(f.Problem, f);
        }
    }

    /// <summary>How a value of the type is written, for messages ("a number", "[x, y, z]").</summary>
    public static string Describe(Type type) => ValueCompiler.Expected(type);
}
