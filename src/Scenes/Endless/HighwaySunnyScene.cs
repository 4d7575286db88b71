/*
 * Assembles the whole endless scene in code, from saved preferences and a few settings, and
 * returns the main components in one EndlessBuilt. Build sets the order: the run's handler,
 * cameras, player and road come first, then traffic, pickups, police and the scenery that needs
 * them, and at the end the interface, mode manager and buttons. The helpers each build one kind of
 * object, often as a template under an inactive parent. Coins, train, helicopter and ship share
 * the road's onPatchMoved callback, each later one wrapping those before it, so the order in which
 * they are attached matters.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>What the endless scene made, for tests and tools to find without searching the scene.</summary>
public sealed class EndlessBuilt
{
    /// <summary>
    /// Build fills these one by one as the parts come into being, so a reader that gets hold of the
    /// object during Build can still meet nulls in the later ones.
    /// </summary>
    public EndlessGameplay run = null!;
    public EndlessModeManager manager = null!;
    public EndlessPlayer player = null!;
    public EndlessRoad road = null!;
    public CarPooling traffic = null!;
    public PickupPool pickups = null!;
    public CurvedWorld bend = null!;
    public TargetChaser police = null!;
    public Camera mainCam = null!;
}

/// <summary>
/// Scene "HighwaySunny": the endless highway in the kind, environment and rickshaw the menu chose, with its
/// traffic (the ambulance and the ramp car among it), coins, power-ups, the three flight letters, the police
/// car, the driving screen, pause and results panels.
/// </summary>
public static partial class HighwaySunnyScene
{
    /// <summary>
    /// The player's road collider and flight collider have different layers, 18 and 23, so each can
    /// be set to meet different things although both carry the tag "Player".
    /// </summary>
    public const int TrafficLayer = 17, PlayerLayer = 18, CoinLayer = 21, ObstacleLayer = 22, FlightLayer = 23, PoliceLayer = 24;
    /// <summary>
    /// Six coins 4 m apart make a row 20 m long, from offset 0 to offset 20. Changing either number
    /// also changes how far a row reaches into its patch.
    /// </summary>
    public const int CoinsPerRow = 6;
    public const float CoinSpacing = 4f;

    /// <summary>
    /// Null until the first Build, then the newest scene only. It is set at the start of Build,
    /// before anything has been made, so it can be seen half filled.
    /// </summary>
    public static EndlessBuilt? Last { get; private set; }

    /// <summary>
    /// Makes a new material at each call, without emission. The fields keep one instance for
    /// sharing, whereas a call inside a builder gives that object its own.
    /// </summary>
    private static Material M(string hex, string name) => new(Color.Hex(hex), name);
    /// <summary>
    /// One instance is shared by the coins, as with the other static materials here: changing its
    /// colour at run time would recolour everything that wears it, also in a scene built later.
    /// </summary>
    private static readonly Material CoinGold = new(Color.Hex("#F7C600"), "Coin") { emission = Color.Hex("#5A4300") };
    private static readonly Material Glass = M("#26323F", "CarGlass");
    private static readonly Material TyreMat = M("#1A1A1A", "CarTyre");
    private static readonly Material TailLight = new(Color.Hex("#E02020"), "TailLight") { emission = Color.Hex("#600000") };
    private static readonly Material HeadLight = new(Color.Hex("#FFF6D0"), "CarHeadLight") { emission = Color.Hex("#807050"), unlit = true };
    private static readonly Material White = M("#F4F4F4", "PaintWhite");
    private static readonly Material PoliceBlue = M("#1F3C88", "PoliceBlue");
    private static readonly Material SirenRed = new(Color.Hex("#FF2A2A"), "SirenRed") { emission = Color.Hex("#A00000"), unlit = true };
    private static readonly Material SirenBlue = new(Color.Hex("#2A6BFF"), "SirenBlue") { emission = Color.Hex("#0030A0"), unlit = true };
    /// <summary>
    /// Second entry of the police car's material list, next to the White that its chassis wears
    /// from the start.
    /// </summary>
    private static readonly Material PoliceAlert = new(Color.Hex("#FFB000"), "PoliceAlert") { emission = Color.Hex("#604000") };
    private static readonly Material Wing = new(Color.Hex("#F2F2F2"), "Wings") { emission = Color.Hex("#303030") };
    private static readonly Material Flame = new(Color.Hex("#4FC3FF"), "FlightFlame") { emission = Color.Hex("#2080C0"), unlit = true };

    /// <summary>Traffic kinds in pool order; the sixth (index 5) is the ramp car, the seventh the ambulance.</summary>
    private static readonly (string Name, Vector3 Size, string Paint, int Frequency)[] Kinds =
    {
        ("Car_Body0", new Vector3(1.8f, 1.4f, 4.0f), "#C0392B", 2),
        ("Car_Body1", new Vector3(1.9f, 1.5f, 4.6f), "#2471A3", 2),
        ("Car_Body2", new Vector3(2.0f, 1.9f, 4.8f), "#F0F0F0", 2),
        ("Car_Body3", new Vector3(2.5f, 3.2f, 8.5f), "#D68910", 1),
        ("Car_Body4", new Vector3(2.6f, 3.2f, 11f), "#1E8449", 1),
        (TrafficBlastTrigger.RampCar, new Vector3(2.5f, 2.2f, 9f), "#7D3C98", 1),
        (TrafficBlastTrigger.Ambulance, new Vector3(2.1f, 2.4f, 5.4f), "#F4F4F4", 1),
    };

    /// <summary>
    /// Only the store page address comes from the settings argument. Mode, environment and rickshaw
    /// are read from the preferences, so these must be saved before the call.
    /// </summary>
    public static EndlessBuilt Build(GameSettings settings)
    {
        var built = new EndlessBuilt();
        Last = built;
        var lanes = EndlessEnvironments.Lanes;

        // Left unconfigured here and handed to the road, which gets it together with the
        // environments.
        var sun = new GameObject("Sun").AddComponent<Light>();

        // The run's handler first: everything below hooks into it as it wakes.
        var game = new GameObject("EndlessGame");
        // Gets the key of the mode preference, not the mode. BuildPickups reads the same key to
        // decide on the time pickups, so the two must stay on one key or the pickups would not fit
        // the mode.
        var run = game.AddComponent<EndlessGameplay>(r => r.modeKey = PrefKeys.SelectedModeIndex);
        built.run = run;

        // Camera: speed lines as its first child, the point blasted cars fly to, the camera rig and shake.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // The far plane at 200 m is what lets scenery be moved unseen: the ship, for one, is put
        // back 260 m ahead of the camera, and its 36 m hull then begins at about 242 m.
        var mainCam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.farClipPlane = 200f; c.nearClipPlane = 0.3f; });
        built.mainCam = mainCam;
        // Made before BlastPoint so that it is child 0 of the camera; a child added above it would
        // take that place. It starts inactive, and PlayOnEnable ties the burst to switching the
        // object on.
        var speedLines = new GameObject("BoostParticles", camGo.transform, active: false);
        speedLines.transform.localPosition = new Vector3(0, 0, 4f);
        speedLines.AddComponent<ParticleBurst>(b => { b.color = new Color(1, 1, 1, 0.7f); b.count = 30; b.speed = 9f; b.lifetime = 0.5f; b.loop = true; });
        speedLines.AddComponent<PlayOnEnable>();
        // As a child of the camera it keeps its place 16 m up and 60 m ahead of the view while the
        // run moves on. The tag is the handle for finding it, since no reference is passed on.
        var blastPoint = new GameObject("BlastPoint", camGo.transform) { tag = "pos" };
        blastPoint.transform.localPosition = new Vector3(0, 16f, 60f);
        camGo.AddComponent<CameraShake>();
        // Its target has to wait until the player exists, so the component is kept in a local and
        // completed below.
        var rig = camGo.AddComponent<EndlessCamera>();
        // Draws no layer at all and clears only depth, so even when enabled it leaves the main
        // camera's picture standing.
        var uiCam = new GameObject("UiCam").AddComponent<Camera>(c => { c.enabled = false; c.depth = 1; c.clearFlags = CameraClearFlags.Depth; c.cullingMask = 0; });
        var bannerCam = new GameObject("BannerCam", null, active: false);
        // Paints a plain strip over the top 16 % of the screen: the rectangle starts at 0.84 of
        // the height and is 0.16 high. Depth 2 puts it after the main and interface cameras, and
        // the empty mask keeps the scene out of it.
        bannerCam.AddComponent<Camera>(c => { c.rect = new Vector4(0, 0.84f, 1, 0.16f); c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new Color(0.05f, 0.06f, 0.08f); c.cullingMask = 0; c.depth = 2; });

        // Comes before the road, police and helicopter. The light beam's material is returned
        // separately because the mode manager, made much later, is the one to receive it.
        var player = BuildPlayer(built, out var headLights);
        // The camera follows the posed body, so it rises with the jump and the flight.
        rig.target = player.body;

        // The road and its environment.
        var road = new GameObject("Road").AddComponent<EndlessRoad>(r =>
        {
            // CrateBits is called here just once, so the environments share a single crate
            // template.
            r.environments = EndlessEnvironments.All(CrateBits());
            r.envKey = PrefKeys.SelectedEnvIndex;
            r.patchLength = EndlessEnvironments.PatchLength;
            r.patchCount = 6;
            // The road is measured against the camera, not the rickshaw. Train and ship read this
            // same reference to judge what has been left behind.
            r.reference = camGo.transform;
            r.sun = sun;
        });
        built.road = road;
        // Must run before the lines below, which read the patches, the environment and its index.
        road.Build();
        foreach (var patch in road.patches) AddCoinRow(patch, lanes);
        // A plain assignment that would drop any handler set earlier, so it has to stay ahead of
        // BuildTrain, BuildHeli and BuildShip. Those keep the previous handler and call it first,
        // which makes the order coins, train, helicopter, ship.
        road.onPatchMoved = patch => PlaceCoinRow(patch, lanes);
        // The comparison with true also covers a road without an environment: the expression is
        // then null, and no night controller is made.
        if (road.environment?.Look.Night == true)
            new GameObject("DayNight").AddComponent<DayNightController>(d => { d.isLights = true; d.isNight = true; });
        if (road.environmentIndex == EndlessEnvironments.Desert) BuildTrain(road);

        // Lane markers, the traffic templates and the pool.
        var lines = new Transform?[lanes.Length];
        for (var i = 0; i < lanes.Length; i++)
        {
            var l = new GameObject("Lane" + i);
            l.transform.position = new Vector3(lanes[i], 0, 0);
            lines[i] = l.transform;
        }
        // The inactive parent keeps the templates out of the running scene, while each car's own
        // active flag stays on.
        var templates = new GameObject("TrafficTemplates", null, active: false);
        // Select keeps the order of Kinds, so the ramp car stays at index 5 and the ambulance at
        // 6. A new kind belongs at the end, or those positions move.
        var kinds = Kinds.Select(k => new TrafficCars { trafficCar = TrafficCar(templates.transform, k.Name, k.Size, k.Paint), frequence = k.Frequency }).ToArray();
        var poolRoot = new GameObject("Traffic");
        var traffic = game.AddComponent<CarPooling>(c => { c.lines = lines; c.trafficCars = kinds; c.poolRoot = poolRoot.transform; });
        built.traffic = traffic;

        // Pickups are placed relative to the camera, like the road, rather than to the rickshaw.
        built.pickups = BuildPickups(camGo.transform, lanes);
        built.police = BuildPolice(player.transform);
        BuildHeli(road, player.transform);
        if (road.environmentIndex == EndlessEnvironments.Coast) BuildShip(road);

        var hud = BuildHud(run, out var gamePlayPanel, out var pausePanel, out var loadingPanel);
        var music = new GameObject("Music");
        // Looping, but without a clip of its own here; the manager receives the whole object as
        // MusicSrc.
        music.AddComponent<AudioSource>(a => a.loop = true);
        // The order is the index under which the run finds a sound: 0 jump, 1 explosion, 2
        // policeHit. Each has its own source, so one clip need not cut off another.
        var effects = new[] { "jump", "explosion", "policeHit" }
            .Select(n => game.AddComponent<AudioSource>(a => a.clip = new AudioClip(n, 0.4f))).ToArray();
        // The run was added long before the player existed, so it gets the reference only here and
        // cannot rely on it while waking.
        run.player = player;
        run.effectSounds = effects;

        var bend = game.AddComponent<CurvedWorld>(c => c.Distance = 12f);
        built.bend = bend;
        // The Roll button reaches this component through its static Instance, so the scene needs
        // one before the button can be pressed.
        game.AddComponent<AnimatorControllerForRotation>();
        // Comes after the interface, cameras and light material, because the callback hands all of
        // them over at once.
        var manager = game.AddComponent<EndlessModeManager>(m =>
        {
            m.GamePlayPanel = gamePlayPanel;
            m.PausePanel = pausePanel;
            m.LoadingPanel = loadingPanel;
            m.MusicSrc = music;
            m.CameraFollow = false;
            m.BannerCam = bannerCam;
            m.MainCam = mainCam;
            m.UiCam = uiCam;
            m.Head_Lights_Mat = headLights;
            m.storePageUrl = settings.StorePageUrl;
            m.Graphics = hud.graphics;
            m.RAM = hud.ram;
        });
        built.manager = manager;
        game.AddComponent<EndlessAutopilot>(a => a.pool = traffic);
        WireButtons(hud, manager, player);
        return built;
    }

    /// <summary>What a knocked crate scatters: planks that pop out, fall and shrink away, gone after 5 seconds.</summary>
    private static GameObject CrateBits()
    {
        // The holder is inactive and the bits themselves are not, so the returned template lies
        // dormant only as long as it stays under this parent.
        var templates = new GameObject("PropTemplates", null, active: false);
        var bits = new GameObject("CrateBits", templates.transform);
        bits.AddComponent<ParticlesLife>();
        var wood = M("#B07A45", "PlankWood");
        for (var k = 0; k < 4; k++)
        {
            var plank = new GameObject("Plank" + k, bits.transform);
            // k - 1.5 spreads the four planks evenly about the middle: x is -0.6, -0.2, 0.2 and
            // 0.6.
            plank.transform.localPosition = new Vector3((k - 1.5f) * 0.4f, 1.2f, 0.5f);
            plank.transform.localScale = Vector3.Zero;
            // The plank's proportions sit on this child, so the parent's scale can run between
            // zero and one without distorting its shape. The turn grows with k, so no two planks
            // lie alike.
            EndlessEnvironments.Part("Look", plank.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.3f), wood, new Vector3(0, k * 40f, k * 25f));
            // The callback reads the loop variable k, which all rounds share, so it depends on
            // AddComponent running it at once. Run later, each plank would see k as 4.
            plank.AddComponent<dropEffect>(d =>
            {
                d.startSize = Vector3.Zero;
                d.finalSize = Vector3.One;
                d.sizeUpTime = 5f;
                d.fall_time = 0.35f;
                d.fall_speed = 2.5f;
                // Widens the start spread fourfold and staggers the depth: x goes to -2.4, -0.8,
                // 0.8 and 2.4, z to 10, 12, 14 and 16, so the planks do not land in one heap.
                d.finalPosition = new Vector3((k - 1.5f) * 1.6f, 0.05f, 10f + 2f * k);
            });
        }
        return bits;
    }

    // ------------------------------------------------------------------ the player's rickshaw

    private static EndlessPlayer BuildPlayer(EndlessBuilt built, out Material headLights)
    {
        // The root holds the colliders and scripts, and the child body holds the model and
        // animations. Rolls and jumps pose the body alone, which leaves the hit volume at its
        // place in the lane.
        var root = new GameObject("Player") { tag = "Player", layer = PlayerLayer };
        root.transform.position = new Vector3(EndlessEnvironments.Lanes[2], 0, 0);
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 1000f; r.useGravity = false; });
        // Reaches from the road, y 0, up to 1.6, since the centre is half the height. The flight
        // collider below is a separate volume higher up.
        root.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.3f, 1.6f, 2.6f); b.center = new Vector3(0, 0.8f, 0); });

        var body = new GameObject("RotatingRikshaw", root.transform) { tag = "RotatingRikshaw", layer = PlayerLayer };
        // Clips and their events go by name, so the odd spellings must match the scripts that play
        // and receive them. Nothing plays by itself at the start.
        body.AddComponent<LegacyAnimation>(a =>
        {
            a.playAutomatically = false;
            a.AddClip(new AnimationClip("RollLeft", 0.9f).WithEvent(0.9f, "ConditionFalse"));
            // The wheels event fires at 1.35 of 1.4 s, just before the clip ends, so it belongs to
            // the landing. Shortening the clip means moving the event too.
            a.AddClip(new AnimationClip("Jumap", 1.4f).WithEvent(1.35f, "wheelsOn"));
            a.AddClip(new AnimationClip("FLy", 1f));
        });
        body.AddComponent<AudioSource>(a => a.clip = new AudioClip("whoosh", 0.3f));
        body.AddComponent<animationEventCaller>();
        // Guards against a saved index that no longer fits the list: with five models, 9 would
        // become 4 and -1 would become 0.
        var chosen = Math.Clamp(Prefs.GetInt(PrefKeys.currentPlayer), 0, RickshawModel.Count - 1);
        RickshawModel.Build(chosen, body.transform, changePlayerTexture.colorIndex, "Model");

        // Head-light beam that fades in at night.
        headLights = new Material(new Color(1, 1, 1, 0), "HeadLightBeam") { unlit = true, emission = new Color(0.25f, 0.23f, 0.15f) };
        EndlessEnvironments.Part("HeadLightBeam", body.transform, PrimitiveType.Box, new Vector3(0, 0.5f, 7f), new Vector3(3.2f, 0.05f, 10f), headLights);

        // Three spare wheels, two behind and one in front, hidden until the player script, which
        // gets them as dummyTyres, shows them.
        var dummy = new GameObject("DummyTyres", body.transform, active: false);
        foreach (var x in new[] { -0.55f, 0.55f })
            EndlessEnvironments.Part("Tyre", dummy.transform, PrimitiveType.Cylinder, new Vector3(x, 0.3f, -0.8f), new Vector3(0.5f, 0.1f, 0.5f), TyreMat, new Vector3(0, 0, 90));
        EndlessEnvironments.Part("Tyre", dummy.transform, PrimitiveType.Cylinder, new Vector3(0, 0.3f, 0.9f), new Vector3(0.5f, 0.1f, 0.5f), TyreMat, new Vector3(0, 0, 90));

        var flyAir = new GameObject("FlyAir", body.transform, active: false);
        var wingL = EndlessEnvironments.Part("WingLeft", flyAir.transform, PrimitiveType.Box, new Vector3(-1.9f, 1.2f, -0.3f), new Vector3(2.6f, 0.08f, 1.1f), Wing, new Vector3(0, 0, 8));
        var wingR = EndlessEnvironments.Part("WingRight", flyAir.transform, PrimitiveType.Box, new Vector3(1.9f, 1.2f, -0.3f), new Vector3(2.6f, 0.08f, 1.1f), Wing, new Vector3(0, 0, -8));
        // Builds the clip names from the side: "Left" gives "WingsLeft" and "WingsLeftEnd". Each
        // wing has its own animation, as the names differ.
        LegacyAnimation Wings(GameObject w, string side) => w.AddComponent<LegacyAnimation>(a =>
        {
            a.playAutomatically = false;
            a.AddClip(new AnimationClip("Wings" + side, 0.6f)).AddClip(new AnimationClip("Wings" + side + "End", 0.6f));
        });
        var wingsLeft = Wings(wingL, "Left");
        var wingsRight = Wings(wingR, "Right");
        var flyNitro = EndlessEnvironments.Part("FlyNitro", body.transform, PrimitiveType.Capsule, new Vector3(-0.35f, 0.6f, -1.7f), new Vector3(0.25f, 0.5f, 0.25f), Flame, new Vector3(90, 0, 0));
        // The flame is made active, so it has to be switched off here; the second one below is
        // treated the same way.
        flyNitro.SetActive(false);
        var flyNitro1 = EndlessEnvironments.Part("FlyNitro1", body.transform, PrimitiveType.Capsule, new Vector3(0.35f, 0.6f, -1.7f), new Vector3(0.25f, 0.5f, 0.25f), Flame, new Vector3(90, 0, 0));
        flyNitro1.SetActive(false);
        // Carries the player's tag but its own layer, so scripts that check the tag take it for
        // the rickshaw while collisions can be filtered separately. It starts off.
        var flyCollider = new GameObject("FlightCollider", root.transform, active: false) { layer = FlightLayer, tag = "Player" };
        // Covers heights from 4.05 to 5.55, which is clear of the tallest traffic at 3.2.
        flyCollider.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.5f, 1.5f, 2.8f); b.center = new Vector3(0, 4.8f, 0); });

        // Switching this object on plays the burst, so it must be switched off before it can play
        // again that way. It sits at z 1.4, just in front of the collider's front face at 1.3.
        var hit = new GameObject("HitEffect", root.transform, active: false);
        hit.transform.localPosition = new Vector3(0, 1f, 1.4f);
        hit.AddComponent<ParticleBurst>(b => { b.color = new Color(1f, 0.55f, 0.1f); b.count = 40; b.speed = 6f; b.lifetime = 0.8f; });
        hit.AddComponent<PlayOnEnable>();
        // Stays active and has no PlayOnEnable: this burst is started by a direct Play call from
        // the Roll button.
        var roll = new GameObject("RollEffect", root.transform);
        var rollBurst = roll.AddComponent<ParticleBurst>(b => { b.color = new Color(1f, 0.9f, 0.4f); b.count = 24; b.speed = 4f; b.lifetime = 0.6f; });

        // Added after the wings, flames, colliders and effects, since its callback hands them all
        // over.
        var player = root.AddComponent<EndlessPlayer>(p =>
        {
            p.lanes = EndlessEnvironments.Lanes;
            // Keeps the rickshaw's centre 1 m inside the road edge; its collider is 0.65 wide to
            // either side, which leaves 0.35 to spare.
            p.halfWidth = EndlessEnvironments.RoadHalfWidth - 1f;
            p.body = body.transform;
            p.hitEffect = hit;
            p.dummyTyres = dummy;
            p.wingsLeft = wingsLeft;
            p.wingsRight = wingsRight;
            p.flyAir = flyAir;
            p.flyNitro = flyNitro;
            p.flyNitro1 = flyNitro1;
            p.collidrForFly = flyCollider;
            p.particle = rollBurst;
        });
        player.pickupSound = root.AddComponent<AudioSource>(a => a.clip = new AudioClip("coin", 0.15f));
        built.player = player;

        // The bomb and its flash, fired ahead by the "tnt" power-up.
        var templates = new GameObject("PlayerTemplates", null, active: false);
        var bomb = new GameObject("Bomb", templates.transform) { tag = "FX" };
        EndlessEnvironments.Part("Shell", bomb.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), M("#2B2B2B", "Bomb"));
        // Not kinematic but free of gravity, so a bomb given a speed flies level instead of
        // dropping to the road.
        bomb.AddComponent<Rigidbody>(r => { r.mass = 1f; r.useGravity = false; });
        // The trigger reaches 1.2 from the centre while the ball is only 0.6 across, so a bomb
        // that passes close still counts as touching.
        bomb.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 1.2f; });
        var flare = new GameObject("MuzzleFlare", templates.transform);
        flare.AddComponent<ParticleBurst>(b => { b.color = new Color(1f, 0.8f, 0.3f); b.count = 16; b.speed = 5f; b.lifetime = 0.4f; });
        flare.AddComponent<PlayOnEnable>();
        var muzzle = new GameObject("MuzzleLocator", root.transform);
        muzzle.transform.localPosition = new Vector3(0, 1.2f, 1.8f);
        // The bomb starts 3.5 m ahead. Less its trigger radius of 1.2 that is 2.3, still beyond
        // the rickshaw's front at 1.3, so it does not begin in contact with its own shooter.
        var locator = new GameObject("BombLocator", root.transform);
        locator.transform.localPosition = new Vector3(0, 0.8f, 3.5f);
        root.AddComponent<PickUpCollision>(c =>
        {
            c.bombTemplate = bomb;
            c.muzzleflare = flare;
            c.spawnLocator = locator.transform;
            c.spawnLocatorMuzzleFlare = muzzle.transform;
            c.NitroClipEnd = new AudioClip("nitroEnd", 0.6f);
        });
        var nitro = new GameObject("NitroSound", root.transform) { tag = "nitroSrc" };
        nitro.AddComponent<AudioSource>(a => a.clip = new AudioClip("nitro", 1f));
        // Despite its name, rb takes the player component, not the Rigidbody on the same object.
        root.AddComponent<AddForceToPlayer>(a => a.rb = player);
        // WireButtons looks for this component on the player's object to hand it the steering
        // buttons, so it must be on the root.
        root.AddComponent<CargoSideTrail>(t => t.player = player);
        return player;
    }

    // ------------------------------------------------------------------ traffic and police

    private static GameObject TrafficCar(Transform parent, string name, Vector3 size, string paint)
    {
        // The car's origin lies on the road under its middle, with +z towards the front; heights
        // below are therefore measured from the road.
        var car = new GameObject(name, parent) { tag = "vehicle", layer = TrafficLayer };
        var rb = car.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.mass = 1200f; });
        // Exactly the size from Kinds, raised by half its height so that it stands on the road.
        // The same collider is given to EndlessTrafficCar as its volume.
        var volume = car.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; b.center = new Vector3(0, size.Y / 2, 0); });
        var look = new GameObject("Body", car.transform);
        var body = M(paint, name + "Paint");
        var w = size.X; var h = size.Y; var l = size.Z;
        // Over 2 m a car is one high box with a windscreen, otherwise a low chassis with a cabin.
        // The van at 1.9 still counts as low; the ramp car at 2.2 and ambulance at 2.4 are tall.
        var tall = h > 2f;
        // For a car 1.4 high the chassis runs from about 0.13 to 0.76 and the cabin starts at
        // about 0.73, so the two overlap without a gap. A tall body fills 10 to 90 % of the
        // height.
        EndlessEnvironments.Part("Chassis", look.transform, PrimitiveType.Box, new Vector3(0, h * (tall ? 0.5f : 0.32f), 0), new Vector3(w, h * (tall ? 0.8f : 0.45f), l), body);
        if (!tall)
        {
            EndlessEnvironments.Part("Cabin", look.transform, PrimitiveType.Box, new Vector3(0, h * 0.72f, -l * 0.05f), new Vector3(w * 0.86f, h * 0.4f, l * 0.5f), body);
            // Slightly wider than the cabin but shorter, so glass shows only on the sides: at a
            // width of 1.8 it stands out by about 0.018 on either side.
            EndlessEnvironments.Part("Windows", look.transform, PrimitiveType.Box, new Vector3(0, h * 0.72f, -l * 0.05f), new Vector3(w * 0.88f, h * 0.3f, l * 0.46f), Glass);
        }
        else
            EndlessEnvironments.Part("Windscreen", look.transform, PrimitiveType.Box, new Vector3(0, h * 0.7f, l * 0.5f), new Vector3(w * 0.85f, h * 0.25f, 0.06f), Glass);
        // Two sides times two axles give four wheels. The centre at 0.38 is half the 0.76
        // diameter, so they touch the road; the 90 degree turn lays the cylinder's axis across the
        // car.
        foreach (var x in new[] { -w / 2, w / 2 })
            foreach (var z in new[] { -l * 0.32f, l * 0.32f })
                EndlessEnvironments.Part("Wheel", look.transform, PrimitiveType.Cylinder, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.14f, 0.76f), TyreMat, new Vector3(0, 0, 90));
        EndlessEnvironments.Part("TailL", look.transform, PrimitiveType.Box, new Vector3(-w * 0.35f, h * 0.35f, -l / 2), new Vector3(0.3f, 0.15f, 0.05f), TailLight);
        EndlessEnvironments.Part("TailR", look.transform, PrimitiveType.Box, new Vector3(w * 0.35f, h * 0.35f, -l / 2), new Vector3(0.3f, 0.15f, 0.05f), TailLight);
        EndlessEnvironments.Part("HeadL", look.transform, PrimitiveType.Box, new Vector3(-w * 0.35f, h * 0.35f, l / 2), new Vector3(0.3f, 0.15f, 0.05f), HeadLight);
        EndlessEnvironments.Part("HeadR", look.transform, PrimitiveType.Box, new Vector3(w * 0.35f, h * 0.35f, l / 2), new Vector3(0.3f, 0.15f, 0.05f), HeadLight);
        // The extras hang on the name, so Kinds must use the same constants. The stripe is 0.02
        // wider than the body to keep the two surfaces from flickering.
        if (name == TrafficBlastTrigger.Ambulance)
        {
            EndlessEnvironments.Part("Stripe", look.transform, PrimitiveType.Box, new Vector3(0, h * 0.45f, 0), new Vector3(w + 0.02f, 0.3f, l * 0.9f), M("#D32F2F", "AmbulanceStripe"));
            EndlessEnvironments.Part("Beacon", look.transform, PrimitiveType.Box, new Vector3(0, h * 0.92f, l * 0.3f), new Vector3(w * 0.5f, 0.2f, 0.3f), SirenRed);
        }
        if (name == TrafficBlastTrigger.RampCar)
        {
            // A flatbed with a ramp at its tail: the rickshaw drives up it and jumps.
            EndlessEnvironments.Part("Ramp", look.transform, PrimitiveType.Box, new Vector3(0, 1.1f, -l * 0.42f), new Vector3(w * 0.9f, 0.12f, 3.2f), M("#B0B6BC", "RampSteel"), new Vector3(-18, 0, 0));
            // Shares the ramp's tilt and place but lies 0.06 higher and is a little thicker, so
            // the mark shows on top of the steel.
            EndlessEnvironments.Part("Chevron", look.transform, PrimitiveType.Box, new Vector3(0, 1.16f, -l * 0.42f), new Vector3(w * 0.5f, 0.13f, 0.5f), M("#F2C230", "RampMark"), new Vector3(-18, 0, 0));
        }
        var explosion = new GameObject("Explosion", car.transform, active: false);
        explosion.transform.localPosition = new Vector3(0, h / 2, 0);
        explosion.AddComponent<ParticleBurst>(b => { b.color = new Color(1f, 0.45f, 0.1f); b.count = 40; b.speed = 8f; b.lifetime = 0.9f; });
        explosion.AddComponent<PlayOnEnable>();
        // Created before the two components below because both are handed this reference.
        var contrl = car.AddComponent<EndlessTrafficCar>(c => c.volume = volume);
        car.AddComponent<TrafficBlastTrigger>(t => { t.rb = rb; t.contrl = contrl; t.Explosion = explosion; t.isBlastTraffic = true; });
        car.AddComponent<BoosterForPolice>(b => b.contrl = contrl);
        return car;
    }

    private static TargetChaser BuildPolice(Transform player)
    {
        // Both target points are children of the rickshaw and so move along with it. None of the
        // chaser's fields set below refers to them, so their tags have to stay as they are.
        var hs = new GameObject("CopCarTargetHS", player) { tag = "CopCarTargetHS" };
        // Ahead of the rickshaw's shoulder: at full speed the car lags a few metres behind its target, so it
        // runs alongside where the camera sees it.
        hs.transform.localPosition = new Vector3(-3.2f, 0, 5f);
        var ls = new GameObject("CopCarTargetLS", player) { tag = "CopCarTargetLS" };
        // This second point lies closer in and 1.5 m behind the rickshaw's middle, against 5 m
        // ahead for the first.
        ls.transform.localPosition = new Vector3(-1.2f, 0, -1.5f);

        var car = new GameObject("PoliceCar") { tag = "police", layer = PoliceLayer };
        // Starts 45 m behind the rickshaw, which begins at z 0. The car is not a child of the
        // player, so it has to drive to its target itself.
        car.transform.position = new Vector3(-1.75f, 0, -45f);
        car.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        car.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2.2f, 1.6f, 5f); b.center = new Vector3(0, 0.8f, 0); });
        var body = new GameObject("CopCarBody", car.transform);
        EndlessEnvironments.Part("Chassis", body.transform, PrimitiveType.Box, new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.7f, 4.6f), White);
        EndlessEnvironments.Part("Doors", body.transform, PrimitiveType.Box, new Vector3(0, 0.6f, 0), new Vector3(1.92f, 0.35f, 2.2f), PoliceBlue);
        EndlessEnvironments.Part("Cabin", body.transform, PrimitiveType.Box, new Vector3(0, 1.1f, -0.2f), new Vector3(1.7f, 0.5f, 2.2f), Glass);
        EndlessEnvironments.Part("SirenL", body.transform, PrimitiveType.Box, new Vector3(-0.35f, 1.42f, -0.2f), new Vector3(0.6f, 0.16f, 0.3f), SirenRed);
        EndlessEnvironments.Part("SirenR", body.transform, PrimitiveType.Box, new Vector3(0.35f, 1.42f, -0.2f), new Vector3(0.6f, 0.16f, 0.3f), SirenBlue);
        foreach (var x in new[] { -0.95f, 0.95f })
            foreach (var z in new[] { -1.5f, 1.5f })
                EndlessEnvironments.Part("Wheel", body.transform, PrimitiveType.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.12f, 0.72f), TyreMat, new Vector3(0, 0, 90));
        // Has no clip here; the two sounds are given to the chaser, the start sound first and the
        // running siren second.
        var siren = car.AddComponent<AudioSource>(a => a.loop = true);
        return car.AddComponent<TargetChaser>(t =>
        {
            t.copCarAudio = siren;
            t.copCarClips = new AudioClip?[] { new("sirenStart", 1.2f), new("siren", 2f) };
            // Index 0 is the white that the chassis already wears, so going back to it restores
            // the normal look.
            t.copCarMats = new Material?[] { White, PoliceAlert };
            t.followSpeed = 5f;
            t.rotationSped = 4f;
        });
    }

    // ------------------------------------------------------------------ coins and pickups

    private static void AddCoinRow(Transform patch, float[] lanes)
    {
        // PlaceCoinRow finds the row by this name, so the two strings must stay the same.
        var row = new GameObject("Coins", patch);
        row.AddComponent<FlyCoins>();
        for (var i = 0; i < CoinsPerRow; i++)
        {
            // The same point is used as the coin's position and as its OriginalPos, so a coin that
            // has been moved can be put back in its row.
            var at = new Vector3(0, 1f, i * CoinSpacing);
            // Coins keep their own layer: the flight collider, which takes them in the air, ignores layer 0.
            var coin = new GameObject("Coin", row.transform) { layer = CoinLayer };
            coin.transform.localPosition = at;
            // Reaches 0.9 from the centre while the disc is only 0.4, so coins are taken without
            // touching the visible edge.
            coin.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 0.9f; });
            // Look and coin are separate objects: the look turns and is what CoinPickUp gets as
            // obj, while collider, sparkle and sound stay on the coin and do not depend on the
            // look being shown.
            var look = new GameObject("CoinLook", coin.transform);
            look.AddComponent<Rotateobject>(r => r.speed = 180f);
            EndlessEnvironments.Part("Disc", look.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.06f, 0.8f), CoinGold, new Vector3(90, 0, 0));
            var sparkle = coin.AddComponent<ParticleBurst>(b => { b.color = new Color(1f, 0.9f, 0.3f); b.count = 10; b.speed = 3f; b.lifetime = 0.4f; });
            coin.AddComponent<AudioSource>(a => a.clip = new AudioClip("coin", 0.12f));
            coin.AddComponent<CoinPickUp>(c => { c.obj = look; c.OriginalPos = at; c.CoinParticles = sparkle; });
        }
        // The first placing uses the same rule as a returning patch, so a new road looks no
        // different from a recycled one.
        PlaceCoinRow(patch, lanes);
    }

    /// <summary>A patch coming round again carries its coins in another lane.</summary>
    private static void PlaceCoinRow(Transform patch, float[] lanes)
    {
        var row = patch.Find("Coins");
        // A patch without a coin row is passed over, so the callback can be used on any patch.
        if (row == null) return;
        var p = row.localPosition;
        // Moving the row carries its six coins along. The start lies 8 to 20 m into the patch,
        // which puts the last coin at 28 to 40 m. The height is kept, and the lane index relies on
        // the upper bound being left out.
        row.localPosition = new Vector3(lanes[Rand.Range(0, lanes.Length)], p.Y, Rand.Range(8f, 20f));
    }

    private static PickupPool BuildPickups(Transform reference, float[] lanes)
    {
        var root = new GameObject("Pickups");
        // The position in this list has a meaning for the pool, so the order of the Add calls
        // below is part of the behaviour.
        var entries = new List<GameObject>();
        GameObject Pickup(string tag, string label, string hex)
        {
            var go = new GameObject("Pickup_" + tag, root.transform) { tag = tag };
            // Parked 100 m behind the starting point, out of the player's way until the pool
            // places it.
            go.transform.position = new Vector3(0, 1.1f, -100f);
            go.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 1.1f; });
            var mat = new Material(Color.Hex(hex), "Pickup" + label) { emission = Color.Hex(hex) with { a = 1f } };
            // Replaces the full-strength glow just set with 45 % of the orb's own colour, so a
            // channel of 1 glows at 0.45 and the hue is kept.
            mat.emission = new Color(mat.color.r * 0.45f, mat.color.g * 0.45f, mat.color.b * 0.45f);
            var look = new GameObject("Look", go.transform);
            EndlessEnvironments.Part("Orb", look.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), mat);
            EndlessEnvironments.Part("Ring", look.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.7f, 0.05f, 1.7f), mat, new Vector3(90, 0, 0));
            var text = new GameObject("Label", go.transform);
            text.transform.localPosition = new Vector3(0, 1.3f, 0);
            text.AddComponent<TextMesh3D>(t => { t.text = label; t.characterSize = 0.45f; t.color = Color.white; });
            entries.Add(go);
            return go;
        }
        // Entry 0 is the letter pickup, entry 9 the bomb: both stay away during a flight.
        var letters = new GameObject("Pickup_letter", root.transform) { tag = "letter" };
        letters.transform.position = new Vector3(0, 1.2f, -100f);
        letters.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 1.2f; });
        var holder = new GameObject("Letters", letters.transform);
        var letterMat = new Material(Color.Hex("#4FC3FF"), "FlyLetter") { emission = Color.Hex("#1A5F80") };
        var fly = new GameObject?[3];
        var word = "FLY";
        // The three letters are built on the same spot, so only one of them can be read at a time;
        // FLyPickups gets them as an array in the order F, L, Y.
        for (var i = 0; i < 3; i++)
        {
            var l = new GameObject("Letter" + word[i], holder.transform);
            EndlessEnvironments.Part("Tile", l.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(1.3f, 1.3f, 0.2f), letterMat);
            // As with the planks, the callback reads the shared loop variable. Run after the loop
            // it would see 3, one past the end of the word.
            l.AddComponent<TextMesh3D>(t => { t.text = word[i].ToString(); t.characterSize = 0.9f; t.color = Color.white; });
            fly[i] = l;
        }
        var burst = letters.AddComponent<ParticleBurst>(b => { b.color = new Color(0.3f, 0.8f, 1f); b.count = 20; b.speed = 4f; b.lifetime = 0.6f; });
        letters.AddComponent<FLyPickups>(f => { f.fly = fly; f.pickUp = burst; });
        // Has to come before the first Pickup call, as that function appends too and the letters
        // must be entry 0.
        entries.Add(letters);
        // These nine calls fill entries 1 to 9. Tags may repeat, which makes that kind turn up
        // more often in the list; an insertion would shift the bomb from 9.
        Pickup("magnet", "MAGNET", "#E53935");
        Pickup("timer", "SLOW", "#8E24AA");
        Pickup("time", "+5 s", "#43A047");
        Pickup("nitro", "NITRO", "#FF5722");
        Pickup("time", "+5 s", "#43A047");
        Pickup("magnet", "MAGNET", "#E53935");
        Pickup("time", "+5 s", "#43A047");
        Pickup("timer", "SLOW", "#8E24AA");
        Pickup("tnt", "TNT", "#424242");
        // Read once while building, from the preference rather than from the run component, so
        // changing the mode takes a new scene.
        var timeAttack = EndlessGameplay.ModeFor(Prefs.GetInt(PrefKeys.SelectedModeIndex)) == EndlessMode.TimeAttack;
        return root.AddComponent<PickupPool>(p =>
        {
            // The excluded flags run parallel to this list, entry by entry. Without a clock,
            // entries 3, 5 and 7 are marked; in time attack none is.
            p.pooledObjects = entries;
            p.lanes = lanes;
            p.reference = reference;
            p.spacing = 90f;
            // Time pickups only where there is a clock.
            p.excluded = entries.Select(e => e.tag == "time" && !timeAttack).ToArray();
        });
    }

    // ------------------------------------------------------------------ the desert's train

    /// <summary>From the locomotive's front to the last wagon.</summary>
    private const float TrainLength = 8f + CargoTrainMaking.Wagons * CargoTrainMaking.Spacing + 4f;
    private static readonly Material Locomotive = M("#B03A2E", "Locomotive");
    private static readonly Material LocoStripe = M("#F2D27A", "LocomotiveStripe");
    private static readonly Material LocoFrame = M("#34363B", "LocomotiveFrame");
    private static readonly Material LocoRoof = M("#6B2A22", "LocomotiveRoof");
    private static readonly Material LocoLamp = new(Color.Hex("#FFF4C8"), "LocomotiveLamp") { emission = Color.Hex("#A08A40") };
    private static readonly Material Wagon = M("#6E5A4A", "CargoWagon");
    private static readonly Material WagonLoad = M("#3E7CB1", "CargoContainer");

    /// <summary>
    /// A diesel locomotive on its rails: wheels and bogies under a dark frame, a long hood behind a cab with
    /// windows at the front (its local -z: the train runs turned round), a cream band and a darker roof, so it
    /// reads as a locomotive from beside and behind rather than as a red block.
    /// </summary>
    private static void BuildLocomotive(Transform loco)
    {
        // Fixes the parent and makes a box the default shape, so the calls below give only what
        // differs.
        void Part(string name, Vector3 at, Vector3 size, Material mat, PrimitiveType shape = PrimitiveType.Box, Vector3? euler = null) =>
            EndlessEnvironments.Part(name, loco, shape, at, size, mat, euler);
        // Two bogies with axles 0.95 either side of their middle put the axles at z -4.75, -2.85,
        // 2.85 and 4.75: eight wheels in all.
        foreach (var z in new[] { -3.8f, 3.8f })
        {
            Part("Bogie", new Vector3(0, 0.5f, z), new Vector3(1.2f, 0.45f, 3.2f), LocoFrame);
            foreach (var dz in new[] { -0.95f, 0.95f })
                foreach (var x in new[] { -0.75f, 0.75f })
                    Part("Wheel", new Vector3(x, 0.4f, z + dz), new Vector3(0.8f, 0.09f, 0.8f), TyreMat, PrimitiveType.Cylinder, new Vector3(0, 0, 90));
        }
        Part("Frame", new Vector3(0, 0.9f, 0), new Vector3(2.9f, 0.3f, 12.2f), LocoFrame);
        // Runs from z -2.7 to 5.9, while the cab ends at -2.6, so the two overlap by 0.1 and no
        // slit shows between them.
        Part("Hood", new Vector3(0, 2.15f, 1.6f), new Vector3(2.4f, 2.2f, 8.6f), Locomotive);
        Part("HoodRoof", new Vector3(0, 3.3f, 1.6f), new Vector3(2.2f, 0.12f, 8.4f), LocoRoof);
        Part("Cab", new Vector3(0, 2.5f, -4.3f), new Vector3(2.8f, 2.9f, 3.4f), Locomotive);
        Part("CabRoof", new Vector3(0, 4.02f, -4.3f), new Vector3(2.95f, 0.16f, 3.6f), LocoRoof);
        // The cab's front face is at -6.0, so this pane lies just outside it; set any deeper it
        // would vanish in the box. The side windows follow the same rule.
        Part("Windscreen", new Vector3(0, 3.2f, -6.01f), new Vector3(2.3f, 0.8f, 0.04f), Glass);
        foreach (var x in new[] { -1.41f, 1.41f })
            Part("SideWindow", new Vector3(x, 3.2f, -4.5f), new Vector3(0.04f, 0.75f, 1.8f), Glass);
        // Wider than the hood by 0.04, so the stripe stands out 0.02 on each side instead of
        // sharing its surface.
        Part("Band", new Vector3(0, 1.45f, 1.6f), new Vector3(2.44f, 0.28f, 8.62f), LocoStripe);
        Part("CabBand", new Vector3(0, 1.45f, -4.3f), new Vector3(2.84f, 0.28f, 3.44f), LocoStripe);
        Part("Headlight", new Vector3(0, 2.2f, -6.03f), new Vector3(0.45f, 0.45f, 0.08f), LocoLamp, PrimitiveType.Sphere);
        Part("Exhaust", new Vector3(0, 3.55f, 3.2f), new Vector3(0.35f, 0.25f, 0.35f), LocoFrame, PrimitiveType.Cylinder);
    }

    /// <summary>A cargo train running beside the road; when the rickshaw leaves it behind it comes round again ahead.</summary>
    private static void BuildTrain(EndlessRoad road)
    {
        // The train's origin is the locomotive's middle and the wagons trail behind it, so the
        // tail lies at this z minus TrainLength. The repositioning below counts on that.
        var train = new GameObject("CargoTrain");
        train.transform.position = new Vector3(EndlessEnvironments.TrackX, 0.3f, 40f);
        // Backwards along its own axis is forwards along the road.
        train.transform.rotation = MathX.Euler(0, 180, 0);
        train.AddComponent<ShumpAIController>(s => s.patchSpeed = 22f);
        BuildLocomotive(new GameObject("Locomotive", train.transform).transform);
        var wagons = new GameObject("Wagons", train.transform);
        // An inactive pattern for the wagons; the maker gets it as cargoBuggy.
        var wagonTemplate = new GameObject("Wagon", wagons.transform, active: false);
        EndlessEnvironments.Part("Flatbed", wagonTemplate.transform, PrimitiveType.Box, new Vector3(0, 0.8f, 0), new Vector3(2.6f, 0.5f, 3.6f), Wagon);
        EndlessEnvironments.Part("Container", wagonTemplate.transform, PrimitiveType.Box, new Vector3(0, 1.9f, 0), new Vector3(2.4f, 1.8f, 3.4f), WagonLoad);
        // The wagons are coupled along the world's +z from the maker, so it stands at the tail.
        var maker = new GameObject("TrainMaker", wagons.transform);
        // The train is turned by 180 degrees, so plus TrainLength in local z is minus TrainLength
        // on the road.
        maker.transform.localPosition = new Vector3(0, 0, TrainLength);
        maker.AddComponent<CargoTrainMaking>(c => c.cargoBuggy = wagonTemplate);
        var bonus = AddTrainTriggers(train.transform, TrainLength);
        // The handler in place is kept and called first. Left out, the coin rows would no longer
        // change lanes when a patch moves on.
        var prev = road.onPatchMoved;
        road.onPatchMoved = patch =>
        {
            prev?.Invoke(patch);
            var reference = road.reference;
            if (reference == null) return;
            // Left behind, it comes round again ahead; run away ahead, it comes up again from behind.
            var z = reference!.position.Z;
            // The z of the train's origin, in the locomotive; the checks below run only when a
            // patch moves, not in each frame.
            var front = train.transform.position.Z;
            var was = train.transform.position;
            // With the camera at z 1000, a train whose front is below 970 has been left behind.
            // Its front goes to 1150 plus TrainLength, so that the tail, which the rickshaw meets
            // first, is 150 m ahead.
            if (front + 10f < z - 20f) train.transform.position = new Vector3(EndlessEnvironments.TrackX, 0.3f, z + 150f + TrainLength);
            else if (front - TrainLength > z + 400f) train.transform.position = new Vector3(EndlessEnvironments.TrackX, 0.3f, z - 30f);
            // Come round again, it is a new train: its nitro waits to be earned.
            if (train.transform.position != was) bonus.SetActive(false);
        };
    }
}
