using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>Shared steps of the country plans: low houses and trees scattered where the roads leave room.</summary>
internal static class PlanFill
{
    public static void Houses(TownPlan plan, RandomSource rng, List<GroundRect> reserved, Vector2 min, Vector2 max, int wanted, float minH, float maxH, District district, float minSize = 8f, float maxSize = 14f)
    {
        for (var tries = 0; tries < wanted * 12 && wanted > 0; tries++)
        {
            var c = new Vector2(rng.Range(min.X, max.X), rng.Range(min.Y, max.Y));
            var f = new GroundRect(c, new Vector2(rng.Range(minSize, maxSize), rng.Range(minSize, maxSize)));
            if (!Hillwood.IsFree(plan, f, reserved, 2f)) continue;
            plan.buildings.Add(new Building(f, rng.Range(minH, maxH), district, rng.Range(0, 6)));
            wanted--;
        }
    }

    public static void Trees(TownPlan plan, RandomSource rng, List<GroundRect> reserved, Vector2 min, Vector2 max, int wanted)
    {
        for (var tries = 0; tries < wanted * 10 && wanted > 0; tries++)
        {
            var p = new Vector2(rng.Range(min.X, max.X), rng.Range(min.Y, max.Y));
            if (!Hillwood.IsFree(plan, new GroundRect(p, new Vector2(2.5f, 2.5f)), reserved, 0.8f)) continue;
            if (plan.trees.Any(t => Vector2.Distance(t.position, p) < 6)) continue;
            plan.trees.Add(new Tree(p, rng.Range(5f, 9f), garden: true));
            wanted--;
        }
    }
}

/// <summary>
/// Cloud City, the country town of the "offroad" scene: a loose 4 by 4 grid of two-lane lanes 140 m apart
/// (columns A to D west to east, rows 1 to 4 south to north) with one bend cut across the north-east,
/// a village green in the middle, low houses scattered on earth and plenty of trees.
/// </summary>
public static class CloudCity
{
    public const ulong DefaultSeed = 11;
    public const float Spacing = 140f;
    public const float HalfSize = 290f;

    /// <summary>Earth underfoot, a green village common, dusty lanes.</summary>
    public static readonly TownLook Day = new()
    {
        grass = new Color(0.55f, 0.42f, 0.28f),
        parkGrass = new Color(0.4f, 0.58f, 0.28f),
        road = new Color(0.36f, 0.33f, 0.3f),
        pavement = new Color(0.66f, 0.56f, 0.42f),
        footpath = new Color(0.72f, 0.62f, 0.45f),
        forecourt = new Color(0.55f, 0.53f, 0.5f),
        // The drive camera of the country sees 250 m at most (150 m on weak machines).
        fogEnd = 240f,
    };

    public static readonly TownLook Night = Day with { night = true, sky = TownLook.Night.sky };

    private const string Columns = "ABCD";

    private static readonly (string name, string from, string to, float t)[] Sites =
    {
        ("home", "A1", "A2", 0.5f),
        ("post", "A2", "B2", 0.5f),
        ("farm", "B2", "B3", 0.5f),
        ("bazaar", "B1", "C1", 0.5f),
        ("dairy", "C1", "D1", 0.5f),
        ("mill", "D2", "D3", 0.5f),
        ("quarry", "C2", "D2", 0.5f),
        ("barn", "C2", "C3", 0.5f),
        ("inn", "B3", "C3", 0.5f),
        ("chapel", "C3", "C4", 0.5f),
        ("orchard", "B4", "C4", 0.5f),
        ("lake", "A4", "B4", 0.5f),
        ("clinic", "A3", "A4", 0.5f),
        ("ranch", "D3", "D4", 0.5f),
    };

