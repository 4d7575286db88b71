using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>
/// Hillwood, the town of the "city" scene: about 600 m square. A 70 m street grid (columns A to G west to
/// east, rows 1 to 7 south to north, D4 at the centre), a ring road with rounded corners, a diagonal avenue
/// from the south-west corner to the north-east one broken by a roundabout at the centre, a park in the
/// north-west, tall buildings in the middle and low houses toward the edges. Roads and places are fixed
/// data; the buildings and trees come from the seed.
/// </summary>
public static class Hillwood
{
    public const ulong DefaultSeed = 5;
    public const float Spacing = 70f;
    public const float Ring = 280f;
    public const float CornerRadius = 40f;
    public const float RoundaboutRadius = 50f;
    public const float HalfSize = 300f;

    private const string Columns = "ABCDEFG";

    /// <summary>Where levels stop: name, the road (from node, to node), how far along it (0..1), which way the traffic runs.</summary>
    private static readonly (string name, string from, string to, float t)[] Sites =
    {
        ("home", "A2", "A3", 0.5f),
        ("market", "C6", "D6", 0.5f),
        ("hospital", "E6", "E7", 0.5f),
        ("school", "F2", "G2", 0.5f),
        ("college", "B3", "B4", 0.55f),
        ("temple", "G5", "G6", 0.5f),
        ("mall", "E4", "F4", 0.55f),
        ("cinema", "D2", "D3", 0.5f),
        ("stadium", "E.5", "E.6", 0.5f),
        ("library", "C1", "D1", 0.5f),
        ("bank", "D5", "D6", 0.5f),
        ("office", "F5", "F6", 0.5f),
        ("hotel", "B5", "C5", 0.5f),
        ("busStand", "S.B", "S.C", 0.5f),
        ("railway", "N.C", "N.D", 0.5f),
        ("garden", "A6", "A7", 0.5f),
        ("museum", "F1", "F2", 0.5f),
        ("factory", "W.2", "W.3", 0.5f),
        ("zoo", "G1", "E.1", 0.5f),
        ("lakeside", "B7", "N.B", 0.5f),
        ("harbour", "G3", "G4", 0.5f),
        ("university", "C2", "C3", 0.45f),
    };

    /// <summary>Fuel stations: name, road, how far along, side (+1 right of the road's direction, -1 left).</summary>
    private static readonly (string name, string from, string to, float t, int side)[] Stations =
    {
        ("fuel_east", "E.2", "E.3", 0.5f, -1),
        ("fuel_west", "A5", "A6", 0.5f, 1),
        ("fuel_south", "S.E", "S.F", 0.5f, -1),
    };

    /// <summary>Rows of parking bays set into the kerb: name, road, how far along, side, number of bays.</summary>
    private static readonly (string name, string from, string to, float t, int side, int count)[] Parking =
    {
        ("parking_centre", "E3", "F3", 0.5f, 1, 6),
        ("parking_north", "D6", "D7", 0.5f, 1, 6),
        ("parking_home", "A2", "B2", 0.5f, -1, 5),
    };

    /// <summary>Grid streets left out to make room (the park).</summary>
    private static readonly (string, string)[] Removed = { ("B6", "B7") };

    /// <summary>Closed circuits for traffic and walkers, as node ids: round the ring road, round the roundabout, and round the centre's blocks.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Loops = new Dictionary<string, string[]>
    {
        ["ring"] = new[]
        {
            "S.A", "S.B", "S.C", "S.D", "S.E", "S.F", "S.G", "SE.a", "SE.b", "E.1", "E.2", "E.3", "E.4", "E.5", "E.6", "E.7",
            "NE.b", "NE.m", "NE.a", "N.G", "N.F", "N.E", "N.D", "N.C", "N.B", "N.A", "NW.a", "NW.b",
            "W.7", "W.6", "W.5", "W.4", "W.3", "W.2", "W.1", "SW.b", "SW.m", "SW.a", "S.A",
        },
        ["roundabout"] = new[] { "R.n", "R.w", "R.sw", "R.s", "R.e", "R.ne", "R.n" },
        ["centre"] = new[] { "B2", "C2", "D2", "E2", "F2", "F3", "F4", "F5", "F6", "E6", "D6", "C6", "B6", "B5", "B4", "B3", "B2" },
    };

