using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Town;

/// <summary>Colours and light of a town, by day or by night.</summary>
public sealed record TownLook
{
    public bool night { get; init; }
    /// <summary>Street lights, crossings, garden trees and the hills; off for weak machines.</summary>
    public bool details { get; init; } = true;
    public Color grass { get; init; } = new(0.36f, 0.55f, 0.27f);
    public Color parkGrass { get; init; } = new(0.42f, 0.63f, 0.3f);
    public Color road { get; init; } = new(0.22f, 0.22f, 0.24f);
    public Color pavement { get; init; } = new(0.64f, 0.62f, 0.58f);
    public Color footpath { get; init; } = new(0.78f, 0.7f, 0.52f);
    public Color forecourt { get; init; } = new(0.55f, 0.55f, 0.56f);
    public Color sky { get; init; } = new(0.62f, 0.76f, 0.92f);
    /// <summary>Where the fog closes in fully, for scenes whose camera sees less far; null keeps the town's own.</summary>
    public float? fogEnd { get; init; }

    public static readonly TownLook Day = new();

    // The light of every town by day and by night; the sky's clock blends between them.
    public static readonly Color DayAmbientSky = new(0.6f, 0.68f, 0.8f);
    public static readonly Color DayAmbientGround = new(0.36f, 0.33f, 0.28f);
    public static readonly Color NightAmbientSky = new(0.2f, 0.24f, 0.42f);
    public static readonly Color NightAmbientGround = new(0.06f, 0.06f, 0.1f);
    public static readonly Color SunColor = new(1f, 0.93f, 0.8f);
    public static readonly Color MoonColor = new(0.45f, 0.52f, 0.75f);
    public const float SunIntensity = 1.05f, MoonIntensity = 0.35f;

    public static readonly TownLook Night = new()
    {
        night = true,
        sky = new Color(0.06f, 0.08f, 0.16f),
    };

    internal static readonly Color[] Walls =
    {
        new(0.82f, 0.78f, 0.7f), new(0.72f, 0.75f, 0.8f), new(0.85f, 0.72f, 0.6f),
        new(0.66f, 0.7f, 0.66f), new(0.9f, 0.86f, 0.78f), new(0.7f, 0.62f, 0.6f),
    };

    internal static readonly Color[] HouseWalls =
    {
        new(0.95f, 0.87f, 0.68f), new(0.86f, 0.92f, 0.8f), new(0.94f, 0.78f, 0.7f),
        new(0.8f, 0.86f, 0.94f), new(0.96f, 0.94f, 0.88f), new(0.9f, 0.8f, 0.86f),
    };
}

/// <summary>What the builder made: the root and the objects that levels and the career logic look up by name.</summary>
public sealed class BuiltTown
{
    public TownPlan plan { get; }
    public GameObject root { get; }
    public Dictionary<string, GameObject> sites { get; } = new();
    public Dictionary<string, GameObject> fuelStations { get; } = new();
    public Dictionary<string, GameObject> parkingBays { get; } = new();
    public GameObject sun { get; internal set; } = null!;
    /// <summary>The materials the day and night looks change.</summary>
    public TownBuilder.Materials materials { get; internal set; } = null!;
    /// <summary>The street lamps' bulbs and their light, on by night; null when the town has no street lights.</summary>
    public GameObject? lampGlow { get; internal set; }
    /// <summary>The fuel stations' canopy lights, on by night.</summary>
    public GameObject stationLights { get; internal set; } = null!;

    internal BuiltTown(TownPlan plan, GameObject root)
    {
        this.plan = plan;
        this.root = root;
    }

    public int rendererCount => root.GetComponentsInChildren<MeshRenderer>(true).Length;
    public int colliderCount => root.GetComponentsInChildren<Collider>(true).Count(c => !c.isTrigger);

    public GameObject Site(string name) =>
        sites.TryGetValue(name, out var s) ? s : throw new ArgumentException($"town {plan.name}: no site '{name}'");
}