    /// <summary>
    /// The climbs: the lanes that carry no site, station or bay, and the bend. Their crests give steepest
    /// grades of 10 to 14 %, which the rickshaw holds 45 km/h up and takes at 55 flat out; the lane past the
    /// green climbs least so its banks keep off the grass, and the bend stays level until it has left the
    /// lanes it shares its ends with, so its banks never rise over theirs.
    /// </summary>
    private static readonly (string from, string to, float crest, float levelEnds)[] Climbs =
    {
        ("A2", "A3", 5f, 0f),
        ("B1", "B2", 5.4f, 0f),
        ("A3", "B3", 4.5f, 0f),
        ("C3", "D3", 5f, 0f),
        ("B2", "C2", 4f, 0f),
        ("C4", "D3", 4f, 21f),
    };

    private static readonly (string name, string from, string to, float t, int side)[] Stations =
    {
        ("fuel_north", "B3", "B4", 0.5f, 1),
        ("fuel_south", "C1", "C2", 0.5f, -1),
    };

    private static readonly (string name, string from, string to, float t, int side, int count)[] Parking =
    {
        ("parking_home", "A1", "B1", 0.5f, 1, 5),
        ("parking_village", "D1", "D2", 0.5f, -1, 6),
    };

    /// <summary>The plan of that seed made once per process and shared by every load (read it only; <see cref="Plan"/> makes a fresh one).</summary>
    public static TownPlan Shared(ulong seed = DefaultSeed) => SharedPlans.Get(nameof(CloudCity), seed, Plan);

    /// <summary>Starts making the shared plan on a spare core, so a load soon after finds it made.</summary>
    public static Task PrepareShared(ulong seed = DefaultSeed) => Task.Run(() => Shared(seed));

    public static TownPlan Plan(ulong seed = DefaultSeed)
    {
        var nodes = new List<RoadNode>();
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                nodes.Add(new RoadNode($"{Columns[i]}{j + 1}", new Vector2(Line(i), Line(j))));
        var edges = new List<RoadEdge>();
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 3; j++)
            {
                edges.Add(new RoadEdge($"{Columns[i]}{j + 1}", $"{Columns[i]}{j + 2}", 2));
                edges.Add(new RoadEdge($"{Columns[j]}{i + 1}", $"{Columns[j + 1]}{i + 1}", 2));
            }
        // A bend across the north-east corner, round the middle of its block.
        edges.Add(new RoadEdge("C4", "D3", 2, new Vector2(Line(2), Line(2))));
        foreach (var c in Climbs)
        {
            var i = edges.FindIndex(e => e.from == c.from && e.to == c.to);
            edges[i] = edges[i] with { crest = c.crest, levelEnds = c.levelEnds };
        }

        var plan = new TownPlan("CloudCity", seed, HalfSize, nodes, edges);
        var rng = new RandomSource(seed);
        var reserved = new List<GroundRect>();
        var green = new GroundRect(Vector2.Zero, new Vector2(90, 90));
        plan.parks.Add(new ParkArea("villageGreen", green));
        reserved.Add(green);
        foreach (var s in Stations) reserved.Add(Hillwood.AddStation(plan, s.name, s.from, s.to, s.t, s.side));
        foreach (var p in Parking) reserved.Add(Hillwood.AddParking(plan, p.name, p.from, p.to, p.t, p.side, p.count));
        plan.LayPavements();
        foreach (var s in Sites) Hillwood.AddSite(plan, s.name, s.from, s.to, s.t);
        // Lamps light the lanes round the green and by the home bays; the open country stays dark at night.
        Hillwood.AddStreetLights(plan, (r, strip) => LampLanes.Any(l => IsLane(plan, r, l.from, l.to)) && FacesIn(r, strip), 40f);

