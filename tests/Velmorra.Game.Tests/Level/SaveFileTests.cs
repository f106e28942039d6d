/*
 * Checks the save file from both sides: what Saver.Save writes, and what the level does with a
 * good, missing or damaged file when it loads. Rooms in one test share a data directory, so a
 * first room can save and a later one continue. PlayAndSave makes the saved game, and Continue
 * opens the next room with the LoadGame preference set before the level loads. An object that
 * takes part in saving but has no element in the file is removed on load, while a file that fails
 * any check is set aside and none of it is applied.
 */
using System.Numerics;
using System.Xml.Linq;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Physics;
using Velmorra.Game.Level;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Level;

/// <summary>Saving the fixture level, continuing it, and what happens to a damaged or missing save file.</summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Owned by the test, not by the rooms: it has to outlive the room that saves, and is removed
    /// in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-save-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string SavePath => Path.Combine(_dir, "save.xml");

    /// <summary>
    /// The preference must be set before the level loads, because the level decides while starting
    /// whether to read the file. With 0 the room starts as a new game in the same directory.
    /// </summary>
    private LevelRoom Continue(int loadGame = 1) => new(_dir, host => host.Prefs.SetInt("LoadGame", loadGame));

    /// <summary>Plays a little of the level, then saves: returns what it changed.</summary>
    private (Vector3 cutterAt, Vector3 cutterEuler, int[] puzzleIds) PlayAndSave()
    {
        using var room = new LevelRoom(_dir);
        var cutter = room.Object("BoltCutter");
        cutter.Transform.Position = new Vector3(1.25f, 0.1f, -3.5f);
        cutter.Transform.EulerAngles = new Vector3(0, 90, 30);

        var study = room.Get<Door>("StudyDoor");
        study.UnlockDoor();
        // Side 1 opens the door to state 2, so the file shows a value that differs from both shut
        // and the usual side A.
        study.InteractDoor(1);
        room.Get<Lock>("CutLock").UnlockLock();
        // The key is then missing from the file, which is how a continued level knows to remove
        // it.
        room.Host.Destroy(room.Object("StudyKey"));

        var puzzle = room.Get<Puzzle>("Puzzle");
        // Each block tries one move in turn, and those next to the hole at that moment slide. The
        // resulting order depends on the shuffle, so it is returned to the caller instead of being
        // assumed.
        foreach (var b in puzzle.blocks)
        {
            b.PuzzleMoveBlock();
        }

        // Puts the player inside the Gate trigger, and the steps after it let physics notice the
        // overlap.
        room.Flow.player.Transform.Position = new Vector3(0, 0.91f, -6);
        room.Step(3);
        Assert.True(room.Get<TriggerEvents>("Gate").activated);
        room.Flow.lifeCount = 2;
        room.Step();

        var ids = puzzle.blocks.Select(b => b.ID).ToArray();
        var euler = cutter.Transform.EulerAngles;
        var saver = room.Saver;
        saver.Save();
        room.Step();

        Assert.Equal(1, room.Host.Prefs.GetInt("HasSaveGame"));
        Assert.True(room.Host.Log.Contains(saver.path));
        // A successful save leaves the level for LoadScene on the next step.
        Assert.Equal("LoadScene", room.Host.Scenes.ActiveScene.Name);
        return (cutter.Transform.Position, euler, ids);
    }

    [Fact]
    public void The_save_file_holds_every_registered_object_in_order_then_the_lives()
    {
        PlayAndSave();
        var text = File.ReadAllText(SavePath);
        // The exact text is compared, including line feeds and indentation, so a change in the
        // writer's layout shows up here.
        Assert.StartsWith("<gen>\n  <instance id=\"300\"", text);
        Assert.Contains("\n  <instance id=\"200\" locked=\"false\" state=\"2\" locks=\"0\" />\n", text);
        Assert.Contains("\n  <instance id=\"201\" locked=\"false\" state=\"0\" locks=\"0\" />\n", text);
        Assert.Contains("\n  <instance id=\"400\" />\n", text);
        Assert.Contains("\n  <instance id=\"500\" state=\"true\" />\n", text);
        Assert.EndsWith("\n  <lifes>2</lifes>\n</gen>", text);

        var root = XElement.Parse(text);
        var ids = root.Elements("instance").Select(e => (int)e.Attribute("id")!).ToArray();
        // The order is that of registration, not of number: nine puzzle blocks, the bolt cutter,
        // two doors, a padlock, the vase and the gate. The destroyed key has no entry.
        Assert.Equal([300, 301, 302, 303, 304, 305, 306, 307, 308, 101, 200, 201, 210, 400, 500], ids);
        // Each kind of object writes its own attributes in a fixed order: an item its position and
        // rotation, a puzzle block its slot in place of the rotation, and a padlock both position
        // and rotation plus its state.
        string[] Names(int id) => root.Elements("instance").Single(e => (int)e.Attribute("id")! == id).Attributes().Select(a => a.Name.LocalName).ToArray();
        Assert.Equal(["id", "x", "y", "z", "rx", "ry", "rz"], Names(101));
        Assert.Equal(["id", "x", "y", "z", "puzzleID"], Names(304));
        Assert.Equal(["id", "x", "y", "z", "rx", "ry", "rz", "lockState"], Names(210));
        Assert.Contains("<instance id=\"101\" x=\"1.25\" y=\"0.1\" z=\"-3.5\" ", text);
    }

    [Fact]
    public void A_continued_level_restores_doors_padlocks_items_puzzle_gates_gone_objects_and_lives()
    {
        var (cutterAt, cutterEuler, puzzleIds) = PlayAndSave();
        using var room = Continue();

        Assert.True(room.Host.Log.Contains("GameLoaded!"));
        Assert.True(room.Host.Log.Contains("2"));
        Assert.Equal(2, room.Flow.lifeCount);

        Assert.False(room.Has("StudyKey"));
        Assert.True(room.Has("Vase"));

        var cutter = room.Object("BoltCutter").Transform;
        Assert.True(Vector3.Distance(cutterAt, cutter.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 counts as equal.
        Assert.True(Quaternion.Dot(Engine.Scenes.Rotation.Euler(cutterEuler), cutter.Rotation) is > 0.9999f or < -0.9999f);

        var study = room.Get<Door>("StudyDoor");
        Assert.Equal((false, 2, 0), (study.locked, study.state, study.locksCount));
        Assert.True(study.animationDoor!.IsPlaying("DoorOpenB"));
        var front = room.Get<Door>("FrontDoor");
        Assert.Equal((0, 0), (front.state, front.locksCount));
        Assert.False(front.animationDoor!.IsPlaying());
        // The only padlock of this door was opened before saving, so its count is 0 and the body
        // is free.
        Assert.False(front.GetComponent<Rigidbody>()!.IsKinematic);

        var padlock = room.Get<Lock>("CutLock");
        Assert.True(padlock.isOpen);
        Assert.False(padlock.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(padlock.lockAnimation!.IsPlaying("PadlockUnlock"));

        var puzzle = room.Get<Puzzle>("Puzzle");
        Assert.Equal(puzzleIds, puzzle.blocks.Select(b => b.ID).ToArray());
        foreach (var b in puzzle.blocks)
        {
            var row = b.ID / 3;
            var col = b.ID % 3;
            Assert.True(Vector3.Distance(new Vector3((col - 1) * 0.3f, (1 - row) * 0.3f, 0), b.Transform.LocalPosition) < 1e-4f);
        }

        var gate = room.Get<TriggerEvents>("Gate");
        Assert.True(gate.activated);
        // A gate that was already triggered raises its restore event once and does not repeat its
        // normal one.
        Assert.Equal((1, 0), (room.Count("GateRestoreCounter"), room.Count("GateCounter")));
    }

    [Fact]
    public void A_puzzle_saved_in_solved_order_is_reported_solved_once_on_continue()
    {
        using (var room = new LevelRoom(_dir))
        {
            var puzzle = room.Get<Puzzle>("Puzzle");
            // The positions must be collected before any block is moved. Otherwise a block changed
            // early in the loop would overwrite the position that a later one still needs.
            var byId = puzzle.blocks.ToDictionary(b => b.ID, b => b.Transform.Position);
            for (var i = 0; i < puzzle.blocks.Length; i++)
            {
                puzzle.blocks[i].ID = i;
                puzzle.blocks[i].Transform.Position = byId[i];
            }

            room.Saver.Save();
        }

        using (var next = Continue())
        {
            Assert.True(next.Get<Puzzle>("Puzzle").activated);
            Assert.Equal(1, next.Count("PuzzleCounter"));
        }

        // Loaded after the puzzle's own start (which shuffled it): noticed at once, not on the next touch.
        using var late = Continue(loadGame: 0);
        Assert.False(late.Get<Puzzle>("Puzzle").activated);
        // A direct load into a running level, in contrast to the load during start above. The
        // shuffled puzzle takes the saved order and must report it within this call.
        late.Saver.Load();
        Assert.True(late.Get<Puzzle>("Puzzle").activated);
        Assert.Equal(1, late.Count("PuzzleCounter"));
    }

    /// <summary>
    /// A flag of 0 and a flag that was never set both mean a new game: the key is back, there are 3
    /// lives and the file keeps its text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)] // the key absent
    public void Without_the_continue_flag_a_file_present_is_left_alone(int loadGame)
    {
        PlayAndSave();
        var saved = File.ReadAllText(SavePath);
        using var room = new LevelRoom(_dir, host =>
        {
            if (loadGame >= 0)
            {
                host.Prefs.SetInt("LoadGame", loadGame);
            }
        });

        Assert.False(room.Host.Log.Contains("GameLoaded!"));
        Assert.True(room.Has("StudyKey"));
        Assert.Equal(3, room.Flow.lifeCount);
        Assert.Equal(saved, File.ReadAllText(SavePath));
    }

    /// <summary>
    /// Continuing without a file is an ordinary case and logs no error; only an explicit Load says
    /// that the file is missing.
    /// </summary>
    [Fact]
    public void A_continue_without_a_file_starts_fresh_and_a_direct_load_says_so()
    {
        using var room = Continue();
        Assert.False(room.Host.Log.Contains("GameLoaded!"));
        Assert.Equal(3, room.Flow.lifeCount);
        Assert.DoesNotContain(room.Host.Log.Lines, l => l.Level == LogLevel.Error);

        room.Saver.Load();
        Assert.True(room.Host.Log.Contains("Save file not found!"));
    }

    /// <summary>
    /// Pairs of a label and the file's content. Some are not well-formed or lack a needed part;
    /// others are well-formed with a valid lives element, so that only the named damage can lead to
    /// refusal. Examples are a puzzle slot of 9, one past the last slot 8, a door state of 3 where
    /// 0 to 2 exist, and a NaN that parses as a number but is no position. The large and the deeply
    /// nested entries check limits on size and depth.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not xml", "this is not a save" },
        { "cut short", "<gen>\n  <instance id=\"101\" x=\"1\"" },
        { "another root", "<save><lifes>2</lifes></save>" },
        { "no lives", "<gen><instance id=\"400\" /></gen>" },
        { "lives not a number", "<gen><lifes>many</lifes></gen>" },
        { "missing attribute", "<gen><instance id=\"101\" x=\"1\" y=\"2\" /><lifes>2</lifes></gen>" },
        { "bad flag", "<gen><instance id=\"200\" locked=\"perhaps\" state=\"0\" locks=\"0\" /><lifes>2</lifes></gen>" },
        { "position out of range", "<gen><instance id=\"101\" x=\"NaN\" y=\"0\" z=\"0\" rx=\"0\" ry=\"0\" rz=\"0\" /><lifes>2</lifes></gen>" },
        { "bad id", "<gen><instance id=\"x\" /><lifes>2</lifes></gen>" },
        { "entities", "<!DOCTYPE gen [<!ENTITY a \"aaaaaaaaaa\">]><gen><lifes>&a;</lifes></gen>" },
        { "far too big", "<gen><lifes>2</lifes>" + new string(' ', 5 * 1024 * 1024) + "</gen>" },
        { "no lives left", "<gen><lifes>0</lifes></gen>" },
        { "negative padlocks", "<gen><instance id=\"200\" locked=\"false\" state=\"0\" locks=\"-1\" /><lifes>2</lifes></gen>" },
        { "a door state that is none", "<gen><instance id=\"200\" locked=\"false\" state=\"3\" locks=\"0\" /><lifes>2</lifes></gen>" },
        { "a puzzle slot past the last", "<gen><instance id=\"300\" x=\"0\" y=\"1\" z=\"0\" puzzleID=\"9\" /><lifes>2</lifes></gen>" },
        { "a negative puzzle slot", "<gen><instance id=\"300\" x=\"0\" y=\"1\" z=\"0\" puzzleID=\"-1\" /><lifes>2</lifes></gen>" },
        { "a taming that is no flag", "<gen><enemy tamed=\"perhaps\" /><lifes>2</lifes></gen>" },
        { "nested deeper than a save", "<gen><instance id=\"101\"><instance /></instance><lifes>2</lifes></gen>" },
        { "nested 400,000 deep", "<gen>" + string.Concat(Enumerable.Repeat("<a>", 400_000)) + string.Concat(Enumerable.Repeat("</a>", 400_000)) + "<lifes>2</lifes></gen>" },
    };

    /// <summary>
    /// Nothing from the file may reach the level, not even the parts that are valid, so the checks
    /// cover lives, objects, doors and padlock. The file is renamed with its content intact, and
    /// exactly one error line names it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_file_is_kept_aside_with_one_line_and_the_level_starts_fresh(string what, string content)
    {
        File.WriteAllText(SavePath, content);
        using var room = Continue();

        // The label is passed as the message because the content can be far too long to tell which
        // case failed.
        Assert.False(room.Host.Log.Contains("GameLoaded!"), what);
        Assert.Equal(3, room.Flow.lifeCount);
        Assert.True(room.Has("StudyKey"));
        Assert.True(room.Has("Vase"));
        Assert.True(room.Get<Door>("StudyDoor").locked);
        Assert.Equal(1, room.Get<Door>("FrontDoor").locksCount);
        Assert.True(room.Get<Lock>("CutLock").GetComponent<Rigidbody>()!.IsKinematic);

        var line = Assert.Single(room.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("save.xml", line.Text);
        Assert.False(File.Exists(SavePath));
        var kept = Assert.Single(Directory.GetFiles(_dir, "save.xml.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    /// <summary>
    /// An unknown id and a repeated element are both accepted. The vase has id 400 and stays, while
    /// the key has no element and is removed.
    /// </summary>
    [Fact]
    public void Ids_no_object_has_are_ignored_and_two_objects_with_one_id_both_take_the_first_element()
    {
        File.WriteAllText(SavePath, "<gen><instance id=\"999\" /><instance id=\"400\" /><instance id=\"400\" /><lifes>1</lifes></gen>");
        using var room = Continue();
        Assert.True(room.Host.Log.Contains("GameLoaded!"));
        Assert.Equal(1, room.Flow.lifeCount);
        Assert.True(room.Has("Vase"));
        Assert.False(room.Has("StudyKey")); // not in the file: gone
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_player_in_the_level()
    {
        using var room = new LevelRoom(_dir);
        // A directory at the file's path makes the write fail. The step after Save would otherwise
        // carry out the scene change, so staying in the level shows that a failed save does not
        // leave it, and the flag for an existing save is not set.
        Directory.CreateDirectory(SavePath);
        room.Saver.Save();
        room.Step();

        Assert.Equal("LevelRoom", room.Host.Scenes.ActiveScene.Name);
        Assert.NotEqual(1, room.Host.Prefs.GetInt("HasSaveGame"));
        var line = Assert.Single(room.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("could not be written", line.Text);
    }

    /// <summary>
    /// Nine significant digits identify any float, and shorter text is used where it is enough.
    /// 123456789 is not a float value; the nearest one is 123456792, and that is what gets written.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0f, "-0")]
    [InlineData(1e-10f, "1E-10")]
    [InlineData(123456789f, "123456792")]
    [InlineData(1f / 3f, "0.333333343")]
    [InlineData(359.99f, "359.99")]
    public void Floats_are_written_short_and_read_back_to_the_same_value(float value, string text)
    {
        // The text check is the one that covers the sign of negative zero, since the comparison of
        // values below treats 0 and -0 as equal.
        Assert.Equal(text, ObjectSaveID.FormatFloat(value));
        Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }
}
