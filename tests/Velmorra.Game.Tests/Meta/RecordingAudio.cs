/*
 * Stands in for a sound device: Play appends the voice's clip name to a list in call order, the
 * other calls do nothing, and the device reports itself available.
 */
using Velmorra.Engine.Audio;

namespace Velmorra.Game.Tests.Meta;

/// <summary>A sound device that only notes which clips started.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public List<string> Played { get; } = new();

    public bool IsAvailable => true;

    public void Play(in AudioVoice voice) => Played.Add(voice.Clip.Name);

    public void Update(in AudioVoice voice)
    {
    }

    public void Stop(int voiceId)
    {
    }

    public void SetListener(in AudioListenerPose pose, float masterVolume)
    {
    }

    public void EndFrame()
    {
    }
}