        var edge = new Vector2(HalfSize - 10);
        // Houses keep off the climbs' banks; trees may grow on them.
        var lots = new List<GroundRect>(reserved);
        reserved.AddRange(plan.ClimbFootprint());
        PlanFill.Houses(plan, rng, reserved, -edge, edge, 70, 3.5f, 6.5f, District.Edge);
        PlanFill.Trees(plan, rng, lots, -edge, edge, 160);
        return plan;
    }

    private static float Line(int i) => (i - 1.5f) * Spacing;

    private static readonly (string from, string to)[] LampLanes = { ("B3", "C3"), ("B2", "B3"), ("C2", "C3"), ("A1", "B1") };

    private static bool IsLane(TownPlan plan, Road r, string a, string b)
    {
        var f = plan.nodes[r.from].id;
        var t = plan.nodes[r.to].id;
        return (f == a && t == b) || (f == b && t == a);
    }

    // The side of the lane toward the middle of the village.
    private static bool FacesIn(Road r, PavementStrip strip)
    {
        var mid = r.PointAt(r.length / 2);
        var side = Geo.Right(r.DirectionAt(r.length / 2)) * strip.side;
        return Vector2.Dot(side, -mid) > 0f;
    }

    private static readonly Material MoundGrass = new(new Color(0.45f, 0.52f, 0.26f), "mound");
    private static readonly Material MoundEarth = new(new Color(0.5f, 0.4f, 0.26f), "moundEarth");

    /// <summary>
    /// Grassy knolls between the lanes, clear of the roads, the climbs' banks, houses and trees, so the
    /// country rolls. They are looks only, with no collider: the climbs are the hills the lanes go over.
    /// </summary>
    public static GameObject AddMounds(BuiltTown town, ulong seed = DefaultSeed)
    {
        var plan = town.plan;
        var rng = new RandomSource(seed * 31 + 7);
        var root = new GameObject("mounds", town.root.transform);
        // Forecourts and bays stay clear too: the camera stands in them.
        var none = plan.fuelStations.Select(f => f.lot.Inflate(6f)).Concat(plan.parkingBays.Select(b => b.rect.Inflate(4f)))
            .Concat(plan.ClimbFootprint(2f)).ToList();
        var made = 0;
        for (var tries = 0; tries < 200 && made < 24; tries++)
        {
            var r = rng.Range(10f, 22f);
            var c = new Vector2(rng.Range(-HalfSize + r, HalfSize - r), rng.Range(-HalfSize + r, HalfSize - r));
            if (!Hillwood.IsFree(plan, new GroundRect(c, new Vector2(2 * r)), none, 2f)) continue;
            if (plan.trees.Any(t => Vector2.Distance(t.position, c) < r + 2)) continue;
            if (plan.parks.Any(p => Geo.Overlap(new GroundRect(c, new Vector2(2 * r)), p.area))) continue;
            var h = rng.Range(3f, 7f);
            var m = new GameObject($"mound {made}", root.transform);
            m.transform.position = new Vector3(c.X, -0.3f, c.Y);
            m.transform.localScale = new Vector3(2 * r, 2 * h, 2 * r * rng.Range(0.7f, 1f));
            m.transform.rotation = MathX.Euler(0, rng.Range(0f, 180f), 0);
            var mat = made % 3 == 0 ? MoundEarth : MoundGrass;
            m.AddComponent<MeshRenderer>(x => { x.primitive = PrimitiveType.Sphere; x.material = mat; x.castShadows = false; });
            made++;
        }
        return root;
    }
}

/// <summary>
/// South Park, the "highway" scene: a six-lane highway 1.6 km long running north (nodes M0 to M8, 200 m
/// apart), a two-lane service road on each side 70 m off (W0..W8, E0..E8) joined to it by exits at every
/// other node, fuel stations along the highway, and warehouses and shops beside the service roads.
/// </summary>
public static class SouthPark
{
    public const ulong DefaultSeed = 17;
    public const float Step = 200f;
    public const float Service = 70f;
    public const float HalfSize = 860f;
    public const int Nodes = 9;

    public static readonly TownLook Day = new()
    {
        grass = new Color(0.48f, 0.6f, 0.32f),
        road = new Color(0.2f, 0.2f, 0.22f),
    };

    public static readonly TownLook Night = Day with { night = true, sky = TownLook.Night.sky };

