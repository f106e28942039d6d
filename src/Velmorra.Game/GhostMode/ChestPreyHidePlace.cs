/*
 * Interact alternates between two lid clips, and isOpened alone decides which comes next: the
 * "hide" clip goes with shut, the "unhide" clip with open.
 */
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.GhostMode;

/// <summary>A chest lid the ghost opens and shuts; it starts shut.</summary>
public sealed class ChestPreyHidePlace : Behaviour
{
    public AudioClip? hideSound;
    public AudioClip? unhideSound;
    public ClipPlayer hidePlaceAnimation = null!;
    public string hidePlaceHideAnimationName = string.Empty;
    public string hidePlaceUnhideAnimationName = string.Empty;
    public bool isOpened;
    public AudioSource? _audioSource;

    /// <summary>
    /// Null when the object has no AudioSource; Interact then still moves the lid, only silently.
    /// </summary>
    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        // Overwrites any value set in the scene, so the flag matches the shutting clip played
        // next, which has no sound here.
        isOpened = false;
        hidePlaceAnimation.Play(hidePlaceHideAnimationName);
    }

    public void Interact()
    {
        if (isOpened)
        {
            isOpened = false;
            _audioSource?.PlayOneShot(hideSound);
            hidePlaceAnimation.Play(hidePlaceHideAnimationName);
        }
        else
        {
            isOpened = true;
            _audioSource?.PlayOneShot(unhideSound);
            hidePlaceAnimation.Play(hidePlaceUnhideAnimationName);
        }
    }
}
