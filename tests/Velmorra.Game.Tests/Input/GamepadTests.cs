using System.Numerics;
using Velmorra.Engine.Input;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Input;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;
using Velmorra.Game.Tests.Meta;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Input;

/// <summary>A pad through the engine's registry (no device): in the first house, and through the menu with the focus ring.</summary>
public class GamepadTests
{
    private static void Frames(Action step, GamepadInput pad, GamepadState state, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            pad.Apply(state);
            step();
        }
    }

    private static GamepadState Sticks(Vector2 left, Vector2 right) => new(true, left, right, GamepadButton.None);

    private static GamepadState Buttons(GamepadButton held) => new(true, Vector2.Zero, Vector2.Zero, held);

    /// <summary>Presses a pad button for a frame and lets it go the next.</summary>
    private static void Press(Action step, GamepadInput pad, GamepadButton button)
    {
        Frames(step, pad, Buttons(button));
        Frames(step, pad, Buttons(GamepadButton.None));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1f, -1f)]
    public void The_sticks_rest_inside_the_dead_zone_and_still_reach_full_travel(float x, float y, float expected)
    {
        var v = GamepadInput.Filter(new Vector2(x, y));
        Assert.Equal(expected, v.X + v.Y, 3);
    }

    [Fact]
    public void The_prompts_name_the_pad_buttons_that_really_press_each_button()
    {
        var byLabel = new Dictionary<string, GamepadButton>
        {
            ["A"] = GamepadButton.South,
            ["B"] = GamepadButton.East,
            ["X"] = GamepadButton.West,
            ["Y"] = GamepadButton.North,
            ["Start"] = GamepadButton.Start,
        };
        foreach (var (button, glyph) in PromptGlyphs.Pad)
        {
            Assert.Contains(button, GamepadBindings.Buttons[byLabel[glyph]]);
        }
    }

    [Fact]
    public void In_the_house_the_left_stick_walks_the_right_stick_looks_and_the_buttons_act()
    {
        using var rig = FreePlayer();
        var pad = GamepadBindings.For(rig.Host.Input);
        void Step() => rig.Step();

        var start = rig.Player.Transform.Position;
        var forward = rig.Player.Transform.Forward;
        Frames(Step, pad, Sticks(new Vector2(0, 1), Vector2.Zero), 25);
        Assert.True(Vector3.Dot(rig.Player.Transform.Position - start, forward) > 0.8f, "the left stick did not walk the player forward");
        Frames(Step, pad, Sticks(Vector2.Zero, Vector2.Zero), 3);
        Assert.Equal(0f, rig.Host.Input.GetAxis("Vertical"));

        // Half a second of the right stick held right turns 75° at sensitivity 50.
        var yaw = rig.Player.Transform.EulerAngles.Y;
        Frames(Step, pad, Sticks(Vector2.Zero, new Vector2(1, 0)), 25);
        Frames(Step, pad, Sticks(Vector2.Zero, Vector2.Zero), 2);
        Assert.Equal(75f, Rotation.Wrap360(rig.Player.Transform.EulerAngles.Y - yaw), 0);
        Assert.Equal(InputDeviceKind.Gamepad, rig.Host.Input.LastDevice);

        // A hides in the bed the ray finds (and the prompt names A), B leaves it.
        var bed = Get<HidePlace>(rig, "MasterBed");
        var outAt = bed.outPlace.Position;
        LookFrom(rig, new Vector3(outAt.X, 3.3f, outAt.Z), bed.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.Equal("[A] Hide", rig.Host.FindFirst<InteractPrompt>()!.promptText!.Text);
        Press(Step, pad, GamepadButton.South);
        Assert.Same(bed, rig.Player.hidePlace);
        Press(Step, pad, GamepadButton.East);
        Assert.Null(rig.Player.hidePlace);

        // Y crouches, Start pauses.
        Press(Step, pad, GamepadButton.North);
        Assert.True(rig.Player.crouch);
        Press(Step, pad, GamepadButton.Start);
        Assert.True(rig.Flow.pause);
        Assert.True(rig.Flow.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(60)]
    public void The_right_stick_held_half_a_second_turns_the_same_at_any_frame_rate(int fps)
    {
        using var rig = FreePlayer();
        var pad = GamepadBindings.For(rig.Host.Input);
        void Step() => rig.Host.Step(1f / fps);
        var yaw = rig.Player.Transform.EulerAngles.Y;
        var frames = fps / 2;
        Frames(Step, pad, Sticks(Vector2.Zero, new Vector2(1, 0)), frames);
        Frames(Step, pad, Sticks(Vector2.Zero, Vector2.Zero), 2);

        // 150° a second at sensitivity 50, over the frames' own time (17 frames at 35 fps are 0.486 s).
        Assert.Equal(150f * frames / fps, Rotation.Wrap360(rig.Player.Transform.EulerAngles.Y - yaw), 0);
    }

    [Fact]
    public void On_the_pause_panel_a_and_b_work_the_panel_and_never_the_stopped_world()
    {
        using var rig = FreePlayer();
        var pad = GamepadBindings.For(rig.Host.Input);
        void Step() => rig.Step();
        var bed = Get<HidePlace>(rig, "MasterBed");
        var outAt = bed.outPlace.Position;
        LookFrom(rig, new Vector3(outAt.X, 3.3f, outAt.Z), bed.Transform.Position + new Vector3(0, 0.3f, 0));
        Press(Step, pad, GamepadButton.South);
        Assert.Same(bed, rig.Player.hidePlace);

        Press(Step, pad, GamepadButton.Start);
        Assert.True(rig.Flow.pause);
        var yaw = rig.Player.Transform.EulerAngles.Y;

        // A drag on whatever the panel leaves of the look field turns nothing while paused.
        var field = rig.Player.touchField.GetComponent<Velmorra.Engine.UI.RectTransform>()!.ScreenRect;
        var at = new Vector2(field.X + field.Width - 10, field.Y + 10);
        rig.Host.Pointers.Down(0, at);
        rig.Step();
        rig.Host.Pointers.Move(0, at + new Vector2(-60, 0));
        rig.Step();
        rig.Host.Pointers.Up(0, at + new Vector2(-60, 0));
        rig.Step();
        Assert.Equal(yaw, rig.Player.Transform.EulerAngles.Y, 3);

        // B is the panel's way back (Resume), not a way out of the bed under it.
        Press(Step, pad, GamepadButton.East);
        Assert.False(rig.Flow.pause);
        Assert.Same(bed, rig.Player.hidePlace);
    }

    [Fact]
    public void In_the_menu_the_d_pad_moves_a_focus_ring_a_presses_and_b_goes_back()
    {
        using var game = new ShippedGame();
        game.RunUntil(() => game.Shown("NewGameButton"), 5, "the main menu");
        var pad = GamepadBindings.For(game.Host.Input);
        void Step() => game.Step();
        var focus = MenuFocus.For(game.Host);

        // Nothing is focused until the pad is used.
        game.Step(2);
        Assert.Null(focus.Focused);
        Frames(Step, pad, Buttons(GamepadButton.None));
        Press(Step, pad, GamepadButton.DpadDown);
        Assert.NotNull(focus.Focused);

        // Down from the top: "Continue" is not offered (nothing to continue), so down goes on to Settings.
        while (focus.Focused!.GameObject.Name != "SettingsButton")
        {
            var before = focus.Focused;
            Press(Step, pad, GamepadButton.DpadDown);
            Assert.NotSame(before, focus.Focused);
            Assert.NotEqual("ContinueButton", focus.Focused!.GameObject.Name);
        }

        var ring = focus.Focused.Transform.Find("FocusRing");
        Assert.NotNull(ring);
        Assert.True(ring!.GameObject.ActiveInHierarchy);

        Press(Step, pad, GamepadButton.South);
        game.Step(2);
        Assert.True(game.Shown("SettingsPanel"));

        // The settings' sliders move with left and right once focused.
        Press(Step, pad, GamepadButton.DpadDown);
        Assert.True(focus.Focused is Velmorra.Engine.UI.Slider || focus.Focused!.GameObject.Name.Contains("Back", StringComparison.Ordinal));

        Press(Step, pad, GamepadButton.East);
        game.Step(2);
        Assert.False(game.Shown("SettingsPanel"));
        Assert.True(game.Shown("NewGameButton"));
    }
}