    private static readonly (string name, string from, string to, float t)[] Sites =
    {
        ("home", "W1", "W2", 0.5f),
        ("diner", "W2", "W3", 0.5f),
        ("motel", "E2", "E3", 0.5f),
        ("depot", "W3", "W4", 0.5f),
        ("warehouse", "E4", "E3", 0.5f),
        ("outlet", "W5", "W4", 0.5f),
        ("airport", "E7", "E8", 0.5f),
        ("stadium", "W6", "W7", 0.5f),
        ("college", "E5", "E6", 0.4f),
        ("truckStop", "W8", "W7", 0.5f),
        ("market", "E1", "E0", 0.5f),
        ("hospital", "W0", "W1", 0.5f),
        ("factory", "E6", "E7", 0.5f),
        ("showroom", "M3", "M4", 0.5f),
        ("tollPlaza", "M6", "M7", 0.5f),
    };

    private static readonly (string name, string from, string to, float t, int side)[] Stations =
    {
        ("fuel_south", "M1", "M2", 0.5f, 1),
        ("fuel_centre", "M5", "M4", 0.5f, 1),
        ("fuel_north", "M7", "M8", 0.5f, -1),
    };

    private static readonly (string name, string from, string to, float t, int side, int count)[] Parking =
    {
        ("parking_home", "W1", "W2", 0.25f, -1, 5),
        ("parking_outlet", "E5", "E6", 0.75f, 1, 6),
    };

    /// <summary>The plan of that seed made once per process and shared by every load (read it only; <see cref="Plan"/> makes a fresh one).</summary>
    public static TownPlan Shared(ulong seed = DefaultSeed) => SharedPlans.Get(nameof(SouthPark), seed, Plan);

    /// <summary>Starts making the shared plan on a spare core, so a load soon after finds it made.</summary>
    public static Task PrepareShared(ulong seed = DefaultSeed) => Task.Run(() => Shared(seed));

    public static TownPlan Plan(ulong seed = DefaultSeed)
    {
        var nodes = new List<RoadNode>();
        for (var i = 0; i < Nodes; i++)
        {
            var z = (i - Nodes / 2) * Step;
            nodes.Add(new RoadNode($"M{i}", new Vector2(0, z)));
            nodes.Add(new RoadNode($"W{i}", new Vector2(-Service, z)));
            nodes.Add(new RoadNode($"E{i}", new Vector2(Service, z)));
        }
        var edges = new List<RoadEdge>();
        for (var i = 0; i + 1 < Nodes; i++)
        {
            edges.Add(new RoadEdge($"M{i}", $"M{i + 1}", 6));
            edges.Add(new RoadEdge($"W{i}", $"W{i + 1}", 2));
            edges.Add(new RoadEdge($"E{i}", $"E{i + 1}", 2));
        }
        for (var i = 0; i < Nodes; i += 2)
        {
            edges.Add(new RoadEdge($"W{i}", $"M{i}", 2));
            edges.Add(new RoadEdge($"M{i}", $"E{i}", 2));
        }

        var plan = new TownPlan("SouthPark", seed, HalfSize, nodes, edges);
        var rng = new RandomSource(seed);
        var reserved = new List<GroundRect>();
        foreach (var s in Stations) reserved.Add(Hillwood.AddStation(plan, s.name, s.from, s.to, s.t, s.side));
        foreach (var p in Parking) reserved.Add(Hillwood.AddParking(plan, p.name, p.from, p.to, p.t, p.side, p.count));
        plan.LayPavements();
        foreach (var s in Sites) Hillwood.AddSite(plan, s.name, s.from, s.to, s.t);

        var far = HalfSize - 20;
        // Big sheds and shops outside the service roads, a few smaller ones between them and the highway.
        PlanFill.Houses(plan, rng, reserved, new Vector2(-Service - 60, -far), new Vector2(-Service - 15, far), 30, 6f, 14f, District.Middle, 14f, 30f);
        PlanFill.Houses(plan, rng, reserved, new Vector2(Service + 15, -far), new Vector2(Service + 60, far), 30, 6f, 14f, District.Middle, 14f, 30f);
        PlanFill.Houses(plan, rng, reserved, new Vector2(-Service + 8, -far), new Vector2(Service - 8, far), 16, 4f, 8f, District.Edge, 8f, 14f);
        PlanFill.Trees(plan, rng, reserved, new Vector2(-220, -far), new Vector2(220, far), 160);
        Hillwood.AddStreetLights(plan);
        return plan;
    }
}
