using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A walkable surface: convex polygons (roads, pavements, crossings) that a scene lays down, joined where
/// their edges meet (edges that overlap along a line join over the overlap). Paths run from polygon to
/// polygon and are pulled tight around the corners. Heights come from the polygons' vertices: where a path
/// passes from one slope to another (over a crest, through a dip) it has a corner there, so that the
/// straight pieces between its corners lie on the surface. Queries allocate nothing once the surface is built.
/// </summary>
public sealed class NavSurface
{
    private readonly struct Poly
    {
        public readonly int First, Count, Area;
        public readonly Vector3 Center;
        public readonly Vector3 Normal;
        public readonly float D;
        public readonly Vector2 Min, Max;

        public Poly(int first, int count, int area, Vector3 center, Vector3 normal, float d, Vector2 min, Vector2 max)
        {
            First = first; Count = count; Area = area; Center = center; Normal = normal; D = d; Min = min; Max = max;
        }
    }

    private readonly struct Link
    {
        public readonly int To;
        public readonly Vector3 A, B;
        public Link(int to, Vector3 a, Vector3 b) { To = to; A = a; B = b; }
    }

    private const float CellSize = 8f;
    private const float EdgeTolerance = 0.05f;

    private readonly List<Vector3> _verts = new();
    private readonly List<Poly> _polys = new();
    private Link[] _links = Array.Empty<Link>();
    private int[] _linkStart = Array.Empty<int>();
    private readonly Dictionary<long, List<int>> _grid = new();
    private bool _built;

    // Search scratch, sized to the polygon count.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _parentLink = Array.Empty<int>();
    private Vector3[] _entry = Array.Empty<Vector3>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int _gen;
    private int[] _heap = Array.Empty<int>();
    private float[] _heapF = Array.Empty<float>();
    private int _heapCount;
    private readonly List<int> _chain = new(256);
    private readonly List<(Vector3 Left, Vector3 Right)> _portals = new(256);
    // The polygons each portal leads from and to, and the portal each funnel corner stands on.
    private readonly List<(int From, int To)> _portalPolys = new(256);
    private readonly List<Vector3> _rough = new(64);
    private readonly List<int> _roughPortal = new(64);

    /// <summary>How far above or below a polygon a point may be and still stand on it.</summary>
    public float HeightTolerance { get; set; } = 2f;

    /// <summary>How far a path's start or end may be off the surface and still be snapped onto it.</summary>
    public float SnapDistance { get; set; } = 2f;

    public int PolygonCount => _polys.Count;

