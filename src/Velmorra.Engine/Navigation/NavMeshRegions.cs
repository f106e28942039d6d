/*
 * Cuts the nodes of a NavMesh into rectangles and writes the result back into the mesh as flat
 * arrays. Build takes each unclaimed node in index order as a low corner, grows it along +x, then
 * adds whole rows along +z. BuildPortals then walks the four sides of each rectangle: Side splits
 * a side into runs that lead into one neighbour, and AddPortal turns a run into a left and right
 * point. The portal step reads NodeRect and the Rect arrays, so these must be stored before it
 * runs.
 */
using System.Numerics;

namespace Velmorra.Engine.Navigation;

/// <summary>
/// Groups walkable cells into rectangles whose cells are all joined to each other (one floor
/// level each), and finds the portals where neighbouring rectangles meet. Paths are searched over
/// rectangles, then pulled straight through the portals.
/// </summary>
internal static class NavMeshRegions
{
    /// <summary>
    /// Slots in NodeLinks, which holds four links per node at node * 4 + direction; a negative link
    /// means no neighbour. The numbers must match the order in which the links are laid out.
    /// </summary>
    private const int PlusX = 0;
    private const int MinusX = 1;
    private const int PlusZ = 2;
    private const int MinusZ = 3;

    public static void Build(NavMesh mesh, int maxCells)
    {
        var count = mesh.NodeY.Length;
        var links = mesh.NodeLinks;
        var rectOf = new int[count];
        // -1 is unclaimed, -2 is claimed by the rectangle being grown, and 0 or more is the id of
        // a finished rectangle. Growth accepts only -1, so a rectangle can take neither its own
        // cells nor another's.
        Array.Fill(rectOf, -1);
        var i0 = new List<int>();
        var j0 = new List<int>();
        var ws = new List<int>();
        var hs = new List<int>();
        var cells = new List<int[]>();
        var row = new List<int>(maxCells);
        var next = new List<int>(maxCells);
        var all = new List<int>(maxCells * maxCells);

        for (var a = 0; a < count; a++)
        {
            if (rectOf[a] >= 0)
            {
                continue;
            }

            row.Clear();
            row.Add(a);
            rectOf[a] = -2;
            var cur = a;
            // Width is settled before depth and capped at maxCells: a lone strip of six free
            // cells, seeded at its low x end with maxCells 4, becomes widths 4 and 2.
            while (row.Count < maxCells)
            {
                var n = links[(cur * 4) + PlusX];
                if (n < 0 || rectOf[n] != -1)
                {
                    break;
                }

                row.Add(n);
                rectOf[n] = -2;
                cur = n;
            }

            all.Clear();
            all.AddRange(row);
            var rows = 1;
            while (rows < maxCells)
            {
                next.Clear();
                var ok = true;
                for (var t = 0; t < row.Count && ok; t++)
                {
                    var m = links[(row[t] * 4) + PlusZ];
                    // A new row counts only if each cell is linked from the one below it, is
                    // unclaimed, and is joined by +x to the cell before it. The last test stops a
                    // row from spanning a wall or a step between two cells that are both reachable
                    // from below.
                    ok = m >= 0 && rectOf[m] == -1 && (t == 0 || links[(next[t - 1] * 4) + PlusX] == m);
                    if (ok)
                    {
                        next.Add(m);
                    }
                }

                if (!ok)
                {
                    break;
                }

                // Claimed only once the whole row has passed, so a refused row leaves its cells
                // free for later rectangles.
                foreach (var m in next)
                {
                    rectOf[m] = -2;
                }

                // Rows are appended in +z order, which makes the cell at column u and row v sit at
                // v * width + u. The side lookups in BuildPortals depend on this.
                all.AddRange(next);
                (row, next) = (next, row);
                rows++;
            }

            var id = ws.Count;
            foreach (var m in all)
            {
                rectOf[m] = id;
            }

            // The seed is the corner with the lowest x and z, since growth only goes towards plus,
            // so its grid column gives the origin of the rectangle.
            var c = mesh.NodeColumn[a];
            i0.Add(c % mesh.Nx);
            j0.Add(c / mesh.Nx);
            ws.Add(all.Count / rows);
            hs.Add(rows);
            cells.Add(all.ToArray());
        }

        mesh.NodeRect = rectOf;
        mesh.RectI0 = i0.ToArray();
        mesh.RectJ0 = j0.ToArray();
        mesh.RectW = ws.ToArray();
        mesh.RectH = hs.ToArray();
        BuildPortals(mesh, cells);
    }

