using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Screens;

/// <summary>
/// Every registered scene, in every screen it offers: each button, slider, stick and look field
/// that is on screen takes a press at its centre and round it. Catches an overlay or panel that swallows the
/// pointer, which a test that presses virtual buttons directly never sees.
/// </summary>
public sealed class EveryScreenAnswersThePointerTests
{
    public static TheoryData<string> Scenes() => new(ShippedScenes.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_interactable_widget_takes_a_press_at_its_centre_and_round_it(string scene)
    {
        var selection = ShippedScenes.SelectionFor(scene);
        var problems = new List<string>();
        List<string> names;
        using (var probe = new LevelRig(scene, selection))
        {
            names = [.. ScreenStates.Of(probe).Select(s => s.Name)];
        }

        foreach (var name in names)
        {
            // Each screen from a fresh load: a lost level cannot also be won.
            using var rig = new LevelRig(scene, selection);
            var state = ScreenStates.Of(rig).Single(s => s.Name == name);
            var root = state.Enter(rig);
            problems.AddRange(PointerReach.Check(rig.Host, $"{scene}, {name}", root, out var pressed));
            if (pressed == 0 && root != null)
            {
                problems.Add($"{scene}, {name}: the panel '{root.Name}' has no widget to press");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