    /// <summary>
    /// The plan of that seed made once per process and shared by every load: it depends on nothing of the level
    /// and making it is most of a city load. Read it only; <see cref="Plan"/> makes a fresh one to change.
    /// </summary>
    public static TownPlan Shared(ulong seed = DefaultSeed) => SharedPlans.Get(nameof(Hillwood), seed, Plan);

    /// <summary>
    /// Starts making the shared plan on a spare core (it is plain data), so a city loaded soon after the program
    /// starts finds it made; <see cref="Shared"/> waits for it if it is not yet. A failure there is left to
    /// <see cref="Shared"/> to meet again and report.
    /// </summary>
    public static Task PrepareShared(ulong seed = DefaultSeed) => Task.Run(() => Shared(seed));

    public static TownPlan Plan(ulong seed = DefaultSeed)
    {
        var nodes = Nodes();
        var plan = new TownPlan("Hillwood", seed, HalfSize, nodes, Edges(nodes));
        var rng = new RandomSource(seed);

        var reserved = new List<GroundRect>();
        plan.plazas.Add(new Plaza("centralPlaza", Vector2.Zero, RoundaboutRadius - 2 * TownPlan.LaneWidth / 2 - 0.5f));
        var park = new GroundRect(new Vector2(-140, 175), new Vector2(140 - 2 * (TownPlan.LaneWidth + TownPlan.PavementWidth), 70 - 2 * (TownPlan.LaneWidth + TownPlan.PavementWidth)));
        plan.parks.Add(new ParkArea("hillwoodPark", park));
        reserved.Add(park);

        foreach (var s in Stations) reserved.Add(AddStation(plan, s.name, s.from, s.to, s.t, s.side));
        foreach (var p in Parking) reserved.Add(AddParking(plan, p.name, p.from, p.to, p.t, p.side, p.count));
        plan.LayPavements();
        foreach (var s in Sites) AddSite(plan, s.name, s.from, s.to, s.t);

        var open = AddBuildings(plan, rng, reserved);
        AddTrees(plan, rng, park, open, reserved);
        AddCrossings(plan);
        AddStreetLights(plan);
        return plan;
    }

    // ------------------------------------------------------------------ roads

    private static List<RoadNode> Nodes()
    {
        var list = new List<RoadNode>();
        for (var i = 0; i < 7; i++)
            for (var j = 0; j < 7; j++)
                if (!(i == 3 && j == 3)) // the centre is the roundabout's plaza
                    list.Add(new RoadNode($"{Columns[i]}{j + 1}", new Vector2(Line(i), Line(j))));
        for (var i = 0; i < 7; i++)
        {
            list.Add(new RoadNode($"N.{Columns[i]}", new Vector2(Line(i), Ring)));
            list.Add(new RoadNode($"S.{Columns[i]}", new Vector2(Line(i), -Ring)));
            list.Add(new RoadNode($"W.{i + 1}", new Vector2(-Ring, Line(i))));
            list.Add(new RoadNode($"E.{i + 1}", new Vector2(Ring, Line(i))));
        }
        var inner = Ring - CornerRadius;
        foreach (var (id, sx, sz) in Corners)
        {
            list.Add(new RoadNode(id + ".a", new Vector2(sx * inner, sz * Ring)));
            list.Add(new RoadNode(id + ".b", new Vector2(sx * Ring, sz * inner)));
            if (id is "NE" or "SW")
                list.Add(new RoadNode(id + ".m", new Vector2(sx, sz) * (inner + CornerRadius / MathF.Sqrt(2))));
        }
        var d = RoundaboutRadius / MathF.Sqrt(2);
        list.Add(new RoadNode("R.n", new Vector2(0, RoundaboutRadius)));
        list.Add(new RoadNode("R.ne", new Vector2(d, d)));
        list.Add(new RoadNode("R.e", new Vector2(RoundaboutRadius, 0)));
        list.Add(new RoadNode("R.s", new Vector2(0, -RoundaboutRadius)));
        list.Add(new RoadNode("R.sw", new Vector2(-d, -d)));
        list.Add(new RoadNode("R.w", new Vector2(-RoundaboutRadius, 0)));
        return list;
    }

