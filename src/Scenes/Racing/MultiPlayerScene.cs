/*
 * Assembles a whole passenger race in one pass, from the selected level's distances along the road
 * to a wired-up controller. Build turns metres into track samples, places the grid marks, racers,
 * pickups, markers and finish line, then creates the camera, career HUD and controller, and last
 * the race HUD, manager and route guide that refer to them. The order matters: walkable patches
 * must be added before the navigation surface is built, and racers need their ShowPosition before
 * the race HUD. RideAlong then works every frame, keeping the seated passengers on the driven
 * rickshaw.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;

namespace Rickshaw.Scenes.Racing;

/// <summary>What the passenger race scene made, for tests and the autopilot.</summary>
public sealed class MultiPlayerBuilt
{
    public RaceTrack track = null!;
    public PassengerRaceLevel level = null!;
    public gameplay controller = null!;
    public MultiPlayer_Manager manager = null!;
    public win_lose_checker finish = null!;
    /// <summary>
    /// The second opponent is present even in a race with one opponent; it is then created
    /// inactive, so test its active state and not for null.
    /// </summary>
    public GameObject player = null!, opponent = null!, opponent2 = null!;
    public GameObject playerPickup = null!;
    /// <summary>The player's way: grid, own pickup, finish line and a little beyond.</summary>
    public Vector3[] playerRoute = null!;
}

/// <summary>
/// Scene "multiPlayer": a passenger race on the village road. The player's rickshaw and one or two computer
/// rickshaws start side by side; each must stop at its own pickup point for its passengers, then reach the
/// finish line first. The career controller holds the driving screen and the victory and failure screens.
/// </summary>
public static class MultiPlayerScene
{
    /// <summary>
    /// Holds the result of the latest Build call and is null before the first. It is set before the
    /// fields are filled, so code running during the build sees an incomplete object.
    /// </summary>
    public static MultiPlayerBuilt? Last { get; private set; }

    private static readonly Material[] Clothes =
    {
        new(Color.Hex("#2E86C1"), "RaceClothesBlue"), new(Color.Hex("#C0392B"), "RaceClothesRed"), new(Color.Hex("#7D3C98"), "RaceClothesPurple"),
        new(Color.Hex("#D68910"), "RaceClothesOrange"), new(Color.Hex("#229954"), "RaceClothesGreen"),
    };
    private static readonly Material DriverShirt = new(Color.Hex("#C8B88A"), "RaceDriverKhaki");
    private static readonly Color Opponent1Colour = new(1f, 0.55f, 0.1f, 0.35f), Opponent2Colour = new(0.75f, 0.3f, 1f, 0.35f);

    /// <summary>
    /// Lanes are metres sideways from the centre line, positive towards the track's right. The
    /// player and first opponent thus start 4.8 m apart, and the pickup lane lies 1.2 m further
    /// right than the player's.
    /// </summary>
    public const float PlayerTopSpeed = 45f;
    /// <summary>
    /// Metres between route points. The route guide's pickup index is worked out from the same
    /// step, so both follow when it changes.
    /// </summary>
    private const float RouteStep = 6f;
    public const float PlayerLane = 2.4f, OpponentLane = -2.4f, Opponent2Lane = 0.4f, PickupLane = 3.6f;

    public static MultiPlayerBuilt Build(GameSettings settings)
    {
        var built = new MultiPlayerBuilt();
        Last = built;
        // An out-of-range level number is pulled to the nearest race: -1 gives index 0 and 12
        // gives index 9.
        var idx = Math.Clamp(UI_Controller.multiPlayerLevelNum, 0, MultiPlayerLevels.All.Length - 1);
        var level = MultiPlayerLevels.All[idx];
        built.level = level;
        var layout = MultiPlayerLevels.Village;
        var track = layout.Build();
        built.track = track;

        var world = TrackGeometry.Sky(layout, "VillageRoad", 150f, 600f);
        TrackGeometry.Build(track, layout, world.transform);
        TrackGeometry.Trees(track, layout, world.transform);

        // Level data is in metres along the road while the track arrays are indexed by sample, so
        // each placement below goes through this conversion.
        int At(float s) => TrackGeometry.IndexAt(track, s);
        Quaternion Facing(int i) => MathX.LookRotation(track.tangent[i], Vector3.UnitY);
        var startIdx = At(level.Start);
        var surface = new NavSurface();

        // Marks on the grid: the manager puts the racers there.
        var root = new GameObject("Level" + idx);
        CareerSceneKit.Obj("start", root.transform, track.Beside(startIdx, PlayerLane) + new Vector3(0, CityScene.SetDownHeight, 0), tag: "start").transform.rotation = Facing(startIdx);
        CareerSceneKit.Obj("AI_pos", root.transform, track.Beside(startIdx, OpponentLane) + new Vector3(0, CityScene.SetDownHeight, 0), tag: "AI_pos").transform.rotation = Facing(startIdx);
        // The second opponent's mark is 9 m behind the other two. Its driving route further down
        // starts from the same distance, so the two values must change together.
        var back = At(level.Start - 9f);
        CareerSceneKit.Obj("AI2_pos", root.transform, track.Beside(back, Opponent2Lane) + new Vector3(0, CityScene.SetDownHeight, 0), tag: "AI2_pos").transform.rotation = Facing(back);
        root.AddComponent<levels_Things>(l => l.is_Two_Opponent = level.TwoOpponents);

        // The eight rickshaws; the chosen one races.
        var chosen = Math.Clamp(Prefs.GetInt(PrefKeys.currentPlayer), 0, RickshawModel.Count - 1);
        var players = new GameObject[RickshawModel.Count];
        for (var n = 0; n < players.Length; n++)
        {
            // All the rickshaws are created inactive, with their array position equal to the
            // stored currentPlayer number. The chosen one takes the selected paint, with a
            // negative colour index treated as 0; the rest use paint 0.
            var r = Racer(n, n == chosen ? Math.Max(0, changePlayerTexture.colorIndex) : 0, "Rickshaw" + n, "myPlayer", "Player", active: false);
            // Racer adds this component to opponents by itself but not to player rickshaws, so it
            // is added here for the HUD to find.
            r.AddComponent<ShowPosition>(p => p.Name = "Player");
            players[n] = r;
        }
        built.player = players[chosen];
        // The passengers are posed at seat offsets relative to this holder, which lets RideAlong
        // attach it to any rickshaw without moving them in their seats.
        var seats = new GameObject("Seats");
        var p0 = PersonModel.Build("SeatedPassenger0", seats.transform, Clothes[0], PersonPose.Sit, 1, local: RickshawModel.PassengerSeats[0]);
        p0.tag = "passenger";
        var p1 = PersonModel.Build("SeatedPassenger1", seats.transform, Clothes[1], PersonPose.Sit, 2, local: RickshawModel.PassengerSeats[1]);
        p1.tag = "passenger1";
        // The seated pair exists from the start but is not drawn, so boarding only has to switch
        // renderers on. The true argument includes inactive children.
        foreach (var r in seats.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
        seats.AddComponent<RideAlong>();

        // The offsets 3 and 5 give each opponent a model different from the player's and from each
        // other: with eight models and 6 chosen, they get 1 and 3.
        var opponent = Racer((chosen + 3) % RickshawModel.Count, 1, "Opponent", "opponent", "AI", active: true);
        var opponent2 = Racer((chosen + 5) % RickshawModel.Count, 2, "Opponent2", "opponent2", "AI2", active: level.TwoOpponents);
        built.opponent = opponent;
        built.opponent2 = opponent2;
        // The route runs 40 m past the finish so that an opponent is still driving when it crosses
        // the line, instead of reaching its last point there.
        DriveRoute(opponent, track, level.Start, level.Finish + 40f, OpponentLane, level.OpponentSpeed);
        // The second opponent aims for 97% of the first one's speed. For level index 2 that is
        // 36.4 against about 35.3.
        DriveRoute(opponent2, track, level.Start - 9f, level.Finish + 40f, Opponent2Lane, level.OpponentSpeed * 0.97f);

        // Pickup points: the player's beside the road, the opponents' in their lanes.
        var pickIdx = At(level.Start + level.PlayerPickup);
        var pick = TownPoints.Make(track.Beside(pickIdx, PickupLane, 0.5f), Facing(pickIdx), "race", TownPoints.Kind.Pickup, root.transform, true);
        pick.spot.transform.localPosition = new Vector3(0, CityScene.SetDownHeight, 0);
        built.playerPickup = pick.root;
        // The waiting side is 3.5 m to the right of the pickup. The boarding mark goes halfway, at
        // 1.75 m, and the two walkers stand on that side, 3 m and 4.2 m further along the road.
        var boardingSide = track.right[pickIdx] * 3.5f;
        CareerSceneKit.Obj("Boarding", pick.root.transform, pick.root.transform.position + boardingSide * 0.5f, tag: "destination");
        var walkers = new GameObject[2];
        for (var k = 0; k < 2; k++)
        {
            var w = CityScene.Walker("Passenger" + k, pick.root.transform, pick.root.transform.position + boardingSide + track.tangent[pickIdx] * (3f + 1.2f * k),
                Clothes[(k + 2) % Clothes.Length], active: true);
            w.AddComponent<NavMeshAgent>(a => a.speed = 1.4f);
            w.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("entering", 1f)));
            w.AddComponent<passengerBehaviour>();
            walkers[k] = w;
        }
        // Added after the loop because it takes the finished walkers, along with the beacon that
        // marks the parking place.
        pick.trigger.AddComponent<readyToSit>(s =>
        {
            s.walkingPassengers = walkers;
            s.parkingObj = pick.beacon;
        });
        Walkable(surface, track, pickIdx);
        var opp1Pickup = OpponentPickup<sit_in_AI>("opponentPickup", track, At(level.Start + level.OpponentPickup), OpponentLane, Opponent1Colour, root.transform, surface);
        // This pickup is built in every race, also when there is no second opponent; it is passed
        // to the manager below among the things belonging to that opponent.
        var opp2Pickup = OpponentPickup<sit_in_AI2>("opponent2Pickup", track, At(level.Start + level.Opponent2Pickup), Opponent2Lane, Opponent2Colour, root.transform, surface);
        // All three pickups have added their ground by now. A patch added after this call would
        // not be part of the built surface, and its passengers would have nothing to walk on.
        surface.Build();
        NavMesh.surface = surface;

        // Numbered position markers every 40 m, and the finish line.
        var markers = new GameObject("PositionMarkers", root.transform);
        // Markers are named by number from 1, with the start itself unmarked. In level index 0 the
        // 35th lies at 1400 m, right on the finish; in index 1 the 36th lies at 1440 m, 20 m
        // before it.
        for (var m = 1; m <= level.Markers; m++)
        {
            var i = At(level.Start + m * PassengerRaceLevel.MarkerGap);
            var marker = new GameObject(m.ToString(System.Globalization.CultureInfo.InvariantCulture), markers.transform) { tag = "pos" };
            marker.transform.SetPositionAndRotation(track.centre[i] + new Vector3(0, 1.5f, 0), Facing(i));
            // The trigger reaches 2 m beyond each road edge, so a racer running slightly wide
            // still passes through it.
            marker.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2 * track.halfWidth + 4f, 3f, 3f); });
        }
        var finishIdx = At(level.Finish);
        var finish = new GameObject("FinishLine", root.transform);
        finish.transform.SetPositionAndRotation(track.centre[finishIdx] + new Vector3(0, 1.5f, 0), Facing(finishIdx));
        finish.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2 * track.halfWidth + 4f, 3f, 2f); });
        // Inactive until the finish checker, which gets the reference two lines on, has a use for
        // it.
        var winParticles = new GameObject("winParticles", finish.transform, false);
        winParticles.AddComponent<ParticleBurst>(p => { p.color = new Color(1f, 0.85f, 0.2f); p.count = 60; p.speed = 6f; p.loop = true; });
        built.finish = finish.AddComponent<win_lose_checker>(w => w.winParticles = winParticles);
        FinishGantry(track, finishIdx, finish.transform);
        var audience = Audience(track, finishIdx, root.transform);

        // Cameras and the driving screen.
        var camGo = CareerSceneKit.Obj("Main Camera", null, track.centre[startIdx] + new Vector3(0, 4, -8), tag: "MainCamera");
        var cam = camGo.AddComponent<Camera>(c => { c.farClipPlane = 600f; c.fieldOfView = 60f; });
        // The career's chase view: high behind, nearly level, the road ahead above the rickshaw.
        var rig = camGo.AddComponent<VehicleCamera>(v =>
        {
            v.target = players[chosen].GetComponent<VehicleController>();
            v.chaseDistance = 7.5f;
            v.chaseHeight = 3.3f;
            v.chasePitch = 7.5f;
        });
        // The whole set shares one camera rig, although the rig's target is the chosen rickshaw.
        foreach (var r in players) r.GetComponent<VehicleController>()!.cameraRig = rig;
        var u = CareerSceneKit.BuildHud(1f);
        // The race pays its own prize: no fare slip here.
        EngineObject.Destroy(u.complete.GetComponent<slipDetails>());
        u.gamePlayPanel.SetActive(false);
        var g = CareerSceneKit.BuildController(u, players, new[] { root }, null, cam, rig, settings.StorePageUrl);
        built.controller = g;
        // One empty slot per rickshaw, so indexing by player number stays in range although this
        // scene supplies no headlights.
        g.playerHeadLight = new GameObject?[players.Length];
        var controlRow = CareerControls.Build(g, u.gamePlayPanel.transform, null, null, rig);
        u.gamePlayPanel.AddComponent<ClearOfBannerAd>(c => c.widgets = new[] { Ui.Rect(controlRow.Row) });

        var hud = MultiPlayerHud.Build(u, level, opp2Pickup.Item1, players[chosen], opponent, opponent2);
        var manager = new GameObject("MultiPlayerManager").AddComponent<MultiPlayer_Manager>(m =>
        {
            m.startPanel = hud.startPanel;
            m.opponentAnim = hud.opponentAnim;
            m.opponent_to_Active = hud.portraits;
            m.gamePlayImg = hud.gamePlayImg;
            m.gamePlay_opponentImg = hud.gamePlayOpponentImg;
            m.opponentName = hud.opponentName;
            m.gamePlayOpponetName = hud.gamePlayOpponentName;
            m.gamePlayOpponet2Name = hud.gamePlayOpponent2Name;
            m.three_two_one = hud.countdown;
            m.musicObj = hud.music;
            m.animatedFlag = hud.flag;
            m.winPanel = hud.winPanel;
            m.losePanel = hud.losePanel;
            // The second opponent's rickshaw, pickup, standings row and progress pointer are
            // grouped so that the manager can treat them as one set. Anything new made for that
            // racer belongs here too.
            m.opponent2_things = new[] { opponent2, opp2Pickup.Item1, hud.opponent2Row, hud.opponent2Pointer };
        });
        built.manager = manager;
        _ = audience;
        _ = opp1Pickup;
        new GameObject("PositionManger").AddComponent<PositionManger>();

        // The player's way, for the autopilot: along the lane to the pickup, into it, then on to the finish.
        built.playerRoute = Route(track, level.Start, level.Finish + 30f, s =>
            MathF.Abs(s - (level.Start + level.PlayerPickup)) < 45f ? PickupLane : PlayerLane);
        if (CareerAutopilot.On) PassengerRaceAutopilot.Attach(players[chosen], built.playerRoute);

        // The career's minimap and route line: along the player's lane to the pickup, then to the finish.
        var mapCam = CityScene.MiniMap(u.miniMap.transform, 70f, new Color(0.3f, 0.45f, 0.3f));
        var mapFollow = mapCam.GetComponent<CameraMovement>()!;
        u.miniMap.AddComponent<HiddenUnder>(m => m.panels = new[] { u.pause, u.fail, u.complete, u.loading, u.victory });
        var routeLine = CityScene.RouteLine(root.transform);
        new GameObject("RaceRouteGuide").AddComponent<RaceRouteGuide>(r =>
        {
            r.line = routeLine;
            r.player = players[chosen].transform;
            r.route = Route(track, level.Start, level.Finish, _ => PlayerLane);
            // The route starts at level.Start, so the distance to the pickup divided by the step
            // is the index of the nearest point: 420 / 6 = 70 in level index 0, and 467.2 / 6,
            // rounded to 78, in index 1.
            r.pickupIndex = (int)MathF.Round(level.PlayerPickup / RouteStep);
            r.pickup = track.Beside(pickIdx, PickupLane, 0.5f);
            r.miniMapCamera = mapCam.transform;
            r.miniMapFollow = mapFollow;
        });
        return built;
    }

    /// <summary>
    /// Makes a rickshaw for either side, with rootTag deciding which. Any tag other than "myPlayer"
    /// yields an opponent: driven from outside, without sounds, with a visible driver and its own
    /// ShowPosition and Speed_Changer.
    /// </summary>
    private static GameObject Racer(int model, int paint, string name, string rootTag, string bodyTag, bool active)
    {
        var r = new GameObject(name, null, active) { tag = rootTag };
        r.AddComponent<Rigidbody>(b => { b.mass = 350f; b.drag = 0.05f; b.angularDrag = 0.5f; });
        // The collider sits on a child with its own tag, so a trigger that looks at the collider's
        // object sees bodyTag, while the root carries rootTag.
        var body = new GameObject("Body", r.transform) { tag = bodyTag };
        body.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.3f, 1.3f, 2.6f); c.center = new Vector3(0, 0.55f, 0); c.friction = 0.3f; });
        r.AddComponent<VehicleController>(v =>
        {
            // The shared preset comes first so that the race's own settings below have the last
            // word.
            VehiclePresets.ConfigureRickshaw(v);
            v.runEngineAtAwake = false;
            // The career rickshaw's everyday top speed (the boost button gives 60).
            v.maxspeed = PlayerTopSpeed;
            if (rootTag != "myPlayer") { v.externalController = true; v.canControl = false; v.useSounds = false; }
        });
        r.AddComponent<NavMeshObstacle>();
        RickshawModel.Build(model, r.transform, paint, "look", withDriver: rootTag != "myPlayer");
        if (rootTag != "myPlayer")
        {
            r.AddComponent<ShowPosition>(p => p.Name = name);
            r.AddComponent<Speed_Changer>();
        }
        return r;
    }

    private static void DriveRoute(GameObject racer, RaceTrack t, float from, float to, float lane, float speed)
    {
        racer.AddComponent<ComputerDriver>(d =>
        {
            d.path = Route(t, from, to, _ => lane);
            d.loop = false;
            d.targetSpeed = speed;
            d.cornerSpeedFactor = 0.55f;
            d.reachRadius = 5f;
        });
    }

    /// <summary>Points every few metres along the road from <paramref name="from"/> to <paramref name="to"/>, at the lane the function gives.</summary>
    public static Vector3[] Route(RaceTrack t, float from, float to, Func<float, float> lane)
    {
        var pts = new List<Vector3>();
        // The end is included when a step lands on it: 0 to 1440 m gives 241 points. If to is less
        // than from, the result is an empty array. The lane function receives the distance in
        // metres, not the point's index.
        for (var s = from; s <= to; s += RouteStep)
        {
            var i = TrackGeometry.IndexAt(t, s);
            pts.Add(t.Beside(i, lane(s), 0.8f));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Builds a computer racer's stop in its own lane: trigger, beacon and two waiting passengers.
    /// The type argument selects which boarding component is used, and the caller gets it back with
    /// the root object. It must be called before the surface is built, since it adds a walkable
    /// patch.
    /// </summary>
    private static (GameObject, T) OpponentPickup<T>(string name, RaceTrack t, int i, float lane, Color colour, Transform parent, NavSurface surface) where T : sit_in_AI, new()
    {
        var root = new GameObject(name, parent);
        root.transform.SetPositionAndRotation(t.Beside(i, lane), MathX.LookRotation(t.tangent[i], Vector3.UnitY));
        var trigger = new GameObject("trigger", root.transform);
        trigger.transform.localPosition = new Vector3(0, 1.5f, 0);
        trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.4f, 3f, 4f); });
        var beacon = new GameObject("beacon", root.transform);
        beacon.transform.localPosition = new Vector3(0, 12f, 0);
        beacon.transform.localScale = new Vector3(3f, 12f, 3f);
        beacon.AddComponent<MeshRenderer>(r =>
        {
            r.primitive = PrimitiveType.Cylinder;
            r.material = new Material(colour, name + "Beacon") { unlit = true };
            r.castShadows = false;
        });
        var seat = trigger.AddComponent<T>(s => s.parkingObj = beacon);
        // Its passengers wait at the roadside and walk over while the rickshaw stands.
        var side = MathF.Sign(lane == 0f ? -1f : lane) * (t.halfWidth + 1.5f - MathF.Abs(lane));
        for (var k = 0; k < 2; k++)
        {
            var w = CityScene.Walker("AIPassenger" + k, root.transform, root.transform.position + t.right[i] * side + t.tangent[i] * (k * 1.2f - 0.6f), Clothes[(k + 3) % Clothes.Length], active: true);
            w.AddComponent<NavMeshAgent>(a => a.speed = 1.6f);
            w.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("sitting", 1f)));
            var dest = CareerSceneKit.Obj("seat" + k, root.transform, root.transform.position);
            // The animation component is looked up here, so it has to be added to the walker
            // before this line.
            w.AddComponent<AI_Passenger>(p => { p.destination = dest.transform; p.myAnim = w.GetComponent<LegacyAnimation>(); });
        }
        Walkable(surface, t, i);
        return (root, seat);
    }

    // A patch of walkable ground round a pickup, for the passengers.
    private static void Walkable(NavSurface surface, RaceTrack t, int i)
    {
        // The patch is 30 m long and reaches 6 m past each road edge, which covers the lanes, the
        // pickup and the places where passengers wait.
        var c = t.centre[i];
        var f = t.tangent[i] * 15f;
        var r = t.right[i] * (t.halfWidth + 6f);
        Span<Vector3> quad = stackalloc Vector3[] { c - f - r, c - f + r, c + f + r, c + f - r };
        // Makes the corners run so that the polygon's normal points up. With right along +X and
        // the tangent along +Z, the cross product points down and the order is reversed; with the
        // tangent along -Z it is kept.
        if (Vector3.Cross(quad[1] - quad[0], quad[2] - quad[0]).Y < 0) quad.Reverse();
        surface.AddPolygon(quad);
    }

    private static void FinishGantry(RaceTrack t, int i, Transform parent)
    {
        // Positions are local to the finish object, which stands 1.5 m above the road and faces
        // along it. A 6 m pillar centred at local 1.5 therefore reaches from road level to 6 m,
        // with the beam's centre at 6.2 m.
        var w = t.halfWidth + 1.5f;
        var steel = new Material(new Color(0.55f, 0.57f, 0.6f), "FinishSteel");
        var banner = new Material(new Color(0.1f, 0.1f, 0.1f), "FinishBanner");
        Box(parent, "pillarL", new Vector3(-w, 1.5f, 0), new Vector3(0.5f, 6f, 0.5f), steel);
        Box(parent, "pillarR", new Vector3(w, 1.5f, 0), new Vector3(0.5f, 6f, 0.5f), steel);
        Box(parent, "beam", new Vector3(0, 4.7f, 0), new Vector3(2 * w + 0.5f, 1.1f, 0.6f), banner);
        var sign = new GameObject("finishSign", parent);
        sign.transform.localPosition = new Vector3(0, 4.7f, -0.4f);
        sign.AddComponent<TextMesh3D>(x => { x.text = "FINISH"; x.characterSize = 0.8f; x.billboard = false; });
        _ = t;
        _ = i;
    }

    private static GameObject Audience(RaceTrack t, int finishIdx, Transform parent)
    {
        var crowd = new GameObject("audience", parent) { tag = "audience" };
        for (var k = 0; k < 14; k++)
        {
            var side = k % 2 == 0 ? 1f : -1f;
            // Fans stand from 6 samples before the finish to 7 after it. Wrap keeps the index
            // valid where the line is close to the point at which the looped track's samples begin
            // again.
            var i = t.Wrap(finishIdx - 6 + k);
            // Even numbers stand on the right and odd ones on the left, 3, 4 or 5 m outside the
            // road edge, so the crowd does not form a straight row.
            var at = t.centre[i] + t.right[i] * side * (t.halfWidth + 3f + (k % 3));
            PersonModel.Build("fan" + k, crowd.transform, Clothes[k % Clothes.Length], PersonPose.Stand, k).transform.position = at;
        }
        return crowd;
    }

    private static void Box(Transform parent, string name, Vector3 local, Vector3 size, Material mat)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = mat; });
    }
}

/// <summary>Carries the seated passengers with the driven rickshaw, and keeps its speedometer going.</summary>
public sealed class RideAlong : Behaviour
{
    /// <summary>
    /// Starts at a value a standing rickshaw does not show, so the first reading of 0 is written
    /// too.
    /// </summary>
    private int _shown = -1;

    public override void LateUpdate()
    {
        var g = gameplay.instace;
        var i = Prefs.GetInt(PrefKeys.currentPlayer);
        // A missing controller or a stored number outside the array gives null, and the frame is
        // skipped instead of failing.
        var r = g != null && i >= 0 && i < g.players.Length ? g.players[i] : null;
        if (r == null || !r.activeInHierarchy) return;
        // Attached once per change of rickshaw. Passing false keeps the local offset, so the
        // holder jumps to the new rickshaw's seats instead of staying where it was in the world.
        if (transform.parent != r.transform) transform.SetParent(r.transform, false);
        var v = g!.myPlayer;
        if (v == null || g.playerSpeedText == null) return;
        var kmh = (int)MathF.Round(v.speed);
        // The text is rewritten when the rounded speed changes, not every frame: 31.6 after 32.3
        // both read 32 and leave it alone.
        if (kmh == _shown) return;
        _shown = kmh;
        g.playerSpeedText.text = kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
