using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>
/// The climbs: a road that rises over a crest is drawn and driven as meshes cut at the plan's cuts along it,
/// so the asphalt, its markings, the pavements with their kerbs and the banks below them all follow one
/// profile with no joints to see or feel. One collider mesh holds the road bed, the pavements, their kerbs
/// and the banks; boxes under the raised road keep anything that slips through from falling into the hill.
/// </summary>
public static partial class TownBuilder
{
    /// <summary>Points across a bank, as shares of its width: closer together near the top, where it bends most.</summary>
    private static readonly float[] BankSteps = { 0f, 0.12f, 0.26f, 0.42f, 0.6f, 0.8f, 1f };
    /// <summary>The bank's foot dips just under the fields, so no seam shows where they meet.</summary>
    private const float BankFootSink = 0.05f;

    private static void BuildClimb(TownPlan plan, Road r, Transform parent, Materials m)
    {
        var name = $"{plan.nodes[r.from].id}-{plan.nodes[r.to].id}";
        var w = 2 * r.halfWidth;
        var root = new GameObject($"climb {name}", parent);
        var roads = root.transform;
        var whole = r.Cuts(0, r.length);

        // The asphalt, node to node: its level ends meet the junctions like a level road's.
        var road = new MeshParts();
        road.Band(r, whole, -r.halfWidth, r.halfWidth, RoadTop, null);
        Place($"road {name}", roads, road.Make("road " + name), m.road);

        var s0 = plan.Trim(r.index, true);
        var s1 = r.length - plan.Trim(r.index, false);
        if (s1 - s0 >= 1)
        {
            var marked = r.Cuts(s0, s1);
            var edges = new MeshParts();
            edges.Band(r, marked, -(w - 0.3f) / 2, (w - 0.3f) / 2, MarkTop, (u, s) => new Vector2(u, (s - s0) / DashRepeat));
            Place($"edges {name}", roads, edges.Make("edges " + name), m.EdgeLinesFor(w - 0.3f));
            var dashes = new MeshParts();
            dashes.Band(r, marked, -0.6f, 0.6f, DashTop, (u, s) => new Vector2(u, (s - s0) / DashRepeat));
            Place($"dashes {name}", roads, dashes.Make("dashes " + name), m.dashes);
        }

        var kerbs = new MeshParts();
        var banks = new MeshParts();
        var solid = new MeshParts();
        solid.Band(r, whole, -r.halfWidth, r.halfWidth, 0f, null);
        foreach (var p in plan.pavements)
        {
            if (p.road != r.index) continue;
            var cuts = r.Cuts(p.s0, p.s1);
            foreach (var part in new[] { kerbs, solid })
            {
                part.Pavement(r, cuts, p.side);
                part.Bank(plan, r, cuts, p.side, caps: part == kerbs);
            }
        }
        // The banks are the fields' own earth, so their feet melt into the ground.
        banks.Merge(kerbs.TakeBanks());
        if (kerbs.triangleCount > 0) Place($"pavement {name}", roads, kerbs.Make("pavement " + name), m.pavement);
        if (banks.triangleCount > 0) Place($"bank {name}", roads, banks.Make("bank " + name), m.grass);

        root.AddComponent<MeshCollider>(c => c.sharedMesh = solid.Make("ground " + name));
        Beds(r, roads);
    }

    /// <summary>Solid boxes under the raised road and pavements, their tops just under the surface.</summary>
    private static void Beds(Road r, Transform parent)
    {
        const float piece = 10f;
        var n = Math.Max(1, (int)MathF.Ceiling((r.riseEnd - r.riseStart) / piece));
        for (var i = 0; i < n; i++)
        {
            var sa = r.riseStart + (r.riseEnd - r.riseStart) * i / n;
            var sb = r.riseStart + (r.riseEnd - r.riseStart) * (i + 1) / n;
            var low = MathF.Min(r.HeightAt(sa), r.HeightAt(sb)) - 0.15f;
            if (low < 0.4f) continue;
            var rect = GroundRect.AlongSegment(r.PointAt(sa), r.PointAt(sb), 2 * (r.halfWidth + TownPlan.PavementWidth) - 0.5f);
            var bed = new GameObject("bed", parent);
            bed.transform.position = Geo.At(rect.centre, low / 2);
            bed.transform.rotation = MathX.Euler(0, rect.yaw, 0);
            bed.AddComponent<BoxCollider>(c => c.size = new Vector3(rect.size.X, low, rect.size.Y));
        }
    }

