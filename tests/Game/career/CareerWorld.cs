/*
 * Builds a compact career scene in code and gives tests the moves to play it without real driving.
 * Host writes the setup into the preferences, registers Build for the career scenes, sets the
 * level choice and loads. Build then creates the shared objects, the HUD and the levels, and hands
 * them to the controller at the end. The helpers work on the running scene through
 * gameplay.instace, so they need a loaded host. They teleport the rickshaw and call trigger
 * handlers directly, so a test decides when each stage of a fare happens.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.career;

/// <summary>How the small career test scene is laid out.</summary>
public sealed record CareerSetup
{
    /// <summary>
    /// Chooses the level to start through LevelChoice. Build makes ten levels, indices 0 to 9,
    /// whatever this says.
    /// </summary>
    public int Level { get; init; }
    public bool FreeRoam { get; init; }
    public bool Restart { get; init; }
    /// <summary>
    /// Saved as the current rickshaw; eight are built, so the usable range is 0 to 7.
    /// </summary>
    public int Rickshaw { get; init; }
    public int Cash { get; init; }
    public int Sound { get; init; }
    /// <summary>
    /// Written to the city, highway and offroad level keys alike.
    /// </summary>
    public int Unlocked { get; init; }
    /// <summary>Passenger groups in each level (the last drop-off is marked last).</summary>
    public int Groups { get; init; } = 1;
    /// <summary>Fill of the tank as authored in the scene (kept by levels from index 2 on).</summary>
    public float AuthoredFuel { get; init; } = 0.4f;
    /// <summary>Add the ad facade and analytics stand-ins.</summary>
    public bool Services { get; init; } = true;
    /// <summary>
    /// True forces night; false leaves the sky clock as it is.
    /// </summary>
    public bool Night { get; init; }
    /// <summary>
    /// Only city, offroad and highway are registered with the test layout; the two menu names load
    /// an empty scene.
    /// </summary>
    public string Scene { get; init; } = SceneNames.city;
    public ulong Seed { get; init; } = 1;
}

/// <summary>
/// A small career scene wired the way the town will be: panels and buttons of the controller, eight
/// rickshaws, the intro, and per level a pickup point, drop-offs, a parking slot and a fuel station on a line.
/// </summary>
public static class CareerWorld
{
    /// <summary>
    /// The stops lie on the z axis at least 25 m apart, and trigger boxes are 6 m wide, so the
    /// rickshaw can't stand in two stops at once.
    /// </summary>
    public static readonly Vector3 Home = Vector3.Zero;
    public static readonly Vector3 FuelAt = new(0, 0, 25);
    public static readonly Vector3 PickupAt = new(0, 0, 50);
    public static readonly Vector3 DropAt = new(0, 0, 100);
    public static readonly Vector3 ParkAt = new(0, 0, 150);

    /// <summary>A host whose "city" (and other career scenes) are the test scene, with the menu scenes empty.</summary>
    public static GameHost Host(CareerSetup setup, IPreferenceStore? prefs = null)
    {
        // A store passed in is written to directly: the six keys set below lose whatever the
        // caller had there, while its other keys are kept.
        var store = prefs ?? new MemoryPreferenceStore();
        store.SetInt(PrefKeys.currentPlayer, setup.Rickshaw);
        store.SetInt(PrefKeys.cash, setup.Cash);
        store.SetInt(PrefKeys.sound, setup.Sound);
        store.SetInt(PrefKeys.levels, setup.Unlocked);
        store.SetInt(PrefKeys.highwaylevels, setup.Unlocked);
        store.SetInt(PrefKeys.offroadLevels, setup.Unlocked);
        var host = new GameHost(new HostOptions
        {
            Prefs = store,
            Seed = setup.Seed,
            StaticAssemblies = GameSetup.StaticAssemblies,
            RegisterScenes = r =>
            {
                // Build runs again on each load of a scene, so a restart or a next level gets
                // fresh objects from the same setup.
                r.Add(SceneNames.city, () => Build(setup));
                r.Add(SceneNames.offroad, () => Build(setup));
                r.Add(SceneNames.highway, () => Build(setup));
                // Empty menus give the game somewhere to go when it leaves a level, without
                // bringing menu code into the test.
                r.Add(SceneNames.mainmenu, () => { });
                r.Add(SceneNames.mainmenuOld, () => { });
            },
        });
        // The choice and the restart flag are set after the host exists, because a new host begins
        // with fresh statics, and before Load, so that the scene wakes with them in place.
        LevelStarts.Apply(new LevelChoice(setup.Scene, setup.Level, setup.FreeRoam));
        gameplay.isRestart = setup.Restart;
        host.Load(setup.Scene);
        return host;
    }

    private static GameObject Obj(string name, Transform? parent, Vector3 at, bool active = true, string? tag = null)
    {
        // The position is assigned after parenting and is a world position, so callers pass world
        // coordinates for children too: a trigger given DropAt under a drop-off at DropAt stays at
        // z = 100 and is not pushed to 200.
        var go = new GameObject(name, parent, active);
        go.transform.position = at;
        if (tag is not null) go.tag = tag;
        return go;
    }

    private static GameObject Model(string name, Transform? parent, Vector3 at, string? tag = null, bool visible = true)
    {
        var go = Obj(name, parent, at, true, tag);
        // An invisible model only has its renderer off. The object stays active, so it can still
        // be found by its tag.
        go.AddComponent<MeshRenderer>(r => r.enabled = visible);
        return go;
    }

    private static BoxCollider Trigger(GameObject go) => go.AddComponent<BoxCollider>(b =>
    {
        b.isTrigger = true;
        b.size = new Vector3(6, 3, 6);
    });

    /// <summary>
    /// The order matters, because later steps take references from earlier ones: levels need the
    /// camera rig, the pivot and the HUD's fuel panel, and the controller needs the finished arrays
    /// of rickshaws and levels.
    /// </summary>
    public static void Build(CareerSetup setup)
    {
        if (setup.Services)
        {
            var services = new GameObject("Services");
            services.AddComponent<AdsHandler>(a => a.ishighEndDevice = true);
            services.AddComponent<AnalyticsManager>();
            services.AddComponent<IARManager>();
        }
        if (setup.Night) Engine.Current!.GetModule<SkyClock>().Force = ForcedTimeOfDay.Night;
        // Ground to walk on along the line of points, so passengers and the driver walk rather than wait.
        var surface = new NavSurface();
        surface.AddRect(new Vector3(0, 0, 60), 80, 260);
        surface.Build();
        // Set before any passenger is created, so the agents added in the levels have a surface to
        // walk on.
        NavMesh.surface = surface;
        new GameObject("Cruise").AddComponent<CruiseController>();

        // Guidance first: the controller sets the arrow up when it wakes.
        var arrowHolder = new GameObject("Guidance");
        // The arrow is made before WayPointArrowMy is added, so the child already exists when that
        // component wakes.
        Model(WayPointArrowMy.ArrowName, arrowHolder.transform, new Vector3(0, 3, 0));
        arrowHolder.AddComponent<WayPointArrowMy>();

        var mainCam = Obj("Main Camera", null, new Vector3(0, 3, -6), tag: "MainCamera");
        var camera = mainCam.AddComponent<Camera>();
        var rig = mainCam.AddComponent<VehicleCamera>();
        Obj("camPos", null, new Vector3(0, 2, 2), tag: "camPos");
        Obj("pickCam", null, new Vector3(5, 4, 150), tag: "pickCam");
        var phoneCam = Obj("PhoneCam", null, new Vector3(0, 5, 0), tag: "phoneCam");
        phoneCam.AddComponent<Camera>(c => c.enabled = false);
        Model("DashPhone", null, new Vector3(0, 1, 0), "phone", visible: false);
        Model("SeatedDriver", null, new Vector3(0, 1, 0), "driver", visible: false);
        Model("SeatedDriverOnPhone", null, new Vector3(0, 1, 0), "driver2", visible: false);
        Model("DriverPhone", null, new Vector3(0, 1, 0), "drvPhone", visible: false);
        Model("SeatedPassenger0", null, new Vector3(0, 1, 0), "passenger", visible: false);
        Model("SeatedPassenger1", null, new Vector3(0, 1, 0), "passenger1", visible: false);
        var pivot = new GameObject("CameraPivot");
        pivot.AddComponent<LookAtTarget>(l => l.enabled = false);

        // The eight rickshaws and their parked look-alikes.
        var players = new GameObject[8];
        var extra = new GameObject[8];
        for (var n = 0; n < 8; n++)
        {
            // All eight share the same spot, which works because they start inactive. The root is
            // tagged myPlayer and the Body below it Player; keep the two apart.
            var r = Obj("Rickshaw" + n, null, Home, active: false, tag: "myPlayer");
            // No ground in this world: the rickshaw floats, and tests drive its inputs themselves.
            r.AddComponent<Rigidbody>(b => b.useGravity = false);
            r.AddComponent<VehicleController>(v => v.externalController = true);
            r.AddComponent<NavMeshObstacle>();
            r.AddComponent<distanceCalculator>();
            // Body has to stay the first child, because PlayerCollider reaches it with
            // GetChild(0).
            var body = Obj("Body", r.transform, Home, tag: "Player");
            body.AddComponent<BoxCollider>();
            players[n] = r;
            // Parked0 stands at Home, where the rickshaws are; the others form a row behind, 3 m
            // apart, so Parked2 is at x = 6, z = -10.
            extra[n] = Model("Parked" + n, null, n == 0 ? Home : new Vector3(3 * n, 0, -10));
        }

        // Interface.
        var u = CareerSceneKit.BuildHud(setup.AuthoredFuel);

        // Levels.
        var levels = new GameObject[10];
        for (var n = 0; n < 10; n++) levels[n] = BuildLevel("Level" + n, n, setup, rig, pivot.transform, u.fuelPanel, u.priceTxt, u.noCash);
        // Free roam gets at least two groups: a setup of 1 becomes 2, and 3 stays 3. The with
        // expression makes a copy, so the setup used for the numbered levels is unchanged.
        var freeLayout = BuildLevel("FreeRoam", 0, setup with { Groups = Math.Max(2, setup.Groups) }, rig, pivot.transform, u.fuelPanel, u.priceTxt, u.noCash, free: true);

        // The intro.
        var fuelPoint = Obj("FuelPoint", null, FuelAt, active: false);
        var places = new IntroPlaces(new Vector3(-2, 0, 0), Quaternion.Identity, new Vector3(-2, 0, 0), new Vector3(-2, 0, 0),
            new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 2, 0), new Vector3(4, 2, 0), Vector3.Zero);
        CareerSceneKit.BuildIntro(u, places, players, extra, mainCam, fuelPoint);
        CareerSceneKit.BuildDashCall(u, mainCam);
        // Comes last because it receives everything built above, and the controller expects the
        // guidance arrow to exist when it wakes.
        CareerSceneKit.BuildController(u, players, levels, freeLayout, camera, rig, "https://example.com/rickshaw/store");
    }

    private static GameObject BuildLevel(string name, int index, CareerSetup setup, VehicleCamera rig, Transform pivot,
        GameObject fuelPanel, Text priceTxt, GameObject noCash, bool free = false)
    {
        // The root is inactive while it is filled, so the components below it don't wake until the
        // level is switched on, by which time their references are set.
        var root = new GameObject(name, null, false);
        var r = root.transform;
        // Index 1 starts with a normal tank and index 2 with a low one; free roam never starts
        // low.
        var lowTank = !free && index >= 2;

        // Parking slot, for the levels that end with it.
        var parking = Obj("Parking", r, ParkAt, active: false);
        Obj("ParkSpot", parking.transform, ParkAt, tag: "pickUp");
        var parkTrigger = Obj("Trigger", parking.transform, ParkAt);
        Trigger(parkTrigger);
        parkTrigger.AddComponent<completeScript>(c =>
        {
            c.vehicleCamera = rig;
            c.cameraPivot = pivot;
            c.walkingDriver = Obj("WalkingDriver", parking.transform, ParkAt, active: false);
            c.otherDrivers = new[] { Obj("OtherDriver", parking.transform, ParkAt, active: false) };
            c.pointer = Obj("Pointer", parking.transform, ParkAt);
        });
        Obj("Gps", parking.transform, ParkAt).AddComponent<GpsHandler>();

        // Groups from last to first so each drop-off knows what comes after it.
        GameObject next = parking;
        // Ends up as group 0's pickup, since the loop counts down and overwrites it on each pass.
        // Groups must be at least 1, or no pickup exists to start the level with.
        GameObject? firstPickup = null;
        for (var g = setup.Groups - 1; g >= 0; g--)
        {
            // Groups stand 10 m apart sideways, which leaves 4 m between neighbouring 6 m
            // triggers.
            var offset = new Vector3(10 * g, 0, 0);
            var drop = Obj("Drop" + g, r, DropAt + offset, active: false, tag: "target");
            Obj("DropSpot", drop.transform, DropAt + offset, tag: "drop");
            var walkers = new[] { Obj("Leaving0", drop.transform, DropAt + offset, active: false), Obj("Leaving1", drop.transform, DropAt + offset, active: false) };
            var dropTrigger = Obj("Trigger", drop.transform, DropAt + offset);
            Trigger(dropTrigger);
            var isLast = g == setup.Groups - 1;
            // next is reassigned at the end of the pass, so this copy pins the stage that follows
            // this drop-off.
            var afterThis = next;
            dropTrigger.AddComponent<readyToGo>(d =>
            {
                d.walkingPassengers = walkers;
                d.vehicleCamera = rig;
                d.cameraPivot = pivot;
                d.isLast = isLast;
                d.parkingObj = Obj("ParkingMarker", drop.transform, DropAt + offset);
                // With two groups, Drop0 leads to PickUp1, and Drop1, the last, leads to the
                // parking slot or to null, which ends the level there. Level 4 parks in offroad
                // but not in the city, where parking starts at index 5. Free roam parks too,
                // except in offroad, where the index alone decides. The active scene's name is
                // read here, so Build must run inside the scene being loaded.
                d.completePoint = isLast && !EndsWithParking(index, free) ? null : afterThis;
            });
            Obj("Gps", drop.transform, DropAt + offset).AddComponent<GpsHandler>();

            var pick = Obj("PickUp" + g, r, PickupAt + offset, active: false, tag: "target");
            Obj("PickSpot", pick.transform, PickupAt + offset, tag: "pickUp");
            var boarding = Obj("Boarding", pick.transform, PickupAt + offset + new Vector3(1.5f, 0, 0), tag: "destination");
            var passengers = new GameObject[2];
            for (var p = 0; p < 2; p++)
            {
                // For group 0 boarding is at x = 1.5 and the passengers wait at 4.5 and 5.5, so
                // they have 3 and 4 m to walk.
                var walker = Obj("Passenger" + p, pick.transform, boarding.transform.position + new Vector3(3 + p, 0, 0));
                walker.AddComponent<NavMeshAgent>(a => a.speed = 1.4f);
                walker.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("entering", 1f)));
                // Added after the agent and the animation, so both are present when it wakes.
                walker.AddComponent<passengerBehaviour>();
                passengers[p] = walker;
            }
            var pickTrigger = Obj("Trigger", pick.transform, PickupAt + offset);
            Trigger(pickTrigger);
            var dropNow = drop;
            pickTrigger.AddComponent<readyToSit>(s =>
            {
                s.walkingPassengers = passengers;
                s.vehicleCamera = rig;
                s.cameraPivot = pivot;
                s.dropPoint = dropNow;
                s.parkingObj = Obj("PickMarker", pick.transform, PickupAt + offset);
            });
            Obj("Gps", pick.transform, PickupAt + offset).AddComponent<GpsHandler>();
            // The group built on the next pass comes earlier in play, and its drop-off will lead
            // to this pickup.
            next = pick;
            firstPickup = pick;
        }

        // The fuel station: markers at children 0 and 1, the trigger, the parking spot at child 3.
        var station = Obj("FuelStation", r, FuelAt);
        Model("Marker0", station.transform, FuelAt + new Vector3(0, 3, 0), visible: false);
        Model("Marker1", station.transform, FuelAt + new Vector3(0, 3, 1), visible: false);
        var fuelTrigger = Obj("Trigger", station.transform, FuelAt);
        Trigger(fuelTrigger);
        // Child indices follow creation order. Anything new in the station has to be created after
        // this line, or the marker and parking indices shift.
        Obj("ParkSpot", station.transform, FuelAt + new Vector3(2, 0, 0));
        fuelTrigger.AddComponent<fuelFilling>(f =>
        {
            f.vehicleCamera = rig;
            f.cameraPivot = pivot;
            f.camPos = Obj("FuelCam", station.transform, FuelAt + new Vector3(4, 3, 0)).transform;
            f.priceTxt = priceTxt;
            f.fuelPanel = fuelPanel;
            f.notEnoughCash = noCash;
            // Only the idle attendant starts active; the waving and filling ones wait switched
            // off.
            f.idleMan = Obj("IdleMan", station.transform, FuelAt);
            f.wavingMan = Obj("WavingMan", station.transform, FuelAt, active: false);
            f.fillerMan = Obj("FillerMan", station.transform, FuelAt, active: false);
        });
        var attendantZone = Obj("AttendantZone", station.transform, FuelAt);
        Trigger(attendantZone);
        var waving = Obj("HandRaisingMan", station.transform, FuelAt, active: false);
        waving.AddComponent<LookAtTarget>();
        attendantZone.AddComponent<fillerManChange>(f =>
        {
            f.handRiasingMan = waving;
            // Finds the IdleMan made in the fuelFilling setup above, so that step must come first.
            // Both scripts then switch the same object.
            f.idleMan = station.transform.Find("IdleMan")!.gameObject;
        });

        // Route line to the pump on the levels that start low, and the pickup that appears after refuelling.
        var route = Obj("RouteLine", r, Home);
        var line = route.AddComponent<LineWidget>();
        // A low tank level leaves its first pickup inactive and hands it to activePickUpPoint, so
        // refuelling comes before the fare. Other levels show the pickup at once.
        if (lowTank)
        {
            Obj("FuelRoute", r, Home, tag: "path");
            root.AddComponent<activePickUpPoint>(a => a.pickPoint = firstPickup);
        }
        else firstPickup!.SetActive(true);
        // Lies 50 m behind Home, away from the stops ahead, so a run enters it only when a test
        // sends it there.
        var fail = Obj("FailZone", r, new Vector3(0, 0, -50));
        Trigger(fail);
        fail.AddComponent<levelFail>();
        root.AddComponent<levels_Things>(t => t.checkPointsPath = line);
        return root;
    }

    /// <summary>Whether level <paramref name="index"/> of the scene being built ends with parking.</summary>
    public static bool EndsWithParking(int index, bool free) => Rickshaw.Platform.Scenes.ActiveSceneName == SceneNames.offroad ? index >= 4 : free || index >= 5;

    // ---------------------------------------------------------------- driving helpers

    public static gameplay G => gameplay.instace!;
    /// <summary>
    /// Looked up afresh on each use, so it follows a change of rickshaw or a reloaded scene. It
    /// needs a career scene whose controller has woken.
    /// </summary>
    public static GameObject Ride => gameplay.CurrentOf(gameplay.instace!.players)!;
    public static VehicleController Vehicle => Ride.GetComponent<VehicleController>()!;
    public static Collider PlayerCollider => Ride.transform.GetChild(0).GetComponent<BoxCollider>()!;

    /// <summary>The trigger of this type in the level being played (active objects only).</summary>
    public static T ActiveTrigger<T>(GameHost host) where T : Behaviour =>
        host.All<T>().First(t => t.gameObject.activeInHierarchy);

    /// <summary>Skips the intro and lets a frame pass so the drive has begun.</summary>
    public static void SkipIntro(GameHost host)
    {
        // The first frame lets the intro start, so that driverScript.instance is there to skip;
        // the second lets the skip take effect.
        host.Step();
        driverScript.instance!.skip();
        host.Step();
    }

    /// <summary>Drives to a trigger: the rickshaw is moved there and enters it.</summary>
    public static void Enter(Behaviour trigger)
    {
        // The move comes first, so the handler sees the rickshaw in place. The handler is called
        // directly, without waiting for a physics step to report the contact.
        Ride.transform.position = trigger.transform.position;
        trigger.OnTriggerEnter(PlayerCollider);
    }

    /// <summary>
    /// Reports the exit only; the rickshaw stays where it is until the test moves it.
    /// </summary>
    public static void Leave(Behaviour trigger) => trigger.OnTriggerExit(PlayerCollider);

    /// <summary>
    /// Runs until <paramref name="panel"/> has opened and closed again, and answers, for each typed line, the seconds it stood whole
    /// before that (-1: it never became whole).
    /// </summary>
    public static double[] SecondsToRead(GameHost host, GameObject panel, params (GameObject line, string full)[] lines)
    {
        Assert.True(host.RunUntil(() => panel.activeInHierarchy, 30), "the panel opens");
        var whole = new double[lines.Length];
        // NaN marks a line not yet seen whole, because 0 could be a real time.
        Array.Fill(whole, double.NaN);
        Assert.True(host.RunUntil(() =>
        {
            // Records only the first moment a line is both visible and complete. This runs before
            // the closing check, so a line finished on the last frame still counts.
            for (var i = 0; i < lines.Length; i++)
                if (double.IsNaN(whole[i]) && lines[i].line.activeInHierarchy && lines[i].line.GetComponent<Text>()!.text == lines[i].full)
                    whole[i] = host.Seconds;
            return !panel.activeInHierarchy;
        }, 30), "the panel closes");
        // The clock now stands at the closing time: a line whole at 4.0 s in a panel closed at 6.5
        // s gives 2.5.
        return whole.Select(w => double.IsNaN(w) ? -1 : host.Seconds - w).ToArray();
    }

}
