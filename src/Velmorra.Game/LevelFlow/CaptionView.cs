using System.Numerics;
using Velmorra.Engine.Content;

namespace Velmorra.Game.LevelFlow;

/// <summary>A caption as shown: its text, colour, opacity and place (canvas units from the screen's centre).</summary>
public readonly record struct CaptionView(string Text, Color Color, float Alpha, Vector2 Position);
