/*
 * Turns strict JSON objects into clips, animator controllers and timelines. Each public method
 * reads its own keys, wraps every nested element in a new StrictJsonObject whose location text
 * extends the parent's, and passes the collected parts to a constructor. RejectUnknownKeys gets no
 * list of names, so it has to come after the reads of an object's keys; a new key must be read
 * before that call. ParseEnum maps the words used in the files to enum values for all three
 * formats.
 */
using System.Numerics;
using System.Text.Json;
using Velmorra.Engine.Content;

namespace Velmorra.Engine.Animation;

/// <summary>Reads clips, animator controllers and timelines from their JSON records.</summary>
internal static class AnimationFileReader
{
    public static AnimationClip ReadClip(StrictJsonObject o)
    {
        var name = o.RequireString("name");
        var wrap = ParseEnum(o, "wrap", ClipWrapMode.Once, ("once", ClipWrapMode.Once), ("loop", ClipWrapMode.Loop), ("clamp", ClipWrapMode.Clamp));
        // Stays null when the file gives no length, which is what selects the constructor that
        // measures the tracks at the end of this method.
        var length = o.OptNullableFloat("length");
        var trackItems = o.OptArray("tracks");
        var eventItems = o.OptArray("events");
        o.RejectUnknownKeys();
        var tracks = new List<ClipTrack>();
        var i = 0;
        foreach (var t in trackItems)
        {
            // The index goes into the location text, so an error deep inside reads like "...
            // tracks[2] keys[0]".
            tracks.Add(ReadTrack(new StrictJsonObject(t, $"{o.Where} tracks[{i++}]")));
        }

        var events = new List<ClipEvent>();
        i = 0;
        foreach (var e in eventItems)
        {
            var eo = new StrictJsonObject(e, $"{o.Where} events[{i++}]");
            events.Add(new ClipEvent(eo.RequireFloat("time"), eo.RequireString("operation"), eo.OptScalar("argument")));
            eo.RejectUnknownKeys();
        }

        return length is { } l
            ? new AnimationClip(name, l, wrap, tracks, events)
            : new AnimationClip(name, wrap, tracks, events);
    }

    /// <summary>
    /// Reads one track. The property is settled first because it decides how many numbers each key
    /// must hold.
    /// </summary>
    private static ClipTrack ReadTrack(StrictJsonObject o)
    {
        var path = o.OptString("path", string.Empty)!;
        var property = ParseEnum(
            o,
            "property",
            null,
            ("localPosition", AnimatedProperty.LocalPosition),
            ("localEuler", AnimatedProperty.LocalEulerAngles),
            ("localScale", AnimatedProperty.LocalScale),
            ("color", AnimatedProperty.Color),
            ("alpha", AnimatedProperty.Alpha),
            ("opacity", AnimatedProperty.Opacity),
            ("lightIntensity", AnimatedProperty.LightIntensity),
            ("active", AnimatedProperty.Active));
        var interpolation = ParseEnum(o, "interpolation", KeyInterpolation.Linear, ("linear", KeyInterpolation.Linear), ("smooth", KeyInterpolation.Smooth), ("step", KeyInterpolation.Step));
        // Values per key, not counting the time: three for a vector, four for a colour, one for
        // the rest.
        var width = property switch
        {
            AnimatedProperty.LocalPosition or AnimatedProperty.LocalEulerAngles or AnimatedProperty.LocalScale => 3,
            AnimatedProperty.Color => 4,
            _ => 1,
        };
        var keyItems = o.OptArray("keys");
        o.RejectUnknownKeys();
        var keys = new List<Keyframe>();
        var k = 0;
        foreach (var key in keyItems)
        {
            var where = $"{o.Where} keys[{k++}]";
            if (key.ValueKind != JsonValueKind.Array)
            {
                throw new StrictJsonException($"{where}: a key is a list [time, values...], found {StrictJsonObject.Describe(key)}.");
            }

            // Counts the time as well, so a position key has 4 entries and a colour key has 5, or
            // 4 without alpha.
            var n = key.GetArrayLength();
            // A colour may leave out its alpha (opaque).
            var fits = n == width + 1 || (property == AnimatedProperty.Color && n == 4);
            if (!fits)
            {
                throw new StrictJsonException($"{where}: {property} keys are [time, {width} value{(width == 1 ? string.Empty : "s")}], found {n} numbers.");
            }

            // Every key is widened to four components, with unused ones left at 0. An alpha key
            // [0.5, 0.2] becomes (0.2, 0, 0, 0) at time 0.5; a colour key [0, 1, 0, 0] becomes (1,
            // 0, 0, 1), because its alpha is preset below.
            var v = new float[4];
            if (property == AnimatedProperty.Color)
            {
                v[3] = 1f;
            }

            // Entry 0 is the time, so value c goes to slot c - 1.
            for (var c = 1; c < n; c++)
            {
                v[c - 1] = StrictJsonObject.NumberAt(key, c, where);
            }

            var time = StrictJsonObject.NumberAt(key, 0, where);
            if (time < 0f)
            {
                throw new StrictJsonException($"{where}: a key's time must be 0 or more.");
            }

            keys.Add(new Keyframe(time, new Vector4(v[0], v[1], v[2], v[3])));
        }

        // An empty track is refused here, so ClipTrack is not built without keys.
        if (keys.Count == 0)
        {
            throw new StrictJsonException($"{o.Where}: a track needs at least one key.");
        }

        return new ClipTrack(path, property, keys, interpolation);
    }

