namespace Velmorra.Engine.Audio;

/// <summary>
/// The device side of audio. The engine decides what plays and tells the backend: a voice starts,
/// changes (volume, pitch, position, spread), stops, and where the listener is with the master
/// volume. A voice that reaches its end is also stopped by the engine. Calls come from the main loop.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device; the engine keeps time of what plays regardless.</summary>
    bool IsAvailable { get; }

    void Play(in AudioVoice voice);

    void Update(in AudioVoice voice);

    void Stop(int voiceId);

    void SetListener(in AudioListenerPose pose, float masterVolume);

    /// <summary>Once per frame after the updates (streaming, restarting loops).</summary>
    void EndFrame();
}
