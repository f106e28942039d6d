/*
 * Checks that button presses are seen per host frame and that axes follow their registered owner.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;

namespace Velmorra.Engine.Tests.Input;

public class InputRegistryTests
{
    [Fact]
    public void A_press_reads_as_went_down_in_exactly_one_frame()
    {
        var host = new EngineHost();
        var seen = new List<bool>();
        host.Step(0.02f);
        // The press falls between two steps, so it counts as new during the next step only, while
        // GetButton stays true until the release.
        host.Input.PressButton("Interact");
        for (var i = 0; i < 3; i++)
        {
            host.Step(0.02f);
            seen.Add(host.Input.GetButtonDown("Interact"));
        }

        Assert.Equal([true, false, false], seen);
        Assert.True(host.Input.GetButton("Interact"));
        // Release and press happen with no step between them, yet the next frame must still report
        // a new press.
        host.Input.ReleaseButton("Interact");
        host.Input.PressButton("Interact");
        host.Step(0.02f);
        Assert.True(host.Input.GetButtonDown("Interact"));
    }

    [Fact]
    public void Axes_read_what_their_owner_wrote_and_0_when_unregistered()
    {
        var input = new InputRegistry();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        var axis = new VirtualAxis("Horizontal");
        input.RegisterAxis(axis);
        axis.Update(0.5f);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"));

        // Removing another owner's axis of the same name leaves this one.
        input.UnregisterAxis("Horizontal", new VirtualAxis("Horizontal"));
        Assert.Equal(0.5f, input.GetAxis("Horizontal"));
        // Without an axis instance the name alone is enough to remove it; with one, as above, only
        // that very instance is removed.
        input.UnregisterAxis("Horizontal");
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }
}
