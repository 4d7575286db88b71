/*
 * Assembles the whole stunt scene in code through one call to Build, which works from the outside
 * in: sky, fog and sun, then the park, the camera and the rickshaws, then the Manager and its
 * interface, and last the sounds, effects and levels. The order matters, because the interface is
 * built from the Manager and the rickshaws, and the map, the marker and the timed levels then use
 * interface objects without null checks. Private helpers make one kind of thing each, and Gate and
 * Marker serve several level types. Levels are built up front but left inactive, and the Manager
 * receives them as three arrays.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Game.stuntfun;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>What the stunt scene made, for tests and tools to find without searching the scene.</summary>
public sealed class StuntBuilt
{
    public Manager manager = null!;
    /// <summary>
    /// The fields here start as null despite their types and are filled as Build proceeds, so read
    /// them only after it has returned.
    /// </summary>
    public StuntParkBuilt park = null!;
    /// <summary>
    /// Indexed by model number, and the same array the Manager holds, so replacing an element
    /// changes both.
    /// </summary>
    public GameObject[] players = null!;
    public VehicleCamera rig = null!;
    public StuntHudParts hud = null!;
}

/// <summary>
/// Scene "StuntFun": the stunt park with the eight rickshaws (the chosen one is driven), its objective
/// points, the thirty levels from <see cref="StuntCourses"/>, the interface and the stunt manager.
/// </summary>
public static class StuntScene
{
    /// <summary>
    /// Layer numbers, not masks: a camera mask needs 1 shifted left by the number. The player layer
    /// goes on each rickshaw's root and on its Body, the debris layer on the pieces of broken
    /// boxes.
    /// </summary>
    public const int PlayerLayer = 9, DebrisLayer = 8;

    /// <summary>The last scene built (for tests and tools), cleared by the next build.</summary>
    public static StuntBuilt? Last { get; private set; }

    /// <summary>
    /// Shared by the sheet and the light of every gate, so a change to its colour at run time shows
    /// on all of them.
    /// </summary>
    private static readonly Material CheckpointMat = new(new Color(0.2f, 0.85f, 1f, 0.35f), "StuntCheckpoint") { unlit = true };
    private static readonly Material CheckpointPost = new(Color.Hex("#19B5E0"), "StuntCheckpointPost") { emission = new Color(0.05f, 0.3f, 0.4f) };
    private static readonly Material FinishMat = new(Color.white, "FinishBanner") { texture = "checker", textureScale = new Vector2(8, 1) };
    private static readonly Material YellowBox = new(Color.Hex("#F7C325"), "YellowBox") { texture = "stripes", emission = new Color(0.25f, 0.2f, 0f) };
    private static readonly Material RedBox = new(Color.Hex("#D83A2E"), "RedBox") { texture = "stripes", emission = new Color(0.25f, 0.02f, 0f) };

    /// <summary>
    /// Creates everything anew on each call and does not remove what an earlier call made. It needs
    /// a running Engine, since the render settings are taken from Engine.Current without a check.
    /// </summary>
    public static StuntBuilt Build(GameSettings settings)
    {
        var built = new StuntBuilt();
        // Published before anything is built, so code that runs during the build can already see
        // Last, with fields still null. If a later step throws, Last keeps the half-filled object.
        Last = built;
        var rs = Engine.Current!.RenderSettings;
        rs.skyColor = new Color(0.55f, 0.75f, 0.95f);
        rs.fog = true;
        rs.fogColor = new Color(0.72f, 0.82f, 0.92f);
        rs.fogStartDistance = 220f;
        // Ends short of the main camera's far plane of 800, so distant things fade into the fog
        // before they are cut off.
        rs.fogEndDistance = 700f;
        rs.ambientSkyColor = new Color(0.62f, 0.7f, 0.82f);
        rs.ambientGroundColor = new Color(0.36f, 0.34f, 0.28f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.95f, 0.85f); l.intensity = 1.1f; });
        sun.transform.localRotation = MathX.Euler(48, -35, 0);
        // Lets the flying pieces of a broken box pass through the rickshaws, which would otherwise
        // be knocked or slowed by them.
        Physics.IgnoreLayerCollision(DebrisLayer, PlayerLayer);

        var park = StuntPark.Build();
        built.park = park;

        var mainCam = new GameObject("Main Camera") { tag = "MainCamera" };
        mainCam.transform.position = StuntPark.Spawn + new Vector3(0, 3, -7);
        // The map's own marks (objective points, the goal) show on the minimap only.
        mainCam.AddComponent<Camera>(c => { c.farClipPlane = 800f; c.fieldOfView = 60f; c.cullingMask = ~(1 << drawPath.MiniMapLayer); });
        // Both ends of the field of view get the same value, which leaves no range for the view to
        // widen or narrow in.
        var rig = mainCam.AddComponent<VehicleCamera>(v => { v.chaseDistance = 10f; v.chaseHeight = 3.8f; v.minimumFOV = Manager.NormalFov; v.maximumFOV = Manager.NormalFov; });
        built.rig = rig;

        var players = new GameObject[RickshawModel.Count];
        for (var n = 0; n < players.Length; n++)
        {
            // Every model is made at the same spawn pose, so they stand inside one another; n
            // picks the model and is also its index in the array.
            var r = CityScene.MakeRickshaw(n, StuntPark.Spawn, Quaternion.Identity);
            r.layer = PlayerLayer;
            var body = r.transform.Find("Body")!.gameObject;
            // The layer is set on the Body as well as the root because each object carries its
            // own; without it the Body would not be covered by the debris rule above.
            body.layer = PlayerLayer;
            body.AddComponent<collisionDetector>();
            r.AddComponent<ObjectiveCollider>();
            var v = r.GetComponent<VehicleController>()!;
            v.maxspeed = Manager.TopSpeed;
            v.cameraRig = rig;
            players[n] = r;
        }
        built.players = players;

        var managerObj = new GameObject("StuntManager");
        var m = managerObj.AddComponent<Manager>(x =>
        {
            x.player = players;
            x.vehicleCamera = rig;
            x.Traffic = park.traffic;
            x.audienceObject = park.audience;
            x.speedCamObj = park.speedTraps;
        });
        // Must come before the lines below, which read the driving canvas and the panels from the
        // Manager with no null check.
        var hud = StuntHud.Build(m, players, rig);
        built.hud = hud;
        // One goal object serves all challenges and rickshaws: StuntDrive moves it to the next
        // goal each frame, and the waypoint component on each rickshaw points the marker at it.
        var goal = new GameObject("StuntGoal").transform;
        var drive = m.drivingCanvas!.GetComponent<StuntDrive>()!;
        drive.goal = goal;
        // Keep this ahead of the lookups of MiniMapFrame here and in KeepMarkerClear; both use the
        // result directly and would throw if the frame were not there yet.
        MiniMap(drive, m.drivingCanvas!.transform);
        // The map and the goal marker give way to the panels over them, as in the career, rather than showing through.
        var panels = new[]
        {
            hud.Pause, m.completePanel!, m.failedPanel!, m.loadingPanel!, m.doublePopupShow!,
            m.parkourObjectivePanel!, m.streetObjectivePanel!, m.timeTrailObjectivePanel!,
        };
        m.drivingCanvas.transform.Find("MiniMapFrame")!.gameObject.AddComponent<HiddenUnder>(u => u.panels = panels);
        // The marker also gives way to the objective popup, which the map does not. Append leaves
        // the panels array untouched, so the map's own list stays as it was.
        hud.Marker.gameObject.AddComponent<HiddenUnder>(u => u.panels = panels.Append(m.objectivePOPUP!).ToArray());
        KeepMarkerClear(m.drivingCanvas!.transform, hud);
        // Every rickshaw gets the component, all sharing one marker image and one distance text.
        // The offset puts the marker 3 m above the goal rather than on the ground.
        foreach (var r in players) r.AddComponent<MissionWaypoint>(w => { w.img = hud.Marker; w.meter = hud.Meter; w.target = goal; w.offset = new Vector3(0, 3f, 0); });
        Sounds(m, managerObj);
        Effects(m, mainCam.transform);

        var speedView = new GameObject("SpeedCamera");
        // Starts switched off and is handed to the Manager; like the main camera it leaves out the
        // minimap's layer, so map discs do not appear in its picture.
        speedView.AddComponent<Camera>(c => { c.enabled = false; c.depth = 4; c.fieldOfView = 35f; c.farClipPlane = 500f; c.cullingMask = ~(1 << drawPath.MiniMapLayer); });
        m.speedcamera = speedView;

        m.objectivePoints = ObjectivePoints();
        // The three parents start inactive and so does each level root below them, so a level
        // appears only when both its parent and its own root are active.
        m.parkourParent = new GameObject("ParkourLevels", null, false);
        m.streetParent = new GameObject("StreetXLevels", null, false);
        m.timeTrailParent = new GameObject("TimeTrailLevels", null, false);
        // Course i is paired with park layout i, so the park must supply at least as many layouts
        // as there are courses, in the same order. ToArray forces the levels to be made now and
        // once; a bare Select would build them again on each enumeration.
        m.LevelsParkOur = StuntCourses.Parkour.Select((c, i) => Parkour(c, park.parkour[i], m.parkourParent.transform)).ToArray();
        m.LevelsStreetX = StuntCourses.StreetX.Select(l => StreetX(l, hud, m.streetParent.transform)).ToArray();
        m.LevelsTimeTrail = StuntCourses.TimeTrail.Select(l => TimeTrail(l, hud, m.timeTrailParent.transform)).ToArray();

        if (CareerAutopilot.On) new GameObject("Autopilot").AddComponent<StuntAutopilot>();
        return built;
    }

    private static void Sounds(Manager m, GameObject on)
    {
        // Each sound gets its own AudioSource on the same object, so that starting one need not
        // replace the clip of another.
        AudioSource Source(string clip, float length) => on.AddComponent<AudioSource>(a => a.clip = new AudioClip(clip, length));
        m.hornSource = Source("horn", 1f);
        m.winSource = Source("win", 1.2f);
        m.faiedSource = Source("fail", 1.2f);
        m.boxBreaking = Source("box_break", 0.3f);
        m.ExplodsSound = Source("explosion", 0.8f);
        m.audioSource = Source("checkpoint", 0.3f);
        m.pickCheckPointSound = new AudioClip("checkpoint", 0.3f);
    }

    /// <summary>Box bursts with their flying pieces, the fire's blast, and the confetti of a win (in front of the camera).</summary>
    private static void Effects(Manager m, Transform camera)
    {
        // With a piece material the burst also gets six solid cubes and a BreakApart; with null it
        // is particles alone, as for the fire's blast.
        GameObject Burst(string name, Color color, int count, float speed, Material? pieces)
        {
            var go = new GameObject(name);
            go.AddComponent<ParticleBurst>(p => { p.color = color; p.count = count; p.speed = speed; p.lifetime = 1.2f; });
            if (pieces == null) return go;
            for (var i = 0; i < 6; i++)
            {
                // No position is set, so all six pieces start together at the burst's centre.
                var piece = new GameObject("piece" + i, go.transform) { layer = DebrisLayer };
                piece.transform.localScale = new Vector3(0.55f, 0.55f, 0.55f);
                piece.AddComponent<BoxCollider>(c => c.size = Vector3.One);
                piece.AddComponent<Rigidbody>(b => { b.mass = 4f; b.angularDrag = 0.3f; });
                piece.AddComponent<MeshRenderer>(r => r.material = pieces);
            }
            go.AddComponent<BreakApart>();
            return go;
        }
        m.explodsParticles = Burst("explodsParticles", new Color(1f, 0.85f, 0.2f), 24, 6f, YellowBox);
        m.explodsParticlesRed = Burst("explodsParticlesRed", new Color(1f, 0.25f, 0.15f), 24, 6f, RedBox);
        m.explodsEffect = Burst("explodsEffect", new Color(1f, 0.5f, 0.1f), 60, 10f, null);
        // A child of the camera, 5 m ahead of it, so the confetti stays in view wherever the
        // camera goes. It starts inactive and waits for the Manager to use it.
        var confetti = new GameObject("winninfEffect", camera, false);
        confetti.transform.localPosition = new Vector3(0, 0.5f, 5f);
        confetti.AddComponent<ParticleBurst>(p => { p.color = new Color(1f, 0.8f, 0.2f); p.count = 80; p.speed = 5f; p.lifetime = 2.5f; });
        m.winninfEffect = confetti;
    }

    private static readonly Material MapGoal = new(Color.white, "MapGoal") { unlit = true };

    /// <summary>
    /// The park's minimap, under the pause button of the driving screen (so it goes with it): the park from above
    /// turning with the rickshaw, the objective points as discs in their colours and the current goal as a
    /// white disc held inside the map's edge when it is farther away.
    /// </summary>
    private static void MiniMap(StuntDrive drive, Transform driving)
    {
        var cam = CityScene.MiniMap(driving, MapSize, new Color(0.36f, 0.55f, 0.3f));
        drive.miniMapCamera = cam.transform;
        // May be null: StuntDrive then still turns the map camera with the rickshaw but does not
        // move it.
        drive.miniMapFollow = cam.GetComponent<CameraMovement>();
        // On the minimap's layer, which the main camera's mask leaves out, so the disc never shows
        // in the driving view.
        var mark = new GameObject("MapGoal") { layer = drawPath.MiniMapLayer };
        mark.transform.localScale = new Vector3(16f, 0.2f, 16f);
        mark.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = MapGoal; });
        // Hidden until StuntDrive has a goal to show. It then clamps the mark to 88% of MapSize,
        // 79.2 m from the centre: a goal 158.4 m straight ahead is twice too far and is drawn at
        // 79.2 m.
        mark.SetActive(false);
        drive.mapGoal = mark.transform;
    }

    /// <summary>The goal's on-screen marker slides round the driving screen's controls rather than over them.</summary>
    private static void KeepMarkerClear(Transform driving, StuntHudParts hud)
    {
        var controls = driving.Find("Controls")!;
        // These must all exist, as a missing one throws here, while the named controls below are
        // optional and skipped when absent.
        var blocked = new List<GameObject> { driving.Find("MiniMapFrame")!.gameObject, driving.Find("SpeedBack")!.gameObject, hud.TimeText.gameObject, hud.ObjectsForTime, hud.ObjectsForBar };
        foreach (var name in new[] { "onPause", "ChangeControl", "changeCameraView", "Respawn", "gasPedal", "brakePedal", "steerLeft", "steerRight", "NOS", "Horn" })
        {
            var t = controls.Find(name);
            if (t != null) blocked.Add(t!.gameObject);
        }
        driving.gameObject.AddComponent<MarkerArea>(a => { a.marker = Ui.Rect(hud.Marker.gameObject); a.blocked = blocked.Select(Ui.Rect).ToArray(); });
    }

    /// <summary>Half the width of ground the minimap shows, in metres.</summary>
    public const float MapSize = 90f;

    private static GameObject ObjectivePoints()
    {
        var root = new GameObject("ObjectivePoints");
        Point(root.transform, "parkour", "PARKOUR", StuntPark.ParkourPoint, new Color(0.45f, 0.9f, 0.3f));
        Point(root.transform, "streetX", "STREET X", StuntPark.StreetXPoint, new Color(1f, 0.6f, 0.15f));
        Point(root.transform, "timeTrail", "TIME TRIAL", StuntPark.TimeTrailPoint, new Color(0.25f, 0.75f, 1f));
        return root;
    }

    /// <summary>An objective point: a ring on the ground, a tall beacon, its name, and the trigger that offers the challenge.</summary>
    private static void Point(Transform parent, string tag, string label, Vector3 at, Color color)
    {
        var p = new GameObject(tag + "Point", parent);
        p.transform.position = at;
        // Raised 3 cm so the ring does not lie in the same plane as the ground and flicker against
        // it.
        StuntPieces.Deco("ring", p.transform, PrimitiveType.Cylinder, at + new Vector3(0, 0.03f, 0), new Vector3(9f, 0.02f, 9f),
            new Material(color, tag + "Ring") { unlit = true });
        StuntPieces.Deco("beacon", p.transform, PrimitiveType.Cylinder, at + new Vector3(0, 12f, 0), new Vector3(3f, 12f, 3f),
            new Material(color.WithAlpha(0.3f), tag + "Beacon") { unlit = true });
        var text = new GameObject("label", p.transform);
        text.transform.position = at + new Vector3(0, 5f, 0);
        text.AddComponent<TextMesh3D>(t => { t.text = label; t.characterSize = 1.2f; t.color = color; });
        // The tag tells this trigger's challenge apart from the others. The box is centred 1.5 m
        // up and 3 m high, so it reaches from the ground to 3 m, and its 8 m sides sit just within
        // the 9 m ring.
        StuntPark.Trigger("offer", tag, p.transform, at + new Vector3(0, 1.5f, 0), new Vector3(8f, 3f, 8f));
        StuntPieces.Deco("mapDisc", p.transform, PrimitiveType.Cylinder, at + new Vector3(0, 2f, 0), new Vector3(12f, 0.1f, 12f),
            new Material(color, tag + "MapDisc") { unlit = true }).layer = drawPath.MiniMapLayer;
    }

    /// <summary>
    /// An empty object that holds a start pose. The set-down height is added here, so callers pass
    /// the point on the ground and must not add it themselves.
    /// </summary>
    private static GameObject Marker(string name, Transform parent, Vector3 at, float yaw)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(at + new Vector3(0, CityScene.SetDownHeight, 0), MathX.Euler(0, yaw, 0));
        return go;
    }

    /// <summary>A checkpoint gate: two posts, a bar, a tall light to find it by, and the trigger across it.</summary>
    private static GameObject Gate(string name, Transform parent, Vector3 at, float yaw, float width, string tag, Material? banner = null)
    {
        // Made inactive: a caller that wants the gate on from the start must activate it. The tag
        // is what separates a checkpoint from the finish, and a banner material changes the bar
        // only.
        var g = new GameObject(name, parent, false) { tag = tag };
        g.transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        // The centre is lifted by half the height, so the trigger reaches from the gate's base to
        // 6 m. It is the gate's only collider; the posts and bar are just drawn.
        g.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(width, 6f, 3f); c.center = new Vector3(0, 3f, 0); });
        var look = new GameObject("look", g.transform);
        look.transform.SetPositionAndRotation(at, g.transform.rotation);
        void Part(string n, PrimitiveType shape, Vector3 local, Vector3 size, Material mat)
        {
            var part = new GameObject(n, look.transform);
            // Local to the gate's look, so the parts turn with its yaw. The sheet spans 0 to 5 m
            // in height and the bar 4.8 to 5.6 m, overlapping so that no gap shows.
            part.transform.localPosition = local;
            part.transform.localScale = size;
            part.AddComponent<MeshRenderer>(r => { r.primitive = shape; r.material = mat; });
        }
        Part("postLeft", PrimitiveType.Cylinder, new Vector3(-width * 0.5f, 2.5f, 0), new Vector3(0.5f, 2.5f, 0.5f), CheckpointPost);
        Part("postRight", PrimitiveType.Cylinder, new Vector3(width * 0.5f, 2.5f, 0), new Vector3(0.5f, 2.5f, 0.5f), CheckpointPost);
        Part("bar", PrimitiveType.Box, new Vector3(0, 5.2f, 0), new Vector3(width + 0.6f, 0.8f, 0.4f), banner ?? CheckpointPost);
        Part("sheet", PrimitiveType.Box, new Vector3(0, 2.5f, 0), new Vector3(width, 5f, 0.05f), CheckpointMat);
        Part("light", PrimitiveType.Cylinder, new Vector3(0, 25f, 0), new Vector3(1.2f, 20f, 1.2f), CheckpointMat);
        return g;
    }

    private static GameObject Parkour(ParkourCourse course, ParkourLayout layout, Transform parent)
    {
        var root = new GameObject("Parkour" + course.Index, parent, false);
        var r = root.transform;
        var start = Marker("startPos", r, layout.Start, 0f);
        // Yaw 0 sets every gate across the X axis. Taking 1 m off the lane width puts each post's
        // centre half a metre inside the lane's edge.
        var cps = layout.Checkpoints.Select((c, i) => Gate("checkPoint" + i, r, c, 0f, StuntCourses.LaneWidth - 1f, "checkPoint")).ToArray();
        var finish = Gate("FinishLine", r, layout.Finish, 0f, StuntCourses.LaneWidth - 1f, "Complete", FinishMat);
        // The finish is on as soon as the level is, while the checkpoints stay off and are left to
        // the level manager.
        finish.SetActive(true);
        var fires = layout.Fires.Select((f, i) => StuntPark.FirePit("fire" + i, r, f)).ToArray();
        root.AddComponent<LevelManagerParkOur>(p => { p.startPos = start; p.checkPoints = cps; });
        // Relight switches these pits on again whenever the level root is enabled, so a retry does
        // not begin with blown-out fires.
        root.AddComponent<Relight>(x => x.objects = fires);
        root.AddComponent<StuntLine>(x => { x.points = layout.Line; x.speeds = layout.Speeds; });
        return root;
    }

    private static GameObject TimeTrail(TimeTrialLevel level, StuntHudParts hud, Transform parent)
    {
        var root = new GameObject("TimeTrail" + level.Index, parent, false);
        var r = root.transform;
        // Level points are flat: their Y is the world's Z, and the ground is taken to be at height
        // 0.
        var start = Marker("startPos", r, new Vector3(level.Start.X, 0, level.Start.Y), level.StartYaw);
        var cps = new GameObject[level.Checkpoints.Length];
        var from = level.Start;
        for (var i = 0; i < cps.Length; i++)
        {
            var at = level.Checkpoints[i];
            var dir = at - from;
            // Each gate faces along the leg that leads to it, the first one measured from the
            // start. X comes first in Atan2 because yaw 0 faces +Z: a leg of (10, 0) gives 90
            // degrees, toward +X. Two equal points in a row give yaw 0.
            cps[i] = Gate("checkPoint" + i, r, new Vector3(at.X, 0, at.Y), MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg, 12f, "checkPoint");
            from = at;
        }
        root.AddComponent<LevelManagerTimeTrail>(t =>
        {
            t.totalSeconds = level.Seconds;
            t.checkPoints = cps;
            t.startPos = start;
            // These texts belong to the one shared interface, and the StreetX levels use the same
            // time text, so two timed levels active at once would write over each other.
            t.timeText = hud.TimeText;
            t.checkPointsText = hud.CheckPointsText;
            t.totalCheckpointsText = hud.TotalCheckpointsText;
            t.objectsForTime = hud.ObjectsForTime;
        });
        return root;
    }

    private static GameObject StreetX(StreetXLevel level, StuntHudParts hud, Transform parent)
    {
        var root = new GameObject("StreetX" + level.Index, parent, false);
        var r = root.transform;
        var start = Marker("startPos", r, new Vector3(level.Start.X, 0, level.Start.Y), level.StartYaw);
        GameObject Box(string name, Vector2 at, string tag, Material mat)
        {
            var b = new GameObject(name, r) { tag = tag };
            // The turn is worked out from the position, so boxes look scattered yet stand the same
            // way in every build. At (20, 10) it is 170 % 90 = 80 degrees; at (-20, 0) the
            // remainder keeps its sign and gives -50.
            b.transform.SetPositionAndRotation(new Vector3(at.X, 0.8f, at.Y), MathX.Euler(0, (at.X * 7f + at.Y * 3f) % 90f, 0));
            // A trigger, so a rickshaw drives through rather than being stopped. It sits on the
            // unscaled root and reaches 0.15 m beyond each face of the 1.5 m drawn box, so a near
            // graze still counts.
            b.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1.8f, 1.8f, 1.8f); });
            var look = new GameObject("look", b.transform);
            look.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            look.AddComponent<MeshRenderer>(m => m.material = mat);
            return b;
        }
        // Yellow boxes come first and red ones after them in one array; the tag, not the position,
        // tells the two kinds apart on contact.
        var boxes = level.Yellow.Select((p, i) => Box("yellow" + i, p, "hitYellow", YellowBox))
            .Concat(level.Red.Select((p, i) => Box("red" + i, p, "hitRed", RedBox))).ToArray();
        root.AddComponent<LevelManagerStreetX>(s =>
        {
            s.allHitingObjects = boxes;
            s.totalSeconds = level.Seconds;
            s.totalPointsForFill = level.Fill;
            s.timeText = hud.TimeText;
            s.objectsforBar = hud.ObjectsForBar;
            s.startPos = start;
        });
        return root;
    }
}
