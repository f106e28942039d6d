/*
 * Checks what the scene manager does with unknown names, builders that fail, asynchronous loads
 * and loads requested during a frame. xUnit builds a new instance for each test case, so the
 * constructor registers the scene builders on a fresh host. LoadNow switches within the call,
 * while the other two load calls need Step to carry the switch through.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// "Broken" is a known name whose builder throws when run, so it tests a failure in building
    /// rather than in the name lookup.
    /// </summary>
    public SceneManagerTests() =>
        _host.Scenes.AddSource(new DelegateSceneSource()
            .Add("Menu", (h, s) => h.CreateUnborn("MenuObject", s))
            .Add("Level", (h, s) => h.CreateUnborn("LevelObject", s))
            .Add("Broken", (h, s) => throw new SceneLoadException("Broken.scene.json: object 'door3', field 'speed': expected a number.")));

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../../etc/passwd")]
    [InlineData("")]
    public void Unknown_names_are_refused_with_one_line_and_the_scene_stays(string name)
    {
        _host.Scenes.LoadNow("Menu");
        Assert.Throws<UnknownSceneException>(() => _host.Scenes.LoadNow(name));
        Assert.False(_host.Scenes.LoadScene(name));
        Assert.Null(_host.Scenes.LoadSceneAsync(name));
        Assert.Equal("Menu", _host.Scenes.ActiveScene.Name);
        // Three calls were refused but two log lines are expected, so logging in one more or one
        // fewer of them fails here.
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Text.StartsWith($"Unknown scene '{name}'", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_broken_scene_leaves_the_current_one_loaded()
    {
        _host.Scenes.LoadNow("Menu");
        var ex = Assert.Throws<SceneLoadException>(() => _host.Scenes.LoadNow("Broken"));
        Assert.Contains("door3", ex.Message);
        Assert.Equal("Menu", _host.Scenes.ActiveScene.Name);
        Assert.NotNull(_host.Find("MenuObject"));
    }

    [Fact]
    public void An_asynchronous_load_stays_at_or_below_0_9_until_the_new_scene_is_active()
    {
        _host.Scenes.LoadNow("Menu");
        var op = _host.Scenes.LoadSceneAsync("Level")!;
        var seen = new List<(float Progress, string Scene)>();
        // Each sample is taken before its step, while the load is still pending. The cap of four
        // frames makes a stuck load fail at the assertion instead of looping forever.
        for (var i = 0; i < 4 && !op.IsDone; i++)
        {
            seen.Add((op.Progress, _host.Scenes.ActiveScene.Name));
            _host.Step(0.02f);
        }

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", _host.Scenes.ActiveScene.Name);
        Assert.All(seen, s => Assert.True(s.Progress <= 0.9f && s.Scene == "Menu"));
        Assert.Null(_host.Find("MenuObject"));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        _host.Scenes.LoadNow("Menu");
        var asker = _host.CreateObject("Asker").AddComponent<Asker>();
        _host.Step(0.02f);
        Assert.Equal("Level", _host.Scenes.ActiveScene.Name);
        Assert.Equal("Menu", asker.SceneSeenAfterAsking);
    }

    private sealed class Asker : Behaviour
    {
        public string? SceneSeenAfterAsking { get; private set; }

        protected internal override void Update()
        {
            Host.Scenes.LoadScene("Level");
            // Read straight after the request: the old name here shows that the switch did not
            // happen inside LoadScene.
            SceneSeenAfterAsking = Host.Scenes.ActiveScene.Name;
        }
    }
}