/// <summary>
/// Turns a <see cref="TownPlan"/> into scene objects: ground, roads with their markings, pavements with
/// kerbs, crossings, buildings, green, street lights, fuel stations, parking bays, site markers, the sun
/// and the scene's ambient light and fog. Long runs of markings are single textured strips so the
/// renderer's object count stays low.
/// </summary>
public static partial class TownBuilder
{
    // Heights of the flat layers, kept a couple of centimetres apart so they never fight in the depth buffer.
    private const float RoadTop = 0.03f, MarkTop = 0.05f, DashTop = 0.07f, CrossingTop = 0.06f;
    /// <summary>Length of one dash and its gap.</summary>
    public const float DashRepeat = 6f;

    public static BuiltTown Build(TownPlan plan, TownLook? look = null, Transform? parent = null)
    {
        look ??= TownLook.Day;
        var root = new GameObject(plan.name, parent);
        var town = new BuiltTown(plan, root);
        var m = new Materials(look);
        town.materials = m;

        Environment(town, look);
        var ground = Box("ground", root.transform, Vector2.Zero, 0, new Vector3(2 * plan.halfSize + 400, 1, 2 * plan.halfSize + 400), -1f, m.grass, true);
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
        // Unseen walls just outside the town keep vehicles in it.
        for (var i = 0; i < 4; i++)
        {
            var wall = new GameObject("boundary", root.transform);
            var along = i < 2;
            var sign = i % 2 == 0 ? 1 : -1;
            wall.transform.position = along ? new Vector3(0, 5, sign * (plan.halfSize + 1)) : new Vector3(sign * (plan.halfSize + 1), 5, 0);
            wall.AddComponent<BoxCollider>(c => c.size = along ? new Vector3(2 * plan.halfSize + 4, 10, 2) : new Vector3(2, 10, 2 * plan.halfSize + 4));
        }

        var roads = new GameObject("Roads", root.transform).transform;
        BuildSurfaces(plan, roads, m);
        foreach (var r in plan.roads) BuildRoad(plan, r, roads, m);
        for (var n = 0; n < plan.nodes.Count; n++) BuildJunction(plan, n, roads, m);
        if (look.details)
            foreach (var c in plan.crossings) BuildCrossing(plan, c, roads, m);

        var pavements = new GameObject("Pavements", root.transform).transform;
        foreach (var p in plan.pavements) BuildPavement(plan, p, pavements, m);
        foreach (var d in plan.driveways) BuildDriveway(plan, d, pavements, m);

        var blocks = new GameObject("Buildings", root.transform).transform;
        for (var i = 0; i < plan.buildings.Count; i++) BuildBuilding(plan.buildings[i], i, blocks, m, look);

        var green = new GameObject("Green", root.transform).transform;
        foreach (var p in plan.parks) BuildPark(p, green, m);
        foreach (var p in plan.plazas) BuildPlaza(p, green, m);
        for (var i = 0; i < plan.trees.Count; i++)
            if (look.details || !plan.trees[i].garden) BuildTree(plan.trees[i], i, green, m, plan.HeightAt(plan.trees[i].position));

        if (look.details) Hills(plan, green, m);

        var lights = new GameObject("StreetLights", root.transform).transform;
        if (look.details && plan.streetLights.Count > 0)
        {
            var glow = new GameObject("lampGlow", lights, look.night);
            town.lampGlow = glow;
            for (var i = 0; i < plan.streetLights.Count; i++) BuildStreetLight(plan.streetLights[i], i, lights, glow.transform, m);
        }

        var stations = new GameObject("FuelStations", root.transform).transform;
        var canopyLights = new GameObject("StationLights", stations, look.night);
        town.stationLights = canopyLights;
        foreach (var s in plan.fuelStations) town.fuelStations[s.name] = BuildStation(s, stations, canopyLights.transform, m);

        var parking = new GameObject("Parking", root.transform).transform;
        foreach (var b in plan.parkingBays)
        {
            var bay = new GameObject(b.name, parking);
            bay.transform.position = Geo.At(b.rect.centre, MarkTop);
            bay.transform.rotation = MathX.Euler(0, b.rect.yaw, 0);
            bay.transform.localScale = new Vector3(b.rect.size.X / 10f, 1f, b.rect.size.Y / 10f);
            bay.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Plane; r.material = m.bayLines; r.castShadows = false; });
            town.parkingBays[b.name] = bay;
        }

        var sites = new GameObject("Sites", root.transform).transform;
        foreach (var s in plan.sites)
        {
            var go = new GameObject("site_" + s.name, sites);
            go.transform.position = Geo.At(s.position, plan.HeightAt(s.position));
            go.transform.rotation = MathX.Euler(0, s.yaw, 0);
            var kerb = new GameObject("kerb", go.transform);
            kerb.transform.position = Geo.At(s.kerb, plan.HeightAt(s.kerb) + TownPlan.KerbHeight);
            kerb.transform.rotation = go.transform.rotation;
            town.sites[s.name] = go;
        }
        return town;
    }

    // ------------------------------------------------------------------ light and air

    private static void Environment(BuiltTown town, TownLook look)
    {
        var sun = new GameObject("Sun", town.root.transform);
        sun.transform.rotation = MathX.Euler(look.night ? 35 : 52, -35, 0);
        sun.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = look.night ? TownLook.MoonColor : TownLook.SunColor;
            l.intensity = look.night ? TownLook.MoonIntensity : TownLook.SunIntensity;
        });
        town.sun = sun;
        var rs = Engine.Current!.RenderSettings;
        rs.skyColor = look.sky;
        rs.fog = true;
        rs.fogColor = look.sky;
        var fogEnd = look.night ? 420f : 650f;
        var fogStart = look.night ? 90f : 180f;
        // A short far clip hides behind the fog, not in front of it.
        if (look.fogEnd is { } end && end < fogEnd)
        {
            fogEnd = end;
            fogStart = MathF.Min(fogStart, end * 0.45f);
        }
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
        rs.ambientSkyColor = look.night ? TownLook.NightAmbientSky : TownLook.DayAmbientSky;
        rs.ambientGroundColor = look.night ? TownLook.NightAmbientGround : TownLook.DayAmbientGround;
    }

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
        if (s1 - s0 < 1) return;
        // Yellow edge lines: one strip across the full width with the "edge" texture.
        Along(r, s0, s1, 0, w - 0.3f, MarkTop, m.EdgeLinesFor(w - 0.3f), $"edges {name}", parent, false);
        if (r.lanes >= 4)
        {
            Along(r, s0, s1, 0, 0.25f, DashTop, m.centreLine, $"centre {name}", parent, false);
            for (var lane = 1; lane < r.lanes; lane++)
            {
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
            if (d.X < -1e-4f || (MathF.Abs(d.X) <= 1e-4f && d.Y < 0)) { d = -d; (a, b) = (b, a); }
            var key = ((int)MathF.Round(d.X * 1000), (int)MathF.Round(d.Y * 1000), (int)MathF.Round(Geo.Cross(d, a) * 10), r.lanes);
            if (!runs.TryGetValue(key, out var list)) runs[key] = list = new();
            list.Add((Vector2.Dot(a, d), Vector2.Dot(b, d), a, b));
        }
        foreach (var (key, list) in runs)
        {
            list.Sort((x, y) => x.t0.CompareTo(y.t0));
            var width = key.Item4 * TownPlan.LaneWidth;
            var cur = list[0];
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
        var hw = 0f;
        foreach (var ri in at) hw = MathF.Max(hw, plan.roads[ri].halfWidth);
        var disc = new GameObject($"junction {plan.nodes[n].id}", parent);
        disc.transform.position = Geo.At(plan.nodes[n].position, RoadTop / 2 + 0.004f);
        disc.transform.localScale = new Vector3(2 * hw * 1.25f, RoadTop / 2, 2 * hw * 1.25f);
        disc.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.road; r.castShadows = false; });
    }

    private static void BuildCrossing(TownPlan plan, Crossing c, Transform parent, Materials m)
    {
        var r = plan.roads[c.road];
        var a = r.PointAt(c.s0);
        var b = r.PointAt(c.s1);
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
            var extra = r.isArc ? 2 * (r.halfWidth + TownPlan.PavementWidth) * 0.2f : 0f;
            Strip($"pavement {plan.nodes[r.from].id}-{plan.nodes[r.to].id}", parent, a, b, TownPlan.PavementWidth, extra, 0, TownPlan.KerbHeight, m.pavement, true);
        }
    }

    /// <summary>Paving level with the road where vehicles cross the pavement line.</summary>
    private static void BuildDriveway(TownPlan plan, Driveway d, Transform parent, Materials m)
    {
        var r = plan.roads[d.road];
        var mid = (d.s0 + d.s1) / 2;
        var side = Geo.Right(r.DirectionAt(mid)) * d.side * (r.halfWidth + TownPlan.PavementWidth / 2);
        Strip("driveway", parent, r.PointAt(d.s0) + side, r.PointAt(d.s1) + side, TownPlan.PavementWidth, 0, 0, 0.04f, m.forecourt, false);
    }

    // ------------------------------------------------------------------ buildings and green

    private static void BuildBuilding(Building b, int i, Transform parent, Materials m, TownLook look)
    {
        var f = b.footprint;
        var house = b.district == District.Edge;
        var body = Box($"building {i}", parent, f.centre, f.yaw, new Vector3(f.size.X, b.height, f.size.Y), 0, m.Wall(house, b.shade), true);
        var mat = body.GetComponent<MeshRenderer>()!.material.Clone();
        var across = (f.size.X + f.size.Y) / 2;
        mat.textureScale = new Vector2(MathF.Max(1, MathF.Round(across / (house ? 5f : 7f))), MathF.Max(1, MathF.Round(b.height / (house ? 3.5f : 7f))));
        body.GetComponent<MeshRenderer>()!.material = mat;
        m.walls.Add(mat);
        var roof = Box("roof", body.transform, Vector2.Zero, 0, Vector3.One, 0, m.Roof(house, b.shade), false);
        // The roof is a child of the scaled body: its size is in the body's units.
        roof.transform.localPosition = new Vector3(0, 0.5f + 0.3f / b.height, 0);
        roof.transform.localRotation = Quaternion.Identity;
        roof.transform.localScale = new Vector3(1 + 0.6f / f.size.X, 0.6f / b.height, 1 + 0.6f / f.size.Y);
    }

    private static void BuildPark(ParkArea p, Transform parent, Materials m)
    {
        var a = p.area;
        var park = Box(p.name, parent, a.centre, a.yaw, new Vector3(a.size.X, 0.08f, a.size.Y), 0, m.parkGrass, false);
        foreach (var scale in new[] { new Vector3(4f / a.size.X, 1.25f, 1), new Vector3(1, 1.25f, 4f / a.size.Y) })
        {
            var path = Box("footpath", park.transform, Vector2.Zero, 0, Vector3.One, 0, m.footpath, false).transform;
            path.localPosition = Vector3.Zero;
            path.localRotation = Quaternion.Identity;
            path.localScale = scale;
        }
    }

    /// <summary>Low wooded hills round the town, so the edge of the world reads as countryside.</summary>
    private static void Hills(TownPlan plan, Transform parent, Materials m)
    {
        const int count = 18;
        for (var i = 0; i < count; i++)
        {
            var ang = i * MathF.PI * 2 / count + 0.17f * (i % 3);
            var dist = plan.halfSize + 110 + 40 * (i % 2);
            var size = 120f + 35f * ((i * 7) % 4);
            var hill = new GameObject($"hill {i}", parent);
            hill.transform.position = new Vector3(MathF.Cos(ang) * dist, -6f, MathF.Sin(ang) * dist);
            hill.transform.localScale = new Vector3(size, 30f + 12f * ((i * 5) % 3), size * 0.8f);
            hill.transform.rotation = MathX.Euler(0, i * 37f, 0);
            hill.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = i % 2 == 0 ? m.leavesDark : m.hill; r.castShadows = false; });
        }
    }

    private static void BuildPlaza(Plaza p, Transform parent, Materials m)
    {
        var plaza = new GameObject(p.name, parent);
        plaza.transform.position = Geo.At(p.centre, 0.1f);
        plaza.transform.localScale = new Vector3(2 * p.radius, 0.1f, 2 * p.radius);
        plaza.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.parkGrass; r.castShadows = false; });
        var basin = new GameObject("fountain", parent);
        basin.transform.position = Geo.At(p.centre, 0.5f);
        basin.transform.localScale = new Vector3(14, 0.5f, 14);
        basin.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.stone; });
        basin.AddComponent<BoxCollider>(c => c.size = new Vector3(0.72f, 2, 0.72f));
        var water = new GameObject("water", parent);
        water.transform.position = Geo.At(p.centre, 1.02f);
        water.transform.localScale = new Vector3(12.5f, 0.02f, 12.5f);
        water.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.water; r.castShadows = false; });
        var column = new GameObject("monument", parent);
        column.transform.position = Geo.At(p.centre, 5f);
        column.transform.localScale = new Vector3(1.6f, 5f, 1.6f);
        column.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.stone; });
    }

    private static void BuildTree(Tree t, int i, Transform parent, Materials m, float ground)
    {
        var trunkH = t.height * 0.45f;
        // On a bank the trunk goes a little into the slope, so its downhill side never floats.
        var foot = ground > 0 ? ground - 0.25f : 0f;
        var trunk = new GameObject($"tree {i}", parent);
        trunk.transform.position = Geo.At(t.position, foot + trunkH / 2);
        trunk.transform.localScale = new Vector3(0.45f, trunkH / 2, 0.45f);
        trunk.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.trunk; });
        trunk.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 2, 1));
        var crown = new GameObject("crown", parent);
        var d = t.height * 0.6f;
        crown.transform.position = Geo.At(t.position, foot + trunkH + d * 0.35f);
        crown.transform.localScale = new Vector3(d, d * 0.9f, d);
        crown.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = (i % 3 == 0) ? m.leavesDark : m.leaves; });
    }

    private static void BuildStreetLight(StreetLight s, int i, Transform parent, Transform glow, Materials m)
    {
        var pole = new GameObject($"streetLight {i}", parent);
        pole.transform.position = Geo.At(s.position, TownPlan.KerbHeight + 3.6f);
        pole.transform.localScale = new Vector3(0.18f, 3.6f, 0.18f);
        pole.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.metal; });
        var head = new GameObject("lamp", parent);
        var dir = new Vector2(MathF.Sin(s.yaw * MathF.PI / 180), MathF.Cos(s.yaw * MathF.PI / 180));
        head.transform.position = Geo.At(s.position + dir * 0.9f, TownPlan.KerbHeight + 7.2f);
        head.transform.rotation = MathX.Euler(0, s.yaw, 0);
        head.transform.localScale = new Vector3(0.45f, 0.22f, 2f);
        head.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = m.lamp; r.castShadows = false; });
        // The bulb under the head glows and lights the road below; the night switches the whole group.
        var bulb = new GameObject($"bulb {i}", glow);
        bulb.transform.position = Geo.At(s.position + dir * 1.2f, TownPlan.KerbHeight + 7.05f);
        bulb.transform.rotation = head.transform.rotation;
        bulb.transform.localScale = new Vector3(0.3f, 0.08f, 1.2f);
        bulb.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = m.bulb; r.castShadows = false; });
        bulb.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.85f, 0.55f); l.range = 16f; l.intensity = 1.3f; });
    }

    // ------------------------------------------------------------------ fuel stations

    /// <summary>
    /// A fuel station. Its first children are what the fuel logic expects by position: 0 and 1 the markers
    /// shown when the tank needs fuel, 2 the trigger volume, 3 the spot where the rickshaw is parked.
    /// </summary>
    private static GameObject BuildStation(FuelStationSite s, Transform parent, Transform canopyLights, Materials m)
    {
        var rot = MathX.Euler(0, s.yaw, 0);
        var st = new GameObject(s.name, parent);
        st.transform.position = Geo.At(s.lot.centre);
        st.transform.rotation = rot;

        var ring = new GameObject("fuelMarker", st.transform);
        ring.transform.position = Geo.At(s.parkSpot, 0.1f);
        ring.transform.localScale = new Vector3(5f, 0.02f, 5f);
        ring.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = m.fuelMarker; r.castShadows = false; });
        var beacon = new GameObject("fuelBeacon", st.transform);
        beacon.transform.position = Geo.At(s.parkSpot, 9f);
        beacon.transform.localScale = new Vector3(1.4f, 1.4f, 1.4f);
        beacon.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = m.fuelMarker; r.castShadows = false; });

        var trigger = new GameObject("fuelTrigger", st.transform);
        trigger.transform.position = Geo.At(s.trigger.centre, 1.5f);
        trigger.transform.rotation = rot;
        trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(s.trigger.size.X, 3f, s.trigger.size.Y); });

        var spot = new GameObject("parkSpot", st.transform);
        spot.transform.position = Geo.At(s.parkSpot);
        spot.transform.rotation = rot;

        // Where the camera waits while the tank fills: ahead, beside the pumps, looking back.
        var cam = new GameObject("camPos", st.transform);
        cam.transform.position = Geo.At(s.parkSpot + s.towardLot * 6f + Forward(s.yaw) * 7f, 3.2f);

        var attendant = new GameObject("attendant", st.transform);
        attendant.transform.position = Geo.At(s.attendant);
        attendant.transform.rotation = MathX.Euler(0, Geo.Yaw(-s.towardLot), 0);
        Person("idleMan", attendant.transform, m, 0, true);
        Person("wavingMan", attendant.transform, m, 1, false);
        Person("fillerMan", attendant.transform, m, 2, false);
        var wide = new GameObject("attendantTrigger", st.transform);
        wide.transform.position = Geo.At(s.attendantTrigger.centre, 1.5f);
        wide.transform.rotation = rot;
        wide.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(s.attendantTrigger.size.X, 3f, s.attendantTrigger.size.Y); });

        // The look is drawn in a frame whose +x points from the road into the lot and +z along the road.
        var look = new GameObject("look", st.transform);
        var lt = look.transform;
        if (Vector2.Dot(s.towardLot, Geo.Right(Forward(s.yaw))) < 0) lt.localRotation = MathX.Euler(0, 180, 0);
        Local(lt, "forecourt", new Vector3(0, 0.02f, 0), new Vector3(s.lot.size.X, 0.04f, s.lot.size.Y), m.forecourt, false);
        var half = s.lot.size.X / 2;
        var pumpX = -half + 8.5f;
        Local(lt, "canopy", new Vector3(pumpX, 5.2f, 0), new Vector3(11f, 0.6f, 18f), m.canopy, false);
        // Pillars stand on the pump island's line so the lane beside the pumps stays open.
        foreach (var pz in new[] { -5.6f, 5.6f })
            Local(lt, "pillar", new Vector3(pumpX, 2.6f, pz), new Vector3(0.6f, 5.2f, 0.6f), m.pillar, true);
        Local(lt, "island", new Vector3(pumpX, 0.1f, 0), new Vector3(1.6f, 0.2f, 10f), m.stone, true);
        Local(lt, "pump", new Vector3(pumpX, 0.95f, -2.5f), new Vector3(0.9f, 1.5f, 0.7f), m.pump, true);
        Local(lt, "pump", new Vector3(pumpX, 0.95f, 2.5f), new Vector3(0.9f, 1.5f, 0.7f), m.pump, true);
        Local(lt, "kiosk", new Vector3(half - 4f, 1.8f, 6f), new Vector3(6f, 3.6f, 12f), m.kiosk, true);
        Local(lt, "signPole", new Vector3(-half + 1.5f, 3f, -s.lot.size.Y / 2 + 1.5f), new Vector3(0.3f, 6f, 0.3f), m.metal, true);
        Local(lt, "sign", new Vector3(-half + 1.5f, 6.4f, -s.lot.size.Y / 2 + 1.5f), new Vector3(0.4f, 1.8f, 3.2f), m.sign, false);
        var label = new GameObject("signText", lt);
        label.transform.localPosition = new Vector3(-half + 1.5f, 8f, -s.lot.size.Y / 2 + 1.5f);
        label.AddComponent<TextMesh3D>(t => { t.text = "FUEL"; t.characterSize = 1f; t.color = new Color(1f, 0.9f, 0.2f); });
        // The canopy's underside lights the pumps at night.
        var canopy = lt.Find("canopy")!;
        var panel = new GameObject("canopyLight " + s.name, canopyLights);
        panel.transform.position = canopy.position - new Vector3(0, 0.34f, 0);
        panel.transform.rotation = canopy.rotation;
        panel.transform.localScale = new Vector3(8f, 0.06f, 14f);
        panel.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = m.bulb; r.castShadows = false; });
        panel.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.97f, 0.9f); l.range = 22f; l.intensity = 1.6f; });
        return st;
    }

    private static Vector2 Forward(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), MathF.Cos(yaw * MathF.PI / 180));

    private static void Local(Transform parent, string name, Vector3 localCentre, Vector3 size, Material mat, bool solid)
    {
        var go = new GameObject(name, parent);
        var t = go.transform;
        // The station root is not scaled, so local units are metres.
        t.localPosition = localCentre;
        t.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = mat; });
        if (solid) go.AddComponent<BoxCollider>();
    }

    /// <summary>A standing attendant in uniform; pose 1 waves an arm, pose 2 holds the nozzle out.</summary>
    private static void Person(string name, Transform parent, Materials m, int pose, bool active)
    {
        var p = new GameObject(name, parent, active);
        var f = PersonModel.Build("figure", p.transform, m.uniform, PersonPose.Stand, 4, PersonClothes.Shirt).transform;
        if (pose == 1) f.Find("shoulderR")!.localRotation = MathX.Euler(0, 0, 155);
        if (pose == 2) f.Find("shoulderR")!.localRotation = MathX.Euler(-75, 0, 0);
    }

    // ------------------------------------------------------------------ boxes

    /// <summary>A box on the ground: centre, yaw, size (width, height, length) and the height of its bottom.</summary>
    private static GameObject Box(string name, Transform parent, Vector2 centre, float yaw, Vector3 size, float bottom, Material mat, bool solid)
    {
        var go = new GameObject(name, parent);
        go.transform.position = Geo.At(centre, bottom + size.Y / 2);
        go.transform.rotation = MathX.Euler(0, yaw, 0);
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = mat; });
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A marking lying flat at height <paramref name="y"/> from a to b: a plane, so no edges catch the light.</summary>
    private static void Decal(string name, Transform parent, Vector2 a, Vector2 b, float width, float extraLength, float y, Material mat)
    {
        var r = GroundRect.AlongSegment(a, b, width, extraLength);
        var go = new GameObject(name, parent);
        go.transform.position = Geo.At(r.centre, y);
        go.transform.rotation = MathX.Euler(0, r.yaw, 0);
        // The plane primitive is 10 m square.
        go.transform.localScale = new Vector3(r.size.X / 10f, 1f, r.size.Y / 10f);
        go.AddComponent<MeshRenderer>(mr => { mr.primitive = PrimitiveType.Plane; mr.material = mat; mr.castShadows = false; });
    }

    /// <summary>
    /// A material showing only the outer <paramref name="line"/> metres on each side of a strip of this
    /// width in the "edge" texture's yellow: the texture is sampled round its wrap, where its two yellow
    /// borders meet, so the bands come out thin whatever the strip's width.
    /// </summary>
    internal static Material EdgeLines(Material baseMat, float width, float line)
    {
        const float border = 6f / 64f; // the texture's yellow band, as a share of its width
        var f = MathX.Clamp(line / width, 0.005f, 0.2f);
        var k = (1 - 2 * border) / (1 - 2 * f);
        var m = baseMat.Clone();
        m.textureScale = new Vector2(k, 1);
        m.textureOffset = new Vector2(0.5f - k / 2, 0);
        return m;
    }

    /// <summary>A flat box from a to b, of this width and height, its bottom at <paramref name="bottom"/>.</summary>
    private static void Strip(string name, Transform parent, Vector2 a, Vector2 b, float width, float extraLength, float bottom, float height, Material mat, bool solid)
    {
        var r = GroundRect.AlongSegment(a, b, width, extraLength);
        var go = Box(name, parent, r.centre, r.yaw, new Vector3(r.size.X, height, r.size.Y), bottom, mat, solid);
        go.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>A town's materials, shared by every renderer that uses them; the night looks change some in place.</summary>
    public sealed class Materials
    {
        public readonly Material grass, parkGrass, road, pavement, footpath, forecourt, edgeLines, centreLine, dashes, crossing, bayLines;
        public readonly Material trunk = new(new Color(0.42f, 0.28f, 0.16f), "trunk");
        public readonly Material leaves = new(new Color(0.24f, 0.5f, 0.2f), "leaves");
        public readonly Material leavesDark = new(new Color(0.17f, 0.4f, 0.17f), "leavesDark");
        public readonly Material hill = new(new Color(0.3f, 0.5f, 0.24f), "hill");
        public readonly Material stone = new(new Color(0.72f, 0.7f, 0.66f), "stone");
        public readonly Material water = new(new Color(0.3f, 0.55f, 0.8f), "water");
        public readonly Material metal = new(new Color(0.35f, 0.37f, 0.4f), "metal");
        public readonly Material lamp;
        /// <summary>The glowing bulbs of street lamps and canopies.</summary>
        public readonly Material bulb = new(new Color(1f, 0.93f, 0.75f), "bulb") { emission = new Color(1f, 0.88f, 0.6f), unlit = true };
        /// <summary>Every wall material with windows, one per building.</summary>
        public readonly List<Material> walls = new();
        public readonly Material canopy = new(new Color(0.95f, 0.95f, 0.95f), "canopy");
        public readonly Material pillar = new(new Color(0.85f, 0.2f, 0.15f), "pillar");
        public readonly Material pump = new(new Color(0.9f, 0.75f, 0.1f), "pump");
        public readonly Material kiosk = new(new Color(0.9f, 0.88f, 0.82f), "kiosk") { texture = "windows", textureScale = new Vector2(2, 1) };
        public readonly Material sign = new(new Color(0.1f, 0.45f, 0.2f), "fuelSign") { emission = new Color(0.05f, 0.2f, 0.08f) };
        public readonly Material fuelMarker = new(new Color(1f, 0.8f, 0.1f, 0.55f), "fuelMarker") { unlit = true };
        public readonly Material uniform = new(new Color(0.15f, 0.35f, 0.7f), "uniform");
        public readonly Material skin = new(new Color(0.62f, 0.44f, 0.3f), "skin");
        private readonly Dictionary<(bool, int), Material> _walls = new();
        private readonly Dictionary<(bool, int), Material> _roofs = new();
        private readonly TownLook _look;
        private readonly Dictionary<float, Material> _edges = new();

        public Material EdgeLinesFor(float width) =>
            _edges.TryGetValue(width, out var mat) ? mat : _edges[width] = EdgeLines(edgeLines, width, 0.2f);

        internal Materials(TownLook look)
        {
            _look = look;
            grass = new Material(look.grass, "grass");
            parkGrass = new Material(look.parkGrass, "parkGrass");
            road = new Material(look.road, "road");
            pavement = new Material(look.pavement, "pavement");
            footpath = new Material(look.footpath, "footpath");
            forecourt = new Material(look.forecourt, "forecourt");
            edgeLines = new Material(look.road, "edgeLines") { texture = "edge" };
            centreLine = new Material(new Color(0.95f, 0.82f, 0.2f), "centreLine");
            dashes = new Material(look.road, "dashes") { texture = "dashes" };
            crossing = new Material(look.road, "crossing") { texture = "stripes" };
            bayLines = EdgeLines(new Material(look.road, "bay") { texture = "edge" }, 3.2f, 0.12f);
            lamp = new Material(new Color(1f, 0.95f, 0.8f), "lamp") { emission = look.night ? new Color(0.9f, 0.8f, 0.5f) : new Color(0.15f, 0.14f, 0.1f) };
        }

        public Material Wall(bool house, int shade)
        {
            if (_walls.TryGetValue((house, shade), out var mat)) return mat;
            var c = (house ? TownLook.HouseWalls : TownLook.Walls)[shade % 6];
            mat = new Material(c, house ? "houseWall" : "wall") { texture = _look.night ? "windowsLit" : "windows" };
            // At night the lit windows glow through the dark.
            if (_look.night) mat.emission = new Color(0.12f, 0.11f, 0.08f);
            return _walls[(house, shade)] = mat;
        }

        public Material Roof(bool house, int shade)
        {
            if (_roofs.TryGetValue((house, shade), out var mat)) return mat;
            var c = house
                ? new[] { new Color(0.62f, 0.28f, 0.2f), new Color(0.45f, 0.3f, 0.25f), new Color(0.35f, 0.38f, 0.45f) }[shade % 3]
                : Darker((TownLook.Walls)[shade % 6], 0.62f);
            mat = new Material(c, "roof");
            return _roofs[(house, shade)] = mat;
        }

        private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    }
}
