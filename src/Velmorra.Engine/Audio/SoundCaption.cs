namespace Velmorra.Engine.Audio;

/// <summary>
/// What a caption says for a sound: its text, optionally another text within <see cref="NearDistance"/>
/// ("[footsteps, near]"), and whether the ghost makes it (drawn in her own colour).
/// </summary>
public sealed record SoundCaption(string Text, string? NearText, float NearDistance, bool IsGhost)
{
    public string TextAt(float distance) => NearText != null && distance <= NearDistance ? NearText : Text;
}
