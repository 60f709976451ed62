/*
 * Turns loose polygons into a searchable mesh once, in the constructor, then answers point and
 * path queries against it. The build order matters: cleaned counter-clockwise corners give planes
 * and bounds, the bounds size the lookup grid, and linking needs both the planes and the grid. A
 * path query snaps its two ends through the grid, and Search then leaves parent polygons and links
 * in shared buffers. CalculatePathBetween walks those parents back into a corridor, which
 * StringPull turns into corners. After construction the geometry stays fixed and only area costs
 * can change.
 */
using System.Numerics;

namespace Curbside.Platform.Navigation;

/// <summary>
/// A navigation mesh made of convex polygons, each in a named area. Polygons are joined where their edges
/// lie on one line with opposite sides and overlap (so a long road edge joins several pavement pieces), and
/// the height step across the edge is small. Paths are searched over polygons with A* and pulled tight with
/// the funnel algorithm. Queries reuse internal buffers: call them from one thread (the game's main thread).
/// </summary>
public sealed class NavMesh
{
    private readonly NavMeshSettings _settings;
    private readonly Vector3[] _verts;
    /// <summary>
    /// Corners of polygon p are _verts[_polyStart[p]] onward, _polyVertCount[p] of them, in the
    /// counter-clockwise (x, z) order that TryClean sets. Containment and portal sides depend on
    /// that order.
    /// </summary>
    private readonly int[] _polyStart;
    private readonly int[] _polyVertCount;
    private readonly int[] _polyArea;
    private readonly Vector3[] _polyNormal;
    /// <summary>
    /// The plane is stored as dot(normal, point) = D, which HeightAt solves for Y.
    /// </summary>
    private readonly float[] _polyPlaneD;
    private readonly Vector3[] _polyCentroid;
    private readonly float[] _minX, _minZ, _maxX, _maxZ;
    private readonly Link[] _links;
    private readonly int[] _linkStart;
    private readonly int[] _linkCount;

    // Lookup grid over polygon bounds (compressed rows: cell -> polygon list).
    private readonly float _gridMinX, _gridMinZ, _cell;
    private readonly int _cols, _rows;
    /// <summary>
    /// Has one entry more than there are cells, so the polygons of cell c are
    /// _cellPolys[_cellStart[c]] up to, but not including, index _cellStart[c + 1], even for the
    /// last cell.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellPolys;

    // Search buffers, reused by every query.
    private readonly float[] _g;
    private readonly int[] _parentPoly;
    /// <summary>
    /// The link used to enter a polygon is kept beside its parent because two polygons can be
    /// joined by more than one link, and StringPull needs the exact portal crossed.
    /// </summary>
    private readonly int[] _parentLink;
    /// <summary>
    /// Where the search enters a polygon: the start point, or the middle of the portal crossed.
    /// </summary>
    private readonly Vector3[] _nodePos;
    /// <summary>
    /// A polygon is marked when its entry equals the current stamp, so starting a query needs no
    /// clearing. SamplePosition uses this to test a polygon once; Search uses it to tell whether _g
    /// holds a value from this query.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _stamp;
    private float[] _heapF = new float[256];
    private int[] _heapPoly = new int[256];
    private int _heapCount;
    private Vector3[] _portalL = new Vector3[64];
    private Vector3[] _portalR = new Vector3[64];
    /// <summary>
    /// Area costs of the running query, filled by CalculatePathBetween before it calls Search,
    /// which reads them.
    /// </summary>
    private readonly float[] _costScratch = new float[NavAreas.Count];

    /// <summary>
    /// One direction of a connection; TryLink creates them in pairs, with the sides swapped for the
    /// way back.
    /// </summary>
    private readonly struct Link
    {
        public Link(int neighbor, Vector3 left, Vector3 right)
        {
            Neighbor = neighbor;
            Left = left;
            Right = right;
        }

        public readonly int Neighbor;
        // Portal ends as seen when leaving this polygon through the edge.
        public readonly Vector3 Left;
        public readonly Vector3 Right;
    }

