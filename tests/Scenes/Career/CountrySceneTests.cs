/*
 * Puts the offroad and highway scenes through checks much like those for the city: every layout
 * builds and starts, every stop can be reached by road, and the autopilot can finish a ride. Load
 * starts a level on a host with in-memory preferences, and the tests read the scene from
 * CityScene.Last. Progress shows in the static UI_Controller counter that belongs to each scene.
 * Differences between the two run through the tests: only highway has a free roam layout, and the
 * far clip and fog are checked for offroad in particular.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>The two other career environments: Cloud City ("offroad") and South Park ("highway").</summary>
public class CountrySceneTests
{
    /// <summary>
    /// Cash goes into the preferences before the level starts, so a test that needs fuel money must
    /// pass it here; the default is none.
    /// </summary>
    private static GameHost Load(string scene, int level, bool free = false, bool autopilot = false, int cash = 0, double frameTime = 1.0 / 60.0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, cash);
        return GameSetup.StartLevel(new LevelChoice(scene, level, free) { Autopilot = autopilot },
            new HostOptions { Prefs = prefs, FrameTime = frameTime });
    }

    private static CityBuilt Built => CityScene.Last!;

    /// <summary>
    /// Twenty-one cases: ten levels for each scene and one free roam, on highway only, since
    /// offroad has no such layout.
    /// </summary>
    public static TheoryData<string, int, bool> EveryLayout()
    {
        var d = new TheoryData<string, int, bool>();
        foreach (var scene in new[] { SceneNames.offroad, SceneNames.highway })
            for (var n = 0; n < 10; n++) d.Add(scene, n, false);
        d.Add(SceneNames.highway, 0, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void Every_level_builds_and_starts(string scene, int level, bool free)
    {
        using var host = Load(scene, level, free);
        host.Run(4);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Equal(scene, Built.environment.Scene);
        if (scene == SceneNames.offroad) Assert.True(Built.town.root.transform.Find("mounds")!.childCount >= 8, "the country rolls");
        var env = Built.environment;
        for (var n = 0; n < 10; n++) Assert.Equal(!free && n == level, Built.levels[n].activeSelf);
        var data = free ? env.FreeRoam! : env.Levels[level];
        var layout = free ? Built.freeRoam! : Built.levels[level];
        Assert.Equal(data.Groups.Length, layout.GetComponentsInChildren<readyToSit>(true).Length);
        Assert.Equal(data.Parking is not null, layout.GetComponentsInChildren<completeScript>(true).Length == 1);
        Assert.Equal(!free && level >= 2 ? data.Fuel : 1f, Built.controller.fuel, 3);
        // Customers waiting in sight wear the level's look.
        var look = changePassengerTexture.MaterialFor(scene);
        // Only active passengers are gathered here. From level index 2 on the pickups stay off
        // until the pump has been visited, so the list must be empty; otherwise it must hold
        // someone.
        var waiting = layout.GetComponentsInChildren<changePassengerTexture>(false);
        Assert.Equal(!free && level >= 2, waiting.Length == 0);
        string[] looks = { "PassengerLookRed", "PassengerLookYellow", "PassengerLookTeal" };
        // The number from MaterialFor is an index into looks, so 0 stands for red and 2 for teal.
        // A negative number means no set look, and the check is skipped.
        if (look >= 0) Assert.All(waiting, w => Assert.Equal(looks[look], w.GetComponent<MeshRenderer>()!.material!.name));
        Assert.Equal(ClickOutcome.Clicked, host.Click("skip"));
        host.Run(1);
        Assert.True(Built.controller.players[0].GetComponent<VehicleController>()!.engineRunning);
        var main = Built.controller.mainCamera!;
        if (scene == SceneNames.offroad) Assert.Equal(250f, main.farClipPlane);
        else Assert.InRange(Built.controller.depthCamera!.fieldOfView, main.fieldOfView - 1f, main.fieldOfView + 1f); // one frame behind at most
        // The fog closes in before the far clip, so the end of the view never shows as an edge.
        Assert.True(host.Engine.RenderSettings.fogEndDistance <= main.farClipPlane);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    /// <summary>
    /// With 2048 MB of memory the far clip drops to 150 m from the 250 m that the layout test
    /// expects. The fog has to shrink with it: fog still ending beyond 150 m would let the cut edge
    /// of the scenery show. The fog must also keep a real span, starting before it ends.
    /// </summary>
    [Fact]
    public void On_a_weak_machine_the_country_fog_closes_in_before_the_shorter_far_clip()
    {
        var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), Device = new DeviceProfile { systemMemorySize = 2048 } });
        using var _ = host;
        UI_Controller.offroadLevelNum = 0;
        host.Load(SceneNames.offroad);
        host.Run(1);
        var main = Built.controller.mainCamera!;
        Assert.Equal(150f, main.farClipPlane);
        var rs = host.Engine.RenderSettings;
        Assert.True(rs.fogEndDistance < main.farClipPlane, $"fog ends at {rs.fogEndDistance} m");
        Assert.True(rs.fogStartDistance < rs.fogEndDistance);
    }

    /// <summary>
    /// The places to drive to are the parents of the triggers, gathered from inactive layouts too,
    /// since only one layout is active at a time.
    /// </summary>
    private static IEnumerable<Transform> Points(GameObject level) =>
        level.GetComponentsInChildren<readyToSit>(true).Select(c => c.transform.parent!)
            .Concat(level.GetComponentsInChildren<readyToGo>(true).Select(c => c.transform.parent!))
            .Concat(level.GetComponentsInChildren<completeScript>(true).Select(c => c.transform.parent!));

    [Theory]
    [InlineData("offroad")]
    [InlineData("highway")]
    public void Every_point_lies_on_the_roads_and_can_be_reached_from_home(string scene)
    {
        using var host = Load(scene, 0);
        var home = Built.town.Site(CareerLevels.Home).transform.position;
        var path = new NavMeshPath();
        var targets = new List<(string, Vector3)>();
        // Free roam is added only where the scene has one; for offroad freeRoam is null and the
        // ten levels stand alone.
        foreach (var layout in Built.freeRoam != null ? Built.levels.Append(Built.freeRoam) : Built.levels)
            foreach (var p in Points(layout)) targets.Add((layout.name + "/" + p.name, p.position));
        foreach (var (name, st) in Built.town.fuelStations) targets.Add((name, st.transform.GetChild(3).position));
        Assert.True(targets.Count > 35);
        foreach (var (name, at) in targets)
        {
            // The point is snapped to road area 0 within 1.5 m, and the route from home is worked
            // out to the snapped point. A stop can fail in two ways: by lying off the road, or by
            // lying on a stretch that doesn't connect to home.
            Assert.True(NavMesh.SamplePosition(at, out var hit, 1.5f, 1 << 0), $"{name} is off the road surface");
            Assert.True(NavMesh.CalculatePath(home, hit.position, 1 << 0, path), $"no road route from home to {name}");
        }
    }

    [Theory]
    [InlineData("offroad", "CareerMode_CloudCity_Lev_complete_")]
    [InlineData("highway", "CareerMode_SouthPark_Lev_complete_")]
    public void The_autopilot_drives_level_one_to_the_fare_slip_and_presses_next(string scene, string logged)
    {
        using var host = Load(scene, 0, autopilot: true, frameTime: 1.0 / 30.0);
        // Each scene keeps its own counter. It starts at 0 and turns 1 only after Next, so waiting
        // on it covers the fare slip as well.
        int Level() => scene == SceneNames.offroad ? UI_Controller.offroadLevelNum : UI_Controller.highwayLevelNum;
        var ok = host.RunUntil(() => Level() == 1, 400);
        Assert.True(ok, $"level not finished; rickshaw at {CareerScenes.RickshawAt()}");
        Assert.Equal(1, host.Prefs.GetInt(scene == SceneNames.offroad ? PrefKeys.offroadLevels : PrefKeys.highwaylevels));
        Assert.InRange(host.Prefs.GetInt(PrefKeys.cash), slipDetails.FareMin, slipDetails.FareMaxExclusive - 1);
        Assert.Contains(host.LogLines, l => l.Text == "<color=cyan>" + logged + "</color>1");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Highway_free_roam_carries_every_customer_unpaid_then_parks_for_the_fare()
    {
        using var host = Load(SceneNames.highway, 0, free: true, autopilot: true, cash: 5000, frameTime: 1.0 / 30.0);
        var goals = new List<string>();
        var cash = 5000;
        // Driven for real along the highway and its service roads, customer after customer (and to a pump
        // when the tank runs low), among the traffic.
        var ok = host.RunUntil(() =>
        {
            var goal = GpsHandler.target;
            // Notes a target only when it differs from the last one noted, so a goal held for many
            // frames appears once. Moments without a target are skipped.
            if (goal != null && (goals.Count == 0 || goals[^1] != goal!.name)) goals.Add(goal!.name);
            // Returning here, before the cash checks, matters: the fare is paid while the panel is
            // open, and cash must keep the last balance from before it. Waiting for a fare above 0
            // makes sure the slip has been worked out.
            if (Built.controller.completePanel!.activeSelf) return Built.controller.completePanel!.GetComponent<slipDetails>()!.fare > 0;
            // Drop-offs on the highway pay nothing: the cash only goes down, at a pump.
            var now = host.Prefs.GetInt(PrefKeys.cash);
            // The balance is compared with the previous frame's, so even a small payment at a
            // drop-off fails the run at once, although a fuel purchase may lower it.
            Assert.True(now <= cash, $"cash rose from {cash} to {now} during the rides");
            cash = now;
            return false;
        }, 900);
        Assert.True(ok, $"free roam not finished after {string.Join(", ", goals)}; rickshaw at {CareerScenes.RickshawAt()}");
        // The order is fixed: three pickups, each followed by its drop-off, then the parking bay.
        // The pump visit checked below must not show up among the targets.
        Assert.Equal(new[]
        {
            "PickUp0_depot", "Drop0_motel", "PickUp1_college", "Drop1_truckStop", "PickUp2_airport", "Drop2_diner",
            "parkingPoint_parking_home_2",
        }, goals);
        Assert.True(cash < 5000, "the tank ran low on the long rides and the autopilot called at a pump");
        host.Run(3);
        // After 3 s the payment has been stored, and the rise over the last balance of the rides
        // must be one fare.
        Assert.InRange(host.Prefs.GetInt(PrefKeys.cash) - cash, slipDetails.FareMin, slipDetails.FareMaxExclusive - 1);
        // The leftover level number matched the stored one, so the next level opens; no complete event in free roam.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.highwaylevels));
        Assert.Contains(host.LogLines, l => l.Text == "<color=cyan>gameplay_highway_freemode</color>");
        Assert.DoesNotContain(host.LogLines, l => l.Text.Contains("Lev_complete"));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_autopilot_drives_a_country_level_whose_route_goes_over_a_climb()
    {
        // Level three sends the rickshaw to the south pump first, over the climb B2-C2.
        using var host = Load(SceneNames.offroad, 2, autopilot: true, cash: 20000, frameTime: 1.0 / 30.0);
        var highest = 0f;
        var ok = host.RunUntil(() =>
        {
            // Keeps the greatest height reached at any time, because the climb is long past when
            // the level ends. The null check covers frames without a running gameplay object.
            if (gameplay.instace != null) highest = MathF.Max(highest, gameplay.instace.players[0].transform.position.Y);
            return UI_Controller.offroadLevelNum == 3;
        }, 400);
        Assert.True(ok, $"level not finished; rickshaw at {CareerScenes.RickshawAt()}");
        // Finishing isn't enough: a route that kept to level ground would also reach counter 3, so
        // the peak height must show that the climb was really driven.
        Assert.True(highest > 4f, $"the route never went over a crest (highest {highest} m)");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
