/*
 * Drives the on-screen stick with a finger and checks both outputs: the horizontal and vertical
 * axes and the knob's position. The finger's offset from the border's centre is divided by 200,
 * capped at length 1, and multiplied by 100 to place the knob.
 */
using System.Numerics;

namespace Velmorra.Game.Tests.Input;

public class JoystickControllTests
{
    private readonly TouchControlsFixture _f = new();

    /// <summary>
    /// In the second case (300, 400) / 200 is (1.5, 2) with length 2.5; dividing by that length
    /// gives (0.6, 0.8) and a knob at (60, 80). The cap therefore keeps the direction instead of
    /// clamping each axis on its own.
    /// </summary>
    [Theory]
    // finger offset from the border's centre → axes and knob position
    [InlineData(100, 0, 0.5f, 0f, 50, 0)]
    [InlineData(300, 400, 0.6f, 0.8f, 60, 80)]
    [InlineData(-50, 20, -0.25f, 0.1f, -25, 10)]
    [InlineData(0, -1000, 0f, -1f, 0, -100)]
    public void The_stick_reads_the_finger_in_border_sizes_capped_at_length_1(float dx, float dy, float h, float v, float kx, float ky)
    {
        _f.Frame();
        // The press has to land on the stick first, since only a finger that went down there
        // drives it afterwards.
        _f.Down(0, TouchControlsFixture.StickCentre + new Vector2(10, 0));
        _f.Frame();

        // Dragging goes on driving the stick outside the border.
        _f.Move(0, TouchControlsFixture.StickCentre + new Vector2(dx, dy));
        _f.Frame();

        Assert.Equal(h, _f.Horizontal, 4);
        Assert.Equal(v, _f.Vertical, 4);
        Assert.Equal(kx, _f.Knob.AnchoredPosition.X, 3);
        Assert.Equal(ky, _f.Knob.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_press_alone_moves_the_stick_and_the_release_centres_it_at_once()
    {
        _f.Down(2, TouchControlsFixture.StickCentre + new Vector2(50, -50));
        _f.Frame();
        Assert.Equal((0.25f, -0.25f), (_f.Horizontal, _f.Vertical));
        Assert.Equal(new Vector2(25, -25), _f.Knob.AnchoredPosition);

        _f.Up(2, TouchControlsFixture.StickCentre + new Vector2(50, -50));
        _f.Frame();
        Assert.Equal((0f, 0f), (_f.Horizontal, _f.Vertical));
        Assert.Equal(Vector2.Zero, _f.Knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _f.Stick.inputVector);
    }

    [Fact]
    public void A_disabled_stick_reads_0_even_while_held_and_registers_new_axes_when_enabled_again()
    {
        _f.Down(0, TouchControlsFixture.StickCentre + new Vector2(100, 0));
        _f.Frame();
        // Kept to show that enabling the stick again makes a new axis object, so a reference held
        // from before no longer belongs to the stick.
        var before = _f.Stick.m_HorizontalVirtualAxis;
        Assert.Equal(0.5f, _f.Horizontal);

        _f.Stick.Enabled = false;
        Assert.Equal((0f, 0f), (_f.Horizontal, _f.Vertical));
        Assert.False(_f.Host.Input.AxisExists("Horizontal"));

        // Drags on a disabled stick reach nobody.
        _f.Move(0, TouchControlsFixture.StickCentre + new Vector2(60, 0));
        _f.Frame();
        Assert.Equal(0f, _f.Horizontal);

        _f.Stick.Enabled = true;
        Assert.NotSame(before, _f.Stick.m_HorizontalVirtualAxis);
        Assert.True(_f.Host.Input.AxisExists("Vertical"));
        // The finger was never lifted, so this drag drives the re-enabled stick without a new
        // press.
        _f.Move(0, TouchControlsFixture.StickCentre + new Vector2(-100, 0));
        _f.Frame();
        Assert.Equal(-0.5f, _f.Horizontal);
    }

    [Fact]
    public void The_stick_finds_its_images_before_its_first_frame()
    {
        _f.Frame();
        Assert.Same(_f.Stick.GetComponent<Velmorra.Engine.UI.Image>(), _f.Stick.joystickBorder);
        Assert.Equal("JoystickCircle", _f.Stick.joystickCircle!.GameObject.Name);
    }
}
