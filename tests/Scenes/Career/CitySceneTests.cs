/*
 * Runs the city career scene, and in some tests its two sister towns, through the real game loop
 * and checks what was built and how it plays. Tests start a level through a host with its own
 * in-memory preferences, advance simulated time with Run, Step or RunUntil, and read the outcome
 * from CityScene.Last, the static UI_Controller counters and the stored cash. Some tests take
 * shortcuts by placing the rickshaw in a trigger, while the autopilot ones drive the whole route.
 * Nearly all finish by checking that the engine caught no exceptions.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

public class CitySceneTests
{
    /// <summary>
    /// The cash is stored before the level starts, so the scene opens with that balance. Longer
    /// autopilot runs pass a frame time of 1/30 to halve the number of frames.
    /// </summary>
    private static GameHost City(int level, bool free = false, bool autopilot = false, int cash = 0, double frameTime = 1.0 / 60.0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, cash);
        return GameSetup.StartLevel(new LevelChoice(SceneNames.city, level, free) { Autopilot = autopilot },
            new HostOptions { Prefs = prefs, FrameTime = frameTime });
    }

    private static CityBuilt Built => CityScene.Last!;

    public static TheoryData<string> CareerTowns() => new() { SceneNames.city, SceneNames.offroad, SceneNames.highway };

    [Theory]
    [MemberData(nameof(CareerTowns))]
    public void Every_load_of_a_career_town_shares_one_plan_and_leaves_it_as_it_was_made(string scene)
    {
        var env = CareerEnvironment.For(scene)!;
        Rickshaw.Scenes.Town.TownPlan fresh = scene switch
        {
            SceneNames.city => Rickshaw.Scenes.Town.Hillwood.Plan(),
            SceneNames.offroad => Rickshaw.Scenes.Town.CloudCity.Plan(),
            _ => Rickshaw.Scenes.Town.SouthPark.Plan(),
        };
        var shared = env.Plan();
        // The two plans must be separate objects, or the comparisons at the end would set the
        // shared plan against itself and pass whatever the loads had done to it.
        Assert.NotSame(fresh, shared);
        var loads = new List<(int, bool)> { (0, false), (3, false) };
        // A town without free roam is loaded twice, the others three times.
        if (env.FreeRoam != null) loads.Add((0, true));
        foreach (var (level, free) in loads)
        {
            using var host = GameSetup.StartLevel(new LevelChoice(scene, level, free), new HostOptions { Prefs = new MemoryPreferenceStore() });
            host.Step(30);
            Assert.Equal(0, host.Engine.ExceptionCount);
            // Reference equality: each load must use the very plan object that env.Plan() handed
            // out, not an equal copy.
            Assert.Same(shared, Built.town.plan);
        }
        // The fresh plan never went through a scene load, so a load that altered the shared one
        // shows up here as a difference.
        Assert.Equal(fresh.buildings, shared.buildings);
        Assert.Equal(fresh.trees, shared.trees);
        Assert.Equal(fresh.sites, shared.sites);
        Assert.Equal(fresh.parkingBays, shared.parkingBays);
        Assert.Equal(fresh.streetLights, shared.streetLights);
    }

    /// <summary>
    /// Gives the parent of each pickup, drop-off and parking trigger, which is the object that
    /// marks the place. Inactive children are included because only the chosen layout is active.
    /// </summary>
    private static IEnumerable<Transform> Points(GameObject level) =>
        level.GetComponentsInChildren<readyToSit>(true).Select(c => c.transform.parent!)
            .Concat(level.GetComponentsInChildren<readyToGo>(true).Select(c => c.transform.parent!))
            .Concat(level.GetComponentsInChildren<completeScript>(true).Select(c => c.transform.parent!));

    /// <summary>
    /// Eleven cases: level indexes 0 to 9, then free roam, for which the level number is 0.
    /// </summary>
    public static TheoryData<int, bool> EveryLayout()
    {
        var d = new TheoryData<int, bool>();
        for (var n = 0; n < 10; n++) d.Add(n, false);
        d.Add(0, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void Every_level_and_free_roam_builds_and_starts(int level, bool free)
    {
        using var host = City(level, free);
        host.Run(4);
        Assert.Equal(0, host.Engine.ExceptionCount);
        var g = Built.controller;
        Assert.Equal(free, Built.freeRoam!.activeSelf);
        // With level 4, only index 4 may be active; in free roam none of the ten may be.
        for (var n = 0; n < 10; n++) Assert.Equal(!free && n == level, Built.levels[n].activeSelf);
        var data = free ? CareerLevels.FreeRoam : CareerLevels.City[level];
        var layout = free ? Built.freeRoam! : Built.levels[level];
        Assert.Equal(data.Groups.Length, layout.GetComponentsInChildren<readyToSit>(true).Length);
        Assert.Equal(data.Groups.Length, layout.GetComponentsInChildren<readyToGo>(true).Length);
        Assert.Equal(data.Parking is not null, layout.GetComponentsInChildren<completeScript>(true).Length == 1);
        // Levels from index 2 start part-filled and send the player to the pump first.
        Assert.Equal(!free && level >= 2 ? data.Fuel : 1f, g.fuel, 3);
        Assert.Equal(!free && level >= 2, Built.fuelPoint.CompareTag("path"));
        // From index 2 on, every pickup must start switched off until the pump has been visited.
        // For indexes 0 and 1 and for free roam the expected value is false, which asks for at
        // least one pickup that is already on.
        Assert.Equal(!free && level >= 2, layout.GetComponentsInChildren<readyToSit>(true).All(s => !s.transform.parent!.gameObject.activeSelf));
        Assert.True(Built.hud.skipBtn.activeSelf, "the skip button shows 3 s in");
        Assert.Equal(ClickOutcome.Clicked, host.Click("skip"));
        host.Run(1);
        var ride = g.players[0];
        Assert.True(ride.activeSelf);
        Assert.True(ride.GetComponent<VehicleController>()!.engineRunning, "the drive begins with the engine running");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Every_point_lies_on_the_roads_and_can_be_reached_from_home()
    {
        using var host = City(0);
        var home = Built.town.Site(CareerLevels.Home).transform.position;
        var path = new NavMeshPath();
        var targets = new List<(string, Vector3)>();
        foreach (var layout in Built.levels.Append(Built.freeRoam!))
            foreach (var p in Points(layout)) targets.Add((layout.name + "/" + p.name, p.position));
        // The fourth child of a station is the spot to reach, so this index depends on the order
        // in which the station's children are built.
        foreach (var (name, st) in Built.town.fuelStations) targets.Add((name, st.transform.GetChild(3).position));
        // Guards against a loop over too few points, which would pass without proving anything.
        Assert.True(targets.Count > 40);
        foreach (var (name, at) in targets)
        {
            // The mask 1 << 0 admits only navigation area 0. The point may lie up to 1.5 m from
            // that surface, and the route below is then worked out to the snapped position rather
            // than the raw one.
            Assert.True(NavMesh.SamplePosition(at, out var hit, 1.5f, 1 << 0), $"{name} is off the road surface");
            Assert.True(NavMesh.CalculatePath(home, hit.position, 1 << 0, path), $"no road route from home to {name}");
            Assert.True(path.cornerCount >= 2);
        }
    }

    /// <summary>
    /// Holds full throttle for 480 frames of 1/60 s, which is 8 s, and keeps the highest speed
    /// seen. That peak may fall 8 short of NormalSpeed but pass it by no more than 1. For the boost
    /// only the speed limit is checked, going up with NOS and back with NOSEND.
    /// </summary>
    [Fact]
    public void The_rickshaw_tops_out_at_the_career_speed_from_the_start_and_the_boost_adds_its_own()
    {
        using var host = City(0);
        host.Run(3.5);
        host.Click("skip");
        host.Run(1.5);
        var v = Built.controller.players[0].GetComponent<VehicleController>()!;
        Assert.Equal(NOSManager.NormalSpeed, v.maxspeed);
        host.Axis("Vertical", 1f);
        var top = 0f;
        for (var f = 0; f < 60 * 8; f++)
        {
            host.Step();
            top = MathF.Max(top, v.speed);
        }
        Assert.InRange(top, NOSManager.NormalSpeed - 8f, NOSManager.NormalSpeed + 1f);
        NOSManager.Instance!.NOS();
        Assert.Equal(NOSManager.BoostSpeed, v.maxspeed);
        NOSManager.Instance.NOSEND();
        Assert.Equal(NOSManager.NormalSpeed, v.maxspeed);
    }

    [Theory]
    [InlineData(SceneNames.city, false)]
    [InlineData(SceneNames.offroad, false)]
    [InlineData(SceneNames.highway, false)]
    [InlineData(SceneNames.city, true)]
    public void Driving_off_the_edge_of_the_map_fails_the_level(string scene, bool free)
    {
        using var host = CareerScenes.Load(scene);
        if (free)
        {
            // Free roam is chosen by a static flag that the scene reads as it loads, so the flag
            // is set first and the scene loaded a second time. Built then refers to the second
            // load.
            UI_Controller.freeMode = true;
            host.Load(scene);
        }
        CareerScenes.SkipIntro(host);
        var g = Built.controller;
        Assert.False(g.hasFailed);
        var ride = g.players[0].transform;
        // Past the end of the ground, beyond the last of the town.
        ride.position = new Vector3(Built.town.plan.halfSize + 260f, 2f, 0f);
        // Setting the position leaves the body's velocity as it was, so it is cleared to make the
        // fall start from rest.
        g.players[0].GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        Assert.True(host.RunUntil(() => g.hasFailed, 6), $"no failure; rickshaw at {ride.position}");
        host.Run(5);
        // Free roam and the levels have separate failure panels; the 5 s before this leave time
        // for the right one to open.
        Assert.True((free ? g.freeModeFailPanel : g.failPanel)!.activeSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Driving_into_the_lake_of_cloud_city_fails_the_level()
    {
        using var host = CareerScenes.Load(SceneNames.offroad);
        var lake = host.Find("lake_lake");
        Assert.True(lake != null, "the lake beside its site");
        var site = Built.town.sites["lake"].transform.Find("kerb")!.position;
        // Heights are zeroed on both sides so that only the distance over the ground counts: the
        // lake must be near its site's kerb, yet at least 10 m from it.
        Assert.InRange(Vector3.Distance(lake!.transform.position with { Y = 0 }, site with { Y = 0 }), 10f, 60f);
        CareerScenes.SkipIntro(host);
        var g = Built.controller;
        var ride = g.players[0].transform;
        ride.position = lake.transform.position + new Vector3(0, 1f, 0);
        Assert.True(host.RunUntil(() => g.hasFailed, 3), "driving into the water fails");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Dropped_passengers_walk_off_to_a_door_nearby()
    {
        using var host = City(0);
        CareerScenes.SkipIntro(host);
        CareerScenes.Board(host);
        var drop = CareerScenes.ArriveAtDrop(host);
        var door = drop.transform.parent!.Find("Door")!.position;
        // Distances to the door are taken right after the drop, before any time passes, as the
        // baseline for the walk.
        var start = drop.walkingPassengers.Select(w => Vector3.Distance(w.transform.position, door)).ToArray();
        // Stops half a second short of DropHold, while the drop is still in progress and the
        // walkers must still be active.
        host.Run(readyToGo.DropHold - 0.5);
        for (var p = 0; p < start.Length; p++)
        {
            var w = drop.walkingPassengers[p];
            Assert.True(w.activeSelf);
            // Each passenger must have come more than 3 m closer: one who starts 10 m from the
            // door has to be under 7 m by now.
            Assert.True(Vector3.Distance(w.transform.position, door) < start[p] - 3f, $"passenger {p} stayed where dropped");
        }
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_autopilot_drives_level_one_to_the_fare_slip_and_presses_next()
    {
        // Frames of 1/30 s: the physics still steps at 50 Hz, the rest of the frame runs half as often.
        using var host = City(0, autopilot: true, cash: 0, frameTime: 1.0 / 30.0);
        // The wait ends as soon as the panel opens, before Next is pressed, so the rickshaw and
        // the camera can still be examined in the finished level.
        Assert.True(host.RunUntil(() => Built.controller.completePanel!.activeSelf, 400), "no complete panel");
        host.Run(1);
        // The camera behind the slip circles the rickshaw that finished, looking at it.
        var shot = Built.controller.completeCam!.transform;
        var ride = Built.controller.players[0].transform.position;
        Assert.InRange(Vector3.Distance(shot.position, ride), 6f, 10f);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; above 0.95 means the rickshaw is within about 18 degrees of the centre of the
        // view.
        Assert.True(Vector3.Dot(shot.forward, Vector3.Normalize(ride - shot.position)) > 0.95f, "the shot looks at the rickshaw");
        // A camera with a higher depth is drawn later, so the finishing shot covers the main view.
        Assert.True(shot.GetComponent<Camera>()!.depth > Built.controller.mainCamera!.depth);
        var ok = host.RunUntil(() => UI_Controller.levelNum == 1, 60);
        Assert.True(ok, $"level not finished; rickshaw at {CareerScenes.RickshawAt()}");
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.levels));
        // The run began with no cash, so the balance is the fare itself. InRange includes both
        // ends, hence the 1 taken off the exclusive maximum.
        Assert.InRange(host.Prefs.GetInt(PrefKeys.cash), slipDetails.FareMin, slipDetails.FareMaxExclusive - 1);
        Assert.Contains(host.LogLines, l => l.Text == "<color=cyan>CareerMode_Hillwood_Lev_complete_</color>1");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_autopilot_keeps_to_the_road_turning_round_across_it_not_over_the_pavement()
    {
        using var host = City(0, autopilot: true, frameTime: 1.0 / 30.0);
        int moving = 0, off = 0;
        var ok = host.RunUntil(() =>
        {
            var v = Built.controller.players[0].GetComponent<VehicleController>()!;
            // Slow and standing frames are left out, so time spent waiting at a kerb stop doesn't
            // dilute the share of frames off the road.
            if (v.speed > 3f)
            {
                moving++;
                // The rickshaw's origin sits SetDownHeight above the road. Without taking that
                // off, the 0.4 m search below would start from the wrong height.
                var at = v.transform.position - new Vector3(0, CityScene.SetDownHeight, 0);
                // A frame counts as off the road if no road surface lies within 0.4 m, or if the
                // nearest point of it is more than 5 cm away sideways. Height is ignored in the
                // second test.
                if (!NavMesh.SamplePosition(at, out var hit, 0.4f, 1 << 0) || new Vector2(hit.position.X - at.X, hit.position.Z - at.Z).Length() > 0.05f) off++;
            }
            return Built.controller.completePanel!.activeSelf;
        }, 400);
        Assert.True(ok, "level not finished");
        // Pulling away from a kerb stop with the way on behind used to swing over the pavement.
        Assert.True(off <= moving / 100, $"{off} of {moving} moving frames off the road");
    }

    [Fact]
    public void The_autopilot_mostly_keeps_to_the_right_hand_lane()
    {
        using var host = City(5, autopilot: true, cash: 5000, frameTime: 1.0 / 30.0);
        var plan = Built.town.plan;
        int right = 0, left = 0;
        var ok = host.RunUntil(() =>
        {
            var v = Built.controller.players[0].GetComponent<VehicleController>()!;
            if (v.speed > 20f)
            {
                var p = new Vector2(v.transform.position.X, v.transform.position.Z);
                // Called for the road it hands back, the one p is then located on; the distance it
                // returns isn't needed.
                plan.DistanceOffRoad(p, out var road);
                if (road.Locate(p, out var s, out var across) && road.DistanceTo(p, out _) < road.halfWidth)
                {
                    // The sideways offset is measured against the road's own direction, so it
                    // changes sign for a rickshaw driving the other way. Multiplying by heading
                    // makes right positive both ways: an offset of 2 driven against the road gives
                    // -2, a frame on the left. Offsets within 0.3 of the centre line count for
                    // neither side.
                    var heading = Vector2.Dot(road.DirectionAt(s), new Vector2(v.transform.forward.X, v.transform.forward.Z)) >= 0 ? 1 : -1;
                    if (across * heading > 0.3f) right++;
                    else if (across * heading < -0.3f) left++;
                }
            }
            return Built.controller.completePanel!.activeSelf;
        }, 600);
        Assert.True(ok, "level not finished");
        // The kerb stops are on the right; cutting every corner kept it on the left a third of the time.
        Assert.True(right > 2.5f * left, $"{right} frames in the right half, {left} in the left");
    }

    [Fact]
    public void On_a_low_tank_level_the_autopilot_buys_fuel_once_then_carries_the_ride()
    {
        using var host = City(2, autopilot: true, cash: 1000, frameTime: 1.0 / 30.0);
        Assert.True(host.RunUntil(() => UI_Controller.levelNum == 3, 400), "level 3 not finished");
        var fare = Built.controller.completePanel!.GetComponent<slipDetails>()!.fare;
        Assert.InRange(fare, slipDetails.FareMin, slipDetails.FareMaxExclusive - 1);
        // One fill, at the price of the tank on arrival (a third on the way down to a quarter or below).
        Assert.Contains(1000 + fare - host.Prefs.GetInt(PrefKeys.cash), new[] { 400, 600 });
        Assert.True(Built.controller.fuel > 0.5f, "the tank was filled");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    /// <summary>
    /// Two rides starting from 100 in cash: the balance goes to 600 and then 1100. Each payment is
    /// pinned to the end of DropHold by checking 0.2 s before it and 0.1 s after it.
    /// </summary>
    [Fact]
    public void Free_roam_pays_five_hundred_at_every_drop_off()
    {
        using var host = City(0, free: true, cash: 100);
        CareerScenes.SkipIntro(host);
        for (var ridesDone = 1; ridesDone <= 2; ridesDone++)
        {
            CareerScenes.Board(host);
            CareerScenes.ArriveAtDrop(host);
            host.Run(readyToGo.DropHold - 0.2);
            Assert.Equal(100 + 500 * (ridesDone - 1), host.Prefs.GetInt(PrefKeys.cash));
            host.Run(0.3);
            Assert.Equal(100 + 500 * ridesDone, host.Prefs.GetInt(PrefKeys.cash));
            // The next customer calls; answering brings the drive back.
            if (pickUpCall.instance!.callStarted) host.Click("pickCall");
            // The next pickup can be boarded only once the drive is back, so the loop waits out
            // the delay that follows the answer.
            host.Run(pickUpCall.RideAfterAnswer + 0.2);
        }
        // Free roam in the city goes on after each drop-off, so the level's complete panel must
        // stay shut.
        Assert.False(Built.controller.completePanel!.activeSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}

/// <summary>
/// Covers the forced time of day. The option is given when the host is created, before the city
/// loads, and the test then checks that it reached the weather flag, the sky colour and the
/// strength of the sun.
/// </summary>
public class CityNightTests
{
    [Fact]
    public void A_run_forced_to_night_builds_the_town_in_its_night_look()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs, TimeOfDay = ForcedTimeOfDay.Night });
        UI_Controller.levelNum = 4;
        host.Load(SceneNames.city);
        host.Run(1);
        Assert.True(SkyWeather.IsNight);
        Assert.Equal(Rickshaw.Scenes.Town.TownLook.Night.sky, host.Engine.RenderSettings.skyColor);
        Assert.Equal(0.35f, CityScene.Last!.town.sun.GetComponent<Light>()!.intensity, 3);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