    /// <summary>
    /// Reads parameters, states and transitions in turn. State names in transitions and in the
    /// default state are passed on as text and are not matched against the list of states here.
    /// </summary>
    public static AnimatorController ReadController(StrictJsonObject o)
    {
        var name = o.RequireString("name");
        var parameters = new List<AnimatorParameter>();
        var i = 0;
        foreach (var p in o.OptArray("parameters"))
        {
            var po = new StrictJsonObject(p, $"{o.Where} parameters[{i++}]");
            var type = ParseEnum(po, "type", null, ("float", AnimatorParameterType.Float), ("int", AnimatorParameterType.Int), ("bool", AnimatorParameterType.Bool), ("trigger", AnimatorParameterType.Trigger));
            // The type decides which JSON kind "default" must be, and so is read first. All
            // defaults end up as one float: true becomes 1, false or absent becomes 0, and numbers
            // are kept.
            var value = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                ? (po.OptBool("default", false) ? 1f : 0f)
                : po.OptFloat("default", 0f);
            parameters.Add(new AnimatorParameter(po.RequireString("name"), type, value));
            po.RejectUnknownKeys();
        }

        var states = new List<AnimatorStateDefinition>();
        i = 0;
        foreach (var s in o.OptArray("states"))
        {
            var so = new StrictJsonObject(s, $"{o.Where} states[{i++}]");
            // Three outcomes: null when the key is absent, otherwise the stated true or false, so
            // leaving it out stays distinct from writing false.
            var loop = so.Has("loop") ? so.OptBool("loop", false) : (bool?)null;
            states.Add(new AnimatorStateDefinition(so.RequireString("name"), so.OptString("clip"), so.OptFloat("speed", 1f), so.OptString("speedParameter"), loop));
            so.RejectUnknownKeys();
        }

        var transitions = new List<AnimatorTransition>();
        i = 0;
        foreach (var t in o.OptArray("transitions"))
        {
            var to = new StrictJsonObject(t, $"{o.Where} transitions[{i++}]");
            var from = to.RequireString("from");
            var conditions = new List<AnimatorCondition>();
            var c = 0;
            foreach (var cond in to.OptArray("conditions"))
            {
                conditions.Add(ReadCondition(new StrictJsonObject(cond, $"{to.Where} conditions[{c++}]")));
            }

            // A "from" of "*" is stored as null, meaning no particular source state. Without its
            // own values a transition has a duration of 0.25, no exit time and no transition to
            // itself.
            transitions.Add(new AnimatorTransition(
                from == "*" ? null : from,
                to.RequireString("to"),
                conditions,
                to.OptNullableFloat("exitTime"),
                to.OptFloat("duration", 0.25f),
                to.OptBool("canTransitionToSelf", false)));
            to.RejectUnknownKeys();
        }

        var defaultState = o.OptString("defaultState");
        o.RejectUnknownKeys();
        return new AnimatorController(name, parameters, states, transitions, defaultState);
    }

