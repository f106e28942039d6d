/*
 * Answers path queries on one mesh, one at a time. Find snaps both ends to mesh nodes, Search
 * walks the regions and records how each was entered, and Find then follows those records back
 * from the end region to list the portals that Funnel pulls tight into corners. If the goal's
 * region cannot be reached, the path leads to the reached region whose entry point lay nearest the
 * goal and is marked Partial. All queries share the per-region arrays, the portal lists and the
 * heap, so two must not overlap.
 */
using System.Numerics;

namespace Velmorra.Engine.Navigation;

/// <summary>
/// A* over the mesh's regions (each region entered at the nearest point of its portal), then the
/// funnel pull through the portals for a straight, natural path. Scratch arrays live here and
/// are reused, so a query allocates nothing once warm. Main loop only.
/// </summary>
internal sealed class NavMeshPathfinder
{
    private readonly NavMesh _mesh;
    /// <summary>
    /// Cost, entry point, parent region and entering edge of a region; an entry counts only while
    /// _seen holds the current query number for that region.
    /// </summary>
    private readonly float[] _g;
    private readonly Vector3[] _entry;
    private readonly int[] _parent;
    private readonly int[] _via;
    /// <summary>
    /// Holds the number of the query that last touched the region, as _closed does for the last one
    /// to finish it, so a new query needs no clearing.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly List<Vector3> _left = new(64);
    private readonly List<Vector3> _right = new(64);
    private readonly List<int> _chain = new(64);
    private float[] _heapKey = new float[256];
    private int[] _heapValue = new int[256];
    private int _heapCount;
    private int _query;

