using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Navigation;

/// <summary>
/// Marks an object and everything below it as part of the walkable mesh's input (floors, walls,
/// stairs). A nearer marker with <see cref="Include"/> false leaves its subtree out (doors, furniture).
/// </summary>
public sealed class NavigationStatic : Component
{
    public bool Include { get; set; } = true;

    protected internal override void Awake() => NavigationWorld.For(Host).MarkDirty();

    protected internal override void OnDestroy() => NavigationWorld.For(Host).MarkDirty();

    /// <summary>Whether the nearest marker at or above the object includes it.</summary>
    public static bool IsIncluded(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var marker = t.GameObject.GetComponent<NavigationStatic>();
            if (marker != null)
            {
                return marker.Include;
            }
        }

        return false;
    }
}
