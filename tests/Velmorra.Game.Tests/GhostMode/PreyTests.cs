/*
 * Checks when and where the prey hides, using a freshly loaded ghost-mode room per test. A test
 * sets up the ghost's distance or the state of some furniture, calls the mover directly or lets
 * frames run, and then compares the prey's position with the hiding spots. The comparisons are
 * exact, so they rely on a teleport copying the spot's position unchanged. The room's constructor
 * has already run one frame, so start-up hiding has been decided before a test body begins.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;

namespace Velmorra.Game.Tests.GhostMode;

public sealed class PreyTests
{
    /// <summary>
    /// Where the prey stands when the near ghost of the fixture has not sent it into hiding.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0.9f, 2);

    private static bool InAPlace(GhostRoom room) =>
        new[] { "ChestInside", "BedInside", "WardrobeInside" }.Any(n => room.Object(n).Transform.Position == room.Prey.Transform.Position);

    /// <summary>
    /// The limit is inclusive: 4.9 keeps the prey at Start, 5.0 moves it. Start has x = 0, so
    /// placing the ghost along x gives exactly the tested distance without rounding. SetHumanHide
    /// is called directly, so the test need not wait for the period.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    public void The_prey_moves_at_its_period_only_when_the_ghost_is_five_units_away(float distance, bool moves)
    {
        using var room = new GhostRoom();
        room.GhostAtDistance(distance);
        room.Mover.SetHumanHide();
        Assert.Equal(moves, InAPlace(room));
        Assert.Equal(!moves, room.Prey.Transform.Position == Start);
    }

    [Fact]
    public void The_prey_takes_the_pose_of_its_place()
    {
        using var room = new GhostRoom();
        room.GhostAtDistance(20);
        var animator = room.Get<Animator>("PreyFigure");
        // Pairs of place and pose. A place seen with two different poses would add a fourth pair
        // and fail the final comparison, so the set proves one pose per place. The seeded room
        // keeps the thirty draws repeatable.
        var seen = new HashSet<(string, string)>();
        for (var i = 0; i < 30; i++)
        {
            room.Mover.SetTeleportHuman();
            // The animator reports the new state only once a frame has run after the teleport.
            room.Step();
            var place = new[] { "ChestInside", "BedInside", "WardrobeInside" }.First(n => room.Object(n).Transform.Position == room.Prey.Transform.Position);
            seen.Add((place, animator.CurrentStateName));
            Assert.Equal(room.Object(place).Transform.Rotation, room.Prey.Transform.Rotation);
        }

        Assert.Equal([("BedInside", "Sleeping Idle"), ("ChestInside", "Crouching"), ("WardrobeInside", "StandIdle")], seen.Order().ToList());
    }

    [Fact]
    public void At_the_start_a_far_ghost_sends_the_prey_into_hiding_at_once()
    {
        using var near = new GhostRoom();
        Assert.Equal(Start, near.Prey.Transform.Position);

        // The prey must be moved before the first frame, because that frame decides whether it
        // hides at the start.
        using var far = new GhostRoom(beforeFirstFrame: host =>
            host.AllObjects(includeInactive: true).First(o => o.Name == "Prey").Transform.Position = new Vector3(0, 0.9f, -20));
        Assert.True(InAPlace(far));
    }

    [Fact]
    public void An_opened_chest_closes_silently_when_the_prey_is_put_in_it()
    {
        using var room = new GhostRoom();
        var lid = room.Get<ChestPreyHidePlace>("Lid");
        lid.Interact();
        room.Run(1);
        Assert.True(lid.isOpened);
        // Counted after the opening sound, so that any further play would come from the teleport.
        var sounds = room.Audio.Plays.Count();

        // A list of one place leaves the random choice no alternative.
        room.Mover.TeleportHuman([room.Get<HumanHidePlace>("Chest")]);

        Assert.False(lid.isOpened);
        Assert.True(lid.hidePlaceAnimation.IsPlaying("ChestLidClose"));
        Assert.Equal(sounds, room.Audio.Plays.Count());
        Assert.Equal(room.Object("ChestInside").Transform.Position, room.Prey.Transform.Position);
    }

    /// <summary>
    /// States 1 and 2 are the two ways of standing open, and 0 is shut. All end at 0, but the
    /// closing animation may play only for the first two, and no case may add a sound.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void A_wardrobe_door_open_either_way_closes_for_the_prey_and_a_shut_one_is_left_alone(int state)
    {
        using var room = new GhostRoom();
        var door = room.Get<Door>("WardrobeDoor");
        door.state = state;
        var sounds = room.Audio.Plays.Count();

        room.Mover.TeleportHuman([room.Get<HumanHidePlace>("Wardrobe")]);

        Assert.Equal(0, door.state);
        Assert.Equal(state != 0, door.animationDoor!.IsPlaying("DoorCloseA"));
        Assert.Equal(sounds, room.Audio.Plays.Count());
    }

    [Fact]
    public void After_a_catch_the_prey_comes_back_once_the_ghost_walks_away_and_only_once()
    {
        using var room = new GhostRoom();
        room.Prey.GetComponent<HumanPrey>()!.GotChoked();
        Assert.False(room.Prey.ActiveSelf);

        // The catch timeline ends and asks for the next prey, the ghost still beside it.
        while (room.Ghost.catchTimeline.IsPlaying)
        {
            room.Step();
        }

        Assert.True(room.Mover.isFindingAnotherPrey);
        // A second beside the ghost shows that the pending search waits for distance, not merely
        // for time.
        room.Run(1);
        Assert.False(room.Prey.ActiveSelf);

        // Eight units from Start along z, beyond the five-unit limit.
        room.Ghost.Transform.Position = new Vector3(0, 0.91f, -6);
        room.Step(2);
        Assert.True(room.Prey.ActiveSelf);
        Assert.False(room.Mover.isFindingAnotherPrey);
        Assert.True(InAPlace(room));

        var at = room.Prey.Transform.Position;
        room.Run(5);
        Assert.Equal(at, room.Prey.Transform.Position);
    }

    /// <summary>
    /// Expects about 1000 of 3000 draws, as when the three kinds of place are equally likely. An
    /// even draw over single places would give the chest at most 3000 / 11, about 273, far below
    /// the range. The fixed seed keeps the count the same from run to run.
    /// </summary>
    [Fact]
    public void A_single_chest_among_ten_beds_is_still_chosen_a_third_of_the_time()
    {
        using var room = new GhostRoom(seed: 7);
        var bed = room.Get<HumanHidePlace>("Bed");
        room.Mover.bedHidingPlaces = Enumerable.Repeat(bed, 10).ToArray();
        var chest = room.Object("ChestInside").Transform.Position;
        var chests = 0;
        const int draws = 3000;
        for (var i = 0; i < draws; i++)
        {
            room.Mover.SetTeleportHuman();
            if (room.Prey.Transform.Position == chest)
            {
                chests++;
            }
        }

        Assert.InRange(chests, 900, 1100);
    }

    [Fact]
    public void A_lid_starts_shut_and_its_press_opens_and_shuts_it_with_its_sounds()
    {
        using var room = new GhostRoom();
        var lid = room.Get<ChestPreyHidePlace>("Lid");
        Assert.False(lid.isOpened);

        lid.Interact();
        Assert.True(lid.isOpened);
        Assert.True(lid.hidePlaceAnimation.IsPlaying("ChestLidOpen"));
        lid.Interact();
        Assert.False(lid.isOpened);
        Assert.Equal((1, 1), (room.PlaysOf("chest_open"), room.PlaysOf("chest_close")));
    }
}
