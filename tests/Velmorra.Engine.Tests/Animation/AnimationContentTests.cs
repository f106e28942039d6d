/*
 * Checks animation content from JSON to playback. Each test builds an engine host, adds a content
 * root, then gets the library through AnimationSystem. Two tests use the repository's own content,
 * to prove that its cross-references hold and that overlay clips drive real components; the other
 * two write faulty files to a temporary root and compare the host's log with the exact messages
 * expected.
 */
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.UI;

namespace Velmorra.Engine.Tests.Animation;

public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// Content root for the tests that write their own files; xunit makes a new instance for each
    /// test, so files from one are not seen by another.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("velmorra-clips-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void The_shipped_clips_controllers_and_timelines_load_cleanly_and_name_only_what_exists()
    {
        var host = new EngineHost();
        host.Content.Add(RepositoryContent.Root);
        var library = AnimationSystem.For(host).Library;
        var sounds = AudioSystem.For(host).Sounds;

        // Clips that must exist by name; renaming one in the content fails here even if no
        // controller or timeline refers to it.
        string[] needed =
        [
            "Fade", "FadeIn", "FadeOut", "LifesCount", "BloodPulse", "BloodFade", "CameraIdle", "CameraWalk", "CameraHitOpen",
            "DoorOpenA", "DoorOpenB", "DoorCloseA", "DoorCloseB", "DoorTryOpen", "PadlockUnlock", "HandCut",
            "ChestLidOpen", "ChestLidClose", "Main Menu Start Jumpscare",
        ];
        Assert.All(needed, n => Assert.NotNull(library.FindClip(n)));

        foreach (var name in library.ControllerNames)
        {
            foreach (var state in library.FindController(name)!.States)
            {
                // A state may have no clip at all; only a name that leads nowhere is an error.
                Assert.True(state.Clip == null || library.FindClip(state.Clip) != null, $"{name}/{state.Name} plays the missing clip {state.Clip}");
            }
        }

        foreach (var name in library.TimelineNames)
        {
            // An item can carry a clip, a sound, both or neither, so each reference is checked on
            // its own when present.
            foreach (var item in library.FindTimeline(name)!.Tracks.SelectMany(t => t.Items))
            {
                Assert.True(item.Clip == null || library.FindClip(item.Clip) != null, $"{name} plays the missing clip {item.Clip}");
                Assert.True(item.Sound == null || sounds.Contains(item.Sound), $"{name} plays the missing sound {item.Sound}");
            }
        }

        // The loops above would also pass on an empty library; these lookups show that controllers
        // and timelines were really loaded.
        Assert.NotNull(library.FindController("Ghost"));
        Assert.NotNull(library.FindTimeline("GhostCatch"));
        // Loading problems are logged rather than thrown, so an empty log is what proves a clean
        // load. It comes last, to cover the lookups too.
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void The_shipped_overlay_clips_clear_an_image_and_fade_a_canvas_group()
    {
        var host = new EngineHost();
        host.Content.Add(RepositoryContent.Root);
        var fade = host.CreateObject("FadeScreen");
        var image = fade.AddComponent<Image>();
        // Starts opaque black, so both the falling alpha and the unchanged red channel can be
        // checked at the end.
        image.Color = Color.Black;
        var fadePlayer = fade.AddComponent<ClipPlayer>();
        var lives = host.CreateObject("LifesCountScreen");
        var group = lives.AddComponent<CanvasGroup>();
        var livesPlayer = lives.AddComponent<ClipPlayer>();

        fadePlayer.Play("Fade");
        livesPlayer.Play("LifesCount");
        AnimationFixtures.Run(host, 1f);
        // After one second the image is partway through its fade while the canvas group is still
        // fully opaque, so the two clips are seen to run on separate timing.
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        Assert.Equal(1f, group.Alpha, 3);

        // The length is looked up by clip name, so a player that is playing "Fade" can answer for
        // "LifesCount". Added to the second already run, it carries the time past that clip's end.
        AnimationFixtures.Run(host, fadePlayer.GetClipLength("LifesCount"));
        // Compared without tolerance: the clip must land exactly on its last value, not stop a
        // frame short of it.
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0f, image.Color.R);
        Assert.Equal(0f, group.Alpha);
        Assert.False(livesPlayer.IsPlaying());
    }

    [Fact]
    public void A_broken_clip_file_entry_is_reported_with_its_file_and_name_and_its_neighbours_load()
    {
        Directory.CreateDirectory(Path.Combine(_temp, "clips"));
        // One sound entry, then three with a single fault each: "key" instead of "keys", a
        // position key with a time but only one value, and an unknown wrap mode. A comment at the
        // top must be accepted as well.
        File.WriteAllText(Path.Combine(_temp, "clips", "doors.json"), """
            // a comment is fine
            { "clips": [
                { "name": "Good", "tracks": [ { "property": "alpha", "keys": [[0, 1], [1, 0]] } ] },
                { "name": "Typo", "wrap": "loop", "tracks": [ { "property": "localPosition", "key": [[0, 0, 0, 0]] } ] },
                { "name": "Short", "tracks": [ { "property": "localPosition", "keys": [[0, 1]] } ] },
                { "name": "Wrap", "wrap": "pingpong", "tracks": [] }
            ] }
            """);
        var host = new EngineHost();
        host.Content.Add(_temp);
        var library = AnimationSystem.For(host).Library;

        // The length comes from the last key's time: [1, 0] is value 0 at 1 second.
        Assert.Equal(1f, library.FindClip("Good")!.Length);
        Assert.Null(library.FindClip("Typo"));
        var lines = host.Log.Lines.Select(l => l.Text).ToArray();
        // The whole log is compared, so each broken entry gives one line, in file order, with the
        // path relative to the content root. An extra or reworded message fails the test.
        Assert.Equal(
            [
                "clips/doors.json: 'Typo' tracks[0]: unknown key 'key'.",
                "clips/doors.json: 'Short' tracks[0] keys[0]: LocalPosition keys are [time, 3 values], found 2 numbers.",
                "clips/doors.json: 'Wrap': 'wrap' is \"pingpong\"; expected one of once, loop, clamp.",
            ],
            lines);
    }

    [Fact]
    public void A_controller_with_a_dangling_state_is_refused_with_one_message()
    {
        Directory.CreateDirectory(Path.Combine(_temp, "animators"));
        // The trigger "Go" is declared and state "A" exists, so the transition to "B" is the only
        // fault.
        File.WriteAllText(Path.Combine(_temp, "animators", "bad.json"), """
            { "controllers": [ {
                "name": "Broken",
                "parameters": [ { "name": "Go", "type": "trigger" } ],
                "states": [ { "name": "A" } ],
                "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] } ]
            } ] }
            """);
        var host = new EngineHost();
        host.Content.Add(_temp);
        // One bad transition refuses the whole controller; it is not loaded with that transition
        // left out.
        Assert.Null(AnimationSystem.For(host).Library.FindController("Broken"));
        // Exactly one line may match this text; the predicate ignores other lines.
        Assert.Single(host.Log.Lines, l => l.Text == "animators/bad.json: controllers[0]: Controller 'Broken': a transition leads to the unknown state 'B'.");
    }
}
