using System.Numerics;
using Rickshaw.Game;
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

        // What never moves is drawn merged by chunk of ground (the lamps' bulbs change only their look).
        foreach (var still in new[] { roads, pavements, blocks, green, lights }) still.gameObject.AddComponent<StaticBatching>();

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
