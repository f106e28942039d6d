using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Level;

/// <summary>
/// A door that opens away from the side it is pushed from, closes again, can need its key and
/// can be held shut by padlocks. Its faces (<see cref="DoorSiders"/>) are what rays talk to.
/// </summary>
public sealed class Door : Behaviour
{
    public ClipPlayer? animationDoor;
    public string openNameA = string.Empty;
    public string openNameB = string.Empty;
    public string closeNameA = string.Empty;
    public string closeNameB = string.Empty;
    public string tryOpenName = string.Empty;
    public bool locked;
    public AudioClip? openSound;
    public AudioClip? closeSound;
    public AudioClip? tryOpenSound;
    public AudioClip? unlockSound;
    public int keyID;

    /// <summary>0 closed; 1 opened from side 0; 2 opened from another side.</summary>
    public int state;

    /// <summary>Padlocks still holding the door.</summary>
    public int locksCount;

    // Whatever the scene wrote, a door starts shut; only the save loader sets it otherwise.
    protected override void Awake() => state = 0;

    public void InteractDoor(int sideID)
    {
        if (animationDoor == null)
        {
            Debug.Error($"Door '{GameObject.Name}' has no clip player to swing with.");
            return;
        }

        // A swing in progress is never interrupted, not even by the rattle of a held door.
        if (animationDoor.IsPlaying())
        {
            return;
        }

        if (locked || locksCount != 0)
        {
            PlayHere(tryOpenSound);
            animationDoor.Play(tryOpenName);
            return;
        }

        if (state != 0)
        {
            PlayHere(closeSound);
            animationDoor.Play(state == 1 ? closeNameA : closeNameB);
            state = 0;
            return;
        }

        PlayHere(openSound);
        if (sideID == 0)
        {
            animationDoor.Play(openNameA);
            state = 1;
        }
        else
        {
            animationDoor.Play(openNameB);
            state = 2;
        }
    }

    /// <summary>The key turns; the door stays shut until it is used again.</summary>
    public void UnlockDoor()
    {
        PlayHere(unlockSound);
        locked = false;
    }

    /// <summary>Once no padlock holds the door, its body (if it has one) is handed to physics.</summary>
    public void UpdateState()
    {
        if (locksCount <= 0)
        {
            Release();
        }
    }

    /// <summary>After a save has written <see cref="locked"/>, <see cref="state"/> and <see cref="locksCount"/>: swing open again if it was open.</summary>
    public void LoadState()
    {
        if (animationDoor != null)
        {
            if (state == 1)
            {
                animationDoor.Play(openNameA);
            }
            else if (state == 2)
            {
                animationDoor.Play(openNameB);
            }
        }

        UpdateState();
    }

    private void Release()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = false;
        }
    }

    private void PlayHere(AudioClip? clip) => AudioSystem.For(Host).PlayClipAtPoint(clip, Transform.Position);
}