    private static GameObject Place(string name, Transform parent, Mesh mesh, Material mat)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>(x => { x.mesh = mesh; x.material = mat; x.castShadows = false; });
        return go;
    }

    /// <summary>Triangles gathered for one mesh (and, apart, the banks beside its pavements).</summary>
    private sealed class MeshParts
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();
        private MeshParts? _banks;

        public int triangleCount => _t.Count / 3;

        /// <summary>
        /// A strip from offset a to b across the road, at <paramref name="lift"/> above its profile, one row at each
        /// cut; fronts up. <paramref name="uv"/> maps (share across from a to b, distance along) to texture coordinates.
        /// </summary>
        public void Band(Road r, List<float> cuts, float a, float b, float lift, Func<float, float, Vector2>? uv)
        {
            var first = _v.Count;
            foreach (var s in cuts)
            {
                var y = r.HeightAt(s) + lift;
                Add(Geo.At(r.Beside(s, a), y), uv?.Invoke(0, s) ?? Vector2.Zero);
                Add(Geo.At(r.Beside(s, b), y), uv?.Invoke(1, s) ?? Vector2.Zero);
            }
            for (var i = 0; i + 1 < cuts.Count; i++)
            {
                var k = first + 2 * i;
                Quad(k, k + 2, k + 3, k + 1, Vector3.UnitY);
            }
        }

        /// <summary>One side's pavement: its top at kerb height over the profile, the kerb face down to the road, and its two ends.</summary>
        public void Pavement(Road r, List<float> cuts, int side)
        {
            var inner = side * r.halfWidth;
            var outer = side * (r.halfWidth + TownPlan.PavementWidth);
            var (lo, hi) = side > 0 ? (inner, outer) : (outer, inner);
            Band(r, cuts, lo, hi, TownPlan.KerbHeight, null);
            // The kerb faces the road.
            var first = _v.Count;
            foreach (var s in cuts)
            {
                var h = r.HeightAt(s);
                Add(Geo.At(r.Beside(s, inner), h), Vector2.Zero);
                Add(Geo.At(r.Beside(s, inner), h + TownPlan.KerbHeight), Vector2.Zero);
            }
            var toRoad = -side;
            for (var i = 0; i + 1 < cuts.Count; i++)
            {
                var k = first + 2 * i;
                var across = Geo.At(Geo.Right(r.DirectionAt((cuts[i] + cuts[i + 1]) / 2)) * toRoad);
                Quad(k, k + 2, k + 3, k + 1, across);
            }
            foreach (var (s, back) in new[] { (cuts[0], -1f), (cuts[^1], 1f) })
            {
                var h = r.HeightAt(s);
                var f = Geo.At(r.DirectionAt(s) * back);
                Face(f, Geo.At(r.Beside(s, lo), h), Geo.At(r.Beside(s, hi), h),
                    Geo.At(r.Beside(s, hi), h + TownPlan.KerbHeight), Geo.At(r.Beside(s, lo), h + TownPlan.KerbHeight));
            }
        }

        /// <summary>
        /// The bank beyond one side's pavement, from the pavement's top edge down to its foot in the fields; with
        /// caps, its two ends are closed too. Kept apart (<see cref="TakeBanks"/>) unless this is a collider's mesh.
        /// </summary>
        public void Bank(TownPlan plan, Road r, List<float> cuts, int side, bool caps)
        {
            var into = caps ? (_banks ??= new MeshParts()) : this;
            var edge = r.halfWidth + TownPlan.PavementWidth;
            var first = into._v.Count;
            var n = BankSteps.Length;
            foreach (var s in cuts)
            {
                var top = r.HeightAt(s) + TownPlan.KerbHeight;
                var width = plan.FlankWidth(r, s);
                for (var k = 0; k < n; k++)
                {
                    // Columns run from the left to the right of the road, so fronts face up.
                    var j = side > 0 ? k : n - 1 - k;
                    var t = BankSteps[j];
                    var y = j == n - 1 ? -BankFootSink : top * (1 + MathF.Cos(MathF.PI * t)) / 2;
                    into.Add(Geo.At(r.Beside(s, side * (edge + t * width)), y), Vector2.Zero);
                }
            }
            for (var i = 0; i + 1 < cuts.Count; i++)
                for (var k = 0; k + 1 < n; k++)
                {
                    var a = first + i * n + k;
                    into.Quad(a, a + n, a + n + 1, a + 1, Vector3.UnitY);
                }
            if (!caps) return;
            foreach (var (s, back) in new[] { (cuts[0], -1f), (cuts[^1], 1f) })
            {
                var f = Geo.At(r.DirectionAt(s) * back);
                var row = first + (back < 0 ? 0 : cuts.Count - 1) * n;
                // A fan from the point under the pavement's edge, on vertices of its own so the bank's shading keeps.
                var under = into._v.Count;
                into.Add(Geo.At(r.Beside(s, side * edge), -BankFootSink), Vector2.Zero);
                for (var k = 0; k < n; k++) into.Add(into._v[row + k], Vector2.Zero);
                for (var k = 0; k + 1 < n; k++) into.Tri(under, under + 1 + k, under + 2 + k, f);
            }
        }

        public MeshParts TakeBanks()
        {
            var b = _banks ?? new MeshParts();
            _banks = null;
            return b;
        }

        public void Merge(MeshParts other)
        {
            var first = _v.Count;
            _v.AddRange(other._v);
            _uv.AddRange(other._uv);
            foreach (var i in other._t) _t.Add(first + i);
        }

        public Mesh Make(string name)
        {
            var mesh = new Mesh(name) { vertices = _v.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
            mesh.RecalculateNormals();
            mesh.MarkChanged();
            return mesh;
        }

        private void Add(Vector3 p, Vector2 uv)
        {
            _v.Add(p);
            _uv.Add(uv);
        }

        /// <summary>Two triangles over the loop a-b-c-d, their fronts toward <paramref name="front"/>.</summary>
        private void Quad(int a, int b, int c, int d, Vector3 front)
        {
            Tri(a, b, c, front);
            Tri(a, c, d, front);
        }

        private void Tri(int a, int b, int c, Vector3 front)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-10f) return;
            if (Vector3.Dot(face, front) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>A flat four-cornered face toward <paramref name="front"/>.</summary>
        private void Face(Vector3 front, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var k = _v.Count;
            Add(a, Vector2.Zero);
            Add(b, Vector2.Zero);
            Add(c, Vector2.Zero);
            Add(d, Vector2.Zero);
            Quad(k, k + 1, k + 2, k + 3, front);
        }
    }
}
