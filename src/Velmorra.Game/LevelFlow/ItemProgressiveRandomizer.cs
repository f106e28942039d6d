/*
 * On start, draws a spot for each entry independently, so entries sharing a spot can land
 * together; each entry needs at least one spot.
 */
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.LevelFlow;

/// <summary>Puts each listed item into one of its spots at random when the level starts.</summary>
public sealed class ItemProgressiveRandomizer : Behaviour
{
    public ItemProgressiveData[] itemProgressiveDatasParent = [];
    public ItemProgressiveData[] itemProgressiveDatas = [];

    protected override void Start() => RandomizeItemSpotParent();

    public void RandomizeItemSpotParent()
    {
        foreach (var data in itemProgressiveDatasParent)
        {
            var spot = data.hidingSpots[Random.Range(0, data.hidingSpots.Length)];
            data.itemGO.SetParent(spot, worldPositionStays: true);
            // Must come after SetParent, which kept the item's world position; zeroing the local
            // one moves it onto the spot.
            data.itemGO.LocalPosition = System.Numerics.Vector3.Zero;
            data.itemGO.LocalEulerAngles = data.rotation;
        }
    }

    /// <summary>
    /// Works on the other list: copies the spot's world pose, keeps the item's parent and ignores
    /// the entry's rotation.
    /// </summary>
    public void RandomizeItemSpot()
    {
        foreach (var data in itemProgressiveDatas)
        {
            var spot = data.hidingSpots[Random.Range(0, data.hidingSpots.Length)];
            data.itemGO.Position = spot.Position;
            data.itemGO.Rotation = spot.Rotation;
        }
    }
}