    /// <summary>
    /// Reads one condition; "op" may be left out and then means true.
    /// </summary>
    private static AnimatorCondition ReadCondition(StrictJsonObject o)
    {
        var parameter = o.RequireString("parameter");
        var mode = ParseEnum(
            o,
            "op",
            ConditionMode.If,
            ("true", ConditionMode.If),
            ("set", ConditionMode.If),
            ("false", ConditionMode.IfNot),
            (">", ConditionMode.Greater),
            ("<", ConditionMode.Less),
            ("==", ConditionMode.Equals),
            ("!=", ConditionMode.NotEqual));
        // Only the four comparisons take a value, and they require it. For true, set and false the
        // key isn't read, so a stray "value" is rejected on the next line.
        var value = mode is ConditionMode.If or ConditionMode.IfNot ? 0f : o.RequireFloat("value");
        o.RejectUnknownKeys();
        return new AnimatorCondition(parameter, mode, value);
    }

    public static TimelineAsset ReadTimeline(StrictJsonObject o)
    {
        var name = o.RequireString("name");
        // Null when absent, and passed on like that for the asset to handle.
        var duration = o.OptNullableFloat("duration");
        var tracks = new List<TimelineTrack>();
        var i = 0;
        foreach (var t in o.OptArray("tracks"))
        {
            var to = new StrictJsonObject(t, $"{o.Where} tracks[{i++}]");
            // Has no fallback, and is read before the items because it decides which keys each
            // item may have.
            var kind = ParseEnum(to, "type", null, ("clip", TimelineTrackKind.Clip), ("activation", TimelineTrackKind.Activation), ("sound", TimelineTrackKind.Sound), ("event", TimelineTrackKind.Event));
            var items = new List<TimelineItem>();
            var k = 0;
            foreach (var item in to.OptArray("items"))
            {
                var io = new StrictJsonObject(item, $"{to.Where} items[{k++}]");
                // ReadItem leaves the unknown-key check to this loop, so the check runs after
                // whichever branch read its keys.
                items.Add(ReadItem(io, kind));
                io.RejectUnknownKeys();
            }

            tracks.Add(new TimelineTrack(kind, to.OptString("target", string.Empty)!, items, to.OptString("binding")));
            to.RejectUnknownKeys();
        }

        o.RejectUnknownKeys();
        return new TimelineAsset(name, tracks, duration);
    }

    /// <summary>
    /// Reads the start and then only the keys of the given kind, so a "volume" on a clip item is
    /// refused by the caller's check. Duration is optional for a clip, required for an activation
    /// and not read for sounds and events.
    /// </summary>
    private static TimelineItem ReadItem(StrictJsonObject o, TimelineTrackKind kind)
    {
        var start = o.RequireFloat("start");
        return kind switch
        {
            TimelineTrackKind.Clip => new TimelineItem(start, o.OptNullableFloat("duration"), Clip: o.RequireString("clip"), Speed: o.OptFloat("speed", 1f)),
            TimelineTrackKind.Activation => new TimelineItem(start, o.RequireFloat("duration")),
            TimelineTrackKind.Sound => new TimelineItem(start, Sound: o.RequireString("sound"), Volume: o.OptFloat("volume", 1f)),
            _ => new TimelineItem(start, Operation: o.RequireString("operation"), Argument: o.OptScalar("argument")),
        };
    }

    /// <summary>
    /// Looks up a key's text among the allowed words. A null fallback makes the key required;
    /// otherwise the fallback serves only when the key is absent. The match is exact, so "Loop"
    /// does not pass for "loop", and an unmatched word throws even where a fallback exists. Both
    /// errors list the accepted words.
    /// </summary>
    private static T ParseEnum<T>(StrictJsonObject o, string key, T? fallback, params (string Name, T Value)[] options)
        where T : struct
    {
        var text = o.OptString(key);
        if (text == null)
        {
            return fallback ?? throw new StrictJsonException($"{o.Where}: '{key}' is missing (one of {string.Join(", ", options.Select(x => x.Name))}).");
        }

        foreach (var (n, v) in options)
        {
            if (n == text)
            {
                return v;
            }
        }

        throw new StrictJsonException($"{o.Where}: '{key}' is \"{text}\"; expected one of {string.Join(", ", options.Select(x => x.Name))}.");
    }
}