    private static readonly (string id, int sx, int sz)[] Corners = { ("NE", 1, 1), ("NW", -1, 1), ("SE", 1, -1), ("SW", -1, -1) };

    private static float Line(int i) => (i - 3) * Spacing;

    private static List<RoadEdge> Edges(List<RoadNode> nodes)
    {
        var edges = new List<RoadEdge>();
        var lines = new List<float>();
        for (var i = 0; i < 7; i++) lines.Add(Line(i));
        lines.Add(-Ring);
        lines.Add(Ring);
        foreach (var x in lines)
        {
            var lanes = x == 0 || MathF.Abs(x) == Ring ? 4 : 2;
            ConnectAlong(edges, nodes.Where(n => MathF.Abs(n.position.X - x) < 0.01f).OrderBy(n => n.position.Y).ToList(), lanes);
            ConnectAlong(edges, nodes.Where(n => MathF.Abs(n.position.Y - x) < 0.01f).OrderBy(n => n.position.X).ToList(), lanes);
        }
        // The diagonal avenue runs through the grid's corners on x = z, broken by the roundabout.
        ConnectAlong(edges, nodes.Where(n => MathF.Abs(n.position.X - n.position.Y) < 0.01f && n.position.Length() > 1).OrderBy(n => n.position.X).ToList(), 4);

        var inner = Ring - CornerRadius;
        foreach (var (id, sx, sz) in Corners)
        {
            var c = new Vector2(sx * inner, sz * inner);
            if (id is "NE" or "SW")
            {
                edges.Add(new RoadEdge(id + ".a", id + ".m", 4, c));
                edges.Add(new RoadEdge(id + ".m", id + ".b", 4, c));
            }
            else edges.Add(new RoadEdge(id + ".a", id + ".b", 4, c));
        }
        string[] round = { "R.n", "R.ne", "R.e", "R.s", "R.sw", "R.w" };
        for (var i = 0; i < round.Length; i++) edges.Add(new RoadEdge(round[i], round[(i + 1) % round.Length], 2, Vector2.Zero));

        edges.RemoveAll(e => Removed.Any(r => (r.Item1 == e.from && r.Item2 == e.to) || (r.Item1 == e.to && r.Item2 == e.from)));
        return edges;
    }

