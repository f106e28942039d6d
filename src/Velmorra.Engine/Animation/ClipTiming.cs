namespace Velmorra.Engine.Animation;

/// <summary>Playback time arithmetic shared by the clip player, the animator and timelines.</summary>
internal static class ClipTiming
{
    /// <summary>Before the first frame of a pass, so an event at time 0 fires on the pass's first advance.</summary>
    public const float PassStart = -1e-6f;

    private const int MaxLoopPassesPerFrame = 64;

    /// <summary>The clip time to sample for a playback time that counts up without wrapping.</summary>
    public static float SampleTime(AnimationClip clip, float time, bool loop)
    {
        var length = clip.Length;
        if (length <= 0f)
        {
            return 0f;
        }

        if (loop)
        {
            var t = time % length;
            return t < 0f ? t + length : t;
        }

        return Math.Clamp(time, 0f, length);
    }

    /// <summary>Indices of the clip's events whose time lies in (from, to] of the playback time.</summary>
    public static void CollectEvents(AnimationClip clip, float from, float to, bool loop, List<int> into)
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from)
        {
            return;
        }

        var length = clip.Length;
        if (!loop || length <= 1e-4f)
        {
            var end = MathF.Min(to, length);
            for (var i = 0; i < events.Count; i++)
            {
                var t = events[i].Time;
                if (t > from && t <= end)
                {
                    into.Add(i);
                }
            }

            return;
        }

        var first = (int)MathF.Floor(MathF.Max(from, 0f) / length);
        var last = (int)MathF.Floor(to / length);
        last = Math.Min(last, first + MaxLoopPassesPerFrame);
        for (var pass = first; pass <= last; pass++)
        {
            var offset = pass * length;
            for (var i = 0; i < events.Count; i++)
            {
                var t = offset + events[i].Time;
                if (t > from && t <= to)
                {
                    into.Add(i);
                }
            }
        }
    }
}
