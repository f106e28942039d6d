namespace Velmorra.Engine.Physics;

/// <summary>Layer names and bit masks of the project's layer table (<see cref="PhysicsLayers.Current"/>).</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>Everything except the layers the project leaves out of queries ("Ignore Raycast").</summary>
    public static int DefaultRaycastLayers => PhysicsLayers.Current.DefaultRaycastMask;

    /// <summary>The layer's number, or −1 for a name no layer has.</summary>
    public static int NameToLayer(string name) => PhysicsLayers.Current.LayerOf(name);

    public static string LayerToName(int layer) => PhysicsLayers.Current.LayerName(layer);

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
