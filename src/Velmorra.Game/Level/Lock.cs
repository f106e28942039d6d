using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Level;

/// <summary>A padlock holding a door: the right item opens it, and it drops off under physics.</summary>
public sealed class Lock : Behaviour
{
    public Door? door;
    public int needItem;
    public bool removeAfterOpen;
    public bool isOpen;
    public ClipPlayer? lockAnimation;
    public string unlockAnim = string.Empty;
    public bool playItemAnim;
    public string itemAnimation = string.Empty;
    public AudioClip? unlockSound;

    protected override void Awake()
    {
        var own = GetComponent<ClipPlayer>();
        if (own != null)
        {
            lockAnimation = own;
        }
    }

    public void UnlockLock()
    {
        if (door != null)
        {
            door.locksCount--;
            door.UpdateState();
        }

        isOpen = true;
        AudioSystem.For(Host).PlayClipAtPoint(unlockSound, Transform.Position);
        UnlockEvent();
        GameplayManager.In(Host)?.RefreshHint();
    }

    /// <summary>The padlock lets go: it falls, and its shackle springs open.</summary>
    public void UnlockEvent()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            // Without a body there is nothing to fall; the shackle stays put with it.
            Debug.Error($"Padlock '{GameObject.Name}' has no rigid body to fall with.");
            return;
        }

        body.IsKinematic = false;
        lockAnimation?.Play(unlockAnim);
    }

    /// <summary>For scene events: an open padlock lies where physics takes it.</summary>
    public void LoadState()
    {
        if (isOpen)
        {
            UnlockEvent();
        }
    }
}
