/*
 * Checks how an Animator moves between the states of a controller: by triggers, float and integer
 * conditions, exit times and direct Play calls. The constructor fills the host's animation library
 * with four pose clips and a controller named Ghost, and NewGhost builds an object that finds that
 * controller by name. Tests then set parameters, step the host frame by frame and read back the
 * state name, the object's height or the event calls. xUnit makes a new instance for each test, so
 * the host, its library and its log start fresh.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using static Velmorra.Engine.Tests.Animation.AnimationFixtures;

namespace Velmorra.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly EngineHost _host = new();

    public AnimatorTests()
    {
        var library = AnimationSystem.For(_host).Library;
        // Each clip holds its own height (0, 1, 5 or 7), so the object's Y tells which state is
        // posing it and how far a blend has come.
        library.Add(Hold("GhostIdle", 0f));
        library.Add(Hold("GhostWalk", 1f));
        // The event at time 0 adds one "Step" to the counter per entry into Kill, which lets a
        // test count entries and not just see the final state.
        library.Add(Hold("GhostKill", 5f, 0.5f, ClipWrapMode.Once, new ClipEvent(0f, "Step")));
        library.Add(Hold("GhostKillBed", 7f, 0.5f, ClipWrapMode.Once));
        // The two kill transitions name no source state, so they can be taken from Idle without
        // being listed for it. Both need the trigger, and HitID picks between them: 0 gives Kill,
        // 1 gives KillBed. Their Duration of 0 makes the switch complete in one frame, while
        // walking blends over 0.2 s. The way back to Idle has no conditions and depends on the
        // exit time alone.
        library.Add(new AnimatorController(
            "Ghost",
            [
                new AnimatorParameter("Magnitude", AnimatorParameterType.Float),
                new AnimatorParameter("HitID", AnimatorParameterType.Int),
                new AnimatorParameter("HitPlayer", AnimatorParameterType.Trigger),
            ],
            [
                new AnimatorStateDefinition("Idle", "GhostIdle"),
                new AnimatorStateDefinition("Walk", "GhostWalk"),
                new AnimatorStateDefinition("Kill", "GhostKill"),
                new AnimatorStateDefinition("KillBed", "GhostKillBed"),
            ],
            [
                new AnimatorTransition("Idle", "Walk", [new AnimatorCondition("Magnitude", ConditionMode.Greater, 0.1f)], Duration: 0.2f),
                new AnimatorTransition("Walk", "Idle", [new AnimatorCondition("Magnitude", ConditionMode.Less, 0.1f)], Duration: 0.2f),
                new AnimatorTransition(null, "Kill", [new AnimatorCondition("HitPlayer", ConditionMode.If), new AnimatorCondition("HitID", ConditionMode.Equals, 0f)], Duration: 0f),
                new AnimatorTransition(null, "KillBed", [new AnimatorCondition("HitPlayer", ConditionMode.If), new AnimatorCondition("HitID", ConditionMode.Equals, 1f)], Duration: 0f),
                new AnimatorTransition("Kill", "Idle", [], ExitTime: 1f, Duration: 0f),
                new AnimatorTransition("KillBed", "Idle", [], ExitTime: 1f, Duration: 0f),
            ]));
    }

    /// <summary>
    /// Steps one frame before returning, so the controller has been looked up and Idle entered by
    /// the time a test sets parameters. The counter sits on the animator's own object, where clip
    /// events can reach it.
    /// </summary>
    private (Animator Animator, EventCounter Counter) NewGhost()
    {
        var go = _host.CreateObject("Ghost");
        var counter = go.AddComponent<EventCounter>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = "Ghost";
        _host.Step(Dt);
        return (animator, counter);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        // HitID is left unset and so counts as 0, which makes the trigger lead to Kill and not
        // KillBed.
        var (animator, counter) = NewGhost();
        animator.SetTrigger("HitPlayer");
        _host.Step(Dt);
        Assert.Equal("Kill", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("HitPlayer"));

        // The kill plays out, leaves by its exit time and is not entered again.
        Run(_host, 1.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(["Step"], counter.Calls);

        // A second trigger must enter Kill again, which shows that the first was used up and not
        // that the transition had stopped working.
        animator.SetTrigger("HitPlayer");
        Run(_host, 0.1f);
        Assert.Equal(["Step", "Step"], counter.Calls);
    }

    [Fact]
    public void A_trigger_that_no_transition_takes_yet_waits_for_one()
    {
        // HitID 9 matches neither kill transition, so the trigger stays set for the whole 0.5 s.
        // Changing HitID to 1 completes the KillBed condition, and a single frame then switches
        // state, clears the trigger and shows the height 7.
        var (animator, _) = NewGhost();
        animator.SetInteger("HitID", 9);
        animator.SetTrigger("HitPlayer");
        Run(_host, 0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("HitPlayer"));

        animator.SetInteger("HitID", 1);
        _host.Step(Dt);
        Assert.Equal("KillBed", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("HitPlayer"));
        Assert.Equal(7f, animator.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_float_condition_blends_into_the_next_state_over_the_transition_time()
    {
        // The first step only starts the blend. Five more frames bring it to about 0.1 of 0.2 s,
        // so the height is near the middle between 0 and 1; the range leaves room for a frame
        // either way. Ten further frames carry it past the end.
        var (animator, _) = NewGhost();
        animator.SetFloat("Magnitude", 1.5f);
        _host.Step(Dt);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Walk", animator.NextStateName);

        Run(_host, 0.1f);
        Assert.InRange(animator.Transform.LocalPosition.Y, 0.3f, 0.8f);
        Run(_host, 0.2f);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.Equal(1f, animator.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Play_jumps_to_a_named_state_and_unknown_names_are_reported_once()
    {
        var (animator, _) = NewGhost();
        Assert.True(animator.Play("Walk"));
        _host.Step(Dt);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.True(animator.IsCurrentState("Walk"));

        Assert.False(animator.Play("Sleeping Idle"));
        // The repeated call must not add a second log line. The third call names a real parameter
        // of another type, which has its own message and leaves the float at 0.
        animator.SetBool("Patrol", true);
        animator.SetBool("Patrol", true);
        animator.SetBool("Magnitude", true);
        Assert.Single(_host.Log.Lines, l => l.Text == "Animator 'Ghost': no state named 'Sleeping Idle' in 'Ghost'.");
        Assert.Single(_host.Log.Lines, l => l.Text == "Animator 'Ghost': no parameter named 'Patrol' in 'Ghost'.");
        Assert.Single(_host.Log.Lines, l => l.Text == "Animator 'Ghost': parameter 'Magnitude' is a Float, not a Bool.");
        Assert.Equal(0f, animator.GetFloat("Magnitude"));
    }

    [Theory]
    [InlineData(1f, 0f, 45f)] // ahead and to the right: followed
    [InlineData(10f, 0f, 70f)] // fully to the side: held at the limit
    [InlineData(-1f, 0f, -45f)]
    public void The_look_at_pass_turns_the_head_towards_the_point_within_its_limits(float x, float y, float expectedYaw)
    {
        // The target is at head height and 1 unit ahead, so the yaw is atan2(x, 1): x = 1 gives 45
        // degrees, while x = 10 would give about 84 and is held at 70.
        var (animator, _) = NewGhost();
        var head = _host.CreateObject("Head", animator.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        animator.HeadPath = "Head";
        var aim = animator.GameObject.AddComponent<HeadAim>();
        aim.Target = new Vector3(x, 1.6f + y, 1f);
        aim.Active = true;
        _host.Step(Dt);

        var f = head.Transform.Forward;
        Assert.Equal(expectedYaw, MathF.Atan2(f.X, f.Z) * Rotation.Rad2Deg, 1);
        Assert.Equal(0f, f.Y, 4);

        // The same frame again does not turn it further; without weights it goes back.
        _host.Step(Dt);
        Assert.Equal(expectedYaw, MathF.Atan2(head.Transform.Forward.X, head.Transform.Forward.Z) * Rotation.Rad2Deg, 1);
        // An inactive handler sets no weights in its pass. The head returning to straight ahead
        // shows that weights given in an earlier frame do not carry over, so a handler has to set
        // them in each pass.
        aim.Active = false;
        _host.Step(Dt);
        Assert.Equal(Vector3.UnitZ, head.Transform.Forward);
    }

    [Fact]
    public void An_animator_runs_on_at_time_scale_0_only_when_unscaled()
    {
        // Both animators get the same trigger and the same frames. With no scaled time passing,
        // the first never reaches the exit time of Kill, while the second uses the unscaled frame
        // time and goes back to Idle.
        var (animator, _) = NewGhost();
        var (other, _) = NewGhost();
        other.UseUnscaledTime = true;
        _host.Time.TimeScale = 0f;
        animator.SetTrigger("HitPlayer");
        other.SetTrigger("HitPlayer");
        Run(_host, 1f);

        // Transitions still happen at once, but only the unscaled one plays the kill through.
        Assert.Equal("Kill", animator.CurrentStateName);
        Assert.Equal("Idle", other.CurrentStateName);
    }

    [Fact]
    public void A_rig_lets_the_clips_animate_the_parts_under_a_model_while_events_reach_the_animators_object()
    {
        var go = _host.CreateObject("Ghost");
        var counter = go.AddComponent<EventCounter>();
        var model = _host.CreateObject("Model", go.Transform);
        var body = _host.CreateObject("Body", model.Transform);
        // A second "Body" directly under the animator's object acts as a decoy: the track path
        // must be resolved from the rig, so this one has to stay at zero.
        _host.CreateObject("Body", go.Transform);
        AnimationSystem.For(_host).Library.Add(new AnimatorController(
            "Rigged",
            [],
            [new AnimatorStateDefinition("Step", "RiggedStep")],
            []));
        AnimationSystem.For(_host).Library.Add(Slide("RiggedStep", 1f, ClipWrapMode.Loop, 2f, "Body", new ClipEvent(0.25f, "Step")));
        var animator = go.AddComponent<Animator>();
        animator.Rig = model.Transform;
        animator.Controller = "Rigged";

        Run(_host, 0.5f);

        Assert.InRange(body.Transform.LocalPosition.X, 0.9f, 1.1f);
        Assert.Equal(Vector3.Zero, go.Transform.Find("Body")!.LocalPosition);
        Assert.Equal(["Step"], counter.Calls);

        // Hiding the model hides the parts, not the animator.
        model.SetActive(false);
        // The clip has now run about 1.5 s in all, so its event at 0.25 s has come round twice, at
        // 0.25 and 1.25 s.
        Run(_host, 1f);
        Assert.Equal(["Step", "Step"], counter.Calls);
    }

    public sealed class HeadAim : Behaviour, ILookAtHandler
    {
        public bool Active { get; set; }

        public Vector3 Target { get; set; }

        /// <summary>
        /// Sets weights and target only while active; skipping both calls is how the test asks for
        /// the head to be released.
        /// </summary>
        public void OnLookAtPass(Animator animator)
        {
            if (Active)
            {
                animator.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
                animator.SetLookAtPosition(Target);
            }
        }
    }
}