    private static void BuildPortals(NavMesh mesh, List<int[]> cells)
    {
        var rects = cells.Count;
        // The portals of rectangle r lie at start[r] up to, but not including, start[r + 1]. The
        // extra last entry closes the final range, and a rectangle without portals has two equal
        // entries.
        var start = new int[rects + 1];
        var to = new List<int>();
        var left = new List<Vector3>();
        var right = new List<Vector3>();
        for (var r = 0; r < rects; r++)
        {
            start[r] = to.Count;
            var w = mesh.RectW[r];
            var h = mesh.RectH[r];
            // The lambdas map a step along the side to a cell index. With w = 3 and h = 2, the +x
            // side visits cells 2 and 5, and the +z side visits 3, 4 and 5.
            Side(mesh, r, cells[r], h, v => (v * w) + (w - 1), PlusX, to, left, right);
            Side(mesh, r, cells[r], h, v => v * w, MinusX, to, left, right);
            Side(mesh, r, cells[r], w, u => ((h - 1) * w) + u, PlusZ, to, left, right);
            Side(mesh, r, cells[r], w, u => u, MinusZ, to, left, right);
        }

        start[rects] = to.Count;
        mesh.EdgeStart = start;
        mesh.EdgeTo = to.ToArray();
        mesh.EdgeLeft = left.ToArray();
        mesh.EdgeRight = right.ToArray();
    }

    /// <summary>Walks one side of a rectangle and adds a portal for each run of cells leading into the same neighbour.</summary>
    private static void Side(NavMesh mesh, int r, int[] cells, int length, Func<int, int> cellAt, int dir,
        List<int> to, List<Vector3> left, List<Vector3> right)
    {
        var runStart = 0;
        var runRect = -1;
        // Runs one step past the end so that the last run is closed too. Neighbours 4, 4, none, 7
        // give one portal to 4 over steps 0 to 1 and one to 7 over step 3. A neighbour met again
        // after a gap gets a second portal.
        for (var k = 0; k <= length; k++)
        {
            var target = -1;
            if (k < length)
            {
                var n = cells[cellAt(k)];
                var m = mesh.NodeLinks[(n * 4) + dir];
                target = m >= 0 ? mesh.NodeRect[m] : -1;
                // A link that leads back into the same rectangle counts as no neighbour, so no
                // rectangle gets a portal to itself.
                if (target == r)
                {
                    target = -1;
                }
            }

            if (target == runRect && k < length)
            {
                continue;
            }

            if (runRect >= 0)
            {
                AddPortal(mesh, r, cells, cellAt, dir, runStart, k - 1, runRect, to, left, right);
            }

            runRect = target;
            runStart = k;
        }
    }

    private static void AddPortal(NavMesh mesh, int r, int[] cells, Func<int, int> cellAt, int dir, int from, int until, int target,
        List<int> to, List<Vector3> left, List<Vector3> right)
    {
        var cs = mesh.Cell;
        var i0 = mesh.RectI0[r];
        var j0 = mesh.RectJ0[r];
        var w = mesh.RectW[r];
        var h = mesh.RectH[r];
        var first = cells[cellAt(from)];
        var last = cells[cellAt(until)];
        var y0 = Across(mesh, first, dir);
        var y1 = Across(mesh, last, dir);
        Vector3 low, high;
        if (dir is PlusX or MinusX)
        {
            // The portal lies on the shared cell border: on the plus side that is the origin index
            // plus the width, on the minus side the origin index itself.
            var x = mesh.OriginX + ((dir == PlusX ? i0 + w : i0) * cs);
            low = new Vector3(x, y0, mesh.OriginZ + ((j0 + from) * cs));
            // until is the last cell of the run, inclusive, so + 1 reaches its far edge.
            high = new Vector3(x, y1, mesh.OriginZ + ((j0 + until + 1) * cs));
        }
        else
        {
            var z = mesh.OriginZ + ((dir == PlusZ ? j0 + h : j0) * cs);
            low = new Vector3(mesh.OriginX + ((i0 + from) * cs), y0, z);
            high = new Vector3(mesh.OriginX + ((i0 + until + 1) * cs), y1, z);
        }

        // Corners turn at the centres of the last cells, not their outer edges, so paths keep the full radius.
        var inward = Vector3.Normalize(high - low) * MathF.Min(cs * 0.5f, Vector3.Distance(low, high) * 0.5f);
        // Each end moves in by half a cell, at most to the middle: with 0.5 cells, a run of three
        // shrinks from 1.5 to 1.0 long on level ground, and a run of one becomes a single point.
        low += inward;
        high -= inward;

        // Left is on the left hand when crossing: +x keeps +z on the left, +z keeps −x on the left.
        var highIsLeft = dir is PlusX or MinusZ;
        to.Add(target);
        left.Add(highIsLeft ? high : low);
        right.Add(highIsLeft ? low : high);
    }

    /// <summary>Height halfway between a border cell and its neighbour across the side.</summary>
    private static float Across(NavMesh mesh, int node, int dir)
    {
        // Cells passed in by AddPortal belong to a run with a neighbour, so they have a link here.
        var m = mesh.NodeLinks[(node * 4) + dir];
        return m >= 0 ? (mesh.NodeY[node] + mesh.NodeY[m]) * 0.5f : mesh.NodeY[node];
    }
}
