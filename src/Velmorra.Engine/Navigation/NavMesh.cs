using System.Numerics;

namespace Velmorra.Engine.Navigation;

/// <summary>
/// The baked walkable surface: a grid of floor cells (several per column where floors lie above
/// one another), joined to their neighbours where an agent can step across, grouped into
/// rectangular regions with portals between them for path search.
/// </summary>
public sealed class NavMesh
{
    // Neighbour directions: +x, −x, +z, −z.
    internal static readonly int[] Dx = [1, -1, 0, 0];
    internal static readonly int[] Dz = [0, 0, 1, -1];

    private NavMeshPathfinder? _pathfinder;

    internal NavMesh(NavMeshBuildSettings settings, float originX, float originZ, int nx, int nz)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Nx = nx;
        Nz = nz;
        Cell = settings.CellSize;
    }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>Walkable cells after erosion.</summary>
    public int CellCount => NodeY.Length;

    /// <summary>Rectangular regions the path search runs over.</summary>
    public int RegionCount => RectI0.Length;

    internal float OriginX { get; }

    internal float OriginZ { get; }

    internal int Nx { get; }

    internal int Nz { get; }

    internal float Cell { get; }

    /// <summary>First node of each column, plus one past the last (columns are j·Nx + i).</summary>
    internal int[] ColumnStart { get; set; } = [0];

    internal int[] NodeColumn { get; set; } = [];

    internal float[] NodeY { get; set; } = [];

    /// <summary>Four neighbours per node (−1 where the way is blocked).</summary>
    internal int[] NodeLinks { get; set; } = [];

    internal int[] NodeRect { get; set; } = [];

    internal int[] RectI0 { get; set; } = [];

    internal int[] RectJ0 { get; set; } = [];

    internal int[] RectW { get; set; } = [];

    internal int[] RectH { get; set; } = [];

    /// <summary>Portals leaving each region: EdgeStart[r]..EdgeStart[r+1].</summary>
    internal int[] EdgeStart { get; set; } = [0];

    internal int[] EdgeTo { get; set; } = [];

    /// <summary>Portal ends, left and right as seen when crossing from the region into <see cref="EdgeTo"/>.</summary>
    internal Vector3[] EdgeLeft { get; set; } = [];

    internal Vector3[] EdgeRight { get; set; } = [];

    internal NavMeshPathfinder Pathfinder => _pathfinder ??= new NavMeshPathfinder(this);

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/>; false when there is none.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        if (NearestNode(point, maxDistance, out _, out var p, out var d))
        {
            hit = new NavMeshHit(p, d);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>Plans a path; false (status <see cref="NavMeshPathStatus.Invalid"/>) when either end is off the mesh.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var reach = MathF.Max(Settings.AgentHeight, 2f);
        return Pathfinder.Find(from, to, reach, reach, path);
    }

    internal bool Find(Vector3 from, Vector3 to, float startReach, float goalReach, NavMeshPath path) =>
        Pathfinder.Find(from, to, startReach, goalReach, path);

    /// <summary>Height of the floor under (x, z) nearest to <paramref name="nearY"/>.</summary>
    public bool SampleHeight(float x, float z, float nearY, out float y)
    {
        y = nearY;
        var i = (int)MathF.Floor((x - OriginX) / Cell);
        var j = (int)MathF.Floor((z - OriginZ) / Cell);
        if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz)
        {
            return false;
        }

        var c = (j * Nx) + i;
        var best = float.MaxValue;
        for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
        {
            var d = MathF.Abs(NodeY[n] - nearY);
            if (d < best)
            {
                best = d;
                y = NodeY[n];
            }
        }

        return best < float.MaxValue;
    }

    internal bool NearestNode(Vector3 p, float maxDistance, out int node, out Vector3 point, out float distance)
    {
        node = -1;
        point = default;
        distance = 0f;
        if (!(maxDistance >= 0f) || CellCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return false;
        }

        var reach = MathF.Min(maxDistance, 1e4f);
        var i0 = Math.Max((int)MathF.Floor((p.X - reach - OriginX) / Cell), 0);
        var i1 = Math.Min((int)MathF.Floor((p.X + reach - OriginX) / Cell), Nx - 1);
        var j0 = Math.Max((int)MathF.Floor((p.Z - reach - OriginZ) / Cell), 0);
        var j1 = Math.Min((int)MathF.Floor((p.Z + reach - OriginZ) / Cell), Nz - 1);
        var bestSq = reach * reach;
        var found = false;
        for (var j = j0; j <= j1; j++)
        {
            var zMin = OriginZ + (j * Cell);
            var cz = Math.Clamp(p.Z, zMin, zMin + Cell);
            var dzSq = (cz - p.Z) * (cz - p.Z);
            if (dzSq > bestSq)
            {
                continue;
            }

            for (var i = i0; i <= i1; i++)
            {
                var xMin = OriginX + (i * Cell);
                var cx = Math.Clamp(p.X, xMin, xMin + Cell);
                var flatSq = dzSq + ((cx - p.X) * (cx - p.X));
                if (flatSq > bestSq)
                {
                    continue;
                }

                var c = (j * Nx) + i;
                for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
                {
                    var dy = NodeY[n] - p.Y;
                    var dSq = flatSq + (dy * dy);
                    if (dSq <= bestSq)
                    {
                        bestSq = dSq;
                        node = n;
                        point = new Vector3(cx, NodeY[n], cz);
                        found = true;
                    }
                }
            }
        }

        if (found)
        {
            distance = MathF.Sqrt(bestSq);
        }

        return found;
    }

    internal Vector3 NodeCenter(int n)
    {
        var c = NodeColumn[n];
        var i = c % Nx;
        var j = c / Nx;
        return new Vector3(OriginX + ((i + 0.5f) * Cell), NodeY[n], OriginZ + ((j + 0.5f) * Cell));
    }
}
