/*
 * Presses the on-screen crouch button through the touch fixture and reads the result back as the
 * named "Crouch" button of the host's input. xUnit builds a new instance for each test, so no
 * press carries over from one to the other.
 */
namespace Velmorra.Game.Tests.Input;

public class ButtonControllTests
{
    private readonly TouchControlsFixture _f = new();

    [Fact]
    public void A_press_on_the_button_reads_as_went_down_in_exactly_one_frame_and_the_release_lets_go()
    {
        var p = TouchControlsFixture.CrouchPoint;
        var down = new List<bool>();
        _f.Frame();
        _f.Down(0, p);
        // The finger stays down for all three frames; only the first may report the press, while
        // GetButton goes on reading true.
        for (var i = 0; i < 3; i++)
        {
            _f.Frame();
            down.Add(_f.Host.Input.GetButtonDown("Crouch"));
        }

        Assert.Equal([true, false, false], down);
        Assert.True(_f.Host.Input.GetButton("Crouch"));

        _f.Up(0, p);
        _f.Frame();
        Assert.False(_f.Host.Input.GetButton("Crouch"));
        Assert.False(_f.Host.Input.GetButtonDown("Crouch"));
    }

    [Fact]
    public void A_button_without_a_name_says_so_and_presses_nothing()
    {
        // The name is cleared before the press, so the press itself meets the empty name and
        // leaves a log line instead of a button.
        _f.Crouch.Name = string.Empty;
        _f.Down(0, TouchControlsFixture.CrouchPoint);
        _f.Frame();

        Assert.True(_f.Host.Log.Contains("ButtonControll on 'CrouchButton' has no button name."));
        Assert.False(_f.Host.Input.GetButtonDown("Crouch"));
    }
}
