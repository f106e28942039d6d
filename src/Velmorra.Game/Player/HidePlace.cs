/*
 * Moves the player into and out of a hiding spot and limits the look while inside. Interact
 * records this place on the player, puts the body at enterPlace and bounds its turning around that
 * facing; ExitHidePlace moves it to outPlace and lifts the bounds. Both need the player reference,
 * looked up by tag in Awake and again in Start if still null.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Player;

/// <summary>A bed or a chest the player hides in; entered through its scripted event, left with "Unhide".</summary>
public sealed class HidePlace : Behaviour
{
    public HidePlaceType hidePlaceType;
    public Transform enterPlace = null!;
    public Transform outPlace = null!;
    public Transform? enemyPosition;
    public int enemyAnimationState;
    public string cameraAnimationName = string.Empty;
    public Vector2 clampCameraX;
    public Vector2 clampCameraY = new(-90f, 90f);
    public AudioClip? hideSound;
    public AudioClip? unhideSound;
    public ClipPlayer? hidePlaceAnimation;
    public string hidePlaceHideAnimationName = string.Empty;
    public string hidePlaceUnhideAnimationName = string.Empty;
    public PlayerController player = null!;

    protected override void Awake() => player = FindPlayer();

    protected override void Start()
    {
        // Objects written after this one in the scene are not set up yet during its set-up,
        // so a bed listed before the player finds it only now.
        if (player == null)
        {
            player = FindPlayer();
        }
    }

    public void Interact()
    {
        player.hidePlace = this;
        player.Hide(1);
        player.Transform.SetPositionAndRotation(enterPlace.Position, enterPlace.Rotation);
        var yaw = enterPlace.EulerAngles.Y;
        player.clampByY = true;
        // Yaw limits are offsets from the facing of enterPlace: a yaw of 90 with clampCameraX
        // (-40, 40) allows 50 to 130. The names cross over: clampCameraX bounds the turn,
        // clampCameraY the pitch.
        player.clampYaxis = new Vector2(yaw + clampCameraX.X, yaw + clampCameraX.Y);
        player.clampXaxis = clampCameraY;
        // Follows the new rotation and limits, so the look continues from the view inside the
        // place.
        player.RebaseLook();
        hidePlaceAnimation?.Play(hidePlaceHideAnimationName);
        if (hideSound != null)
        {
            AudioSystem.For(Host).PlayClipAtPoint(hideSound, Transform.Position);
        }
    }

    public void ExitHidePlace()
    {
        player.Transform.SetPositionAndRotation(outPlace.Position, outPlace.Rotation);
        player.hidePlace = null;
        // Pitch returns to this fixed range, not to whatever held before entry.
        player.clampXaxis = new Vector2(-90f, 90f);
        player.clampByY = false;
        player.Hide(0);
        hidePlaceAnimation?.Play(hidePlaceUnhideAnimationName);
        if (unhideSound != null)
        {
            AudioSystem.For(Host).PlayClipAtPoint(unhideSound, Transform.Position);
        }
    }

    private PlayerController FindPlayer() => Host.FindWithTag("Player")?.GetComponent<PlayerController>()!;
}
