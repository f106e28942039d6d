/*
 * Turns a list of solid shapes into a NavMesh in one pass of stages, each reading what the stage
 * before it left. Rasterise records the solid runs per grid column, BuildNodes turns their tops
 * into nodes, Link joins nodes of neighbouring columns, and Erode marks the nodes too near an
 * edge, which Compact then removes. Nodes are stored column by column: column c owns the indices
 * from ColumnStart[c] up to, but not including, ColumnStart[c + 1], and node n has its four links
 * at n * 4, with -1 for no neighbour. Removing nodes renumbers them, so anything indexed by node
 * must be used before Erode or built after it.
 */
namespace Velmorra.Engine.Navigation;

/// <summary>
/// Bakes solid shapes into a walkable grid: the vertical runs of solid under every cell centre,
/// the walkable tops of those runs with room above, links between neighbours an agent can step
/// across, then erosion by the agent's radius from every edge (walls and drops alike).
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>The largest grid a level may bake (about 630 × 630 units at the usual 0.1-unit cells).</summary>
    public const int MaxCells = 40_000_000;

    /// <summary>
    /// Throws for settings out of range or a grid beyond MaxCells, in both cases before the grid is
    /// allocated.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<NavSource> sources, NavMeshBuildSettings settings)
    {
        settings.Validate();
        var cs = settings.CellSize;
        // With no shapes the bounds below would stay inverted at their extreme start values and
        // could not size a grid, so an empty mesh is returned first.
        if (sources.Count == 0)
        {
            return new NavMesh(settings, 0f, 0f, 0, 0);
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in sources)
        {
            s.Bounds(out var lo, out var hi);
            minX = MathF.Min(minX, lo.X);
            minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X);
            maxZ = MathF.Max(maxZ, hi.Z);
        }

        // The origin lies one cell before the lowest bound, and the two extra cells below leave a
        // margin on both sides. Shapes 1 unit wide with 0.5 cells give 2 + 2 = 4 cells, the first
        // and last centred outside the shapes.
        var ox = minX - cs;
        var oz = minZ - cs;
        // The counts stay in double until they are checked, so a huge extent cannot overflow an
        // int; infinite or NaN bounds fail the IsFinite test.
        var cellsX = Math.Ceiling((double)(maxX - minX) / cs) + 2;
        var cellsZ = Math.Ceiling((double)(maxZ - minZ) / cs) + 2;
        if (!double.IsFinite(cellsX) || !double.IsFinite(cellsZ) || cellsX * cellsZ > MaxCells)
        {
            throw new NavAreaTooLargeException($"The navigation area ({maxX - minX:0} × {maxZ - minZ:0}) is too large for cells of {cs} (at most {MaxCells:N0} cells); nothing is walkable. Look for a static floor or wall placed far out.");
        }

        var (nx, nz) = ((int)cellsX, (int)cellsZ);
        var mesh = new NavMesh(settings, ox, oz, nx, nz);
        var spans = Rasterise(sources, ox, oz, nx, nz, cs);
        var ceilings = BuildNodes(mesh, spans, settings);
        // The ceilings are indexed by the node numbers BuildNodes gave out, so linking must come
        // before Erode renumbers the nodes.
        Link(mesh, ceilings, settings);
        Erode(mesh, settings);
        NavMeshRegions.Build(mesh, settings.MaxRegionCells);
        return mesh;
    }

    /// <summary>
    /// Samples each shape at the cell centres only, so a shape that covers no centre leaves no
    /// solid at all.
    /// </summary>
    private static SpanGrid Rasterise(IReadOnlyList<NavSource> sources, float ox, float oz, int nx, int nz, float cs)
    {
        var grid = new SpanGrid(nx * nz);
        foreach (var s in sources)
        {
            s.Bounds(out var lo, out var hi);
            // Picks the cells whose centres lie within the shape's bounds. With ox 0, cells of 0.5
            // and bounds from 1 to 2, this gives ceil(1.5) = 2 to floor(3.5) = 3, whose centres
            // are 1.25 and 1.75. The clamps keep rounding from stepping off the grid.
            var i0 = Math.Max((int)MathF.Ceiling(((lo.X - ox) / cs) - 0.5f), 0);
            var i1 = Math.Min((int)MathF.Floor(((hi.X - ox) / cs) - 0.5f), nx - 1);
            var j0 = Math.Max((int)MathF.Ceiling(((lo.Z - oz) / cs) - 0.5f), 0);
            var j1 = Math.Min((int)MathF.Floor(((hi.Z - oz) / cs) - 0.5f), nz - 1);
            for (var j = j0; j <= j1; j++)
            {
                var z = oz + ((j + 0.5f) * cs);
                for (var i = i0; i <= i1; i++)
                {
                    if (s.Intersect(ox + ((i + 0.5f) * cs), z, out var low, out var high, out var ny))
                    {
                        grid.Add((j * nx) + i, low, high, ny);
                    }
                }
            }
        }

        return grid;
    }

    /// <summary>Makes the walkable nodes; returns the height of the solid above each.</summary>
    private static float[] BuildNodes(NavMesh mesh, SpanGrid grid, NavMeshBuildSettings settings)
    {
        var columns = mesh.Nx * mesh.Nz;
        // The small allowance lets a surface exactly at MaxSlope pass despite rounding: at 45
        // degrees the normal's Y needs to reach about 0.7070 rather than 0.7071.
        var cosSlope = MathF.Cos(settings.MaxSlope * Scenes.Rotation.Deg2Rad) - 1e-4f;
        var start = new int[columns + 1];
        var nodeColumn = new List<int>(columns);
        var nodeY = new List<float>(columns);
        var ceilings = new List<float>(columns);
        var merged = new List<Span>(8);
        for (var c = 0; c < columns; c++)
        {
            // Taken before the column adds its nodes, so an empty column gets the same start as
            // the next one.
            start[c] = nodeY.Count;
            grid.Merged(c, merged);
            for (var k = 0; k < merged.Count; k++)
            {
                var top = merged[k].High;
                // Relies on the merged runs being ordered from the bottom up. A floor at 0 below a
                // solid starting at 1.7 is dropped for an agent 1.8 high; the topmost run has open
                // sky and passes any height.
                var ceiling = k + 1 < merged.Count ? merged[k + 1].Low : float.PositiveInfinity;
                if (merged[k].TopNormalY >= cosSlope && ceiling - top >= settings.AgentHeight)
                {
                    nodeColumn.Add(c);
                    nodeY.Add(top);
                    ceilings.Add(ceiling);
                }
            }
        }

        // The extra last entry closes the range of the last column, so readers can use c + 1
        // without a special case.
        start[columns] = nodeY.Count;
        mesh.ColumnStart = start;
        mesh.NodeColumn = nodeColumn.ToArray();
        mesh.NodeY = nodeY.ToArray();
        mesh.NodeLinks = new int[nodeY.Count * 4];
        return ceilings.ToArray();
    }

    /// <summary>
    /// For each of the four directions, links a node to the neighbour nearest in height among those
    /// within MaxClimb that leave enough shared headroom.
    /// </summary>
    private static void Link(NavMesh mesh, float[] ceilings, NavMeshBuildSettings settings)
    {
        var y = mesh.NodeY;
        var links = mesh.NodeLinks;
        for (var n = 0; n < y.Length; n++)
        {
            var c = mesh.NodeColumn[n];
            var i = c % mesh.Nx;
            var j = c / mesh.Nx;
            for (var d = 0; d < 4; d++)
            {
                // A new array holds zeros, and 0 is a valid node, so "no link" has to be written
                // explicitly.
                links[(n * 4) + d] = -1;
                var ni = i + NavMesh.Dx[d];
                var nj = j + NavMesh.Dz[d];
                // As unsigned numbers, negative indices become huge, so one comparison catches
                // both ends of the grid.
                if ((uint)ni >= (uint)mesh.Nx || (uint)nj >= (uint)mesh.Nz)
                {
                    continue;
                }

                var nc = (nj * mesh.Nx) + ni;
                var best = float.MaxValue;
                for (var m = mesh.ColumnStart[nc]; m < mesh.ColumnStart[nc + 1]; m++)
                {
                    var dy = MathF.Abs(y[m] - y[n]);
                    // Headroom is measured across the step, from the higher floor to the lower
                    // ceiling. Floors at 0 and 0.3 under ceilings at 2 and 2.5 leave 1.7, too low
                    // for a 1.8 agent although each cell alone has room.
                    var room = MathF.Min(ceilings[m], ceilings[n]) - MathF.Max(y[m], y[n]);
                    if (dy <= settings.MaxClimb && room >= settings.AgentHeight && dy < best)
                    {
                        best = dy;
                        links[(n * 4) + d] = m;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Distance from every cell to the nearest edge cell (a wall or a drop beside it), carried
    /// from cell to cell with the edge cell it came from, so diagonals measure true; cells nearer
    /// than the agent's radius go. An edge cell's centre lies about half a cell inside the edge.
    /// </summary>
    private static void Erode(NavMesh mesh, NavMeshBuildSettings settings)
    {
        var count = mesh.NodeY.Length;
        var links = mesh.NodeLinks;
        var cs = settings.CellSize;
        // With radius 0.35 and cells of 0.1 the limit is 0.3: an edge cell and those 0.1 and 0.2
        // from it go, while the one at 0.3 stays. At zero or less, not even the edge cells need to
        // go.
        var limit = settings.AgentRadius - (0.5f * cs);
        if (limit <= 0f || count == 0)
        {
            return;
        }

        var dist = new float[count];
        var from = new int[count];
        Array.Fill(dist, float.MaxValue);
        var heap = new PriorityQueue<int, float>();
        for (var n = 0; n < count; n++)
        {
            // A node lacking any of its four links is an edge and starts the spread at distance 0.
            if (links[n * 4] < 0 || links[(n * 4) + 1] < 0 || links[(n * 4) + 2] < 0 || links[(n * 4) + 3] < 0)
            {
                dist[n] = 0f;
                from[n] = n;
                heap.Enqueue(n, 0f);
            }
        }

        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<int> around = stackalloc int[8];
        while (heap.TryDequeue(out var n, out var d))
        {
            // The queue cannot lower an entry's priority, so an improved node is queued again and
            // its older, larger entry is skipped here. Nodes at the limit survive, so the spread
            // stops at them.
            if (d > dist[n] || d >= limit)
            {
                continue;
            }

            var source = from[n];
            var sc = mesh.NodeColumn[source];
            var si = sc % mesh.Nx;
            var sj = sc / mesh.Nx;
            for (var k = 0; k < 4; k++)
            {
                around[k] = links[(n * 4) + k];
            }

            around[4] = Diagonal(links, n, 0, 2);
            around[5] = Diagonal(links, n, 0, 3);
            around[6] = Diagonal(links, n, 1, 2);
            around[7] = Diagonal(links, n, 1, 3);
            foreach (var m in around)
            {
                if (m < 0)
                {
                    continue;
                }

                var mc = mesh.NodeColumn[m];
                var di = (mc % mesh.Nx) - si;
                var dj = (mc / mesh.Nx) - sj;
                // Measured straight from the source cell, not summed over steps: 3 cells across
                // and 4 along give 5 cells, where steps would add up to about 5.24.
                var nd = cs * MathF.Sqrt((di * di) + (dj * dj));
                if (nd < dist[m])
                {
                    dist[m] = nd;
                    from[m] = source;
                    heap.Enqueue(m, nd);
                }
            }
        }

        var keep = new bool[count];
        for (var n = 0; n < count; n++)
        {
            // Nodes the spread did not reach still hold float.MaxValue and stay; the allowance
            // absorbs rounding at exactly the limit.
            keep[n] = dist[n] >= limit - 1e-4f;
        }

        Compact(mesh, keep);
    }

    /// <summary>
    /// Reaches the diagonal neighbour by stepping a then b, or b then a if that way is broken, so
    /// one missing corner cell does not hide it; -1 when neither way works.
    /// </summary>
    private static int Diagonal(int[] links, int n, int a, int b)
    {
        var first = links[(n * 4) + a];
        if (first >= 0 && links[(first * 4) + b] >= 0)
        {
            return links[(first * 4) + b];
        }

        var second = links[(n * 4) + b];
        return second >= 0 ? links[(second * 4) + a] : -1;
    }

    /// <summary>
    /// Rebuilds the node arrays with only the kept nodes, in their old order.
    /// </summary>
    private static void Compact(NavMesh mesh, bool[] keep)
    {
        var count = keep.Length;
        var remap = new int[count];
        var kept = 0;
        for (var n = 0; n < count; n++)
        {
            remap[n] = keep[n] ? kept++ : -1;
        }

        var y = new float[kept];
        var column = new int[kept];
        var links = new int[kept * 4];
        for (var n = 0; n < count; n++)
        {
            var r = remap[n];
            if (r < 0)
            {
                continue;
            }

            y[r] = mesh.NodeY[n];
            column[r] = mesh.NodeColumn[n];
            for (var d = 0; d < 4; d++)
            {
                var m = mesh.NodeLinks[(n * 4) + d];
                // A link to a removed node becomes -1 through remap, so the eroded border becomes
                // the new edge of the mesh.
                links[(r * 4) + d] = m >= 0 ? remap[m] : -1;
            }
        }

        // Nodes are stored by column, so the kept ones stay in column order.
        var columns = mesh.Nx * mesh.Nz;
        var start = new int[columns + 1];
        foreach (var c in column)
        {
            // Counts go one place late so that the running sum below turns them into starts:
            // columns with 2, 0 and 1 nodes give 0, 2, 0, 1 and then 0, 2, 2, 3.
            start[c + 1]++;
        }

        for (var c = 0; c < columns; c++)
        {
            start[c + 1] += start[c];
        }

        mesh.NodeY = y;
        mesh.NodeColumn = column;
        mesh.NodeLinks = links;
        mesh.ColumnStart = start;
    }
}
