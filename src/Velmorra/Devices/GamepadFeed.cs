using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Input;
using Velmorra.Game.Input;
using PadButton = Velmorra.Engine.Input.GamepadButton;
using RaylibPadButton = Raylib_cs.GamepadButton;

namespace Velmorra.Devices;

/// <summary>The first pad raylib knows into the engine's registry, through the game's pad layout.</summary>
internal sealed class GamepadFeed
{
    private const int Pad = 0;

    private static readonly (RaylibPadButton From, PadButton To)[] Map =
    [
        (RaylibPadButton.RightFaceDown, PadButton.South),
        (RaylibPadButton.RightFaceRight, PadButton.East),
        (RaylibPadButton.RightFaceLeft, PadButton.West),
        (RaylibPadButton.RightFaceUp, PadButton.North),
        (RaylibPadButton.MiddleRight, PadButton.Start),
        (RaylibPadButton.MiddleLeft, PadButton.Select),
        (RaylibPadButton.LeftFaceUp, PadButton.DpadUp),
        (RaylibPadButton.LeftFaceDown, PadButton.DpadDown),
        (RaylibPadButton.LeftFaceLeft, PadButton.DpadLeft),
        (RaylibPadButton.LeftFaceRight, PadButton.DpadRight),
        (RaylibPadButton.LeftTrigger1, PadButton.LeftShoulder),
        (RaylibPadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    private readonly GamepadInput _input;
    private PadButton _seen;

    public GamepadFeed(InputRegistry registry) => _input = GamepadBindings.For(registry);

    /// <summary>Called after every poll: a button pressed and let go between two frames is still pressed once.</summary>
    public void Sample()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }

        foreach (var (from, to) in Map)
        {
            if (Raylib.IsGamepadButtonDown(Pad, from))
            {
                _seen |= to;
            }
        }
    }

    /// <summary>Once a frame, before the engine steps.</summary>
    public void Apply()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            _input.Apply(GamepadState.Disconnected);
            _seen = PadButton.None;
            return;
        }

        var held = PadButton.None;
        foreach (var (from, to) in Map)
        {
            if (Raylib.IsGamepadButtonDown(Pad, from))
            {
                held |= to;
            }
        }

        // A tap seen at a poll but already let go: pressed this frame, released the next.
        var tapped = _seen & ~held;
        _seen = PadButton.None;
        if (tapped != PadButton.None)
        {
            _input.Apply(new GamepadState(true, Vector2.Zero, Vector2.Zero, held | tapped));
        }

        // raylib's y axes grow downwards; the engine's up is positive.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        _input.Apply(new GamepadState(true, left, right, held));
    }
}
