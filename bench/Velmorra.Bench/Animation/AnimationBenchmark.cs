/*
 * Times one engine frame over a scene that Setup builds once and then keeps. Setup fills the
 * animation library with clips and the Ghost controller, creates objects that refer to them by
 * name, and runs warm-up frames. From then on each Frame call advances the same host, so playback
 * positions carry over from one operation to the next. The nested behaviours feed the animation:
 * FootSteps receives clip events, Tint holds a colour, CameraSwitcher requests cross-fades, and
 * GhostDriver sets the animator parameter and the look-at target.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Bench.Animation;

/// <summary>
/// 200 clip players (camera bobs with footstep events, overlay tints, doors with a child hinge,
/// some cross-fading every frame) and 20 ghost animators whose speed parameter swings them
/// between idle and walk, with the look-at pass. One frame per operation.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var library = AnimationSystem.For(_host).Library;
        // First and last keys are equal in both tracks, so the loop wraps without a jump. Both
        // events carry the name of the FootSteps method, so players of this clip are given that
        // component.
        library.Add(new AnimationClip("Walk", 0.9f, ClipWrapMode.Loop,
        [
            new ClipTrack(string.Empty, AnimatedProperty.LocalPosition, [new Keyframe(0f, Vector3.Zero), new Keyframe(0.45f, new Vector3(0.01f, -0.03f, 0f)), new Keyframe(0.9f, Vector3.Zero)], KeyInterpolation.Smooth),
            new ClipTrack(string.Empty, AnimatedProperty.LocalEulerAngles, [new Keyframe(0f, Vector3.Zero), new Keyframe(0.45f, new Vector3(0.6f, 0f, 0.6f)), new Keyframe(0.9f, Vector3.Zero)]),
        ],
        [new ClipEvent(0.22f, "FootStepPlay"), new ClipEvent(0.67f, "FootStepPlay")]));
        library.Add(new AnimationClip("Idle", 4f, ClipWrapMode.Loop,
            [new ClipTrack(string.Empty, AnimatedProperty.LocalPosition, [new Keyframe(0f, Vector3.Zero), new Keyframe(2f, new Vector3(0f, 0.012f, 0f)), new Keyframe(4f, Vector3.Zero)])]));
        library.Add(new AnimationClip("Pulse", 1.2f, ClipWrapMode.Loop,
            [new ClipTrack(string.Empty, AnimatedProperty.Alpha, [new Keyframe(0f, 0.3f), new Keyframe(0.6f, 0.6f), new Keyframe(1.2f, 0.3f)])]));
        // The track addresses an object called Hinge, which the third kind of player below creates
        // as its child.
        library.Add(new AnimationClip("Swing", 2f, ClipWrapMode.Loop,
            [new ClipTrack("Hinge", AnimatedProperty.LocalEulerAngles, [new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, -95f, 0f)), new Keyframe(2f, Vector3.Zero)])]));
        library.Add(new AnimationClip("GhostIdle", 3f, ClipWrapMode.Loop,
        [
            new ClipTrack("Body", AnimatedProperty.LocalPosition, [new Keyframe(0f, Vector3.Zero), new Keyframe(1.5f, new Vector3(0f, 0.06f, 0f)), new Keyframe(3f, Vector3.Zero)]),
            new ClipTrack("ArmL", AnimatedProperty.LocalEulerAngles, [new Keyframe(0f, Vector3.Zero), new Keyframe(1.5f, new Vector3(0f, 0f, 4f)), new Keyframe(3f, Vector3.Zero)]),
        ]));
        // Moves the same two parts as GhostIdle, Body and ArmL, so a transition between the states
        // has both clips acting on the same properties.
        library.Add(new AnimationClip("GhostWalk", 1.2f, ClipWrapMode.Loop,
        [
            new ClipTrack("Body", AnimatedProperty.LocalPosition, [new Keyframe(0f, Vector3.Zero), new Keyframe(0.3f, new Vector3(0f, 0.05f, 0f)), new Keyframe(0.6f, Vector3.Zero)]),
            new ClipTrack("ArmL", AnimatedProperty.LocalEulerAngles, [new Keyframe(0f, new Vector3(-15f, 0f, 0f)), new Keyframe(0.6f, new Vector3(15f, 0f, 0f)), new Keyframe(1.2f, new Vector3(-15f, 0f, 0f))]),
        ],
        [new ClipEvent(0.3f, "FootStepPlay"), new ClipEvent(0.9f, "FootStepPlay")]));
        // The states refer to clips by the names registered above, and the transitions refer to
        // states by name, so a rename has to be made in each place. Both transitions split at a
        // Magnitude of 0.1: above it a ghost walks, below it she idles.
        library.Add(new AnimatorController(
            "Ghost",
            [new AnimatorParameter("Magnitude", AnimatorParameterType.Float), new AnimatorParameter("HitPlayer", AnimatorParameterType.Trigger)],
            [new AnimatorStateDefinition("Idle", "GhostIdle"), new AnimatorStateDefinition("Walk", "GhostWalk", 0.45f, "Magnitude")],
            [
                new AnimatorTransition("Idle", "Walk", [new AnimatorCondition("Magnitude", ConditionMode.Greater, 0.1f)], Duration: 0.2f),
                new AnimatorTransition("Walk", "Idle", [new AnimatorCondition("Magnitude", ConditionMode.Less, 0.1f)], Duration: 0.25f),
            ]));

        for (var i = 0; i < 200; i++)
        {
            var go = _host.CreateObject($"Player{i}");
            var player = go.AddComponent<ClipPlayer>();
            // The remainder deals the players into four equal groups of 50.
            switch (i % 4)
            {
                case 0:
                    go.AddComponent<FootSteps>();
                    player.Play("Walk");
                    break;
                case 1:
                    go.AddComponent<Tint>();
                    player.Play("Pulse");
                    break;
                case 2:
                    _host.CreateObject("Hinge", go.Transform);
                    player.Play("Swing");
                    break;
                default:
                    // A walking camera that cross-fades between its clips every frame.
                    go.AddComponent<FootSteps>();
                    // Indices here run 3, 7, 11 up to 199, which spreads the switch between clips
                    // over many frames instead of having all 50 cameras change at once.
                    go.AddComponent<CameraSwitcher>().Index = i;
                    player.Play("Idle");
                    break;
            }
        }

        for (var i = 0; i < 20; i++)
        {
            var go = _host.CreateObject($"Ghost{i}");
            // Body and ArmL must match the track paths of the ghost clips, and Head must match the
            // HeadPath set below.
            foreach (var part in new[] { "Body", "ArmL", "Head" })
            {
                _host.CreateObject(part, go.Transform);
            }

            go.Transform.Find("Head")!.LocalPosition = new Vector3(0f, 1.6f, 0f);
            go.AddComponent<FootSteps>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = "Ghost";
            animator.HeadPath = "Head";
            // Phases run from 0 to 5.7 radians, nearly a full sine period, so at a given moment
            // some ghosts idle while others walk.
            go.AddComponent<GhostDriver>().Phase = i * 0.3f;
        }

        // 300 steps of 0.016 s make 4.8 simulated seconds, longer than the longest clip (4 s), so
        // first-frame work and the first loops are over before timing begins.
        for (var i = 0; i < 300; i++)
        {
            _host.Step(0.016f);
        }
    }

    [Benchmark]
    public void Frame() => _host.Step(0.016f);

    public sealed class FootSteps : Behaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// Clip events hold this method's name as a string, so renaming it means changing the
        /// events of Walk and GhostWalk too.
        /// </summary>
        public void FootStepPlay() => Count++;
    }

    public sealed class Tint : Component, IColorTarget
    {
        /// <summary>
        /// Gives the Alpha track of the Pulse clip a colour to act on.
        /// </summary>
        public Color Color { get; set; } = Color.Red;
    }

    public sealed class CameraSwitcher : Behaviour
    {
        private ClipPlayer _player = null!;

        public int Index { get; set; }

        /// <summary>
        /// Relies on Setup having added the ClipPlayer to the same object; without one, Update
        /// would fail on a null player.
        /// </summary>
        protected override void Start() => _player = GetComponent<ClipPlayer>()!;

        protected override void Update()
        {
            // Integer division makes blocks of 60 frames, and even blocks walk. With Index 3,
            // frames 0 to 56 give block 0 (Walk), 57 to 116 give block 1 (Idle), and so on.
            var moving = ((Time.FrameCount + Index) / 60) % 2 == 0;
            if (moving)
            {
                _player.CrossFade("Walk", 0.2f);
                _player.SetSpeed("Walk", 0.75f);
            }
            else
            {
                _player.CrossFade("Idle", 0.25f);
            }
        }
    }

    public sealed class GhostDriver : Behaviour, ILookAtHandler
    {
        private Animator _animator = null!;

        public float Phase { get; set; }

        protected override void Start() => _animator = GetComponent<Animator>()!;

        /// <summary>
        /// The negative half of the sine is clamped to 0, which holds the ghost in idle. With Phase
        /// 0, time 0.5 gives about 0.96 and leads to Walk, while time 4 gives 0 and leads back to
        /// Idle.
        /// </summary>
        protected override void Update() => _animator.SetFloat("Magnitude", MathF.Max(0f, 2f * MathF.Sin(Time.Time + Phase)));

        /// <summary>
        /// The target slides between x = -3 and x = 3 at the height given to Head, so the look-at
        /// pass has a new direction to work out as time advances.
        /// </summary>
        public void OnLookAtPass(Animator animator)
        {
            animator.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
            animator.SetLookAtPosition(new Vector3(MathF.Sin(Time.Time) * 3f, 1.6f, 4f));
        }
    }
}
