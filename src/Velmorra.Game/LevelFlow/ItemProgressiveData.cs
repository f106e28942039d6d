using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.LevelFlow;

/// <summary>An item and the spots it may start in.</summary>
public sealed class ItemProgressiveData
{
    public Transform itemGO = null!;
    public Transform[] hidingSpots = [];
    public Vector3 rotation;
}
