/*
 * Resolves a clip name from scene JSON through the host's SoundLibrary, giving null for JSON null
 * and a FormatException for other kinds or unknown names.
 */
using System.Text.Json;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Audio;

/// <summary>Scene files name sounds of the bank: "footstep_wood_2". The sound is made while the scene loads.</summary>
public sealed class AudioClipSceneConverter : ISceneValueConverter
{
    public object? Convert(JsonElement value, Type targetType, EngineHost host)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("expected the name of a sound of the sound bank");
        }

        var name = value.GetString()!;
        var sounds = AudioSystem.For(host).Sounds;
        // Contains is asked first so that an unknown name surfaces as a FormatException quoting
        // that name.
        return sounds.Contains(name)
            ? sounds.Get(name)
            : throw new FormatException($"no sound named \"{name}\" in the sound bank");
    }
}
