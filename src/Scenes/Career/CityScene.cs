using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;

namespace Rickshaw.Scenes;

/// <summary>What the city scene made, for tests and the autopilot to find without searching the scene.</summary>
public sealed class CityBuilt
{
    public BuiltTown town = null!;
    public CareerHud hud = null!;
    public gameplay controller = null!;
    public GameObject[] players = null!;
    public GameObject[] levels = null!;
    /// <summary>The free-roam layout, in the scenes that have one.</summary>
    public GameObject? freeRoam;
    public CareerEnvironment environment = null!;
    public VehicleCamera rig = null!;
    public GameObject fuelPoint = null!;
    public SkyWeather sky = null!;
    public DayNightController? dayNight;
}

/// <summary>
/// What makes one career scene differ from another: its scene name, its town plan and look, its levels and
/// free roam, its end rule, the level it plays, and the walkers' loop. The rest of the scene is common.
/// </summary>
public sealed record CareerEnvironment(
    string Scene,
    Func<TownPlan> Plan,
    Func<bool, TownLook> Look,
    CareerLevel[] Levels,
    CareerLevel? FreeRoam,
    string[]? WalkLoop,
    float FarClip = 900f,
    /// <summary>Scenery the town plan does not carry, added once the town stands.</summary>
    Action<BuiltTown>? Scenery = null,
    /// <summary>Seconds of play for a whole day of the sky.</summary>
    float DayLength = 720f,
    /// <summary>The hour the sky starts at in the first scene of a run; later scenes go on from the last one's.</summary>
    float StartHour = 10f)
{
    public static readonly CareerEnvironment City = new(
        SceneNames.city, () => Hillwood.Shared(), n => n ? TownLook.Night : TownLook.Day,
        CareerLevels.City, CareerLevels.FreeRoam,
        Hillwood.Loops["centre"]);

    public static readonly CareerEnvironment Offroad = new(
        SceneNames.offroad, () => CloudCity.Shared(), n => n ? CloudCity.Night : CloudCity.Day,
        CareerLevels.Offroad, null,
        null, FarClip: 250f, Scenery: t => { CloudCity.AddMounds(t); CityScene.LakeBeside(t, "lake"); }, StartHour: 14f);

    public static readonly CareerEnvironment Highway = new(
        SceneNames.highway, () => SouthPark.Shared(), n => n ? SouthPark.Night : SouthPark.Day,
        CareerLevels.Highway, CareerLevels.HighwayFreeRoam,
        null, FarClip: 1200f, DayLength: 900f, StartHour: 8f);

    /// <summary>The level this scene plays now (its row in <see cref="LevelStarts"/>).</summary>
    public int LevelNum() => LevelStarts.CurrentLevel(Scene);

    /// <summary>Whether this scene plays its free roam now.</summary>
    public bool FreeMode() => LevelStarts.InFreeRoam(Scene);

    /// <summary>Whether level <paramref name="index"/> (or the free roam) ends by parking in a bay.</summary>
    public bool EndsWithParking(int index, bool free) =>
        ((free ? LevelStarts.Find(Scene, true) : null) ?? LevelStarts.Levelled(Scene))?.End.EndsWithParking(index) ?? false;

    /// <summary>The environment built for a scene name, or null.</summary>
    public static CareerEnvironment? For(string scene) =>
        scene == SceneNames.city ? City : scene == SceneNames.offroad ? Offroad : scene == SceneNames.highway ? Highway : null;
}

/// <summary>
/// Scene "city": the town of Hillwood with its navigation surface, the eight rickshaws and their parked
/// twins at home, the intro, the fuel stations, the ten career levels and the free-roam layout from
/// <see cref="CareerLevels"/>, the driving screen with its controls, and the cameras and minimap.
/// The level played is the one <see cref="UI_Controller.levelNum"/> and <see cref="UI_Controller.freeMode"/> name.
/// </summary>
public static class CityScene
{
    public const string MiniMapTexture = "minimap";

