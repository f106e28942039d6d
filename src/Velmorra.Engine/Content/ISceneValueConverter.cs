using System.Text.Json;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Content;

/// <summary>A converter named by <see cref="SceneValueConverterAttribute"/> on the value's type.</summary>
public interface ISceneValueConverter
{
    /// <summary>Throw <see cref="FormatException"/> with a short reason for a bad value.</summary>
    object? Convert(JsonElement value, Type targetType, EngineHost host);
}
