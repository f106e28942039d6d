/*
 * Drives a timeline from Tick. The first use binds the asset: Bind resolves each track's target,
 * clips and sounds into a TrackRuntime and works out the duration. Each step then goes through
 * Reach, which has Evaluate set the state for the new time (activations and clip poses) and
 * afterwards fires the sounds and events passed since the last step. State depends only on the
 * time, while firing depends on the span between _lastEventTime and the new time. Event operations
 * can stop, restart or destroy the player, so the code tests _playing again after firing.
 */
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Animation;

/// <summary>
/// Plays a timeline on its object: clips sampled at timeline time, objects switched on and off,
/// sounds and operations at their times, and <see cref="OnEnd"/> when it reaches its end. With
/// <see cref="UseUnscaledTime"/> it runs while the time scale is 0 (a cutscene that stopped time).
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    /// <summary>
    /// Messages already logged, so a problem met on every call is logged once; event calls are
    /// given the same set.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first successful Bind, then kept. Later changes to Timeline, TimelineAsset or
    /// Bindings do not alter the bound tracks.
    /// </summary>
    private TimelineAsset? _asset;
    private TrackRuntime[] _tracks = [];
    private bool _registered;
    private bool _playing;
    private float _time;
    /// <summary>
    /// End of the span whose sounds and events have fired; the next span starts just after it.
    /// </summary>
    private float _lastEventTime;
    /// <summary>
    /// Set only during SkipToEnd; Fire then drops sounds but still calls events.
    /// </summary>
    private bool _silent;

    /// <summary>Name of the timeline in the animation library (scene setting).</summary>
    public string? Timeline { get; set; }

    /// <summary>A timeline made in code; wins over <see cref="Timeline"/>.</summary>
    public TimelineAsset? TimelineAsset { get; set; }

    /// <summary>Plays whenever the object becomes active (a cutscene object switched on).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Starts again at the end instead of stopping (no end event then).</summary>
    public bool Loop { get; set; }

    /// <summary>Scene objects that tracks name by <see cref="TimelineTrack.Binding"/> (scene setting).</summary>
    public List<GameObject> Bindings { get; set; } = new();

    /// <summary>Raised when playback reaches the end (not on <see cref="Stop"/>); bound in the scene.</summary>
    public SceneEvent OnEnd { get; set; } = new();

    public bool IsPlaying => _playing;

    public float Duration { get; private set; }

    /// <summary>Seconds into the timeline; setting it jumps there (without the sounds and events in between).</summary>
    public float CurrentTime
    {
        get => _time;
        set
        {
            if (!Bind())
            {
                return;
            }

            _time = Math.Clamp(value, 0f, Duration);
            // Moving the event mark along is what skips the items in between. An item starting
            // exactly at the new time counts as passed too.
            _lastEventTime = _time;
            Evaluate(_time);
        }
    }

    /// <summary>Plays from the start. False when there is no timeline or the object is inactive.</summary>
    public bool Play()
    {
        if (!IsActiveAndEnabled || !Bind())
        {
            return false;
        }

        _playing = true;
        _time = 0f;
        // The span test in Reach excludes its lower bound, so with 0 here an item starting at 0
        // would not fire.
        _lastEventTime = ClipTiming.PassStart;
        // Sets only the state at time 0; sounds and events due there wait for the first Tick that
        // advances.
        Evaluate(0f);
        return true;
    }

    /// <summary>Stops where it is; the objects keep the state the timeline gave them.</summary>
    public void Stop() => _playing = false;

    /// <summary>
    /// Jumps to the end as if played through: the events still ahead are called in order (the
    /// sounds are not: a skip must not blare them all at once), the objects take their final
    /// state, and the end is announced. False when it is not playing.
    /// </summary>
    public bool SkipToEnd()
    {
        if (!_playing || !Bind())
        {
            return false;
        }

        _silent = true;
        try
        {
            Reach(Duration);
        }
        finally
        {
            // Reset even when an operation throws, or later playback would stay without sound.
            _silent = false;
        }

        // An event on the way may have stopped the player or destroyed its object; the end is then
        // not announced.
        if (!_playing || GameObject.IsDestroyed)
        {
            return true;
        }

        // Cleared before the call, so a handler that calls Play again is not stopped afterwards.
        _playing = false;
        OnEnd.Invoke();
        return true;
    }

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            AnimationSystem.For(Host).Timelines.Add(this);
            _registered = true;
        }

        if (PlayOnAwake)
        {
            // Starts from 0 on each enable; playback halted by OnDisable is not resumed where it
            // was.
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        Unregister();
    }

    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        // OnDisable and OnDestroy both come here; the flag makes the second call do nothing.
        if (_registered)
        {
            AnimationSystem.For(Host).Timelines.Remove(this);
            _registered = false;
        }
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!_playing)
        {
            return;
        }

        var dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        // With scaled time, a time scale of 0 gives a delta of 0, which holds the timeline still.
        if (dt <= 0f)
        {
            return;
        }

        var now = _time + dt;
        if (now < Duration)
        {
            Reach(now);
            return;
        }

        // Lands exactly on the end first, so the last events fire and the final state is set
        // before looping or stopping.
        Reach(Duration);
        if (!_playing || GameObject.IsDestroyed)
        {
            return;
        }

        if (Loop && Duration > 0f)
        {
            _time = 0f;
            _lastEventTime = ClipTiming.PassStart;
            // Carries the overshoot into the new pass: with a duration of 2, a step from 1.5 by
            // 0.75 reaches 2, then restarts and reaches 0.25. The cap limits one tick to one extra
            // pass. A zero duration does not loop and ends normally.
            Reach(MathF.Min(now - Duration, Duration));
            return;
        }

        _playing = false;
        OnEnd.Invoke();
    }

    private void Reach(float time)
    {
        _time = time;
        Evaluate(time);
        var from = _lastEventTime;
        // Both times are stored before anything fires, so an operation that sets CurrentTime or
        // calls Play is not overwritten here.
        _lastEventTime = time;
        for (var t = 0; t < _tracks.Length && _playing; t++)
        {
            var track = _tracks[t];
            if (track.Target == null || track.Track.Kind is TimelineTrackKind.Clip or TimelineTrackKind.Activation)
            {
                continue;
            }

            var items = track.Track.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                // Lower bound excluded, upper included, so neighbouring steps share no item: going
                // from 1 to 1.5 fires an item at 1.5 but not one at 1, which belonged to the step
                // before.
                if (item.Start > from && item.Start <= time)
                {
                    Fire(track, i);
                }
            }
        }
    }

    private void Fire(TrackRuntime track, int index)
    {
        var item = track.Track.Items[index];
        if (track.Track.Kind == TimelineTrackKind.Event)
        {
            // Created on first use and kept for later passes of the same item.
            var call = track.Calls[index] ??= new OperationCall(item.Operation!, item.Argument);
            call.Invoke(track.Target!, searchParents: false, "TimelinePlayer", _asset!.Name, _reported);
            return;
        }

        var clip = track.Sounds[index];
        if (clip == null || _silent)
        {
            return;
        }

        var source = track.Target!.GetComponent<AudioSource>();
        // Without an active source on the target, the sound goes through the audio system instead.
        if (source != null && source.IsActiveAndEnabled)
        {
            source.PlayOneShot(clip, item.Volume);
        }
        else
        {
            AudioSystem.For(Host).PlayOneShot(clip, item.Volume);
        }
    }

    private void Evaluate(float time)
    {
        foreach (var track in _tracks)
        {
            if (track.Target == null)
            {
                continue;
            }

            if (track.Track.Kind == TimelineTrackKind.Activation)
            {
                var active = false;
                foreach (var item in track.Track.Items)
                {
                    // The start is included and the end is not: an item at 1 lasting 2 is on at 1
                    // and off at 3. Overlapping items are joined, so the object stays on while one
                    // of them covers the time.
                    active |= time >= item.Start && time < item.Start + item.Duration!.Value;
                }

                if (track.Target.ActiveSelf != active)
                {
                    track.Target.SetActive(active);
                }
            }
            else if (track.Track.Kind == TimelineTrackKind.Clip)
            {
                SampleClipTrack(track, time);
            }
        }
    }

    /// <summary>
    /// Samples the latest item that has started; before the first one the object is left alone.
    /// Items of one track do not blend, since a single sample at weight 1 is applied.
    /// </summary>
    private static void SampleClipTrack(TrackRuntime track, float time)
    {
        var items = track.Track.Items;
        var index = -1;
        for (var i = 0; i < items.Count && items[i].Start <= time; i++)
        {
            index = i;
        }

        if (index < 0 || track.Clips[index] is not { } clip)
        {
            return;
        }

        var item = items[index];
        var local = time - item.Start;
        if (item.Duration is { } d)
        {
            // Holds the pose after the item's span: an item at 1 lasting 2 is still sampled at
            // local time 2 when the timeline is at 5.
            local = MathF.Min(local, d);
        }

        var bindings = track.Bindings[index] ??= track.Mixer!.Bind(clip);
        track.Mixer!.Add(clip, bindings, ClipTiming.SampleTime(clip, local * item.Speed, clip.WrapMode == ClipWrapMode.Loop), 1f);
        track.Mixer.Apply();
    }

    /// <summary>
    /// Binds once and returns true from then on. A failure is not remembered, so each call tries
    /// again, but the same message is logged only once.
    /// </summary>
    private bool Bind()
    {
        if (_asset != null)
        {
            return true;
        }

        var asset = TimelineAsset;
        var library = AnimationSystem.For(Host).Library;
        if (asset == null && !string.IsNullOrEmpty(Timeline))
        {
            asset = library.FindTimeline(Timeline);
        }

        if (asset == null)
        {
            Report(string.IsNullOrEmpty(Timeline)
                ? $"TimelinePlayer '{GameObject.Name}': no timeline set."
                : $"TimelinePlayer '{GameObject.Name}': no timeline named '{Timeline}'.");
            return false;
        }

        // Has to be set before BindTrack runs, because its messages read the asset's name.
        _asset = asset;
        _tracks = asset.Tracks.Select(t => BindTrack(t, library)).ToArray();
        // A duration given by the asset wins, even when items run past it. Max throws on an empty
        // sequence, hence the 0 for a timeline without tracks.
        Duration = asset.ExplicitDuration ?? _tracks.Select(t => t.End).DefaultIfEmpty(0f).Max();
        return true;
    }

    /// <summary>
    /// Looks up what a track needs. A missing target still yields a runtime, so its items count
    /// towards the duration while playback passes the track over.
    /// </summary>
    private TrackRuntime BindTrack(TimelineTrack track, AnimationLibrary library)
    {
        GameObject? target;
        if (track.Binding != null)
        {
            target = Bindings.Find(b => b != null && b.Name == track.Binding);
            if (target == null)
            {
                Report($"TimelinePlayer '{GameObject.Name}': timeline '{_asset!.Name}' needs a binding named '{track.Binding}'.");
            }
            else if (track.Target.Length > 0)
            {
                target = target.Transform.Find(track.Target)?.GameObject;
            }
        }
        else
        {
            target = track.Target.Length == 0 ? GameObject : Transform.Find(track.Target)?.GameObject;
        }

        // A missing binding name was reported above, so the second condition keeps it from being
        // logged twice.
        if (target == null && track.Binding == null)
        {
            Report($"TimelinePlayer '{GameObject.Name}': timeline '{_asset!.Name}' animates '{track.Target}', which is not a child of it.");
        }

        var runtime = new TrackRuntime(track, target);
        var items = track.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var end = item.Start + (item.Duration ?? 0f);
            if (track.Kind == TimelineTrackKind.Clip)
            {
                runtime.Clips[i] = library.FindClip(item.Clip!);
                if (runtime.Clips[i] == null)
                {
                    Report($"TimelinePlayer '{GameObject.Name}': timeline '{_asset!.Name}' plays the unknown clip '{item.Clip}'.");
                }
                else if (item.Duration == null)
                {
                    // A clip of length 3 at speed 2 that starts at 1 ends at 2.5. The floor on the
                    // speed avoids dividing by zero.
                    end = item.Start + (runtime.Clips[i]!.Length / MathF.Max(item.Speed, 1e-3f));
                }
            }
            else if (track.Kind == TimelineTrackKind.Sound)
            {
                runtime.Sounds[i] = AudioSystem.For(Host).Sounds.Get(item.Sound!);
            }

            runtime.End = MathF.Max(runtime.End, end);
        }

        if (track.Kind == TimelineTrackKind.Clip && target != null)
        {
            // One mixer per track, shared by its items, so the index arrays in Bindings all belong
            // to it.
            runtime.Mixer = new PoseMixer(target, $"TimelinePlayer '{GameObject.Name}'");
        }

        return runtime;
    }

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            Host.Log.Error(message);
        }
    }

    /// <summary>
    /// Per-player state of one track. The arrays run parallel to Track.Items; Clips and Sounds are
    /// filled when binding, Bindings and Calls on first use.
    /// </summary>
    private sealed class TrackRuntime
    {
        public TrackRuntime(TimelineTrack track, GameObject? target)
        {
            Track = track;
            Target = target;
            Clips = new AnimationClip?[track.Items.Count];
            Bindings = new int[]?[track.Items.Count];
            Sounds = new AudioClip?[track.Items.Count];
            Calls = new OperationCall?[track.Items.Count];
        }

        public TimelineTrack Track { get; }

        public GameObject? Target { get; }

        public PoseMixer? Mixer { get; set; }

        public AnimationClip?[] Clips { get; }

        public int[]?[] Bindings { get; }

        public AudioClip?[] Sounds { get; }

        public OperationCall?[] Calls { get; }

        public float End { get; set; }
    }
}
