/*
 * Holds one animation clip, checked when it is built and without setters afterwards. The main
 * constructor validates the length, copies the tracks, and sorts and range-checks the events; the
 * shorter one takes the length from the latest track end, or 0 without tracks, and hands over to
 * it.
 */
namespace Velmorra.Engine.Animation;

/// <summary>A named clip: keyed tracks, events at times, a length and what happens at the end.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, ClipWrapMode wrapMode, IReadOnlyList<ClipTrack> tracks, IReadOnlyList<ClipEvent>? events = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(tracks);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a number of 0 or more.");
        }

        Name = name;
        Length = length;
        WrapMode = wrapMode;
        Tracks = tracks.ToArray();
        // Null events become an empty list. The sort is stable, so events at the same time keep
        // the order they were given in.
        Events = (events ?? []).OrderBy(e => e.Time).ToArray();
        foreach (var e in Events)
        {
            // The small margin forgives rounding: with length 1, an event at 1.00005 passes and
            // one at 1.001 throws. When the length comes from the keys, an event after the last
            // key fails here too.
            if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > length + 1e-4f)
            {
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"Event '{e.Operation}' lies outside the clip (0..{length}).");
            }
        }
    }

    /// <summary>A clip as long as its last key.</summary>
    public AnimationClip(string name, ClipWrapMode wrapMode, IReadOnlyList<ClipTrack> tracks, IReadOnlyList<ClipEvent>? events = null)
        : this(name, tracks.Count == 0 ? 0f : tracks.Max(t => t.End), wrapMode, tracks, events)
    {
    }

    public string Name { get; }

    /// <summary>Seconds at normal speed.</summary>
    public float Length { get; }

    public ClipWrapMode WrapMode { get; }

    public IReadOnlyList<ClipTrack> Tracks { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events { get; }

    public override string ToString() => Name;
}