    /// <summary>
    /// Sizes the arrays by the region count, so the mesh's regions must be built beforehand.
    /// </summary>
    public NavMeshPathfinder(NavMesh mesh)
    {
        _mesh = mesh;
        var n = mesh.RegionCount;
        _g = new float[n];
        _entry = new Vector3[n];
        _parent = new int[n];
        _via = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>
    /// Returns false, with the path left empty and Invalid, when either end has no node within its
    /// reach; a partial path still returns true.
    /// </summary>
    public bool Find(Vector3 from, Vector3 to, float startReach, float goalReach, NavMeshPath path)
    {
        path.Clear();
        if (!_mesh.NearestNode(from, startReach, out var startNode, out var start, out _)
            || !_mesh.NearestNode(to, goalReach, out var goalNode, out var goal, out _))
        {
            return false;
        }

        var startRect = _mesh.NodeRect[startNode];
        var goalRect = _mesh.NodeRect[goalNode];
        var reached = Search(startRect, start, goalRect, goal, out var endRect);
        if (!reached)
        {
            goal = ClosestIn(endRect, goal);
        }

        // Both lists start with the start point and end with the goal, as portals of zero width.
        // When both ends share a region nothing lies between them and the path is a straight line.
        _left.Clear();
        _right.Clear();
        _left.Add(start);
        _right.Add(start);
        _chain.Clear();
        for (var r = endRect; r != startRect; r = _parent[r])
        {
            _chain.Add(_via[r]);
        }

        // The chain was gathered from the end back to the start, so it is read in reverse.
        for (var k = _chain.Count - 1; k >= 0; k--)
        {
            _left.Add(_mesh.EdgeLeft[_chain[k]]);
            _right.Add(_mesh.EdgeRight[_chain[k]]);
        }

        _left.Add(goal);
        _right.Add(goal);
        Funnel(path.CornerList);
        path.Status = reached ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    private bool Search(int startRect, Vector3 start, int goalRect, Vector3 goal, out int endRect)
    {
        _query++;
        // Before the number can overflow, all stamps are wiped and counting restarts at 1, since 0
        // marks a region no query has touched.
        if (_query == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _query = 1;
        }

        _heapCount = 0;
        _seen[startRect] = _query;
        _g[startRect] = 0f;
        _entry[startRect] = start;
        _parent[startRect] = -1;
        Push(startRect, Vector3.Distance(start, goal));
        endRect = startRect;
        var bestH = float.MaxValue;
        while (_heapCount > 0)
        {
            var r = Pop();
            // A region is pushed again when a cheaper way in is found, so later copies of a
            // finished region are dropped here.
            if (_closed[r] == _query)
            {
                continue;
            }

            _closed[r] = _query;
            if (r == goalRect)
            {
                endRect = r;
                return true;
            }

            // Remembers the finished region entered nearest to the goal, as the end to fall back
            // on if the heap runs empty.
            var h = Vector3.Distance(_entry[r], goal);
            if (h < bestH)
            {
                bestH = h;
                endRect = r;
            }

            var from = _entry[r];
            for (var e = _mesh.EdgeStart[r]; e < _mesh.EdgeStart[r + 1]; e++)
            {
                var s = _mesh.EdgeTo[e];
                if (_closed[s] == _query)
                {
                    continue;
                }

                // The cost runs from entry point to entry point. From (0, 0, 0) through a portal
                // at X 3 spanning Z 4 to 10, the entry is (3, 0, 4) and adds 5.
                var q = ClosestOnSegment(_mesh.EdgeLeft[e], _mesh.EdgeRight[e], from);
                var g = _g[r] + Vector3.Distance(from, q);
                // A cost left by an earlier query must not be compared, so the stamp is tested
                // first.
                if (_seen[s] != _query || g < _g[s])
                {
                    _seen[s] = _query;
                    _g[s] = g;
                    _entry[s] = q;
                    _parent[s] = r;
                    _via[s] = e;
                    Push(s, g + Vector3.Distance(q, goal));
                }
            }
        }

        return false;
    }

    /// <summary>The simple stupid funnel: tighten left and right until they cross, then turn at the corner.</summary>
    private void Funnel(List<Vector3> corners)
    {
        corners.Clear();
        var count = _left.Count;
        var apex = _left[0];
        var portalLeft = _left[0];
        var portalRight = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (var i = 1; i < count; i++)
        {
            var left = _left[i];
            var right = _right[i];

            // Zero or less means the new right point does not widen the funnel; a widening point
            // is ignored and the old side stays.
            if (TriArea2(apex, portalRight, right) <= 0f)
            {
                // A side that still sits on the apex accepts any point. Otherwise the new right
                // point must stay right of the left side; once it crosses over, the path has to
                // bend around the left point.
                if (Same(apex, portalRight) || TriArea2(apex, portalLeft, right) > 0f)
                {
                    portalRight = right;
                    rightIndex = i;
                }
                else
                {
                    apex = portalLeft;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    portalLeft = portalRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    // The scan resumes just after the portal that gave the corner, because the
                    // portals beyond it must be measured again from the new apex.
                    i = apexIndex;
                    continue;
                }
            }

            if (TriArea2(apex, portalLeft, left) >= 0f)
            {
                if (Same(apex, portalLeft) || TriArea2(apex, portalRight, left) < 0f)
                {
                    portalLeft = left;
                    leftIndex = i;
                }
                else
                {
                    apex = portalRight;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    portalLeft = portalRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        // The loop adds only the turns, so the goal is added here unless the last corner already
        // lies on it.
        AddCorner(corners, _left[count - 1]);
        // When start and goal coincide the point is doubled, so a found path has at least two
        // corners.
        if (corners.Count == 1)
        {
            corners.Add(corners[0]);
        }
    }

    /// <summary>
    /// Skips a point within 0.0001 units of the last corner, which would add a leg of no length.
    /// </summary>
    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], p) > 1e-8f)
        {
            corners.Add(p);
        }
    }

    /// <summary>
    /// Clamps to the centres of the region's outermost cells: with origin 0, cells of 0.5, first
    /// cell 2 and width 3, X stays within 1.25 to 2.25. It reads the region's entry height, so
    /// Search must have run first.
    /// </summary>
    private Vector3 ClosestIn(int rect, Vector3 p)
    {
        var cs = _mesh.Cell;
        var x0 = _mesh.OriginX + ((_mesh.RectI0[rect] + 0.5f) * cs);
        var z0 = _mesh.OriginZ + ((_mesh.RectJ0[rect] + 0.5f) * cs);
        var x = Math.Clamp(p.X, x0, x0 + ((_mesh.RectW[rect] - 1) * cs));
        var z = Math.Clamp(p.Z, z0, z0 + ((_mesh.RectH[rect] - 1) * cs));
        var y = _entry[rect].Y;
        _mesh.SampleHeight(x, z, y, out y);
        return new Vector3(x, y, z);
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A portal shrunk to a point would divide by zero below.
        if (len < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Twice the signed area of the triangle seen from above, ignoring Y. It is positive when c
    /// lies right of the line from a to b, right being +X when facing +Z: a (0, 0), b (0, 1) and c
    /// (1, 0) in X and Z give 1.
    /// </summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        var ax = b.X - a.X;
        var az = b.Z - a.Z;
        var bx = c.X - a.X;
        var bz = c.Z - a.Z;
        return (bx * az) - (ax * bz);
    }

    /// <summary>
    /// Compares on the ground plane only, within 0.001 units.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz) < 1e-6f;
    }

    /// <summary>
    /// Adds to a binary heap with the smallest key on top, where entry i has its parent at (i - 1)
    /// / 2. Larger parents slide down until the new key fits; keys and values move together.
    /// </summary>
    private void Push(int value, float key)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapValue, _heapValue.Length * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapKey[i] = _heapKey[parent];
            _heapValue[i] = _heapValue[parent];
            i = parent;
        }

        _heapKey[i] = key;
        _heapValue[i] = value;
    }

    /// <summary>
    /// Needs a non-empty heap, which Search checks. The last entry is taken out and sinks from the
    /// top, with the smaller child rising at each level, until neither child is smaller.
    /// </summary>
    private int Pop()
    {
        var top = _heapValue[0];
        var lastKey = _heapKey[--_heapCount];
        var lastValue = _heapValue[_heapCount];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= lastKey)
            {
                break;
            }

            _heapKey[i] = _heapKey[child];
            _heapValue[i] = _heapValue[child];
            i = child;
        }

        // If the entry removed was the only one, there is nothing to put back.
        if (_heapCount > 0)
        {
            _heapKey[i] = lastKey;
            _heapValue[i] = lastValue;
        }

        return top;
    }
}
