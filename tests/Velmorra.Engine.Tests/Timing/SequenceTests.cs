/*
 * Checks coroutines, delayed invokes, delayed destruction and seeded random numbers against a
 * clock that the test moves by hand. Time passes only through Step, so waits are worked out in
 * frames: 0.1 s is five frames of 0.02 s. Runner supplies the sequences and records what ran and
 * when, and the tests read those records after stepping.
 */
using System.Collections;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;

namespace Velmorra.Engine.Tests.Timing;

public class SequenceTests
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// Steps one frame before handing the runner back, so the clock and the update count have
    /// already moved. A test that measures times must take its start after this call.
    /// </summary>
    private Runner NewRunner(string name = "Runner")
    {
        var r = _host.CreateObject(name).AddComponent<Runner>();
        _host.Step(0.02f);
        return r;
    }

    /// <summary>
    /// Advances unscaled time by n × dt, and scaled time by that much times TimeScale.
    /// </summary>
    private void RunFrames(int n, float dt = 0.02f)
    {
        for (var i = 0; i < n; i++)
        {
            _host.Step(dt);
        }
    }

    [Fact]
    public void A_scaled_wait_resumes_after_the_frame_steps_of_the_frame_it_ends_in()
    {
        var r = NewRunner();
        r.StartCoroutine(r.WaitThenMark(new WaitForSeconds(0.1f), "done"));
        // Four frames make 0.08 s, just short of the wait; the fifth reaches 0.1 s.
        RunFrames(4);
        Assert.Empty(r.Marks);
        _host.Step(0.02f);
        Assert.Equal(["done"], r.Marks);
        // It resumed after this frame's frame step, which saw it still waiting.
        Assert.Equal(r.UpdatesWhenMarked["done"], r.Updates);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_0_and_unscaled_waits_do_not()
    {
        var r = NewRunner();
        r.StartCoroutine(r.WaitThenMark(new WaitForSeconds(0.1f), "scaled"));
        r.StartCoroutine(r.WaitThenMark(new WaitForSecondsRealtime(0.1f), "unscaled"));
        _host.Time.TimeScale = 0f;
        // Fifty frames are 1 s unscaled but 0 s scaled, so only the unscaled wait can end. The
        // scaled one still needs its full 0.1 s, which the five later frames supply.
        RunFrames(50);
        Assert.Equal(["unscaled"], r.Marks);

        _host.Time.TimeScale = 1f;
        RunFrames(5);
        Assert.Equal(["unscaled", "scaled"], r.Marks);
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame_and_nested_sequences_run_inside()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Nested());
        // No frame has been stepped yet: StartCoroutine itself runs the sequence, and the one
        // nested in it, up to the first real wait.
        Assert.Equal(["outer-begin", "inner-begin"], r.Marks);
        _host.Step(0.02f);
        // The outer sequence goes on in the same frame in which the inner one ends; unwinding
        // costs no extra frame.
        Assert.Equal(["outer-begin", "inner-begin", "inner-end", "outer-end"], r.Marks);
    }

    [Fact]
    public void Sequences_end_when_their_object_is_deactivated_or_destroyed()
    {
        var a = NewRunner("A");
        var b = NewRunner("B");
        a.StartCoroutine(a.WaitThenMark(new WaitForSeconds(0.05f), "a"));
        b.StartCoroutine(b.WaitThenMark(new WaitForSeconds(0.05f), "b"));
        a.GameObject.SetActive(false);
        _host.Destroy(b.GameObject);
        // Reactivated before any frame runs, so the empty marks show that deactivation ended the
        // sequence and did not merely pause it.
        a.GameObject.SetActive(true);
        RunFrames(10);
        Assert.Empty(a.Marks);
        Assert.Empty(b.Marks);

        // An inactive object cannot start one either.
        a.GameObject.SetActive(false);
        Assert.Null(a.StartCoroutine(a.WaitThenMark(null!, "never")));
    }

    [Fact]
    public void Stop_all_stops_the_behaviours_own_sequences_only()
    {
        var a = NewRunner("A");
        var b = NewRunner("B");
        a.StartCoroutine(a.WaitThenMark(new WaitForSeconds(0.05f), "a1"));
        a.StartCoroutine(a.WaitThenMark(new WaitForSeconds(0.05f), "a2"));
        b.StartCoroutine(b.WaitThenMark(new WaitForSeconds(0.05f), "b"));
        a.StopAllCoroutines();
        RunFrames(5);
        Assert.Empty(a.Marks);
        Assert.Equal(["b"], b.Marks);
    }

    [Fact]
    public void Repeating_invoke_runs_after_the_first_delay_then_every_interval_in_scaled_time()
    {
        var r = NewRunner();
        var start = _host.Time.Time;
        r.InvokeRepeating(nameof(Runner.Tick), 1f, 0.5f);
        // The first tick falls at 1 s. The 100 frames at scale 0 add nothing, and the last 100
        // reach 3 s, giving ticks at 1.5, 2, 2.5 and 3.
        RunFrames(50); // 1 s
        _host.Time.TimeScale = 0f;
        RunFrames(100);
        _host.Time.TimeScale = 1f;
        RunFrames(100); // 2 s more

        // Rounding to two decimals absorbs the error of adding 0.02 many times in single
        // precision.
        var times = r.TickTimes.Select(t => MathF.Round(t - start, 2)).ToArray();
        Assert.Equal([1f, 1.5f, 2f, 2.5f, 3f], times);
        Assert.True(r.IsInvoking(nameof(Runner.Tick)));
        r.CancelInvoke();
        // One more second would bring two more ticks if the repeat were still alive.
        RunFrames(50);
        Assert.Equal(5, r.TickTimes.Count);
    }

    [Fact]
    public void Invoke_of_a_missing_operation_logs_and_does_nothing()
    {
        var r = NewRunner();
        r.Invoke("NoSuchThing", 0.1f);
        Assert.Contains(_host.Log.Lines, l => l.Text.Contains("no operation 'NoSuchThing'", StringComparison.Ordinal));
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped()
    {
        var r = NewRunner();
        var seq = r.StartCoroutine(r.Failing());
        // The sequence yields once before it throws, so the exception arises inside Step, which
        // has to contain it for the test to go on.
        _host.Step(0.02f);
        Assert.False(seq!.IsRunning);
        Assert.Contains(_host.Log.Lines, l => l.Text.Contains("failed: broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_ranges_follow_the_bounds_and_repeat_for_a_seed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        // ToArray fixes the draws; a lazy query would draw new numbers from the source each time
        // it is enumerated.
        var ints = Enumerable.Range(0, 2000).Select(_ => a.Range(10, 15)).ToArray();
        Assert.Equal(ints, Enumerable.Range(0, 2000).Select(_ => b.Range(10, 15)).ToArray());
        // The upper bound of an integer range is excluded: 15 must not appear, and 2000 draws
        // leave ample room for the other five values.
        Assert.Equal([10, 11, 12, 13, 14], ints.Distinct().Order().ToArray());

        var lo = new RandomSource(1);
        var floats = Enumerable.Range(0, 200_000).Select(_ => lo.Range(0f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(3, new RandomSource(3).Range(3, 3));
    }

    [Fact]
    public void A_destroy_with_a_delay_waits_in_scaled_time()
    {
        var r = NewRunner();
        _host.Destroy(r.GameObject, 0.1f);
        // Four frames stop at 0.08 s, and the one after them reaches the 0.1 s delay.
        RunFrames(4);
        Assert.False(r.GameObject.IsDestroyed);
        RunFrames(1);
        Assert.True(r.GameObject.IsDestroyed);
    }

    public sealed class Runner : Behaviour
    {
        public List<string> Marks { get; } = new();

        public List<float> TickTimes { get; } = new();

        public Dictionary<string, int> UpdatesWhenMarked { get; } = new();

        public int Updates { get; private set; }

        public void Tick() => TickTimes.Add(Time.Time);

        protected internal override void Update() => Updates++;

        public IEnumerator WaitThenMark(object wait, string mark)
        {
            yield return wait;
            Marks.Add(mark);
            // Keeps the update count at the moment of resuming. Had the sequence resumed before
            // Update in that frame, this would be one lower than the count after the frame.
            UpdatesWhenMarked[mark] = Updates;
        }

        public IEnumerator Nested()
        {
            Marks.Add("outer-begin");
            // Yielding an enumerator hands control to it, and this method resumes once it has run
            // out.
            yield return Inner();
            Marks.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Marks.Add("inner-begin");
            yield return null;
            Marks.Add("inner-end");
        }

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }
}
