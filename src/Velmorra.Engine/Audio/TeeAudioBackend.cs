/*
 * Fans each audio call out to two backends, First then Second, with the same arguments, and keeps
 * no voice state of its own. The calls run one after the other on the caller's thread, so Second
 * hears of a change only after First has returned.
 */
namespace Velmorra.Engine.Audio;

/// <summary>Tells two backends the same thing: the sound card and a capture side by side.</summary>
public sealed class TeeAudioBackend(IAudioBackend first, IAudioBackend second) : IAudioBackend
{
    public IAudioBackend First { get; } = first ?? throw new ArgumentNullException(nameof(first));

    public IAudioBackend Second { get; } = second ?? throw new ArgumentNullException(nameof(second));

    /// <summary>
    /// Either one being available is enough; calls still go to both.
    /// </summary>
    public bool IsAvailable => First.IsAvailable || Second.IsAvailable;

    public void Play(in AudioVoice voice)
    {
        First.Play(voice);
        Second.Play(voice);
    }

    public void Update(in AudioVoice voice)
    {
        First.Update(voice);
        Second.Update(voice);
    }

    public void Stop(int voiceId)
    {
        First.Stop(voiceId);
        Second.Stop(voiceId);
    }

    public void SetListener(in AudioListenerPose pose, float masterVolume)
    {
        First.SetListener(pose, masterVolume);
        Second.SetListener(pose, masterVolume);
    }

    public void EndFrame()
    {
        First.EndFrame();
        Second.EndFrame();
    }
}
