/*
 * Lays the level roads: asphalt, markings, junction discs, crossings, pavements and driveways.
 * BuildSurfaces lays asphalt for the whole plan at once, while BuildRoad adds one road's markings
 * through Along, which cuts them into straight pieces. BuildRoad hands a climbing road to
 * BuildClimb, which makes its asphalt, markings and pavements as meshes, so BuildSurfaces and
 * BuildPavement must skip it or those would be laid twice.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

// The roads: asphalt, markings, junctions, crossings, pavements and driveways.

public static partial class TownBuilder
{
    // ------------------------------------------------------------------ roads

    private static void BuildRoad(TownPlan plan, Road r, Transform parent, Materials m)
    {
        if (r.climbs)
        {
            BuildClimb(plan, r, parent, m);
            return;
        }
        var name = $"{plan.nodes[r.from].id}-{plan.nodes[r.to].id}";
        var w = 2 * r.halfWidth;
        var s0 = plan.Trim(r.index, true);
        var s1 = r.length - plan.Trim(r.index, false);
        // The trims can use up a short road; with less than 1 m left it gets no markings, though
        // BuildSurfaces still lays its asphalt.
        if (s1 - s0 < 1) return;
        // Yellow edge lines: one strip across the full width with the "edge" texture.
        Along(r, s0, s1, 0, w - 0.3f, MarkTop, m.EdgeLinesFor(w - 0.3f), $"edges {name}", parent, false);
        if (r.lanes >= 4)
        {
            Along(r, s0, s1, 0, 0.25f, DashTop, m.centreLine, $"centre {name}", parent, false);
            for (var lane = 1; lane < r.lanes; lane++)
            {
                // With four lanes and a half width of two lanes, the offsets are -1, 0 and +1 lane
                // widths; the middle one is skipped because the centre line is already there.
                var off = lane * TownPlan.LaneWidth - r.halfWidth;
                if (MathF.Abs(off) < 0.01f) continue;
                Along(r, s0, s1, off, 1.2f, DashTop, m.dashes, $"lanes {name} {lane}", parent, true);
            }
        }
        else Along(r, s0, s1, 0, 1.2f, DashTop, m.dashes, $"dashes {name}", parent, true);
    }

    /// <summary>
    /// The asphalt: one box for each run of straight roads on one line (a grid street end to end), one per
    /// piece of each curve.
    /// </summary>
    private static void BuildSurfaces(TownPlan plan, Transform parent, Materials m)
    {
        var runs = new Dictionary<(int, int, int, int), List<(float t0, float t1, Vector2 a, Vector2 b)>>();
        foreach (var r in plan.roads)
        {
            // A climb lays its own asphalt over its hill.
            if (r.climbs) continue;
            if (r.isArc)
            {
                for (var i = 0; i + 1 < r.points.Length; i++)
                    // Arc pieces overlap a little so their outer corners meet.
                    Strip($"road {plan.nodes[r.from].id}-{plan.nodes[r.to].id}", parent, r.points[i], r.points[i + 1], 2 * r.halfWidth, 2 * r.halfWidth * 0.2f, 0, RoadTop, m.road, false);
                continue;
            }
            var a = r.points[0];
            var b = r.points[^1];
            var d = Vector2.Normalize(b - a);
            // Roads on one line may run either way, so each is turned toward +X, or toward +Y when
            // it has almost no X. One from (50, 20) to (0, 20) is turned round and spans 0 to 50.
            if (d.X < -1e-4f || (MathF.Abs(d.X) <= 1e-4f && d.Y < 0)) { d = -d; (a, b) = (b, a); }
            // The cross product is the same for every point of a line, so direction, offset from
            // the origin in 0.1 m steps and lane count together pick out one line of one width.
            var key = ((int)MathF.Round(d.X * 1000), (int)MathF.Round(d.Y * 1000), (int)MathF.Round(Geo.Cross(d, a) * 10), r.lanes);
            if (!runs.TryGetValue(key, out var list)) runs[key] = list = new();
            list.Add((Vector2.Dot(a, d), Vector2.Dot(b, d), a, b));
        }
        foreach (var (key, list) in runs)
        {
            list.Sort((x, y) => x.t0.CompareTo(y.t0));
            var width = key.Item4 * TownPlan.LaneWidth;
            var cur = list[0];
            // Runs one step past the end so that the last run is laid too. Spans 0-50, 50-90 and
            // 120-150 give two boxes, 0 to 90 and 120 to 150.
            for (var i = 1; i <= list.Count; i++)
            {
                if (i < list.Count && list[i].t0 <= cur.t1 + 0.01f)
                {
                    if (list[i].t1 > cur.t1) cur = (cur.t0, list[i].t1, cur.a, list[i].b);
                    continue;
                }
                Strip("road", parent, cur.a, cur.b, width, 0, 0, RoadTop, m.road, false);
                if (i < list.Count) cur = list[i];
            }
        }
    }

    /// <summary>A marking from s0 to s1 along a road at a lateral offset: one box per straight piece.</summary>
    private static void Along(Road r, float s0, float s1, float offset, float width, float top, Material mat, string name, Transform parent, bool dashed)
    {
        var cuts = new List<float> { s0 };
        // Cutting at the road's own points keeps each piece straight; points within 0.01 m of an
        // end are left out, as they would make slivers.
        foreach (var a in r.along)
            if (a > s0 + 0.01f && a < s1 - 0.01f) cuts.Add(a);
        cuts.Add(s1);
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var mid = (cuts[i] + cuts[i + 1]) / 2;
            var side = Geo.Right(r.DirectionAt(mid)) * offset;
            var a = r.PointAt(cuts[i]) + side;
            var b = r.PointAt(cuts[i + 1]) + side;
            var len = Vector2.Distance(a, b);
            var mat2 = mat;
            if (dashed)
            {
                // Each piece has its own length and so its own repeat count; rounding keeps the
                // dashes whole at the price of a slight stretch.
                mat2 = mat.Clone();
                mat2.textureScale = new Vector2(1, MathF.Max(1, MathF.Round(len / DashRepeat)));
            }
            Decal(name, parent, a, b, width, r.isArc ? 0.6f : 0f, top, mat2);
        }
    }

    private static void BuildJunction(TownPlan plan, int n, Transform parent, Materials m)
    {
        var at = plan.RoadsAt(n);
        if (at.Count == 0) return;
        var straightGrid = at.All(ri =>
        {
            var r = plan.roads[ri];
            var d = r.points[^1] - r.points[0];
            return !r.isArc && (MathF.Abs(d.X) < 0.01f || MathF.Abs(d.Y) < 0.01f);
        });
        if (straightGrid) return; // crossing boxes already cover a square junction
        // The widest road sets the disc's size: a half width of 4 m gives 2 * 4 * 1.25 = 10 m
        // across.
        var hw = 0f;
        foreach (var ri in at) hw = MathF.Max(hw, plan.roads[ri].halfWidth);
        var disc = new GameObject($"junction {plan.nodes[n].id}", parent);
        // This puts the disc's top 4 mm above RoadTop, so it does not flicker against the asphalt
        // it overlaps.
        disc.transform.position = Geo.At(plan.nodes[n].position, RoadTop / 2 + 0.004f);
        disc.transform.localScale = new Vector3(2 * hw * 1.25f, RoadTop / 2, 2 * hw * 1.25f);
        disc.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.road; r.castShadows = false; });
    }

    private static void BuildCrossing(TownPlan plan, Crossing c, Transform parent, Materials m)
    {
        var r = plan.roads[c.road];
        var a = r.PointAt(c.s0);
        var b = r.PointAt(c.s1);
        // Cloned because the repeat count follows the road's width: 7.2 m gives 6 bars.
        var mat = m.crossing.Clone();
        // Bars 0.6 m wide with 0.6 m gaps, parallel to the traffic.
        mat.textureScale = new Vector2(MathF.Round(2 * r.halfWidth / 1.2f), 1);
        Decal($"crossing {plan.nodes[r.from].id}-{plan.nodes[r.to].id}", parent, a, b, 2 * r.halfWidth, 0, CrossingTop, mat);
    }

    private static void BuildPavement(TownPlan plan, PavementStrip p, Transform parent, Materials m)
    {
        var r = plan.roads[p.road];
        if (r.climbs) return; // built with its climb
        var cuts = new List<float> { p.s0 };
        foreach (var a in r.along)
            if (a > p.s0 + 0.01f && a < p.s1 - 0.01f) cuts.Add(a);
        cuts.Add(p.s1);
        var offset = p.side * (r.halfWidth + TownPlan.PavementWidth / 2);
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var mid = (cuts[i] + cuts[i + 1]) / 2;
            var side = Geo.Right(r.DirectionAt(mid)) * offset;
            var a = r.PointAt(cuts[i]) + side;
            var b = r.PointAt(cuts[i + 1]) + side;
            // The overlap grows with the distance to the pavement's outer edge, where pieces gape
            // most on a bend: a 4 m half width and a 2 m pavement would give 2.4 m.
            var extra = r.isArc ? 2 * (r.halfWidth + TownPlan.PavementWidth) * 0.2f : 0f;
            Strip($"pavement {plan.nodes[r.from].id}-{plan.nodes[r.to].id}", parent, a, b, TownPlan.PavementWidth, extra, 0, TownPlan.KerbHeight, m.pavement, true);
        }
    }

    /// <summary>Paving level with the road where vehicles cross the pavement line.</summary>
    private static void BuildDriveway(TownPlan plan, Driveway d, Transform parent, Materials m)
    {
        var r = plan.roads[d.road];
        var mid = (d.s0 + d.s1) / 2;
        // Both ends are shifted by the direction at the middle, so the driveway is one straight
        // strip even beside a curve.
        var side = Geo.Right(r.DirectionAt(mid)) * d.side * (r.halfWidth + TownPlan.PavementWidth / 2);
        Strip("driveway", parent, r.PointAt(d.s0) + side, r.PointAt(d.s1) + side, TownPlan.PavementWidth, 0, 0, 0.04f, m.forecourt, false);
    }
}