    /// <summary>
    /// The minimap: a camera looking straight down into <see cref="MiniMapTexture"/>, following its player with a
    /// little give, and the framed view of it top left under the pause button with the rickshaw's dot at its middle.
    /// </summary>
    public static GameObject MiniMap(Transform canvas, float size, Color ground)
    {
        var cam = new GameObject("MiniMapCamera");
        cam.AddComponent<Camera>(c =>
        {
            c.orthographic = true;
            c.orthographicSize = size;
            c.targetTexture = MiniMapTexture;
            c.depth = -1;
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = ground;
            c.farClipPlane = 400f;
        });
        cam.AddComponent<CameraMovement>(m => { m.offset = new Vector3(0, 120f, 0); m.smoothSpeed = 10f; });
        cam.AddComponent<MiniMap>(m => m.liveLayers = 1 << drawPath.MiniMapLayer);
        var mapFrame = Ui.Node("MiniMapFrame", canvas, new Vector2(0, 1), new Vector2(130, -235), new Vector2(220, 220));
        mapFrame.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 12; });
        var mapView = Ui.Node("MiniMapView", mapFrame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(208, 208));
        mapView.AddComponent<Image>(i => { i.sprite = MiniMapTexture; i.raycastTarget = false; });
        var me = Ui.Node("MiniMapPlayer", mapView.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 14));
        me.AddComponent<Image>(i => { i.color = Ui.ButtonBack; i.cornerRadius = 7; i.raycastTarget = false; });
        return cam;
    }
    /// <summary>Height at which a rickshaw is set down, so its wheels settle onto the road.</summary>
    public const float SetDownHeight = 0.45f;

    /// <summary>The last scene built (for tests and the autopilot), cleared by the next build.</summary>
    public static CityBuilt? Last { get; private set; }

    private static readonly Material[] Clothes =
    {
        new(Color.Hex("#2E86C1"), "ClothesBlue"), new(Color.Hex("#C0392B"), "ClothesRed"), new(Color.Hex("#7D3C98"), "ClothesPurple"),
        new(Color.Hex("#D68910"), "ClothesOrange"), new(Color.Hex("#229954"), "ClothesGreen"),
    };
    /// <summary>The three passenger looks a level may dress its customers in.</summary>
    private static readonly Material[] PassengerLooks =
    {
        new(Color.Hex("#E74C3C"), "PassengerLookRed"), new(Color.Hex("#F1C40F"), "PassengerLookYellow"), new(Color.Hex("#1ABC9C"), "PassengerLookTeal"),
    };
    private static readonly Material DriverShirt = new(Color.Hex("#C8B88A"), "DriverKhaki");
    /// <summary>The seated driver's shirts, by the stage of the career (levels 1 to 3, 4 and 5, 6 and 7, 8 on).</summary>
    private static readonly Material?[] DriverShirts =
    {
        DriverShirt, new(Color.Hex("#9FB7C9"), "DriverSky"), new(Color.Hex("#B5835A"), "DriverTan"), new(Color.Hex("#5D6D7E"), "DriverSlate"),
    };
    private static readonly Material RouteMat = new(new Color(0.2f, 0.6f, 1f, 0.9f), "RouteLine") { unlit = true };

    public static CityBuilt Build(GameSettings settings) => Build(settings, CareerEnvironment.City);

    /// <summary>Builds a career scene of any environment: "city", "offroad" or "highway".</summary>
    public static CityBuilt Build(GameSettings settings, CareerEnvironment env)
    {
        var built = new CityBuilt { environment = env };
        Last = built;
        var free = env.FreeMode() && env.FreeRoam != null;
        var levelIndex = Math.Clamp(env.LevelNum(), 0, env.Levels.Length - 1);
        var current = free && env.FreeRoam is { } roaming ? roaming : env.Levels[levelIndex];

        var plan = env.Plan();
        var town = Town(built, env, plan);
        var home = Home.Of(town);

        // Guidance first: the controller sets the arrow up when it wakes.
        var (mainCam, camera, rig) = Cameras(env, home.At);
        built.rig = rig;
        // Over the driven rickshaw's roof (it rides with the seats), shown only while driving.
        var arrowHolder = GuidanceArrow();

        var pivot = new GameObject("CameraPivot");
        pivot.AddComponent<LookAtTarget>(l => l.enabled = false);

        // The eight rickshaws (one is driven) and their parked twins: the home spot first, the rest in the home bays.
        var (players, extra) = Rickshaws(town, home.At, home.Rotation);
        built.players = players;

        // Seated figures the career code shows and hides; they ride with whichever rickshaw is driven.
        var seats = Seats(arrowHolder);

        // Interface.
        var u = CareerSceneKit.BuildHud(current.Fuel);
        built.hud = u;
        var miniMapCam = MiniMap(u.miniMap.transform, 70f, new Color(0.3f, 0.45f, 0.3f));

        // Pedals and steering buttons of the driving screen, shown once the drive begins.
        var (gas, brake, left, right) = DrivingControls(u, players, rig);

        FailOffTheEdge(plan);

        // Fuel stations with their attendants, shared by every level.
        foreach (var (_, station) in town.fuelStations) WireStation(station, u, rig, pivot.transform);

        var (levels, freeLayout) = Levels(built, env, town, rig, pivot.transform);
        var fuelPoint = FuelPoint(built, town, home.At, free ? null : current, levels[levelIndex]);

        Intro(u, home, players, extra, mainCam, fuelPoint);
        var g = Controller(built, env, settings, u, players, levels, freeLayout, mainCam, camera, rig);
        var controlRow = CareerControls.Build(g, u.gamePlayPanel.transform, gas, brake, rig);
        ScreenLayout(u, arrowHolder, controlRow, gas, brake, left, right);
        // Side mirrors ride with the seats, looking back past each side, in small views at the screen's sides.
        SideMirrors(seats, controlRow.SideMirrors);

        // The scene's own glue: seats follow the driven rickshaw, the engine starts with the drive, the minimap follows.
        new GameObject("CityRide").AddComponent<CityRide>(c =>
        {
            c.seats = seats.transform;
            c.homeLook = extra[0];
            c.miniMapCamera = miniMapCam.transform;
            c.miniMapFollow = miniMapCam.GetComponent<CameraMovement>();
            c.rig = rig;
        });
        LivingTown.Populate(built);
        if (CareerAutopilot.On) new GameObject("Autopilot").AddComponent<CareerAutopilot>();
        return built;
    }

    /// <summary>
    /// The town and its walkable, drivable surface. It stands in its day look; the sky's clock and the
    /// day/night switches take it to night and back as the day goes by (or at once when the run is forced).
    /// </summary>
    private static BuiltTown Town(CityBuilt built, CareerEnvironment env, TownPlan plan)
    {
        var town = TownBuilder.Build(plan, env.Look(false));
        built.town = town;
        env.Scenery?.Invoke(town);
        // The city switches its baked lighting itself; the other towns let the sky blend theirs.
        built.sky = NightLook.Sky(town, env.Look(false), env.Look(true), env.DayLength, env.StartHour, driveAmbient: env.Scene != SceneNames.city);
        built.dayNight = NightLook.Wire(env.Scene, town);
        var surface = new NavSurface();
        new TownNavigation(plan).LayOnto((v, a) => surface.AddPolygon(v, a));
        surface.Build();
        NavMesh.surface = surface;
        new GameObject("levelSettings").AddComponent<Level_Settings>(l =>
        {
            var e = Engine.Current;
            if (e == null) return;
            l.Sky_color = e.RenderSettings.ambientSkyColor;
            l.Equator_Color = e.RenderSettings.ambientGroundColor;
            l.Directional_Light = town.sun;
        });
        return town;
    }

    /// <summary>The home spot: where it stands, which way it faces, its kerb on the pavement, and straight ahead.</summary>
    private readonly record struct Home(Vector3 At, Quaternion Rotation, Vector3 Kerb, Vector3 Ahead)
    {
        public static Home Of(BuiltTown town)
        {
            var home = town.Site(CareerLevels.Home);
            var at = home.transform.position;
            var rot = home.transform.rotation;
            // The kerb child stands on the pavement, at the ground's height there.
            var kerb = home.transform.Find("kerb") is var k && k != null ? k.position : at + new Vector3(0, TownPlan.KerbHeight, 0);
            return new Home(at, rot, kerb, Vector3.Transform(Vector3.UnitZ, rot));
        }
    }

    /// <summary>The main camera over the home spot, with the far-clip fog and the chase rig.</summary>
    private static (GameObject Main, Camera Camera, VehicleCamera Rig) Cameras(CareerEnvironment env, Vector3 homeAt)
    {
        var mainCam = CareerSceneKit.Obj("Main Camera", null, homeAt + new Vector3(0, 3, -6), tag: "MainCamera");
        var camera = mainCam.AddComponent<Camera>(c => { c.farClipPlane = env.FarClip; c.fieldOfView = 60f; });
        new GameObject("fogFitsFarClip").AddComponent<FogFitsFarClip>(f => f.view = camera);
        // The chase view high behind, looking nearly level: the rickshaw in the lower third, the road ahead above it.
        var rig = mainCam.AddComponent<VehicleCamera>(v =>
        {
            v.chaseDistance = 7.5f;
            v.chaseHeight = 3.3f;
            v.chasePitch = 7.5f;
            // The close view from the driver's eyes, over the handlebar and the dash speedometer.
            v.closeViewOffset = RickshawModel.DriverSeat + new Vector3(0, 0.76f, 0.12f);
            // The view the player chose to start in (the camera button still goes round them all).
            if (Engine.Current is { } e && e.PlayerSettings.cameraView == VehicleCamera.CloseView) v.cameraMode = VehicleCamera.CloseView;
        });
        return (mainCam, camera, rig);
    }

    /// <summary>Every level's layout, and the free roam's in the towns that have one.</summary>
    private static (GameObject[] Levels, GameObject? FreeRoam) Levels(CityBuilt built, CareerEnvironment env, BuiltTown town, VehicleCamera rig, Transform pivot)
    {
        var levels = new GameObject[env.Levels.Length];
        for (var n = 0; n < levels.Length; n++) levels[n] = BuildLevel("Level" + n, env.Levels[n], env, town, rig, pivot, free: false);
        var freeLayout = env.FreeRoam is { } roam ? BuildLevel("FreeRoam", roam, env, town, rig, pivot, free: true) : null;
        built.levels = levels;
        built.freeRoam = freeLayout;
        return (levels, freeLayout);
    }

    /// <summary>
    /// The pump the low-tank levels send the player to first: the route leads there until the tank is filled.
    /// It waits at home, hidden, in the levels (and the free roam) that start with a full tank.
    /// </summary>
    private static GameObject FuelPoint(CityBuilt built, BuiltTown town, Vector3 homeAt, CareerLevel? level, GameObject layout)
    {
        var fuelPoint = CareerSceneKit.Obj("FuelPoint", null, homeAt, active: false);
        if (level != null && level.FuelStation is { } stationName)
        {
            var spot = town.fuelStations[stationName].transform.GetChild(3);
            fuelPoint.transform.SetPositionAndRotation(spot.position, spot.rotation);
            fuelPoint.tag = "path";
            CareerSceneKit.Obj("Gps", fuelPoint.transform, spot.position).AddComponent<GpsHandler>(gh => gh.lineRenderer = RouteOf(layout));
        }
        built.fuelPoint = fuelPoint;
        return fuelPoint;
    }

    /// <summary>The intro: the driver comes out along the pavement, takes the call, walks to the rickshaw and sits.</summary>
    private static void Intro(CareerHud u, Home home, GameObject[] players, GameObject[] extra, GameObject mainCam, GameObject fuelPoint)
    {
        var side = Vector3.Normalize(new Vector3(home.Kerb.X - home.At.X, 0, home.Kerb.Z - home.At.Z));
        var kerb = home.Kerb;
        var ahead = home.Ahead;
        var places = new IntroPlaces(
            DriverStart: kerb + ahead * 9f + side * 0.8f,
            DriverFacing: MathX.LookRotation(-ahead, Vector3.UnitY),
            PhoneSpot: kerb + ahead * 4f + side * 0.5f,
            PhoneSpot2: kerb + ahead * 6f,
            SittingStart: kerb + ahead * 4f + side * 0.5f,
            Seat: kerb + ahead * 0.5f,
            IntroCam: kerb - ahead * 7f - side * 3.5f + new Vector3(0, 2.2f, 0),
            WalkCam: kerb - ahead * 6f - side * 4f + new Vector3(0, 2.5f, 0),
            IntroLook: kerb + ahead * 5f + new Vector3(0, 1f, 0));
        CareerSceneKit.BuildIntro(u, places, players, extra, mainCam, fuelPoint, go =>
        {
            var r = go.GetComponent<MeshRenderer>();
            if (r != null) r.enabled = false;
            PersonModel.Build("figure", go.transform, DriverShirt, PersonPose.Stand, 0, PersonClothes.Shirt);
        });
        CareerSceneKit.BuildDashCall(u, mainCam);
    }

    /// <summary>The career controller with the rickshaws' head lights, and the highway's depth camera.</summary>
    private static gameplay Controller(CityBuilt built, CareerEnvironment env, GameSettings settings, CareerHud u, GameObject[] players,
        GameObject[] levels, GameObject? freeLayout, GameObject mainCam, Camera camera, VehicleCamera rig)
    {
        var g = CareerSceneKit.BuildController(u, players, levels, freeLayout, camera, rig, settings.StorePageUrl, markerOn: mainCam);
        built.controller = g;
        g.playerHeadLight = players.Select(HeadLight).ToArray();
        new GameObject("HeadLightAtDusk").AddComponent<HeadLightAtDusk>(h => h.lights = g.playerHeadLight);
        if (env.Scene == SceneNames.highway)
        {
            // The depth camera rides with the driving one and draws nothing of its own; the controller keeps its view in step.
            var depthCam = CareerSceneKit.Obj("DepthCamera", mainCam.transform, mainCam.transform.position);
            var depth = depthCam.AddComponent<Camera>(c =>
            {
                c.clearFlags = CameraClearFlags.Depth;
                c.cullingMask = 0;
                c.depth = 1;
                c.farClipPlane = env.FarClip;
            });
            g.depthCamera = depth;
            depthCam.AddComponent<FOVHandler>(f => { f.mainCamera = camera; f.myCam = depth; });
        }
        return g;
    }

    /// <summary>
    /// What shows when on the driving screen: the arrow only while driving, the minimap under no panel, the banner
    /// clear of the radio, and the marker clear of every control.
    /// </summary>
    private static void ScreenLayout(CareerHud u, GameObject arrowHolder, CareerControlRow controlRow, VehiclePedal gas, VehiclePedal brake, Button left, Button right)
    {
        var gp = u.gamePlayPanel.transform;
        arrowHolder.AddComponent<ShownWhile>(w => { w.screen = u.gamePlayPanel; w.hiddenBy = new[] { u.complete, u.victory, u.fail, u.freeFail, u.pause }; });
        u.miniMap.AddComponent<HiddenUnder>(m => m.panels = new[] { u.pause, u.fail, u.freeFail, u.complete, u.cont, u.loading, u.victory });
        u.banner.AddComponent<BannerPlacement>(b => { b.banner = Ui.Rect(u.banner); b.under = Ui.Rect(controlRow.RadioPanel); b.row = Ui.Rect(controlRow.Row); });
        gp.gameObject.AddComponent<ClearOfBannerAd>(c => c.widgets = new[] { Ui.Rect(controlRow.Row) });
        gp.gameObject.AddComponent<MarkerArea>(m =>
        {
            m.marker = Ui.Rect(u.markerImg.gameObject);
            m.blocked = new[] { Child(gp, "onPause").gameObject, Child(u.miniMap.transform, "MiniMapFrame").gameObject, controlRow.Row, Child(gp, "Gauges").gameObject, u.fuelWarning, gas.gameObject, brake.gameObject,
                controlRow.NitroButton, left.gameObject, right.gameObject, u.banner, controlRow.RadioPanel, controlRow.CruisePanel }.Select(Ui.Rect).ToArray();
        });
    }

    /// <summary>A child the scene itself made, so a missing one is a fault in the build.</summary>
    private static Transform Child(Transform parent, string name)
    {
        var child = parent.Find(name);
        return child != null ? child : throw new InvalidOperationException($"{parent.name} has no {name}");
    }

    /// <summary>A component the scene itself put on, so a missing one is a fault in the build.</summary>
    private static T Need<T>(GameObject go) where T : Component
    {
        var c = go.GetComponent<T>();
        return c != null ? c : throw new InvalidOperationException($"{go.name} has no {typeof(T).Name}");
    }

    private static GameObject? HeadLight(GameObject rickshaw)
    {
        var light = rickshaw.transform.Find("headLight");
        return light != null ? light.gameObject : null;
    }

    /// <summary>Two views looking back past each side of the rickshaw, in small framed views at the screen's sides.</summary>
    private static void SideMirrors(GameObject seats, GameObject mirrors)
    {
        Camera Mirror(string name, float side, Vector4 rect)
        {
            var m = CareerSceneKit.Obj(name, seats.transform, Vector3.Zero);
            m.transform.localPosition = new Vector3(side * 0.95f, 1.55f, 0.8f);
            m.transform.localRotation = MathX.Euler(4f, 180f - side * 12f, 0f);
            return m.AddComponent<Camera>(c =>
            {
                c.enabled = false;
                c.rect = rect;
                c.depth = 2;
                c.fieldOfView = 38f;
                c.nearClipPlane = 0.3f;
                c.farClipPlane = 160f;
            });
        }
        Vector4[] mirrorRects = { new(0.02f, 0.36f, 0.17f, 0.14f), new(0.81f, 0.46f, 0.17f, 0.14f) };
        Need<MirrorViews>(mirrors).views = new[]
        {
            Mirror("mirrorLeft", -1f, mirrorRects[0]),
            Mirror("mirrorRight", 1f, mirrorRects[1]),
        };
        // A dark frame round each view, shown with them.
        Need<RectTransform>(mirrors).Stretch();
        foreach (var r in mirrorRects) MirrorFrame(mirrors.transform, r, 4f);
        // The target marker keeps off the views while they show.
        var area = mirrors.transform.parent != null ? mirrors.transform.parent.gameObject.GetComponent<MarkerArea>() : null;
        if (area != null) area.blocked = area.blocked.Concat(mirrorRects.Select(r => MirrorArea(mirrors.transform, r))).ToArray();
    }

    private static RectTransform MirrorArea(Transform parent, Vector4 r) =>
        new GameObject("mirrorView", parent).AddComponent<RectTransform>(x =>
        {
            x.anchorMin = new Vector2(r.X, r.Y);
            x.anchorMax = new Vector2(r.X + r.Z, r.Y + r.W);
            x.sizeDelta = Vector2.Zero;
        });

    /// <summary>The seated driver and passengers, the phones, the arrow and the intro's cameras, riding together.</summary>
    private static GameObject Seats(GameObject arrowHolder)
    {
        var seats = new GameObject("Seats");
        var seatedDriver = PersonModel.Build("SeatedDriver", seats.transform, DriverShirt, PersonPose.Drive, 0, PersonClothes.Shirt, RickshawModel.DriverSeat);
        seatedDriver.tag = "driver";
        // The driver's shirt changes as the career goes on (the sleeves follow the body).
        Child(seatedDriver.transform, "body").gameObject.AddComponent<changeTexture>(t =>
        {
            t.player = t.GetComponent<MeshRenderer>();
            t.m_material = DriverShirts;
            t.isDriver = true;
        });
        var onPhone = PersonModel.Build("SeatedDriverOnPhone", seats.transform, DriverShirt, PersonPose.Sit, 0, PersonClothes.Shirt, RickshawModel.DriverSeat);
        onPhone.tag = "driver2";
        CareerKitShow(onPhone, false);
        var phoneInHand = Part("DriverPhone", seats.transform, PrimitiveType.Box, new Vector3(0.14f, 1.6f, 0.14f), new Vector3(0.02f, 0.14f, 0.08f), new Material(Color.Hex("#111111"), "Phone"));
        phoneInHand.tag = "drvPhone";
        Need<MeshRenderer>(phoneInHand).enabled = false;
        var dashPhone = Part("DashPhone", seats.transform, PrimitiveType.Box, new Vector3(0.3f, 1.33f, 0.72f), new Vector3(0.08f, 0.14f, 0.02f), new Material(Color.Hex("#222222"), "DashPhone"));
        dashPhone.tag = "phone";
        Need<MeshRenderer>(dashPhone).enabled = false;
        var p0 = PersonModel.Build("SeatedPassenger0", seats.transform, Clothes[0], PersonPose.Sit, 1, local: RickshawModel.PassengerSeats[0]);
        p0.tag = "passenger";
        CareerKitShow(p0, false);
        var p1 = PersonModel.Build("SeatedPassenger1", seats.transform, Clothes[1], PersonPose.Sit, 2, local: RickshawModel.PassengerSeats[1]);
        p1.tag = "passenger1";
        CareerKitShow(p1, false);
        arrowHolder.transform.SetParent(seats.transform, false);
        arrowHolder.transform.localPosition = new Vector3(0, 2.35f, 0.2f);
        arrowHolder.transform.localScale = new Vector3(1.6f, 2.4f, 1.6f);
        var phoneCam = CareerSceneKit.Obj("PhoneCam", seats.transform, new Vector3(0.6f, 1.9f, 1.6f), tag: "phoneCam");
        phoneCam.AddComponent<Camera>(c => { c.enabled = false; c.depth = 1; c.fieldOfView = 50f; });
        phoneCam.transform.localRotation = MathX.Euler(20, 200, 0);
        CareerSceneKit.Obj("camPos", seats.transform, new Vector3(0.4f, 1.7f, 1.1f), tag: "camPos");
        CareerSceneKit.Obj("pickCam", seats.transform, new Vector3(4f, 4f, 6f), tag: "pickCam");
        return seats;
    }

    /// <summary>The 3D guidance arrow, built flat and pointed by <see cref="WayPointArrowMy"/>.</summary>
    private static GameObject GuidanceArrow()
    {
        var arrowHolder = new GameObject("Guidance");
        var arrow = new GameObject(WayPointArrowMy.ArrowName, arrowHolder.transform);
        arrow.transform.localPosition = Vector3.Zero;
        var arrowMat = new Material(new Color(1f, 0.8f, 0.1f), "GuidanceArrow") { emission = new Color(0.4f, 0.3f, 0f) };
        Part("shaft", arrow.transform, PrimitiveType.Box, new Vector3(0, 0, -0.15f), new Vector3(0.16f, 0.08f, 0.6f), arrowMat);
        Part("headL", arrow.transform, PrimitiveType.Box, new Vector3(-0.12f, 0, 0.2f), new Vector3(0.1f, 0.08f, 0.4f), arrowMat, new Vector3(0, 35, 0));
        Part("headR", arrow.transform, PrimitiveType.Box, new Vector3(0.12f, 0, 0.2f), new Vector3(0.1f, 0.08f, 0.4f), arrowMat, new Vector3(0, -35, 0));
        arrowHolder.AddComponent<WayPointArrowMy>();
        return arrowHolder;
    }

    /// <summary>The eight rickshaws at the home spot (one is driven) and their parked twins in the home bays.</summary>
    private static (GameObject[] Players, GameObject[] Parked) Rickshaws(BuiltTown town, Vector3 homeAt, Quaternion homeRot)
    {
        var chosen = Math.Clamp(Prefs.GetInt(PrefKeys.currentPlayer), 0, RickshawModel.Count - 1);
        var players = new GameObject[RickshawModel.Count];
        var extra = new GameObject[RickshawModel.Count];
        var bays = Enumerable.Range(0, 5).Select(b => town.parkingBays["parking_home_" + b]).ToArray();
        for (var n = 0; n < RickshawModel.Count; n++)
        {
            players[n] = MakeRickshaw(n, homeAt + new Vector3(0, SetDownHeight, 0), homeRot);
            GameObject parked;
            if (n == 0)
            {
                parked = CareerSceneKit.Obj("ParkedHome", null, homeAt + new Vector3(0, SetDownHeight, 0));
                parked.transform.rotation = homeRot;
                RickshawModel.Build(chosen, parked.transform, Paint(chosen), "look", withDriver: false).Root.transform.localPosition = new Vector3(0, -SetDownHeight, 0);
            }
            else
            {
                // The chosen rickshaw stands at home, so its own bay shows the first look instead.
                var look = n == chosen ? 0 : n;
                var slot = (n - 1) % bays.Length;
                var row = (n - 1) / bays.Length;
                var bay = bays[slot].transform;
                parked = CareerSceneKit.Obj("Parked" + n, null, new Vector3(bay.position.X, 0, bay.position.Z) + Vector3.Transform(new Vector3(0, 0, 3f * row), bay.rotation));
                parked.transform.rotation = bay.rotation;
                RickshawModel.Build(look, parked.transform, Paint(look), "look", withDriver: false);
            }
            extra[n] = parked;
        }
        return (players, extra);
    }

    /// <summary>Pedals and steering buttons of the driving screen, wired to every rickshaw and the camera rig.</summary>
    private static (VehiclePedal Gas, VehiclePedal Brake, Button Left, Button Right) DrivingControls(CareerHud u, GameObject[] players, VehicleCamera rig)
    {
        var gp = u.gamePlayPanel.transform;
        u.gamePlayPanel.SetActive(false);
        var gas = Pedal("gasPedal", gp, "GAS", new Vector2(1, 0), new Vector2(-305, 75), DriveAction.Throttle);
        var brake = Pedal("brakePedal", gp, "BRAKE", new Vector2(1, 0), new Vector2(-435, 75), DriveAction.Brake);
        var (left, right) = SteerButtons(gp, players, gas, brake);
        foreach (var r in players) Need<VehicleController>(r).cameraRig = rig;
        return (gas, brake, left, right);
    }

    /// <summary>
    /// The steering buttons in the bottom left corner, held like the pedals, and the pedals and buttons handed to
    /// every rickshaw's controller.
    /// </summary>
    internal static (Button Left, Button Right) SteerButtons(Transform parent, IEnumerable<GameObject> rickshaws, VehiclePedal gas, VehiclePedal brake)
    {
        var left = Ui.HeldButton("steerLeft", parent, "<", Vector2.Zero, new Vector2(90, 80), new Vector2(100, 100), DriveAction.SteerLeft);
        var right = Ui.HeldButton("steerRight", parent, ">", Vector2.Zero, new Vector2(210, 80), new Vector2(100, 100), DriveAction.SteerRight);
        foreach (var r in rickshaws)
        {
            var v = Need<VehicleController>(r);
            v.gasPedal = gas;
            v.brakePedal = brake;
            v.steerLeftButton = left;
            v.steerRightButton = right;
        }
        return (left, right);
    }

    // The paint picked in the garage is the driven rickshaw's; the others keep their first paint.
    /// <summary>
    /// The ground ends 200 m past the town: a rickshaw driven off its edge falls into a fail volume under it,
    /// and the level (or the free roam) fails there instead of the rickshaw falling for ever.
    /// </summary>
    private static void FailOffTheEdge(TownPlan plan)
    {
        var span = 2 * (plan.halfSize + 200f) + 1200f;
        var catcher = CareerSceneKit.Obj("FailOffTheEdge", null, new Vector3(0, -25f, 0));
        catcher.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(span, 20f, span); });
        catcher.AddComponent<levelFail>();
    }

    private static readonly Material Water = new(Color.Hex("#24506B"), "LakeWater");
    private static readonly Material Shore = new(Color.Hex("#6E5A40"), "LakeShore");

    /// <summary>
    /// A lake on the open ground behind a site's pavement, where nothing else stands; driving into it fails the
    /// level like driving off the map. Returns the lake, or null when no free ground is near the site.
    /// </summary>
    public static GameObject? LakeBeside(BuiltTown town, string siteName)
    {
        var plan = town.plan;
        var site = plan.sites.FirstOrDefault(s => s.name == siteName);
        if (site is null) return null;
        var away = site.kerb - site.position;
        if (away.LengthSquared() < 0.01f) return null;
        away = Vector2.Normalize(away);
        var keepClear = plan.fuelStations.Select(f => f.lot.Inflate(6f)).Concat(plan.parkingBays.Select(b => b.rect.Inflate(4f))).ToList();
        var mounds = town.root.transform.Find("mounds");
        var humps = mounds == null ? new List<(Vector2 at, float r)>() :
            Enumerable.Range(0, mounds.childCount).Select(i => mounds.GetChild(i))
                .Select(m => (at: new Vector2(m.position.X, m.position.Z), r: MathF.Max(m.localScale.X, m.localScale.Z) / 2f)).ToList();
        foreach (var size in new[] { new Vector2(40, 26), new Vector2(30, 20), new Vector2(22, 15) })
            for (var d = 6f; d <= 40f; d += 2f)
            {
                var c = site.kerb + away * (d + size.Y / 2f);
                var rect = new GroundRect(c, size);
                if (!Hillwood.IsFree(plan, rect, keepClear, 2f)) continue;
                var reach = size.Length() / 2f;
                if (plan.trees.Any(t => Vector2.Distance(t.position, c) < reach + 1f)) continue;
                if (plan.parks.Any(p => Geo.Overlap(rect, p.area))) continue;
                if (humps.Any(h => Vector2.Distance(h.at, c) < reach + h.r)) continue;
                var lake = new GameObject("lake_" + siteName, town.root.transform);
                lake.transform.position = Geo.At(c, 0.02f);
                // An oval of water in a rim of wet earth.
                Part("shore", lake.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(size.X + 3f, 0.03f, size.Y + 3f), Shore);
                Part("water", lake.transform, PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(size.X, 0.03f, size.Y), Water);
                // The fail volume lies inside the oval: a wheel on the shore is not yet in the water.
                lake.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(size.X * 0.68f, 3f, size.Y * 0.68f); b.center = new Vector3(0, 1f, 0); });
                lake.AddComponent<levelFail>();
                return lake;
            }
        return null;
    }

    private static int Paint(int rickshaw) =>
        rickshaw == Math.Clamp(Prefs.GetInt(PrefKeys.currentPlayer), 0, RickshawModel.Count - 1) ? Math.Max(0, changePlayerTexture.colorIndex) : 0;

    internal static GameObject MakeRickshaw(int n, Vector3 at, Quaternion rot)
    {
        var r = new GameObject("Rickshaw" + n, null, false) { tag = "myPlayer" };
        r.transform.SetPositionAndRotation(at, rot);
        r.AddComponent<Rigidbody>(b => { b.mass = 350f; b.drag = 0.05f; b.angularDrag = 0.5f; });
        var body = new GameObject("Body", r.transform) { tag = "Player" };
        body.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.3f, 1.3f, 2.6f); c.center = new Vector3(0, 0.55f, 0); c.friction = 0.3f; });
        // The career's own top speed from the start (the boost ends back at it).
        r.AddComponent<VehicleController>(v => { VehiclePresets.ConfigureRickshaw(v); v.maxspeed = NOSManager.NormalSpeed; });
        r.AddComponent<NavMeshObstacle>();
        r.AddComponent<distanceCalculator>();
        RickshawModel.Build(n, r.transform, Paint(n), "look", withDriver: false);
        // The head light the driving screen switches: a lamp's throw on the road ahead.
        var head = new GameObject("headLight", r.transform, false);
        head.transform.localPosition = new Vector3(0, 1.1f, 4f);
        head.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.95f, 0.8f); l.range = 16f; l.intensity = 1.8f; });
        return r;
    }

    private static void MirrorFrame(Transform parent, Vector4 r, float t)
    {
        void Bar(Vector2 min, Vector2 max, Vector2 size, Vector2 at)
        {
            var bar = new GameObject("mirrorFrame", parent);
            bar.AddComponent<RectTransform>(x => { x.anchorMin = min; x.anchorMax = max; x.sizeDelta = size; x.anchoredPosition = at; });
            bar.AddComponent<Image>(i => { i.color = new Color(0.08f, 0.08f, 0.1f, 1f); i.raycastTarget = false; });
        }
        Bar(new Vector2(r.X, r.Y + r.W), new Vector2(r.X + r.Z, r.Y + r.W), new Vector2(2 * t, t), new Vector2(0, t / 2));
        Bar(new Vector2(r.X, r.Y), new Vector2(r.X + r.Z, r.Y), new Vector2(2 * t, t), new Vector2(0, -t / 2));
        Bar(new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.W), new Vector2(t, 0), new Vector2(-t / 2, 0));
        Bar(new Vector2(r.X + r.Z, r.Y), new Vector2(r.X + r.Z, r.Y + r.W), new Vector2(t, 0), new Vector2(t / 2, 0));
    }

    internal static VehiclePedal Pedal(string name, Transform parent, string label, Vector2 anchor, Vector2 at, DriveAction keys)
    {
        var node = Ui.Node(name, parent, anchor, at, new Vector2(110, 110));
        node.AddComponent<Image>(i => { i.color = new Color(0.15f, 0.15f, 0.18f, 0.8f); i.cornerRadius = 16; });
        // Shows the keys that press it too; the vehicle reads those keys itself.
        node.AddComponent<Button>(b => b.shownAction = keys);
        Ui.Label("label", node.transform, label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 40), 20);
        node.AddComponent<PointerArea>();
        return node.AddComponent<VehiclePedal>();
    }

    private static void WireStation(GameObject station, CareerHud u, VehicleCamera rig, Transform pivot)
    {
        var st = station.transform;
        // The rickshaw is held a little above the forecourt so it settles on its wheels.
        var park = st.GetChild(3);
        park.position += new Vector3(0, SetDownHeight, 0);
        var attendant = Child(st, "attendant");
        var idle = Child(attendant, "idleMan").gameObject;
        var waving = Child(attendant, "wavingMan").gameObject;
        var filler = Child(attendant, "fillerMan").gameObject;
        waving.AddComponent<LookAtTarget>();
        st.GetChild(2).gameObject.AddComponent<fuelFilling>(f =>
        {
            f.vehicleCamera = rig;
            f.cameraPivot = pivot;
            f.camPos = st.Find("camPos");
            f.priceTxt = u.priceTxt;
            f.fuelPanel = u.fuelPanel;
            f.notEnoughCash = u.noCash;
            f.idleMan = idle;
            f.wavingMan = waving;
            f.fillerMan = filler;
        });
        Child(st, "attendantTrigger").gameObject.AddComponent<fillerManChange>(f =>
        {
            f.handRiasingMan = waving;
            f.idleMan = idle;
        });
    }

    private static LineWidget RouteOf(GameObject level) => Need<LineWidget>(Child(level.transform, "RouteLine").gameObject);

    /// <summary>The route line's look: a blue band just above the road with chevrons along it.</summary>
    public static LineWidget RouteLine(Transform parent)
    {
        var route = new GameObject("RouteLine", parent);
        return route.AddComponent<LineWidget>(l =>
        {
            l.startWidth = 1.2f;
            l.endWidth = 1.2f;
            l.color = new Color(0.2f, 0.6f, 1f, 0.9f);
            l.material = RouteMat;
            l.trimStart = 2.5f;
        });
    }

    private static GameObject BuildLevel(string name, CareerLevel data, CareerEnvironment env, BuiltTown town, VehicleCamera rig, Transform pivot, bool free)
    {
        var root = new GameObject(name, null, false);
        var r = root.transform;
        var line = RouteLine(r);

        // Parking, for the levels that end with it.
        GameObject? parking = null;
        if (env.EndsWithParking(data.Index, free) && data.Parking is { } bay)
        {
            var p = TownPoints.Make(town, bay, TownPoints.Kind.Parking, r, active: false);
            parking = p.root;
            parking.tag = "target";
            Raise(p.spot);
            p.trigger.AddComponent<completeScript>(c =>
            {
                c.vehicleCamera = rig;
                c.cameraPivot = pivot;
                c.walkingDriver = Walker("WalkingDriver", p.root.transform, Kerb(town, p.root), DriverShirt, active: false, wear: PersonClothes.Shirt);
                c.pointer = p.beacon;
            });
            CareerSceneKit.Obj("Gps", p.root.transform, p.root.transform.position).AddComponent<GpsHandler>(gh => gh.lineRenderer = line);
        }

        // Groups from last to first so each drop-off knows what comes after it.
        GameObject? next = parking;
        GameObject? firstPickup = null;
        var groups = data.Groups;
        for (var gi = groups.Length - 1; gi >= 0; gi--)
        {
            var grp = groups[gi];
            var drop = TownPoints.Make(town, grp.DropOff, TownPoints.Kind.DropOff, r, active: false);
            drop.root.name = "Drop" + gi + "_" + grp.DropOff;
            drop.root.tag = "target";
            Raise(drop.spot);
            var dropKerb = Kerb(town, drop.root);
            var walkers = new[]
            {
                Walker("Leaving0", drop.root.transform, dropKerb + Along(drop.root, 1f), Clothes[gi * 2 % Clothes.Length], active: false, variant: gi * 2 + 1),
                Walker("Leaving1", drop.root.transform, dropKerb + Along(drop.root, -1f), Clothes[(gi * 2 + 1) % Clothes.Length], active: false, variant: gi * 2 + 2),
            };
            // Once out, they walk along the pavement to the door of the place they came to.
            var door = CareerSceneKit.Obj("Door", drop.root.transform, DoorNear(drop.root, dropKerb));
            foreach (var w in walkers)
            {
                w.AddComponent<NavMeshAgent>(a => a.speed = 1.3f);
                w.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)));
                w.AddComponent<destination>(d => d.goal = door.transform);
            }
            var isLast = gi == groups.Length - 1;
            var afterThis = next;
            drop.trigger.AddComponent<readyToGo>(d =>
            {
                d.walkingPassengers = walkers;
                d.vehicleCamera = rig;
                d.cameraPivot = pivot;
                d.isLast = isLast;
                d.parkingObj = drop.beacon;
                d.completePoint = isLast && !env.EndsWithParking(data.Index, free) ? null : afterThis;
            });
            CareerSceneKit.Obj("Gps", drop.root.transform, drop.root.transform.position).AddComponent<GpsHandler>(gh => gh.lineRenderer = line);

            var pick = TownPoints.Make(town, grp.Pickup, TownPoints.Kind.Pickup, r, active: false);
            pick.root.name = "PickUp" + gi + "_" + grp.Pickup;
            pick.root.tag = "target";
            Raise(pick.spot);
            var pickKerb = Kerb(town, pick.root);
            CareerSceneKit.Obj("Boarding", pick.root.transform, pickKerb, tag: "destination");
            var passengers = new GameObject[2];
            for (var p = 0; p < 2; p++)
            {
                var walker = Walker("Passenger" + p, pick.root.transform, pickKerb + Along(pick.root, 6f + 1.2f * p), Clothes[(gi * 2 + p + 2) % Clothes.Length], active: true, variant: gi + p * 5);
                walker.AddComponent<NavMeshAgent>(a => a.speed = 1.4f);
                walker.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("entering", 1f)));
                walker.AddComponent<passengerBehaviour>();
                Child(Child(walker.transform, "figure"), "body").gameObject.AddComponent<changePassengerTexture>(c => c.m_material = PassengerLooks);
                passengers[p] = walker;
            }
            var dropNow = drop.root;
            pick.trigger.AddComponent<readyToSit>(s =>
            {
                s.walkingPassengers = passengers;
                s.vehicleCamera = rig;
                s.cameraPivot = pivot;
                s.dropPoint = dropNow;
                s.parkingObj = pick.beacon;
            });
            CareerSceneKit.Obj("Gps", pick.root.transform, pick.root.transform.position).AddComponent<GpsHandler>(gh => gh.lineRenderer = line);
            next = pick.root;
            firstPickup = pick.root;
        }

        if (!free && data.PumpFirst)
        {
            CareerSceneKit.Obj("FuelRoute", r, Vector3.Zero, tag: "path");
            root.AddComponent<activePickUpPoint>(a => a.pickPoint = firstPickup);
        }
        else if (firstPickup != null) firstPickup.SetActive(true);
        root.AddComponent<levels_Things>(t => t.checkPointsPath = line);
        return root;
    }

    // The tagged spot where a point holds the rickshaw: a little above the road so it settles on its wheels.
    private static void Raise(GameObject spot) => spot.transform.localPosition = new Vector3(0, SetDownHeight, 0);

    private static Vector3 Kerb(BuiltTown town, GameObject point)
    {
        var name = point.name[(point.name.IndexOf('_') + 1)..];
        if (town.sites.TryGetValue(name, out var site) && site.transform.Find("kerb") is var k && k != null) return k.position;
        // Bays lie beside the pavement: step from the bay toward the kerb on its right.
        return point.transform.position + Vector3.Transform(new Vector3(2.5f, 0.15f, 0), point.transform.rotation);
    }

    /// <summary>The door the dropped passengers make for: on the building side of the pavement, a few steps on.</summary>
    private static Vector3 DoorNear(GameObject point, Vector3 kerb)
    {
        var side = kerb - point.transform.position;
        side.Y = 0;
        side = side.LengthSquared() > 0.01f ? Vector3.Normalize(side) : Vector3.Transform(Vector3.UnitX, point.transform.rotation);
        return kerb + side * (TownPlan.PavementWidth * 0.35f) + Along(point, 7f);
    }

    private static Vector3 Along(GameObject point, float metres) => Vector3.Transform(new Vector3(0, 0, metres), point.transform.rotation);

    internal static GameObject Walker(string name, Transform parent, Vector3 at, Material clothes, bool active, int variant = 0, PersonClothes? wear = null)
    {
        var w = new GameObject(name, parent, active);
        w.transform.position = at;
        PersonModel.Build("figure", w.transform, clothes, PersonPose.Stand, variant, wear);
        return w;
    }

    private static void CareerKitShow(GameObject go, bool on)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = on;
    }

    internal static GameObject Part(string name, Transform parent, PrimitiveType shape, Vector3 local, Vector3 size, Material mat, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        go.transform.localScale = size;
        if (euler is { } e) go.transform.localRotation = MathX.Euler(e.X, e.Y, e.Z);
        go.AddComponent<MeshRenderer>(r => { r.primitive = shape; r.material = mat; });
        return go;
    }
}
