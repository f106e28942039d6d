/*
 * Pins down the order in which the host calls a behaviour's lifecycle methods and when activation,
 * destruction and scene changes take effect. Recorder components write entries such as "a:awake"
 * to one shared journal, and the tests compare it whole, often clearing it first to drop set-up
 * entries. Small private behaviours cover what a journal cannot show: lookups during Awake,
 * destruction from inside Update, failures, and a single instance kept across scenes.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Scenes;

public class LifecycleTests
{
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Journal and label are assigned after AddComponent returns, so anything called during that
    /// call cannot use them. Tests that need the awake entry put the recorder on an unborn or
    /// inactive object.
    /// </summary>
    private Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = _journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void A_scene_object_is_set_up_at_once_and_starts_just_before_its_first_frame_step()
    {
        var scene = new DelegateSceneSource().Add("S", (h, s) =>
        {
            var a = h.CreateUnborn("A", s);
            Add(a, "a");
            var b = h.CreateUnborn("B", s);
            Add(b, "b");
        });
        _host.Scenes.AddSource(scene);
        _host.Scenes.LoadNow("S");
        // Set-up goes object by object: a is awake and enabled before b is awake.
        Assert.Equal(["a:awake", "a:enable", "b:awake", "b:enable"], _journal);

        _journal.Clear();
        _host.Step(0.02f);
        // Within a step the phases go across all objects: every start, then every update, then
        // every late step.
        Assert.Equal(["a:start", "b:start", "a:update", "b:update", "a:late", "b:late"], _journal);
    }

    [Fact]
    public void A_set_up_step_finds_objects_written_later_in_the_scene()
    {
        var scene = new DelegateSceneSource().Add("S", (h, s) =>
        {
            // The seeker is created before its target, so it can find it only if Awake waits until
            // the whole scene has been built.
            h.CreateUnborn("Seeker", s).AddComponent<Seeker>();
            h.CreateUnborn("Target", s).Tag = "Player";
            var hidden = h.CreateUnborn("Hidden", s);
            hidden.Tag = "Ghost";
            // Hidden before set-up, the ghost has its tag but must not be found by it.
            hidden.SetActiveSilently(false);
        });
        _host.Scenes.AddSource(scene);
        _host.Scenes.LoadNow("S");
        var seeker = _host.Find("Seeker")!.GetComponent<Seeker>()!;
        Assert.Equal("Target", seeker.FoundInSetUp);
        Assert.False(seeker.FoundInactive);
    }

    [Fact]
    public void An_object_activated_later_is_set_up_then_and_starts_once_before_its_first_frame_step()
    {
        var go = _host.CreateObject("Late");
        go.SetActive(false);
        Add(go, "x");
        _host.Step(0.02f);
        Assert.Empty(_journal);

        go.SetActive(true);
        Assert.Equal(["x:awake", "x:enable"], _journal);
        _journal.Clear();

        _host.Step(0.02f);
        // Switching off and on again repeats disable and enable only; awake and start are not run
        // a second time.
        go.SetActive(false);
        go.SetActive(true);
        _host.Step(0.02f);
        Assert.Equal(["x:start", "x:update", "x:late", "x:disable", "x:enable", "x:update", "x:late"], _journal);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        var parent = _host.CreateObject("Parent");
        var child = _host.CreateObject("Child", parent.Transform);
        Add(child, "c");
        _journal.Clear();

        parent.SetActive(false);
        // ActiveSelf is the object's own switch and is untouched by the parent, while
        // ActiveInHierarchy also needs the parents to be active.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["c:disable"], _journal);

        // The child is already inactive through its parent, so this adds no second disable entry.
        // Reactivating the parent then adds no enable either, because the child's own switch is
        // off.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.Equal(["c:disable", "c:enable"], _journal);
    }

    [Fact]
    public void Destroy_takes_effect_after_the_frame_step_and_calls_disable_then_destroy()
    {
        var victim = _host.CreateObject("Victim");
        Add(victim, "v");
        var killer = _host.CreateObject("Killer").AddComponent<Killer>();
        killer.Target = victim;
        // This first step gets the start entry out of the way, so the journal after the clear
        // holds only the destruction frame.
        _host.Step(0.02f);
        _journal.Clear();

        killer.Armed = true;
        _host.Step(0.02f);

        // The victim still ran its frame and late steps in the frame it was destroyed in.
        Assert.True(killer.SawTargetAliveAfterDestroy);
        Assert.Equal(["v:update", "v:late", "v:disable", "v:destroy"], _journal);
        Assert.True(victim.IsDestroyed);
        Assert.Null(_host.Find("Victim"));

        // A further step must stay silent, which shows that the destroyed recorder no longer gets
        // frame calls.
        _journal.Clear();
        _host.Step(0.02f);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = _host.CreateObject("P");
        var child = _host.CreateObject("C", parent.Transform);
        Add(child, "c");
        // No step follows, so a destruction asked for outside a step is complete when the call
        // returns, unlike one made inside Update.
        _host.Destroy(parent);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c:destroy", _journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frame_steps_but_keeps_its_place()
    {
        var go = _host.CreateObject("G");
        var r = Add(go, "g");
        _host.Step(0.02f);
        _journal.Clear();

        r.Enabled = false;
        _host.Step(0.02f);
        r.Enabled = true;
        _host.Step(0.02f);
        // The step taken while disabled leaves no entry, and re-enabling does not bring another
        // start.
        Assert.Equal(["g:disable", "g:enable", "g:update", "g:late"], _journal);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        // The failing object is created first, so the good one is reached only if the exception is
        // caught per component.
        _host.CreateObject("Bad").AddComponent<Thrower>();
        Add(_host.CreateObject("Good"), "good");
        _host.Step(0.02f);
        Assert.Contains("good:update", _journal);
        Assert.Contains(_host.Log.Lines, l => l.Text.Contains("Thrower on 'Bad' failed in its frame step", StringComparison.Ordinal));
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change_and_a_second_single_instance_destroys_itself()
    {
        var source = new DelegateSceneSource()
            .Add("One", (h, s) => h.CreateUnborn("Manager", s).AddComponent<SingleInstance>())
            .Add("Two", (h, s) => h.CreateUnborn("Other", s));
        _host.Scenes.AddSource(source);
        // The field is static and may still hold an instance from an earlier test on this thread.
        SingleInstance.Current = null;

        _host.Scenes.LoadNow("One");
        var first = SingleInstance.Current!;
        _host.Scenes.LoadNow("Two");
        Assert.Same(first, SingleInstance.Current);
        Assert.False(first.IsDestroyed);
        Assert.NotNull(_host.Find("Manager"));

        // Coming back to the first scene brings a second copy, which must go.
        _host.Scenes.LoadNow("One");
        // The second copy asks for its own destruction in Awake; the step gives that time to take
        // effect before the instances are counted.
        _host.Step(0.02f);
        Assert.Same(first, SingleInstance.Current);
        Assert.Single(_host.FindAll<SingleInstance>());
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target { get; set; }

        public bool Armed { get; set; }

        public bool SawTargetAliveAfterDestroy { get; private set; }

        protected internal override void Update()
        {
            // Armed lets the test choose the frame, and clearing it afterwards limits the
            // destruction to that one.
            if (Armed && Target != null)
            {
                Destroy(Target);
                // Read straight after Destroy, while the frame is still running, to catch a
                // destruction that takes effect too early.
                SawTargetAliveAfterDestroy = !Target.IsDestroyed && Target.ActiveInHierarchy;
                Armed = false;
            }
        }
    }

    private sealed class Seeker : Behaviour
    {
        public string? FoundInSetUp { get; private set; }

        public bool FoundInactive { get; private set; }

        /// <summary>
        /// Looks only during Awake and stores the results, so what is checked later is what was
        /// visible at set-up time.
        /// </summary>
        protected internal override void Awake()
        {
            FoundInSetUp = Host.FindWithTag("Player")?.Name;
            FoundInactive = Host.FindWithTag("Ghost") != null;
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class SingleInstance : Behaviour
    {
        /// <summary>
        /// Each thread has its own value, so tests running in parallel on other threads cannot see
        /// or replace this instance.
        /// </summary>
        [ThreadStatic]
        public static SingleInstance? Current;

        protected internal override void Awake()
        {
            // A holder that is missing, destroyed or this very object does not block the claim;
            // only another living instance does.
            if (Current != null && !Current.IsDestroyed && !ReferenceEquals(Current, this))
            {
                Destroy(GameObject);
                // Leaving here keeps the duplicate from replacing Current and from being made
                // persistent.
                return;
            }

            Current = this;
            Host.DontDestroyOnLoad(GameObject);
        }
    }
}
