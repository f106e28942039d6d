using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.GhostMode;

/// <summary>
/// Moves the prey between the level's chests, beds and wardrobes at a fixed random period while
/// the ghost keeps its distance, and brings it back after a catch once the ghost has moved away.
/// </summary>
public sealed class HumanHideTeleport : Behaviour
{
    public const string StandIdle = "StandIdle";
    public const string CrouchIdle = "Crouching";
    public const string LayDown = "Sleeping Idle";

    public HumanHidePlace[] chestHidingPlace = [];
    public HumanHidePlace[] bedHidingPlaces = [];
    public HumanHidePlace[] wardrobeHidingPlaces = [];
    public GameObject human = null!;
    public Animator? humanAnimator;
    public Transform playerTransform = null!;
    public bool isFindingAnotherPrey;

    protected override void Start()
    {
        playerTransform = GhostModeGameplayManager.Instance!.player.Transform;
        humanAnimator = human.GetComponentInChildren<Animator>(includeInactive: true);
        var period = Random.Range(10, 20);
        InvokeRepeating(nameof(SetHumanHide), 0f, period);
    }

    protected override void Update() => FindAnotherPrey();

    public void SetHumanHide()
    {
        if (CanTeleportHuman())
        {
            SetTeleportHuman();
        }
    }

    public bool CanTeleportHuman() => Vector3.Distance(human.Transform.Position, playerTransform.Position) >= 5f;

    public void SetTeleportHuman()
    {
        var type = Random.Range(0, 3);
        var (places, state) = type switch
        {
            0 => (chestHidingPlace, CrouchIdle),
            1 => (bedHidingPlaces, LayDown),
            _ => (wardrobeHidingPlaces, StandIdle),
        };

        // A level without places of the drawn kind keeps the prey where it is.
        if (places.Length == 0)
        {
            Debug.Error($"HumanHideTeleport: no hiding places of kind {type}.");
            return;
        }

        TeleportHuman(places);
        humanAnimator?.Play(state);
    }

    public void TeleportHuman(HumanHidePlace[] hidingPlaceType)
    {
        var place = hidingPlaceType[Random.Range(0, hidingPlaceType.Length)];
        place.CloseThisHidePlace();
        human.Transform.Position = place.hidePlace.Position;
        human.Transform.Rotation = place.hidePlace.Rotation;
    }

    public void FindAnotherPrey()
    {
        if (isFindingAnotherPrey && CanTeleportHuman())
        {
            isFindingAnotherPrey = false;
            human.SetActive(true);
            SetTeleportHuman();
        }
    }
}
