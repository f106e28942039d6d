/*
 * Checks the level catalogue from three sides: the values of the shipped file, the refusal of
 * broken ones, and its loading from a host's content roots. Refusal tests either load a broken
 * fixture or parse the shipped JSON, alter one place in memory and parse the result. Every refusal
 * arrives as a CatalogueException whose Problems list is matched against expected text.
 */
using System.Text.Json.Nodes;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class LevelCatalogueTests
{
    private static readonly string Shipped = TestContent.File(LevelCatalogue.FileName);

    /// <summary>
    /// Two columns change meaning with the mode: the count is lives in standard mode and prey in
    /// ghost mode, and the speed is the ghost's or the ghost player's. Standard rows carry 0 as
    /// escape time.
    /// </summary>
    public static TheoryData<int, Modes, int, string, int, float, float, long, long, bool> Rows => new()
    {
        // act, mode, #, name, lives or prey, ghost or ghost-player speed, escape time, reward, price, special
        { 0, Modes.STANDARD_MODE, 0, "Restless", 5, 2.2f, 0f, 500, 0, false },
        { 0, Modes.STANDARD_MODE, 1, "Haunted", 3, 2.8f, 0f, 1200, 2500, false },
        { 0, Modes.STANDARD_MODE, 2, "Nightmare", 1, 3.4f, 0f, 3000, 6000, true },
        { 0, Modes.GHOST_MODE, 0, "Lurker", 2, 3.2f, 300f, 600, 0, false },
        { 0, Modes.GHOST_MODE, 1, "Stalker", 3, 3.4f, 240f, 1400, 3000, false },
        { 0, Modes.GHOST_MODE, 2, "Apparition", 5, 3.6f, 180f, 3500, 7000, false },
        { 1, Modes.STANDARD_MODE, 0, "Restless", 5, 2.5f, 0f, 800, 4000, false },
        { 1, Modes.STANDARD_MODE, 1, "Haunted", 3, 3.1f, 0f, 1800, 6000, false },
        { 1, Modes.STANDARD_MODE, 2, "Nightmare", 1, 3.7f, 0f, 4500, 9000, true },
        { 1, Modes.GHOST_MODE, 0, "Lurker", 3, 3.4f, 300f, 900, 0, false },
        { 1, Modes.GHOST_MODE, 1, "Stalker", 4, 3.6f, 240f, 2000, 4500, false },
        { 1, Modes.GHOST_MODE, 2, "Apparition", 6, 3.8f, 180f, 5000, 9500, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_shipped_catalogue_holds_the_levels_as_designed(
        int act, Modes mode, int index, string name, int count, float speed, float escape, long reward, long price, bool special)
    {
        var a = ProfileRig.Catalogue.Acts[act];
        // The mode picks the list and the index picks the record. Row 0, GHOST_MODE, 1 reads the
        // house's Stalker, so 3 is compared with enemyAmount, 3.4 with playerMovementSpeed and 240
        // with timePreyEscape.
        var d = (mode == Modes.GHOST_MODE ? a.ghostModeDifficultySos : a.standardDifficultySos)[index];
        Assert.Equal(name, d.difficultyName);
        Assert.Equal(count, mode == Modes.GHOST_MODE ? d.enemyAmount : d.lifeAmount);
        Assert.Equal(speed, mode == Modes.GHOST_MODE ? d.playerMovementSpeed : d.enemyMovementSpeed);
        Assert.Equal(escape, d.timePreyEscape);
        Assert.Equal((reward, price, special), (d.rewardAmount, d.priceInstantUnlock, d.hasSpecialRequirement));
        Assert.False(string.IsNullOrWhiteSpace(d.difficultyDesc));
        // Reference equality matters here: records of one mode share the catalogue's single mode
        // object.
        Assert.Same(ProfileRig.Catalogue.Modes[mode == Modes.GHOST_MODE ? "ghost" : "standard"], d.modeSo);
    }

    [Fact]
    public void The_shipped_acts_name_their_scenes_and_ghost_mode_prices()
    {
        var acts = ProfileRig.Catalogue.Acts;
        // The arrays are compared in order, so swapping the acts fails as well as changing a name
        // or price.
        Assert.Equal(
            [("The Ostrel House", "Act1Standard", "Act1Ghost", 5000L), ("Ostrel Manor", "Act2Standard", "Act2Ghost", 8000L)],
            acts.Select(a => (a.ActName, a.standardModeSceneName, a.ghostModeSceneName, a.ghostModePrice)).ToArray());
    }

    [Fact]
    public void A_catalogue_breaking_the_rules_is_refused_with_every_problem_naming_file_and_record()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "BrokenCatalogue", LevelCatalogue.FileName);
        var ex = Assert.Throws<CatalogueException>(() => LevelCatalogue.Load(file));

        string[] expected =
        [
            "acts[0] (\"Broken House\"): ghostModePrice is -5",
            "acts[0].standardDifficultySos[1] (\"Haunted\"): difficultyId is 2; it must be its position, 1",
            "acts[0].standardDifficultySos[2] (\"Nightmare\"): priceCurrency is 1",
            "acts[0].ghostModeDifficultySos[0] (\"Lurker\"): mode is STANDARD_MODE; every record of this list must be GHOST_MODE",
            "acts[1] (\"Broken Manor\"): actId is 3; it must be its position, 1",
            "acts[1] (\"Broken Manor\"): ghostModeCurrency is 2",
            "acts[1].ghostModeDifficultySos: 2 difficulties; every list must hold 3",
            "acts[2] (\"Third Act\"): only 2 acts",
        ];
        // The count rules out extra problems, and the loop then finds each expected one exactly
        // once, in whatever order they were reported.
        Assert.Equal(expected.Length, ex.Problems.Count);
        foreach (var want in expected)
        {
            // Only the start of each problem is matched, because a message may go on to explain
            // the rule.
            Assert.Single(ex.Problems, p => p.StartsWith($"{file}: {want}", StringComparison.Ordinal));
            Assert.Contains(want, ex.Message);
        }
    }

    /// <summary>
    /// Each row holds a label, an edit that spoils one place, and a fragment the single resulting
    /// problem must contain. Fragments starting with "$." are JSON paths, reported when the text
    /// does not fit the record's shape; the others come from rules on values that were read without
    /// trouble.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "unknown field", c => Level(c)["enemySpeed"] = 2, "$.acts[0].standardDifficultySos[1]" },
        { "missing field", c => Level(c).Remove("rewardAmount"), "rewardAmount" },
        { "unknown mode record", c => Level(c)["modeSo"] = "haunted", "no mode record 'haunted'" },
        { "unknown enum name", c => Level(c)["mode"] = "SPOOKY_MODE", "$.acts[0].standardDifficultySos[1].mode" },
        { "wrong value type", c => Level(c)["lifeAmount"] = "three", "$.acts[0].standardDifficultySos[1].lifeAmount" },
        { "no acts", c => c["acts"] = new JsonArray(), "acts: the list is empty" },
        { "no lives", c => Level(c)["lifeAmount"] = 0, "standardDifficultySos[1] (\"Haunted\"): lifeAmount is 0; a standard-mode level needs at least one life" },
        { "a ghost that cannot move", c => Level(c)["enemyMovementSpeed"] = -2, "enemyMovementSpeed is -2; a speed is a number above 0" },
        { "a ghost player that cannot move", c => GhostLevel(c)["playerMovementSpeed"] = 0, "ghostModeDifficultySos[0] (\"Lurker\"): playerMovementSpeed is 0; a speed is a number above 0" },
        { "a negative escape time", c => GhostLevel(c)["timePreyEscape"] = -1, "timePreyEscape is -1; the escape time is a number of seconds, 0 or more" },
        { "a negative prey count", c => GhostLevel(c)["enemyAmount"] = -3, "enemyAmount is -3; the number of catches cannot be negative" },
    };

    /// <summary>
    /// Returns the live node of the first act's Lurker record, not a copy, so setting a field
    /// changes the document about to be parsed.
    /// </summary>
    private static JsonObject GhostLevel(JsonObject catalogue) =>
        catalogue["acts"]![0]!["ghostModeDifficultySos"]![0]!.AsObject();

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_catalogue_is_refused_with_one_message_naming_file_and_place(string fault, Action<JsonObject> spoil, string expected)
    {
        // The shipped file is parsed afresh for each row, so one row's fault cannot reach the
        // next.
        var doc = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        spoil(doc);

        // The second argument is only the name put in front of problems; the text itself comes
        // from memory.
        var ex = Assert.Throws<CatalogueException>(() => LevelCatalogue.Parse(doc.ToJsonString(), "fixture.json"));

        var problem = Assert.Single(ex.Problems);
        Assert.StartsWith("fixture.json: ", problem);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), $"{fault}: {problem}");
    }

    /// <summary>
    /// Only the house's scenes count as registered, so the manor's two are both refused at first.
    /// Marking standard mode as coming soon leaves one problem, and marking both leaves none.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void A_scene_that_is_not_registered_is_refused_unless_its_mode_is_coming_soon(bool standardSoon, bool ghostSoon, int problems)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        var manor = doc["acts"]![1]!.AsObject();
        manor["standardModeComingSoon"] = standardSoon;
        manor["ghostModeComingSoon"] = ghostSoon;
        Func<string, bool> onlyTheHouse = name => name is "Act1Standard" or "Act1Ghost";

        // With no problems Parse returns normally, so this row must leave before the Assert.Throws
        // below.
        if (problems == 0)
        {
            Assert.True(LevelCatalogue.Parse(doc.ToJsonString(), "c.json", onlyTheHouse).Acts[1].IsComingSoon(Modes.GHOST_MODE));
            return;
        }

        var ex = Assert.Throws<CatalogueException>(() => LevelCatalogue.Parse(doc.ToJsonString(), "c.json", onlyTheHouse));
        Assert.Equal(problems, ex.Problems.Count);
        Assert.All(ex.Problems, p => Assert.Contains("is not a registered scene", p));
        // Holds for both rows that get here, since ghostSoon is false in each.
        Assert.Contains(ex.Problems, p => p.Contains("ghostModeSceneName \"Act2Ghost\" is not a registered scene; set ghostModeComingSoon to true"));
    }

    [Fact]
    public void An_absent_catalogue_file_is_one_clear_problem()
    {
        var ex = Assert.Throws<CatalogueException>(() => LevelCatalogue.Load("/nonexistent/catalogue.json"));
        Assert.StartsWith("/nonexistent/catalogue.json: cannot be read", Assert.Single(ex.Problems));
    }

    [Fact]
    public void A_game_reads_its_catalogue_from_its_content_roots_once()
    {
        var host = new Engine.Hosting.EngineHost();
        var empty = Directory.CreateTempSubdirectory("velmorra-content-").FullName;
        try
        {
            host.Content.Add(empty);
            // The failed read must not be remembered: the same host has to succeed once a root
            // with the file is added.
            Assert.Contains("not found", Assert.Throws<CatalogueException>(() => CatalogueLoader.Get(host)).Message);

            Engine.Content.SceneContent.For(host).AddRoot(TestContent.Directory);
            var catalogue = CatalogueLoader.Get(host);
            Assert.Equal(2, catalogue.Acts.Count);
            // A second request returns the same instance, so records can be compared by reference
            // across the game.
            Assert.Same(catalogue, CatalogueLoader.Get(host));
        }
        finally
        {
            // The non-recursive delete succeeds only while the directory is still empty, which
            // holds as long as loading writes nothing into it.
            Directory.Delete(empty);
        }
    }

    /// <summary>
    /// Picks index 1 of the first act's standard list, the Haunted record, which is why the faults
    /// above expect standardDifficultySos[1] in their messages.
    /// </summary>
    private static JsonObject Level(JsonObject catalogue) =>
        catalogue["acts"]![0]!["standardDifficultySos"]![1]!.AsObject();
}
