/*
 * Checks and orders timeline data at construction, so that TimelinePlayer can rely on sorted items
 * and on the fields each track kind needs.
 */
namespace Velmorra.Engine.Animation;

/// <summary>A timeline: tracks of clips, activations, sounds and events, and its duration.</summary>
public sealed class TimelineAsset
{
    public TimelineAsset(string name, IReadOnlyList<TimelineTrack> tracks, float? duration = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        // Copies the items into new arrays sorted by Start; the sort is stable, so equal starts
        // keep their given order. TimelinePlayer ends its clip search at the first item that
        // starts later, and would pick the wrong clip from unsorted items.
        Tracks = tracks.Select(t => t with { Items = t.Items.OrderBy(i => i.Start).ToArray() }).ToArray();
        foreach (var track in Tracks)
        {
            foreach (var item in track.Items)
            {
                // A null Duration passes, because the comparison is false for null.
                if (!float.IsFinite(item.Start) || item.Start < 0f || item.Duration is < 0f)
                {
                    throw new ArgumentException($"Timeline '{name}': an item of a {track.Kind} track has a negative or invalid time.");
                }

                // TimelinePlayer reads an activation's Duration and an event's Operation without a
                // null test, so a gap has to be caught here.
                var missing = track.Kind switch
                {
                    TimelineTrackKind.Clip when string.IsNullOrEmpty(item.Clip) => "clip",
                    TimelineTrackKind.Activation when item.Duration == null => "duration",
                    TimelineTrackKind.Sound when string.IsNullOrEmpty(item.Sound) => "sound",
                    TimelineTrackKind.Event when string.IsNullOrEmpty(item.Operation) => "operation",
                    _ => null,
                };
                if (missing != null)
                {
                    throw new ArgumentException($"Timeline '{name}': an item at {item.Start} of a {track.Kind} track has no {missing}.");
                }
            }
        }

        if (duration is { } d && (!float.IsFinite(d) || d < 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), d, "A timeline's duration must be 0 or more.");
        }

        ExplicitDuration = duration;
    }

    public string Name { get; }

    public IReadOnlyList<TimelineTrack> Tracks { get; }

    /// <summary>The duration the file gave; without one the timeline lasts until its last item ends.</summary>
    public float? ExplicitDuration { get; }

    public override string ToString() => Name;
}
