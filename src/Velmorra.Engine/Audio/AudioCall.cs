namespace Velmorra.Engine.Audio;

/// <summary>One call the recording backend received. <see cref="Voice"/> is set for play and update.</summary>
public sealed record AudioCall(AudioCallKind Kind, int Frame, AudioVoice? Voice, int VoiceId, AudioListenerPose? Pose = null, float MasterVolume = 0f);
