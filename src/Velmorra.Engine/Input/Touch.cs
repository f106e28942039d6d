using System.Numerics;

namespace Velmorra.Engine.Input;

/// <summary>One finger on the screen: its id (0 and up) and where it is, in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position);