    /// <summary>Joins nodes in order along a straight line, skipping the stretch that would cross the roundabout's plaza.</summary>
    private static void ConnectAlong(List<RoadEdge> edges, List<RoadNode> line, int lanes)
    {
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var mid = (line[i].position + line[i + 1].position) / 2;
            if (mid.Length() < RoundaboutRadius - 1) continue;
            edges.Add(new RoadEdge(line[i].id, line[i + 1].id, lanes));
        }
    }

    // ------------------------------------------------------------------ places beside the roads

    internal static (Road road, float s, Vector2 at, Vector2 dir, Vector2 normal) Spot(TownPlan plan, string from, string to, float t, int side)
    {
        var road = plan.RoadBetween(from, to, out var forward);
        // Places stand on the level: stations, bays and stops on a slope would roll.
        if (road.climbs) throw new ArgumentException($"town {plan.name}: nothing may stand on the climb {from}-{to}");
        var s = road.length * (forward ? t : 1 - t);
        var dir = road.DirectionAt(s) * (forward ? 1 : -1);
        return (road, s, road.PointAt(s), dir, Geo.Right(dir) * side);
    }

    internal static void AddSite(TownPlan plan, string name, string from, string to, float t)
    {
        var (road, _, at, dir, right) = Spot(plan, from, to, t, 1);
        var lane = road.halfWidth - TownPlan.LaneWidth / 2;
        plan.sites.Add(new NamedSite(name, at + right * lane, Geo.Yaw(dir), at + right * (road.halfWidth + TownPlan.PavementWidth / 2), road.index));
    }

    internal static GroundRect AddStation(TownPlan plan, string name, string from, string to, float t, int side)
    {
        var (road, s, at, dir, n) = Spot(plan, from, to, t, side);
        var kerb = road.halfWidth + TownPlan.PavementWidth;
        const float length = 30f, depth = 22f;
        var yaw = Geo.Yaw(dir);
        var lot = new GroundRect(at + n * (kerb + depth / 2), new Vector2(depth, length), yaw);
        var park = at + n * (kerb + 5f);
        var trigger = new GroundRect(park, new Vector2(4.5f, 8f), yaw);
        var attendant = at + n * (kerb + 7.2f);
        var wide = new GroundRect(attendant, new Vector2(18f, 24f), yaw);
        plan.fuelStations.Add(new FuelStationSite(name, lot, yaw, park, trigger, attendant, wide, n, road.index));
        var roadSide = Vector2.Dot(Geo.Right(road.DirectionAt(s)), n) > 0 ? 1 : -1;
        plan.driveways.Add(new Driveway(road.index, roadSide, s - length / 2 + 2, s + length / 2 - 2));
        return lot;
    }

    internal static GroundRect AddParking(TownPlan plan, string name, string from, string to, float t, int side, int count)
    {
        var (road, s, at, dir, n) = Spot(plan, from, to, t, side);
        const float bayWidth = 3.2f, bayDepth = 6f;
        var kerb = road.halfWidth;
        for (var i = 0; i < count; i++)
        {
            var c = at + dir * ((i - (count - 1) / 2f) * bayWidth) + n * (kerb + bayDepth / 2);
            plan.parkingBays.Add(new ParkingBay($"{name}_{i}", new GroundRect(c, new Vector2(bayWidth, bayDepth), Geo.Yaw(n))));
        }
        var len = count * bayWidth;
        var roadSide = Vector2.Dot(Geo.Right(road.DirectionAt(s)), n) > 0 ? 1 : -1;
        plan.driveways.Add(new Driveway(road.index, roadSide, s - len / 2, s + len / 2));
        return new GroundRect(at + n * (kerb + bayDepth / 2 + 1), new Vector2(len + 2, bayDepth + 2), Geo.Yaw(dir) + 90);
    }

    // ------------------------------------------------------------------ buildings

    private static List<Vector2> AddBuildings(TownPlan plan, RandomSource rng, List<GroundRect> reserved)
    {
        var openSpots = new List<Vector2>();
        float[] cuts = { -Ring, -210, -140, -70, 0, 70, 140, 210, Ring };
        for (var i = 0; i + 1 < cuts.Length; i++)
            for (var j = 0; j + 1 < cuts.Length; j++)
            {
                var x0 = cuts[i] + Inset(cuts[i]);
                var x1 = cuts[i + 1] - Inset(cuts[i + 1]);
                var z0 = cuts[j] + Inset(cuts[j]);
                var z1 = cuts[j + 1] - Inset(cuts[j + 1]);
                var centre = new Vector2((x0 + x1) / 2, (z0 + z1) / 2);
                var reach = MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Y));
                var district = reach < 150 ? District.Centre : reach < 220 ? District.Middle : District.Edge;
                var (nx, nz) = district switch
                {
                    District.Centre => (2, 2),
                    District.Middle => rng.Range(0, 2) == 0 ? (3, 2) : (2, 3),
                    _ => (2, 2),
                };
                var lw = (x1 - x0) / nx;
                var lz = (z1 - z0) / nz;
                for (var a = 0; a < nx; a++)
                    for (var b = 0; b < nz; b++)
                    {
                        var lot = new GroundRect(new Vector2(x0 + lw * (a + 0.5f), z0 + lz * (b + 0.5f)), new Vector2(lw, lz));
                        var (size, height) = district switch
                        {
                            District.Centre => (lot.size - new Vector2(rng.Range(2f, 5f), rng.Range(2f, 5f)), reach < 70 ? rng.Range(45f, 75f) : rng.Range(26f, 50f)),
                            District.Middle => (lot.size - new Vector2(rng.Range(2f, 4f), rng.Range(2f, 4f)), rng.Range(10f, 22f)),
                            _ => (new Vector2(rng.Range(10f, MathF.Min(16f, lw - 3)), rng.Range(10f, MathF.Min(16f, lz - 3))), rng.Range(4f, 8f)),
                        };
                        var shade = rng.Range(0, 6);
                        // Houses sit toward the street, leaving gardens at the back.
                        var shift = district == District.Edge
                            ? new Vector2((a == 0 ? -1 : 1) * (lw - size.X) / 2 * 0.7f, (b == 0 ? -1 : 1) * (lz - size.Y) / 2 * 0.7f)
                            : Vector2.Zero;
                        var footprint = new GroundRect(lot.centre + shift, size);
                        if (TryPlace(plan, footprint, height, district, shade, reserved)) continue;
                        // A lot cut by a diagonal or a curve: try its four quarters with lower buildings.
                        if (district == District.Edge) continue;
                        for (var q = 0; q < 4; q++)
                        {
                            var quarter = new GroundRect(lot.centre + new Vector2((q % 2 - 0.5f) * lw / 2, (q / 2 - 0.5f) * lz / 2), lot.size / 2 - new Vector2(2f));
                            if (TryPlace(plan, quarter, height * 0.6f, district, (shade + q) % 6, reserved)) continue;
                            // Too cramped to build on: maybe a tree, once every building stands.
                            openSpots.Add(quarter.centre);
                        }
                    }
            }
        return openSpots;
    }

    private static bool TryPlace(TownPlan plan, GroundRect footprint, float height, District district, int shade, List<GroundRect> reserved)
    {
        foreach (var scale in new[] { 1f, 0.78f, 0.58f })
        {
            var f = footprint with { size = footprint.size * scale };
            if (f.size.X < 6 || f.size.Y < 6) return false;
            if (!IsFree(plan, f, reserved)) continue;
            plan.buildings.Add(new Building(f, MathF.Max(4f, height * (scale < 1 ? 0.8f : 1f)), district, shade));
            return true;
        }
        return false;
    }

    /// <summary>How far building lots keep from the centreline of the street on this line.</summary>
    private static float Inset(float line) =>
        (line == 0 || MathF.Abs(line) == Ring ? 2 * TownPlan.LaneWidth : TownPlan.LaneWidth) + TownPlan.PavementWidth + 1.5f;

    /// <summary>Whether a footprint keeps clear of every road with its pavements, junction, plaza, reserved lot and building.</summary>
    internal static bool IsFree(TownPlan plan, GroundRect f, List<GroundRect> reserved, float margin = 1f)
    {
        if (MathF.Abs(f.centre.X) + f.size.X / 2 > plan.halfSize - 2 || MathF.Abs(f.centre.Y) + f.size.Y / 2 > plan.halfSize - 2) return false;
        foreach (var r in plan.roads)
            foreach (var c in plan.Corridor(r, margin))
                if (Geo.Overlap(f, c)) return false;
        for (var n = 0; n < plan.nodes.Count; n++)
            if (Geo.Overlap(f, plan.nodes[n].position, plan.JunctionRadius(n) + margin)) return false;
        foreach (var p in plan.plazas)
            if (Geo.Overlap(f, p.centre, p.radius + margin)) return false;
        foreach (var r in reserved)
            if (Geo.Overlap(f, r.Inflate(margin))) return false;
        foreach (var b in plan.buildings)
            if (Geo.Overlap(f, b.footprint.Inflate(margin))) return false;
        return true;
    }

    // ------------------------------------------------------------------ green, crossings, lights

    private static void AddTrees(TownPlan plan, RandomSource rng, GroundRect park, List<Vector2> open, List<GroundRect> reserved)
    {
        // Lots stay clear, but the park itself is where trees belong.
        var lots = reserved.Where(r => r != park).ToList();
        bool Clear(Vector2 p) => IsFree(plan, new GroundRect(p, new Vector2(2.5f, 2.5f)), lots, 0.5f);
        // The park: trees scattered around a cross of footpaths.
        for (var tries = 0; tries < 120 && plan.trees.Count < 36; tries++)
        {
            var p = park.centre + new Vector2(rng.Range(-0.5f, 0.5f) * (park.size.X - 6), rng.Range(-0.5f, 0.5f) * (park.size.Y - 6));
            if (MathF.Abs(p.X - park.centre.X) < 4 || MathF.Abs(p.Y - park.centre.Y) < 4) continue;
            if (plan.trees.Any(t => Vector2.Distance(t.position, p) < 6)) continue;
            plan.trees.Add(new Tree(p, rng.Range(5f, 9f)));
        }
        // The plaza: a ring of trees around the fountain.
        foreach (var pl in plan.plazas)
            for (var k = 0; k < 10; k++)
            {
                var ang = k * MathF.PI * 2 / 10;
                plan.trees.Add(new Tree(pl.centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * pl.radius * 0.7f, rng.Range(5f, 7f)));
            }
        // Corners of cut lots too small to build on.
        foreach (var p in open)
            if (Clear(p) && !plan.trees.Any(t => Vector2.Distance(t.position, p) < 5))
                plan.trees.Add(new Tree(p, rng.Range(5f, 8f), garden: true));
        // Gardens behind the houses.
        var gardens = 0;
        foreach (var b in plan.buildings.Where(b => b.district == District.Edge).ToList())
        {
            if (gardens >= 70) break;
            var toCentre = -Vector2.Normalize(b.footprint.centre);
            var p = b.footprint.centre + toCentre * (MathF.Max(b.footprint.size.X, b.footprint.size.Y) / 2 + 4f);
            if (!Clear(p) || plan.trees.Any(t => Vector2.Distance(t.position, p) < 5)) continue;
            plan.trees.Add(new Tree(p, rng.Range(4.5f, 7.5f), garden: true));
            gardens++;
        }
    }

    private static void AddCrossings(TownPlan plan)
    {
        foreach (var r in plan.roads)
        {
            if (r.isArc) continue;
            foreach (var atStart in new[] { true, false })
            {
                var node = plan.nodes[atStart ? r.from : r.to];
                if (MathF.Max(MathF.Abs(node.position.X), MathF.Abs(node.position.Y)) > 150) continue;
                if (plan.RoadsAt(atStart ? r.from : r.to).Count < 3) continue;
                var trim = plan.Trim(r.index, atStart);
                if (trim < TownPlan.PavementWidth + 1) continue;
                var s0 = atStart ? trim - TownPlan.PavementWidth : r.length - trim;
                plan.crossings.Add(new Crossing(r.index, s0, s0 + TownPlan.PavementWidth));
            }
        }
    }

    /// <summary>Lamps on one side of each avenue, alternating from one stretch to the next.</summary>
    internal static void AddStreetLights(TownPlan plan) =>
        AddStreetLights(plan, (r, strip) => r.lanes >= 4 && strip.side == (r.index % 2 == 0 ? 1 : -1), 45f);

    /// <summary>Lamps every <paramref name="step"/> metres along the pavement strips <paramref name="where"/> picks; none on a bend or over a climb.</summary>
    internal static void AddStreetLights(TownPlan plan, Func<Road, PavementStrip, bool> where, float step)
    {
        foreach (var strip in plan.pavements)
        {
            var r = plan.roads[strip.road];
            if (r.isArc || r.climbs || !where(r, strip)) continue;
            for (var s = strip.s0 + 6; s < strip.s1 - 3; s += step)
            {
                var dir = r.DirectionAt(s);
                var p = r.PointAt(s) + Geo.Right(dir) * strip.side * (r.halfWidth + TownPlan.PavementWidth - 0.5f);
                plan.streetLights.Add(new StreetLight(p, Geo.Yaw(Geo.Right(dir) * -strip.side)));
            }
        }
    }
}