    public NavMesh(IReadOnlyList<NavPolygonSource> polygons, NavMeshSettings? settings = null)
    {
        _settings = settings ?? new NavMeshSettings();
        var verts = new List<Vector3>();
        var starts = new List<int>();
        var counts = new List<int>();
        var areas = new List<int>();
        var scratch = new List<Vector3>();
        foreach (var src in polygons)
        {
            // A dropped polygon takes no index, so later ones move down: if source 1 of 0, 1, 2 is
            // dropped, source 2 becomes polygon 1. Callers can't use source positions as polygon
            // indices once SkippedPolygons is above zero.
            if (!TryClean(src, scratch))
            {
                SkippedPolygons++;
                continue;
            }
            starts.Add(verts.Count);
            counts.Add(scratch.Count);
            areas.Add(src.Area);
            verts.AddRange(scratch);
        }

        int n = starts.Count;
        PolygonCount = n;
        _verts = verts.ToArray();
        _polyStart = starts.ToArray();
        _polyVertCount = counts.ToArray();
        _polyArea = areas.ToArray();
        _polyNormal = new Vector3[n];
        _polyPlaneD = new float[n];
        _polyCentroid = new Vector3[n];
        _minX = new float[n];
        _minZ = new float[n];
        _maxX = new float[n];
        _maxZ = new float[n];
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        for (int p = 0; p < n; p++)
        {
            Vector3 normal = Vector3.Zero, sum = Vector3.Zero;
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            int s = _polyStart[p], c = _polyVertCount[p];
            for (int i = 0; i < c; i++)
            {
                var a = _verts[s + i];
                var b = _verts[s + (i + 1) % c];
                // Newell's method; the sign is fixed below so the normal points up.
                normal.X += (a.Y - b.Y) * (a.Z + b.Z);
                normal.Y += (a.Z - b.Z) * (a.X + b.X);
                normal.Z += (a.X - b.X) * (a.Y + b.Y);
                sum += a;
                x0 = MathF.Min(x0, a.X); z0 = MathF.Min(z0, a.Z);
                x1 = MathF.Max(x1, a.X); z1 = MathF.Max(z1, a.Z);
                bmin = Vector3.Min(bmin, a);
                bmax = Vector3.Max(bmax, a);
            }
            normal = Vector3.Normalize(normal);
            // For counter-clockwise corners the Y sum is minus twice the (x, z) area (a unit
            // square gives -2), so the flip is what makes the normal point up.
            if (normal.Y < 0) normal = -normal;
            // This is the mean of the corners, not the centre of area. Putting the plane through
            // it spreads the error when the corners aren't quite coplanar.
            var centroid = sum / c;
            _polyNormal[p] = normal;
            _polyPlaneD[p] = Vector3.Dot(normal, centroid);
            _polyCentroid[p] = centroid;
            _minX[p] = x0; _minZ[p] = z0; _maxX[p] = x1; _maxZ[p] = z1;
        }
        // With no polygons the running bounds would still be the float extremes, which would break
        // the grid size below.
        BoundsMin = n > 0 ? bmin : Vector3.Zero;
        BoundsMax = n > 0 ? bmax : Vector3.Zero;

        _cell = MathF.Max(1f, _settings.CellSize);
        _gridMinX = BoundsMin.X;
        _gridMinZ = BoundsMin.Z;
        // The extra column takes points on the far edge: with a width of 8 and cells of 4, x = 8
        // falls in column 2, so three columns are needed.
        _cols = Math.Max(1, (int)MathF.Ceiling((BoundsMax.X - BoundsMin.X) / _cell) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling((BoundsMax.Z - BoundsMin.Z) / _cell) + 1);
        (_cellStart, _cellPolys) = BuildGrid(n);

        (_links, _linkStart, _linkCount) = BuildLinks(n);
        LinkCount = _links.Length;

        _g = new float[n];
        _parentPoly = new int[n];
        _parentLink = new int[n];
        _nodePos = new Vector3[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    public int PolygonCount { get; }

    /// <summary>Number of one-way links between neighbouring polygons (each shared edge counts twice).</summary>
    public int LinkCount { get; }

    /// <summary>Polygons dropped while building (fewer than three corners, not convex, standing upright, bad area).</summary>
    public int SkippedPolygons { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    // ---------------------------------------------------------------- areas

    /// <summary>Index of a named area, or -1 when the mesh has no area of that name.</summary>
    public int GetAreaFromName(string name)
    {
        for (int i = 0; i < NavAreas.Count; i++)
            if (_settings.AreaNames[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so a single comparison rejects both
    /// ends of the range.
    /// </summary>
    public string? GetAreaName(int area) => (uint)area < NavAreas.Count ? _settings.AreaNames[area] : null;

    public float GetAreaCost(int area) => (uint)area < NavAreas.Count ? _settings.AreaCosts[area] : 1f;

    public void SetAreaCost(int area, float cost)
    {
        // Bad indices, NaN and infinities are ignored, and negative costs become 0. Search relies
        // on costs that never lower the running total. The next path query picks up the change, as
        // costs are copied for each query.
        if ((uint)area < NavAreas.Count && float.IsFinite(cost)) _settings.AreaCosts[area] = MathF.Max(0f, cost);
    }

    // ---------------------------------------------------------------- polygons

    public int GetPolygonArea(int polygon) => _polyArea[polygon];
    public int GetPolygonVertexCount(int polygon) => _polyVertCount[polygon];
    public Vector3 GetPolygonVertex(int polygon, int index) => _verts[_polyStart[polygon] + index];
    public Vector3 GetPolygonCentroid(int polygon) => _polyCentroid[polygon];
    public int GetNeighborCount(int polygon) => _linkCount[polygon];
    public int GetNeighbor(int polygon, int index) => _links[_linkStart[polygon] + index].Neighbor;

    /// <summary>Whether the point's (x, z) lies inside the polygon (edges included).</summary>
    public bool ContainsXZ(int polygon, float x, float z)
    {
        // The cheap bounds test is slightly looser than a strict one, so points on the border
        // reach the edge tests.
        if (x < _minX[polygon] - 1e-3f || x > _maxX[polygon] + 1e-3f || z < _minZ[polygon] - 1e-3f || z > _maxZ[polygon] + 1e-3f) return false;
        int s = _polyStart[polygon], c = _polyVertCount[polygon];
        for (int i = 0; i < c; i++)
        {
            var a = _verts[s + i];
            var b = _verts[s + (i + 1 == c ? 0 : i + 1)];
            // With counter-clockwise corners an inside point is left of every edge. The cross
            // product is edge length times distance, so the slack shrinks as edges grow: 0.0001
            // units on an edge of length 1, 0.00001 on one of length 10.
            if (Cross2(b.X - a.X, b.Z - a.Z, x - a.X, z - a.Z) < -1e-4f) return false;
        }
        return true;
    }

    /// <summary>Height of the polygon's plane above (x, z).</summary>
    public float HeightAt(int polygon, float x, float z)
    {
        var nrm = _polyNormal[polygon];
        // The division relies on TryClean having dropped polygons with almost no (x, z) area,
        // whose normals would have a Y near zero.
        return (_polyPlaneD[polygon] - nrm.X * x - nrm.Z * z) / nrm.Y;
    }

    // ---------------------------------------------------------------- nearest point

    /// <summary>
    /// The nearest point of the mesh, among polygons whose area is in <paramref name="areaMask"/>, within
    /// <paramref name="maxDistance"/> of <paramref name="point"/>. Returns false (and a hit with Hit false) when none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = new NavMeshHit { Polygon = -1, Distance = float.PositiveInfinity, Position = point };
        // Writing the test as a negated comparison also rejects a NaN distance.
        if (PolygonCount == 0 || !(maxDistance >= 0f) || !IsFinite(point)) return false;

        // A point outside the bounds starts from the nearest border cell.
        int cx = Math.Clamp((int)MathF.Floor((point.X - _gridMinX) / _cell), 0, _cols - 1);
        int cz = Math.Clamp((int)MathF.Floor((point.Z - _gridMinZ) / _cell), 0, _rows - 1);
        int stamp = NextStamp();
        int best = -1;
        float bestDist = float.PositiveInfinity;
        Vector3 bestPos = point;
        // This many rings reach the whole grid from any starting cell.
        int maxRing = Math.Max(_cols, _rows);
        for (int r = 0; r <= maxRing; r++)
        {
            for (int gz = cz - r; gz <= cz + r; gz++)
            {
                if ((uint)gz >= (uint)_rows) continue;
                bool edgeRow = gz == cz - r || gz == cz + r;
                // Only the outline of the square ring is visited: the top and bottom rows cell by
                // cell, the rows between only at their left and right ends, which are 2 * r apart.
                for (int gx = cx - r; gx <= cx + r; gx += edgeRow ? 1 : 2 * r)
                {
                    if ((uint)gx < (uint)_cols)
                    {
                        int cell = gz * _cols + gx;
                        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                        {
                            int p = _cellPolys[k];
                            // A polygon is listed in each cell its bounds touch, so without the
                            // stamp a large one would be measured again and again.
                            if (_seen[p] == stamp) continue;
                            _seen[p] = stamp;
                            if ((areaMask & NavAreas.MaskOf(_polyArea[p])) == 0) continue;
                            var q = ClosestPointOnPolygon(p, point);
                            // The distance includes height, so where polygons lie above one
                            // another the one nearest in height wins.
                            float d = Vector3.Distance(q, point);
                            if (d < bestDist)
                            {
                                bestDist = d;
                                best = p;
                                bestPos = q;
                            }
                        }
                    }
                    if (r == 0) break;
                }
            }
            float reach = r * _cell;
            // Polygons not yet seen touch none of the visited cells, so they lie at least r cells
            // away. With cells of 4 and a best distance of 7, ring 1 (reach 4) isn't enough to
            // stop, but ring 2 (reach 8) is.
            if (best >= 0 && bestDist <= reach) break;
            if (reach > maxDistance) break;
        }
        if (best < 0 || bestDist > maxDistance) return false;
        hit = new NavMeshHit
        {
            Position = bestPos,
            Normal = _polyNormal[best],
            Distance = bestDist,
            Mask = NavAreas.MaskOf(_polyArea[best]),
            Polygon = best,
            Hit = true,
        };
        return true;
    }

    /// <summary>The point of a polygon nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnPolygon(int polygon, Vector3 point)
    {
        // A point over the polygon is projected vertically onto the plane, keeping its x and z.
        if (ContainsXZ(polygon, point.X, point.Z)) return new Vector3(point.X, HeightAt(polygon, point.X, point.Z), point.Z);
        int s = _polyStart[polygon], c = _polyVertCount[polygon];
        float best = float.PositiveInfinity;
        Vector3 bestPos = _verts[s];
        for (int i = 0; i < c; i++)
        {
            var a = _verts[s + i];
            var b = _verts[s + (i + 1 == c ? 0 : i + 1)];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len2 = ex * ex + ez * ez;
            // The position along the edge is found in (x, z) and clamped to its ends: on an edge
            // from x = 0 to 10, a point at x = 14 gives 1.4, clamped to 1. An edge of almost no
            // length uses its first corner. The choice between edges below does include height.
            float t = len2 > 1e-12f ? Math.Clamp(((point.X - a.X) * ex + (point.Z - a.Z) * ez) / len2, 0f, 1f) : 0f;
            var q = Vector3.Lerp(a, b, t);
            float d = (q - point).LengthSquared();
            if (d < best)
            {
                best = d;
                bestPos = q;
            }
        }
        return bestPos;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>Plans a path between two points over the areas of <paramref name="areaMask"/>, with the mesh's costs.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path) =>
        CalculatePath(source, target, new NavMeshQueryFilter(areaMask), path);

    /// <summary>
    /// Plans a path: both ends move to the nearest mesh point within the filter's snap distances, A* finds the
    /// cheapest chain of polygons, and the funnel pulls the line tight round the corners. When the goal cannot be
    /// reached the path goes to the reachable point nearest to it and is marked partial. Returns false only when
    /// no path could be made (an end off the mesh).
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, in NavMeshQueryFilter filter, NavMeshPath path)
    {
        // Cleared before sampling, so that a failed call doesn't leave an earlier route in the
        // path.
        path.Clear();
        if (!SamplePosition(source, filter.StartSnapDistance, filter.AreaMask, out var startHit)) return false;
        if (!SamplePosition(target, filter.EndSnapDistance, filter.AreaMask, out var endHit)) return false;
        return CalculatePathBetween(startHit.Polygon, startHit.Position, endHit.Polygon, endHit.Position, filter, path);
    }

    /// <summary>Plans a path between two points already on the mesh, in known polygons.</summary>
    internal bool CalculatePathBetween(int startPoly, Vector3 startPos, int endPoly, Vector3 endPos, in NavMeshQueryFilter filter, NavMeshPath path)
    {
        path.Clear();
        // The filter's own costs count only when they cover all 32 areas; a shorter or missing
        // array falls back to the mesh's costs.
        var costs = filter.AreaCosts is { Length: >= NavAreas.Count } own ? own : _settings.AreaCosts;
        float minCost = float.PositiveInfinity;
        for (int a = 0; a < NavAreas.Count; a++)
        {
            _costScratch[a] = MathF.Max(0f, costs[a]);
            if ((filter.AreaMask & NavAreas.MaskOf(a)) != 0) minCost = MathF.Min(minCost, _costScratch[a]);
        }
        // Scaling the straight-line estimate by the cheapest allowed cost keeps it from exceeding
        // the real remaining cost. With costs 1 and 3 the scale is 1; using 3 could make A* miss a
        // cheaper route. If the mask allows no area the scale is 0 and the estimate plays no part.
        float hScale = float.IsFinite(minCost) ? minCost : 0f;

        int reached = Search(startPoly, startPos, endPoly, endPos, filter.AreaMask, hScale, filter.AvoidPolygons, out bool complete);
        Vector3 goal = complete ? endPos : ClosestPointOnPolygon(reached, endPos);

        // Corridor, from the start polygon to the reached one.
        for (int p = reached; p != -1; p = _parentPoly[p]) path.AddPolygon(p);
        path.ReversePolygons();
        // Must follow Search before another search runs, because it reads _parentLink for the
        // corridor's polygons.
        StringPull(path, startPos, goal, filter.AgentRadius);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>A* over polygons; returns the goal polygon, or the visited one closest to the goal.</summary>
    private int Search(int start, Vector3 startPos, int goal, Vector3 goalPos, int mask, float hScale, int[]? avoid, out bool complete)
    {
        int stamp = NextStamp();
        _heapCount = 0;
        _g[start] = 0f;
        _parentPoly[start] = -1;
        _parentLink[start] = -1;
        _nodePos[start] = startPos;
        _seen[start] = stamp;
        Push(Vector3.Distance(startPos, goalPos) * hScale, start);
        int closest = start;
        float closestH = float.PositiveInfinity;
        complete = false;

        while (_heapCount > 0)
        {
            int p = Pop(out float f);
            // A polygon is pushed again whenever a cheaper way in is found, and the older entries
            // stay in the heap. The cheapest is popped first, so the rest are skipped here.
            if (_closed[p] == stamp) continue;
            _closed[p] = stamp;
            // The goal is accepted when popped, not when first reached, since a cheaper way in may
            // still be waiting in the heap.
            if (p == goal)
            {
                complete = true;
                return goal;
            }
            // Measured from the entry point, not from the polygon's nearest point, to choose where
            // a partial path ends.
            float h = Vector3.Distance(_nodePos[p], goalPos);
            if (h < closestH)
            {
                closestH = h;
                closest = p;
            }
            float costHere = _costScratch[_polyArea[p]];
            int ls = _linkStart[p], le = ls + _linkCount[p];
            for (int li = ls; li < le; li++)
            {
                ref readonly var link = ref _links[li];
                int nb = link.Neighbor;
                if ((mask & NavAreas.MaskOf(_polyArea[nb])) == 0) continue;
                if (_closed[nb] == stamp) continue;
                // The goal is exempt from the avoid list, so a path may still end in an avoided
                // polygon.
                if (avoid is not null && nb != goal && Array.IndexOf(avoid, nb) >= 0) continue;
                var mid = (link.Left + link.Right) * 0.5f;
                // Crossing p is charged at p's own area cost: 4 units at cost 3 add 12. The
                // neighbour's cost applies only from its portal onward.
                float g = _g[p] + Vector3.Distance(_nodePos[p], mid) * costHere;
                // The goal has no further portal, so its last stretch is added here and its
                // estimate below is 0. Without this, ways into the goal would be compared without
                // their final leg.
                if (nb == goal) g += Vector3.Distance(mid, goalPos) * _costScratch[_polyArea[nb]];
                if (_seen[nb] == stamp && g >= _g[nb]) continue;
                _seen[nb] = stamp;
                _g[nb] = g;
                _parentPoly[nb] = p;
                _parentLink[nb] = li;
                _nodePos[nb] = mid;
                Push(g + (nb == goal ? 0f : Vector3.Distance(mid, goalPos) * hScale), nb);
            }
        }
        return closest;
    }

    /// <summary>The funnel algorithm over the portals of the path's corridor.</summary>
    private void StringPull(NavMeshPath path, Vector3 start, Vector3 end, float radius)
    {
        int n = path.PolygonCount;
        // A corridor of n polygons has n - 1 portals; the start and end points are added as
        // portals of zero width.
        EnsurePortals(n + 1);
        _portalL[0] = start;
        _portalR[0] = start;
        for (int i = 1; i < n; i++)
        {
            // The link by which polygon i was entered belongs to polygon i - 1, so its Left and
            // Right are already as seen in the direction of travel.
            ref readonly var link = ref _links[_parentLink[path.GetPolygon(i)]];
            var l = link.Left;
            var r = link.Right;
            if (radius > 0f)
            {
                var d = l - r;
                float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                // Keeps corners one radius away from the portal ends. With a radius of 0.5, a
                // portal 3 wide shrinks to 2, while one 0.8 wide collapses to its middle: narrow
                // portals don't block the path.
                if (len <= 2f * radius) l = r = (l + r) * 0.5f;
                else
                {
                    var u = d / len;
                    l -= u * radius;
                    r += u * radius;
                }
            }
            _portalL[i] = l;
            _portalR[i] = r;
        }
        _portalL[n] = end;
        _portalR[n] = end;
        int count = n + 1;

        path.ClearCorners();
        path.AddCorner(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            var pl = _portalL[i];
            var pr = _portalR[i];

            // Right side: a new right end to the left of the right ray narrows the funnel.
            if (Tri(apex, right, pr) >= 0f)
            {
                // While a side still coincides with the apex it has no direction, so the new end
                // is taken as it is. Otherwise it must stay right of the left ray.
                if (NearlyEqual(apex, right) || Tri(apex, left, pr) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // The right end has crossed the left ray, so the line must bend round the left
                    // corner, which becomes the new apex.
                    apex = left;
                    apexIndex = leftIndex;
                    path.AddCorner(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes just after the new apex's portal, since the loop adds one.
                    // Portals already passed must be looked at again from the new corner.
                    i = apexIndex;
                    continue;
                }
            }

            // Left side, mirrored.
            if (Tri(apex, left, pl) <= 0f)
            {
                if (NearlyEqual(apex, left) || Tri(apex, right, pl) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    path.AddCorner(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.AddCorner(end);
    }

    // ---------------------------------------------------------------- building

    private bool TryClean(NavPolygonSource src, List<Vector3> outVerts)
    {
        outVerts.Clear();
        // The area check matters later, because areas index the cost arrays without further tests.
        if (src.Vertices is null || src.Vertices.Length < 3 || (uint)src.Area >= NavAreas.Count) return false;
        foreach (var v in src.Vertices)
        {
            if (!IsFinite(v)) return false;
            // Compares only x and z, so corners directly above one another also merge. The limit
            // is a squared distance, 0.0001 units.
            if (outVerts.Count > 0 && HorizontalDistanceSq(outVerts[^1], v) < 1e-8f) continue;
            outVerts.Add(v);
        }
        // Drops a last corner that repeats the first, as in an outline given as a closed loop.
        if (outVerts.Count > 1 && HorizontalDistanceSq(outVerts[0], outVerts[^1]) < 1e-8f) outVerts.RemoveAt(outVerts.Count - 1);
        if (outVerts.Count < 3) return false;

        float area = 0f;
        for (int i = 0; i < outVerts.Count; i++)
        {
            var a = outVerts[i];
            var b = outVerts[(i + 1) % outVerts.Count];
            area += a.X * b.Z - b.X * a.Z;
        }
        // The sum is twice the signed area; upright polygons and slivers end here.
        if (MathF.Abs(area) < 1e-4f) return false;
        if (area < 0f) outVerts.Reverse();

        // Convex: every turn goes the same way (counter-clockwise in x, z).
        int c = outVerts.Count;
        for (int i = 0; i < c; i++)
        {
            var a = outVerts[i];
            var b = outVerts[(i + 1) % c];
            var d = outVerts[(i + 2) % c];
            float cross = Cross2(b.X - a.X, b.Z - a.Z, d.X - b.X, d.Z - b.Z);
            float scale = MathF.Sqrt(HorizontalDistanceSq(a, b) * HorizontalDistanceSq(b, d));
            // The allowance grows with the lengths of the two edges, so rounding on large polygons
            // isn't taken for a dent. Corners in a straight line pass.
            if (cross < -1e-4f * MathF.Max(1f, scale)) return false;
        }
        return true;
    }

    private (int[] Start, int[] Items) BuildGrid(int n)
    {
        // The first pass counts each cell's polygons one slot ahead, so the running sum turns
        // counts into start positions: cells holding 2, 0 and 3 give 0, 2, 2, 5. The last entry is
        // the total, which sizes the item array for the second pass.
        var counts = new int[_cols * _rows + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[_cols * _rows] : null;
            int[]? items = pass == 1 ? new int[counts[^1]] : null;
            for (int p = 0; p < n; p++)
            {
                CellRange(_minX[p], _minZ[p], _maxX[p], _maxZ[p], 0f, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * _cols + x;
                        if (pass == 0) counts[cell + 1]++;
                        else items![counts[cell] + fill![cell]++] = p;
                    }
            }
            if (pass == 0)
            {
                for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
            }
            else return (counts, items!);
        }
        return (counts, Array.Empty<int>());
    }

    private void CellRange(float minX, float minZ, float maxX, float maxZ, float pad, out int x0, out int z0, out int x1, out int z1)
    {
        // Both ends of the range are inclusive and clamped, so every box gets at least one cell.
        x0 = Math.Clamp((int)MathF.Floor((minX - pad - _gridMinX) / _cell), 0, _cols - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - pad - _gridMinZ) / _cell), 0, _rows - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX + pad - _gridMinX) / _cell), 0, _cols - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ + pad - _gridMinZ) / _cell), 0, _rows - 1);
    }

    private (Link[] Links, int[] Start, int[] Count) BuildLinks(int n)
    {
        float tol = MathF.Max(1e-4f, _settings.EdgeTolerance);
        // Edges bucketed by the grid cells they pass through.
        var edgePoly = new List<int>();
        var edgeIndex = new List<int>();
        var buckets = new List<int>[_cols * _rows];
        for (int p = 0; p < n; p++)
        {
            int s = _polyStart[p], c = _polyVertCount[p];
            for (int i = 0; i < c; i++)
            {
                var a = _verts[s + i];
                var b = _verts[s + (i + 1) % c];
                int e = edgePoly.Count;
                edgePoly.Add(p);
                edgeIndex.Add(i);
                // The padding lets edges that are within tolerance but on either side of a cell
                // border share a bucket.
                CellRange(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z), tol, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        (buckets[z * _cols + x] ??= new List<int>()).Add(e);
            }
        }

        var perPoly = new List<Link>[n];
        var tested = new HashSet<long>();
        foreach (var bucket in buckets)
        {
            if (bucket is null) continue;
            for (int i = 0; i < bucket.Count; i++)
                for (int j = i + 1; j < bucket.Count; j++)
                {
                    int ea = bucket[i], eb = bucket[j];
                    int pa = edgePoly[ea], pb = edgePoly[eb];
                    if (pa == pb) continue;
                    // Two edges may meet in several buckets, and a second test would add duplicate
                    // links. The key puts the smaller index in the high half, so the pair 3 and 7
                    // has one key.
                    long key = ea < eb ? ((long)ea << 32) | (uint)eb : ((long)eb << 32) | (uint)ea;
                    if (!tested.Add(key)) continue;
                    TryLink(pa, edgeIndex[ea], pb, edgeIndex[eb], tol, perPoly);
                }
        }

        var start = new int[n];
        var count = new int[n];
        var all = new List<Link>();
        for (int p = 0; p < n; p++)
        {
            start[p] = all.Count;
            if (perPoly[p] is { } list)
            {
                all.AddRange(list);
                count[p] = list.Count;
            }
        }
        return (all.ToArray(), start, count);
    }

    private void TryLink(int pa, int ia, int pb, int ib, float tol, List<Link>[] perPoly)
    {
        var a0 = GetPolygonVertex(pa, ia);
        var a1 = GetPolygonVertex(pa, (ia + 1) % _polyVertCount[pa]);
        var b0 = GetPolygonVertex(pb, ib);
        var b1 = GetPolygonVertex(pb, (ib + 1) % _polyVertCount[pb]);
        float ax = a1.X - a0.X, az = a1.Z - a0.Z;
        float lenA = MathF.Sqrt(ax * ax + az * az);
        float bx = b1.X - b0.X, bz = b1.Z - b0.Z;
        float lenB = MathF.Sqrt(bx * bx + bz * bz);
        if (lenA < 1e-4f || lenB < 1e-4f) return;
        float ux = ax / lenA, uz = az / lenA;
        // Neighbours lie on opposite sides of the shared line, so their edges run opposite ways.
        if ((ux * bx + uz * bz) / lenB > -0.999f) return;
        // Both ends of b on a's line.
        float d0 = Cross2(ux, uz, b0.X - a0.X, b0.Z - a0.Z);
        float d1 = Cross2(ux, uz, b1.X - a0.X, b1.Z - a0.Z);
        if (MathF.Abs(d0) > tol || MathF.Abs(d1) > tol) return;
        float t0 = ux * (b0.X - a0.X) + uz * (b0.Z - a0.Z);
        float t1 = ux * (b1.X - a0.X) + uz * (b1.Z - a0.Z);
        // The overlap is measured along edge a: if a is 10 long and b covers 4 to 14, the shared
        // part is 4 to 10. Contacts shorter than 0.05, such as two polygons meeting at a corner,
        // give no link.
        float lo = MathF.Max(0f, MathF.Min(t0, t1));
        float hi = MathF.Min(lenA, MathF.Max(t0, t1));
        if (hi - lo < 0.05f) return;

        // Portal ends on each side, with each polygon's own height.
        float pxLo = a0.X + ux * lo, pzLo = a0.Z + uz * lo;
        float pxHi = a0.X + ux * hi, pzHi = a0.Z + uz * hi;
        var aLo = new Vector3(pxLo, HeightAt(pa, pxLo, pzLo), pzLo);
        var aHi = new Vector3(pxHi, HeightAt(pa, pxHi, pzHi), pzHi);
        var bLo = new Vector3(pxLo, HeightAt(pb, pxLo, pzLo), pzLo);
        var bHi = new Vector3(pxHi, HeightAt(pb, pxHi, pzHi), pzHi);
        // The step is checked at both ends, so two slopes that meet at one end but part at the
        // other aren't joined.
        if (MathF.Abs(aLo.Y - bLo.Y) > _settings.MaxStepHeight || MathF.Abs(aHi.Y - bHi.Y) > _settings.MaxStepHeight) return;

        // Leaving a counter-clockwise polygon through edge p->q, q is on the left and p on the right.
        (perPoly[pa] ??= new List<Link>()).Add(new Link(pb, aHi, aLo));
        (perPoly[pb] ??= new List<Link>()).Add(new Link(pa, bLo, bHi));
    }

    // ---------------------------------------------------------------- helpers

    private int NextStamp()
    {
        // Old marks must be wiped before numbering restarts, or a leftover stamp could match a new
        // query. Fresh marks are 0 and stamps start at 1, so nothing begins as seen.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        return _stamp;
    }

    private void EnsurePortals(int n)
    {
        if (_portalL.Length >= n) return;
        // At least doubles the size, so longer corridors seldom cause another resize.
        int size = Math.Max(n, _portalL.Length * 2);
        Array.Resize(ref _portalL, size);
        Array.Resize(ref _portalR, size);
    }

    private void Push(float f, int poly)
    {
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapF.Length * 2);
            Array.Resize(ref _heapPoly, _heapPoly.Length * 2);
        }
        int i = _heapCount++;
        // Moves larger parents down into the gap and writes the new entry once, where its parent
        // is no larger.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heapF[i] = _heapF[parent];
            _heapPoly[i] = _heapPoly[parent];
            i = parent;
        }
        _heapF[i] = f;
        _heapPoly[i] = poly;
    }

    private int Pop(out float f)
    {
        // The heap must not be empty; Search checks the count before each call.
        int top = _heapPoly[0];
        f = _heapF[0];
        int last = --_heapCount;
        if (last > 0)
        {
            float lf = _heapF[last];
            int lp = _heapPoly[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                // Picks the smaller child, so that the one moved up is no larger than its sibling.
                if (child + 1 < last && _heapF[child + 1] < _heapF[child]) child++;
                if (_heapF[child] >= lf) break;
                _heapF[i] = _heapF[child];
                _heapPoly[i] = _heapPoly[child];
                i = child;
            }
            _heapF[i] = lf;
            _heapPoly[i] = lp;
        }
        return top;
    }

    private static float Cross2(float ax, float az, float bx, float bz) => ax * bz - az * bx;

    /// <summary>Twice the signed area of the triangle a, b, c in (x, z): positive when c is left of a->b.</summary>
    private static float Tri(Vector3 a, Vector3 b, Vector3 c) => Cross2(b.X - a.X, b.Z - a.Z, c.X - a.X, c.Z - a.Z);

    private static bool NearlyEqual(Vector3 a, Vector3 b) => HorizontalDistanceSq(a, b) < 1e-8f;

    private static float HorizontalDistanceSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