    /// <summary>Adds a convex polygon (any winding). Returns its index.</summary>
    public int AddPolygon(ReadOnlySpan<Vector3> vertices, int area = 0)
    {
        if (vertices.Length < 3) throw new ArgumentException("a polygon needs at least three corners", nameof(vertices));
        if (area is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(area), "areas are 0..31");
        var first = _verts.Count;
        // Store counter-clockwise seen from above (+Y).
        var signed = 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % vertices.Length];
            signed += a.X * b.Z - b.X * a.Z;
        }
        if (signed < 0) for (var i = vertices.Length - 1; i >= 0; i--) _verts.Add(vertices[i]);
        else foreach (var v in vertices) _verts.Add(v);
        var center = Vector3.Zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = _verts[first + i];
            center += v;
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        center /= vertices.Length;
        var n = Vector3.Cross(_verts[first + 2] - _verts[first], _verts[first + 1] - _verts[first]);
        n = n.LengthSquared() < 1e-12f || MathF.Abs(n.Y) < 1e-6f ? Vector3.UnitY : Vector3.Normalize(n.Y < 0 ? -n : n);
        _polys.Add(new Poly(first, vertices.Length, area, center, n, Vector3.Dot(n, center), min, max));
        _built = false;
        return _polys.Count - 1;
    }

    /// <summary>Adds an axis-aligned rectangle of <paramref name="sizeX"/> by <paramref name="sizeZ"/> at a constant height.</summary>
    public int AddRect(Vector3 center, float sizeX, float sizeZ, int area = 0)
    {
        var hx = sizeX * 0.5f;
        var hz = sizeZ * 0.5f;
        Span<Vector3> v = stackalloc Vector3[4];
        v[0] = center + new Vector3(-hx, 0, -hz);
        v[1] = center + new Vector3(hx, 0, -hz);
        v[2] = center + new Vector3(hx, 0, hz);
        v[3] = center + new Vector3(-hx, 0, hz);
        return AddPolygon(v, area);
    }

    /// <summary>
    /// A grid of streets around <paramref name="blocksX"/> by <paramref name="blocksZ"/> square blocks: a
    /// crossing at every node and a road piece between neighbouring crossings. The first crossing's corner is
    /// at <paramref name="origin"/>; blocks run toward +X and +Z.
    /// </summary>
    public static NavSurface RoadGrid(int blocksX, int blocksZ, float blockSize, float roadWidth, Vector3 origin = default, int area = 0)
    {
        var s = new NavSurface();
        var pitch = blockSize + roadWidth;
        var h = roadWidth * 0.5f;
        for (var i = 0; i <= blocksX; i++)
            for (var j = 0; j <= blocksZ; j++)
            {
                var node = origin + new Vector3(i * pitch + h, 0, j * pitch + h);
                s.AddRect(node, roadWidth, roadWidth, area);
                if (i < blocksX) s.AddRect(node + new Vector3(h + blockSize * 0.5f, 0, 0), blockSize, roadWidth, area);
                if (j < blocksZ) s.AddRect(node + new Vector3(0, 0, h + blockSize * 0.5f), roadWidth, blockSize, area);
            }
        s.Build();
        return s;
    }

    /// <summary>Joins the polygons and indexes them. Queries build on demand; call it to pay the cost up front.</summary>
    public void Build()
    {
        _grid.Clear();
        for (var p = 0; p < _polys.Count; p++)
        {
            var poly = _polys[p];
            ForCells(poly.Min, poly.Max, key =>
            {
                if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<int>(4);
                list.Add(p);
            });
        }
        var links = new List<Link>[_polys.Count];
        for (var p = 0; p < _polys.Count; p++) links[p] = new List<Link>();
        var seen = new HashSet<long>();
        foreach (var cell in _grid.Values)
        {
            for (var i = 0; i < cell.Count; i++)
                for (var j = i + 1; j < cell.Count; j++)
                {
                    var a = Math.Min(cell[i], cell[j]);
                    var b = Math.Max(cell[i], cell[j]);
                    if (!seen.Add(((long)a << 32) | (uint)b)) continue;
                    JoinIfTouching(a, b, links);
                }
        }
        _linkStart = new int[_polys.Count + 1];
        var all = new List<Link>();
        for (var p = 0; p < _polys.Count; p++)
        {
            _linkStart[p] = all.Count;
            all.AddRange(links[p]);
        }
        _linkStart[_polys.Count] = all.Count;
        _links = all.ToArray();
        var n = _polys.Count;
        _g = new float[n];
        _parent = new int[n];
        _parentLink = new int[n];
        _entry = new Vector3[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n * 4 + 16];
        _heapF = new float[n * 4 + 16];
        _gen = 0;
        _built = true;
    }

    private void JoinIfTouching(int a, int b, List<Link>[] links)
    {
        var pa = _polys[a];
        var pb = _polys[b];
        if (pa.Max.X < pb.Min.X - EdgeTolerance || pb.Max.X < pa.Min.X - EdgeTolerance ||
            pa.Max.Y < pb.Min.Y - EdgeTolerance || pb.Max.Y < pa.Min.Y - EdgeTolerance) return;
        for (var i = 0; i < pa.Count; i++)
        {
            var a0 = _verts[pa.First + i];
            var a1 = _verts[pa.First + (i + 1) % pa.Count];
            for (var j = 0; j < pb.Count; j++)
            {
                var b0 = _verts[pb.First + j];
                var b1 = _verts[pb.First + (j + 1) % pb.Count];
                if (!Overlap(a0, a1, b0, b1, out var s0, out var s1)) continue;
                links[a].Add(new Link(b, s0, s1));
                links[b].Add(new Link(a, s0, s1));
                return;
            }
        }
    }

    // Collinear edges that share a stretch (within tolerance, heights close): the shared stretch.
    private bool Overlap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out Vector3 s0, out Vector3 s1)
    {
        s0 = s1 = default;
        var d = new Vector2(a1.X - a0.X, a1.Z - a0.Z);
        var len = d.Length();
        if (len < 1e-5f) return false;
        d /= len;
        var nrm = new Vector2(-d.Y, d.X);
        float Dist(Vector3 p) => Vector2.Dot(new Vector2(p.X - a0.X, p.Z - a0.Z), nrm);
        if (MathF.Abs(Dist(b0)) > EdgeTolerance || MathF.Abs(Dist(b1)) > EdgeTolerance) return false;
        float T(Vector3 p) => Vector2.Dot(new Vector2(p.X - a0.X, p.Z - a0.Z), d);
        var tb0 = T(b0);
        var tb1 = T(b1);
        var lo = MathF.Max(0f, MathF.Min(tb0, tb1));
        var hi = MathF.Min(len, MathF.Max(tb0, tb1));
        if (hi - lo < 0.1f) return false;
        s0 = Vector3.Lerp(a0, a1, lo / len);
        s1 = Vector3.Lerp(a0, a1, hi / len);
        // Heights must meet too (a bridge over a road is not joined to it).
        var bAtLo = HeightOnSegment(b0, b1, s0);
        var bAtHi = HeightOnSegment(b0, b1, s1);
        return MathF.Abs(bAtLo - s0.Y) < 0.5f && MathF.Abs(bAtHi - s1.Y) < 0.5f;
    }

    private static float HeightOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var l2 = ab.LengthSquared();
        if (l2 < 1e-10f) return a.Y;
        var t = MathX.Clamp01(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), ab) / l2);
        return a.Y + (b.Y - a.Y) * t;
    }

    private static long Key(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    private static void ForCells(Vector2 min, Vector2 max, Action<long> action)
    {
        var x0 = (int)MathF.Floor(min.X / CellSize);
        var x1 = (int)MathF.Floor(max.X / CellSize);
        var z0 = (int)MathF.Floor(min.Y / CellSize);
        var z1 = (int)MathF.Floor(max.Y / CellSize);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++) action(Key(x, z));
    }

    private void EnsureBuilt()
    {
        if (!_built) Build();
    }

    // ---------------------------------------------------------------- geometry

    private float HeightAt(in Poly p, float x, float z) => (p.D - p.Normal.X * x - p.Normal.Z * z) / p.Normal.Y;

    private bool ContainsXZ(in Poly p, float x, float z)
    {
        if (x < p.Min.X - 1e-4f || x > p.Max.X + 1e-4f || z < p.Min.Y - 1e-4f || z > p.Max.Y + 1e-4f) return false;
        for (var i = 0; i < p.Count; i++)
        {
            var a = _verts[p.First + i];
            var b = _verts[p.First + (i + 1) % p.Count];
            // Counter-clockwise: inside is to the left of every edge.
            if ((b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X) < -1e-4f) return false;
        }
        return true;
    }

    private Vector3 ClosestOnPoly(in Poly p, Vector3 q)
    {
        if (ContainsXZ(p, q.X, q.Z)) return new Vector3(q.X, HeightAt(p, q.X, q.Z), q.Z);
        var best = _verts[p.First];
        var bestD = float.MaxValue;
        for (var i = 0; i < p.Count; i++)
        {
            var a = _verts[p.First + i];
            var b = _verts[p.First + (i + 1) % p.Count];
            var ab = b - a;
            var t = MathX.Clamp01(Vector3.Dot(q - a, ab) / MathF.Max(1e-12f, ab.LengthSquared()));
            var c = a + ab * t;
            var dd = Vector3.DistanceSquared(c, q);
            if (dd < bestD) { bestD = dd; best = c; }
        }
        return best;
    }

    /// <summary>The polygon under (or over) <paramref name="p"/>, or -1.</summary>
    public int Locate(Vector3 p, int areaMask = -1)
    {
        EnsureBuilt();
        if (!_grid.TryGetValue(Key((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize)), out var list)) return -1;
        var best = -1;
        var bestDy = HeightTolerance;
        foreach (var i in list)
        {
            var poly = _polys[i];
            if ((areaMask & (1 << poly.Area)) == 0 || !ContainsXZ(poly, p.X, p.Z)) continue;
            var dy = MathF.Abs(HeightAt(poly, p.X, p.Z) - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = i; }
        }
        return best;
    }

    /// <summary>The nearest point of the surface within <paramref name="maxDistance"/>, and its polygon.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, int areaMask, out Vector3 nearest, out int polygon)
    {
        EnsureBuilt();
        nearest = p;
        polygon = -1;
        var bestD = maxDistance * maxDistance;
        var x0 = (int)MathF.Floor((p.X - maxDistance) / CellSize);
        var x1 = (int)MathF.Floor((p.X + maxDistance) / CellSize);
        var z0 = (int)MathF.Floor((p.Z - maxDistance) / CellSize);
        var z1 = (int)MathF.Floor((p.Z + maxDistance) / CellSize);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            for (var i = 0; i < _polys.Count; i++) Consider(i, p, areaMask, ref bestD, ref nearest, ref polygon);
            return polygon >= 0;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!_grid.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var i in list) Consider(i, p, areaMask, ref bestD, ref nearest, ref polygon);
            }
        return polygon >= 0;
    }

    private void Consider(int i, Vector3 p, int areaMask, ref float bestD, ref Vector3 nearest, ref int polygon)
    {
        var poly = _polys[i];
        if ((areaMask & (1 << poly.Area)) == 0) return;
        var c = ClosestOnPoly(poly, p);
        var d = Vector3.DistanceSquared(c, p);
        if (d > bestD) return;
        bestD = d;
        nearest = c;
        polygon = i;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// Finds a path and writes its corners (start first, end last) into <paramref name="corners"/>, which is
    /// cleared first. Returns false, with no corners, when either end is off the surface or they are not connected.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        EnsureBuilt();
        if (!Snap(ref from, areaMask, out var startPoly) || !Snap(ref to, areaMask, out var endPoly)) return false;
        if (startPoly == endPoly)
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }
        if (!Search(startPoly, endPoly, from, to, areaMask)) return false;

        // Chain of polygons back from the end, then the portals in travel order.
        _chain.Clear();
        for (var p = endPoly; p != startPoly; p = _parent[p]) _chain.Add(p);
        _portals.Clear();
        _portalPolys.Clear();
        _portals.Add((from, from));
        _portalPolys.Add((startPoly, startPoly));
        for (var k = _chain.Count - 1; k >= 0; k--)
        {
            var p = _chain[k];
            var link = _links[_parentLink[p]];
            var prev = _parent[p];
            // Right is +X when facing +Z: seen from the polygon left behind.
            var c = _polys[prev].Center;
            var side = (link.B.X - c.X) * (link.A.Z - c.Z) - (link.B.Z - c.Z) * (link.A.X - c.X);
            _portals.Add(side > 0 ? (link.A, link.B) : (link.B, link.A));
            _portalPolys.Add((prev, p));
        }
        _portals.Add((to, to));
        _portalPolys.Add((endPoly, endPoly));
        _rough.Clear();
        _roughPortal.Clear();
        Funnel(_rough, _roughPortal);
        FollowSlopes(corners);
        return true;
    }

    /// <summary>
    /// The funnel's corners with one more wherever a straight piece between two of them crosses from one
    /// slope onto another: the piece crosses every portal between its ends' portals, and the crossing point
    /// of a portal lies on both its polygons, so its height is exact.
    /// </summary>
    private void FollowSlopes(List<Vector3> corners)
    {
        for (var k = 0; k < _rough.Count; k++)
        {
            var a = _rough[k];
            AddCorner(corners, a);
            if (k + 1 >= _rough.Count) break;
            var b = _rough[k + 1];
            for (var i = _roughPortal[k] + 1; i < _roughPortal[k + 1]; i++)
            {
                var (from, to) = _portalPolys[i];
                if (Vector3.Dot(_polys[from].Normal, _polys[to].Normal) > 1f - 1e-6f) continue;
                var (l, r) = _portals[i];
                // Where a..b meets the portal l..r on the ground plan.
                var d = new Vector2(b.X - a.X, b.Z - a.Z);
                var e = new Vector2(r.X - l.X, r.Z - l.Z);
                var den = d.X * e.Y - d.Y * e.X;
                if (MathF.Abs(den) < 1e-9f) continue;
                var q = new Vector2(l.X - a.X, l.Z - a.Z);
                var u = MathX.Clamp01((q.X * d.Y - q.Y * d.X) / den);
                AddCorner(corners, Vector3.Lerp(l, r, u));
            }
        }
    }

    private bool Snap(ref Vector3 p, int areaMask, out int poly)
    {
        poly = Locate(p, areaMask);
        if (poly >= 0)
        {
            var pl = _polys[poly];
            p = new Vector3(p.X, HeightAt(pl, p.X, p.Z), p.Z);
            return true;
        }
        return SamplePosition(p, SnapDistance, areaMask, out p, out poly);
    }

    private bool Search(int start, int goal, Vector3 from, Vector3 to, int areaMask)
    {
        if (++_gen == int.MaxValue) { Array.Clear(_stamp); _gen = 1; }
        _heapCount = 0;
        Touch(start);
        _g[start] = 0f;
        _entry[start] = from;
        _parent[start] = -1;
        Push(start, Vector3.Distance(from, to));
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (_closed[cur]) continue;
            _closed[cur] = true;
            if (cur == goal) return true;
            var at = _entry[cur];
            for (var l = _linkStart[cur]; l < _linkStart[cur + 1]; l++)
            {
                var link = _links[l];
                var next = link.To;
                if ((areaMask & (1 << _polys[next].Area)) == 0) continue;
                Touch(next);
                if (_closed[next]) continue;
                // Enter through the point of the portal nearest the straight line's way.
                var entry = ClosestOnSegment(link.A, link.B, at, next == goal ? to : _polys[next].Center);
                var g = _g[cur] + Vector3.Distance(at, entry);
                if (next == goal) g += Vector3.Distance(entry, to);
                if (g >= _g[next]) continue;
                _g[next] = g;
                _entry[next] = entry;
                _parent[next] = cur;
                _parentLink[next] = l;
                Push(next, g + (next == goal ? 0f : Vector3.Distance(entry, to)));
            }
        }
        return false;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, Vector3 q)
    {
        // The point of ab nearest the midpoint of p and q, kept a little inside the ends.
        var m = (p + q) * 0.5f;
        var ab = b - a;
        var t = Vector3.Dot(m - a, ab) / MathF.Max(1e-12f, ab.LengthSquared());
        return a + ab * MathX.Clamp(t, 0.05f, 0.95f);
    }

    private void Touch(int p)
    {
        if (_stamp[p] == _gen) return;
        _stamp[p] = _gen;
        _g[p] = float.MaxValue;
        _closed[p] = false;
    }

    private void Push(int p, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapF, _heapF.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heap[i] = _heap[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heap[i] = p;
        _heapF[i] = f;
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        var lastF = _heapF[_heapCount];
        var i = 0;
        while (true)
        {
            var c = i * 2 + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _heapF[c + 1] < _heapF[c]) c++;
            if (_heapF[c] >= lastF) break;
            _heap[i] = _heap[c];
            _heapF[i] = _heapF[c];
            i = c;
        }
        _heap[i] = last;
        _heapF[i] = lastF;
        return top;
    }

    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        var ax = b.X - a.X;
        var az = b.Z - a.Z;
        var bx = c.X - a.X;
        var bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    // The simple funnel: walk the portals, tightening the left and right sides until they cross. Each
    // corner comes with the index of the portal it stands on.
    private void Funnel(List<Vector3> corners, List<int> portalOf)
    {
        var apex = _portals[0].Left;
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        portalOf.Add(0);
        for (var i = 1; i < _portals.Count; i++)
        {
            var (pl, pr) = _portals[i];
            if (TriArea2(apex, right, pr) <= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left, portalOf, leftIndex);
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, pl) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, pl) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right, portalOf, rightIndex);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, _portals[^1].Left, portalOf, _portals.Count - 1);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p, List<int> portalOf, int portal)
    {
        if (corners.Count > 0 && Same(corners[^1], p) && MathF.Abs(corners[^1].Y - p.Y) < 1e-3f)
        {
            // The same point again further on: it stands on the later portal.
            portalOf[^1] = portal;
            return;
        }
        corners.Add(p);
        portalOf.Add(portal);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Same(corners[^1], p) && MathF.Abs(corners[^1].Y - p.Y) < 1e-3f) return;
        corners.Add(p);
    }

    /// <summary>The upward normal of a polygon (for a sampled position's slope).</summary>
    public Vector3 NormalOf(int polygon) => polygon >= 0 && polygon < _polys.Count ? _polys[polygon].Normal : Vector3.UnitY;
}
