using System.Text.Json;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Content;

/// <summary>
/// Turns a scene file's value into a value of a type the loader does not know by itself. Runs
/// while the scene is built (before any set-up), so it may use the host (a sound bank, a font).
/// Throw <see cref="FormatException"/> with a short reason for a bad value.
/// </summary>
public delegate object? SceneValueConverter(JsonElement value, Type targetType, EngineHost host);
