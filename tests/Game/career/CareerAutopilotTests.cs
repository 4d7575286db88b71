using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.career;

/// <summary>The career autopilot among the town's cars and walkers, and at the pump without the cash.</summary>
public class CareerAutopilotTests
{
    private static GameHost City(int level, int cash = 0, ServiceOptions? services = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, cash);
        var choice = new LevelChoice(SceneNames.city, level) { Autopilot = true };
        var options = new HostOptions { Prefs = prefs, FrameTime = 1.0 / 30.0 };
        if (services is null) return GameSetup.StartLevel(choice, options);
        // With the ad services a run opened straight at the level has.
        var host = GameSetup.CreateHost(options, services: services, start: choice);
        GameSetup.LoadWithServices(host, SceneNames.city);
        return host;
    }

    private static VehicleController Ride => CityScene.Last!.controller.players[0].GetComponent<VehicleController>()!;

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    /// <summary>Runs until the rickshaw cruises with a straight stretch of its route ahead: the route's point that far on, and its way.</summary>
    private static (Vector3 point, Vector3 way) Cruising(GameHost host, float ahead, float straightOn)
    {
        var point = Vector3.Zero;
        var way = Vector3.Zero;
        var ok = host.RunUntil(() =>
        {
            var v = Ride;
            var ap = GameObject.FindObjectOfType<CareerAutopilot>();
            if (ap == null || v.speed < 25f || TrafficSystem.active == null) return false;
            var pos = v.transform.position;
            var fwd = Vector3.Normalize(new Vector3(v.transform.forward.X, 0, v.transform.forward.Z));
            // Along the route's corners ahead of the rickshaw, all on the straight line it drives.
            var from = pos;
            var left = ahead + straightOn;
            for (var i = 0; i < ap.cornerCount; i++)
            {
                var c = ap.Corner(i);
                if (Vector3.Dot(c - pos, fwd) <= 0f) continue;
                var off = c - pos - fwd * Vector3.Dot(c - pos, fwd);
                if (Flat(off) > 0.6f) return false;
                var seg = Flat(c - from);
                if (seg >= left)
                {
                    // Well short of where the level stops it.
                    var rest = seg - left;
                    for (var k = i + 1; k < ap.cornerCount; k++) rest += Flat(ap.Corner(k) - ap.Corner(k - 1));
                    if (rest < 40f) return false;
                    point = pos + fwd * ahead;
                    way = fwd;
                    return true;
                }
                left -= seg;
                from = c;
            }
            return false;
        }, 200);
        Assert.True(ok, "never cruising along a straight stretch of its route");
        return (point, way);
    }

    /// <summary>Puts a car of the town on the lane at a point, facing along <paramref name="way"/>.</summary>
    private static (TrafficCar car, int lane, float at) PutCar(Vector3 point, Vector3? way, float within = 1f)
    {
        var sys = TrafficSystem.active!;
        Assert.True(sys.network.Locate(point, way, out var lane, out var s));
        Assert.True(Flat(sys.network.lanes[lane].PointAt(s) - point) < within, $"no lane under the point: nearest {Flat(sys.network.lanes[lane].PointAt(s) - point):F1} m off");
        var car = sys.cars.First(c => c != null && !c.gameObject.activeSelf);
        car.gameObject.SetActive(true);
        sys.Put(car, lane, s);
        return (car, lane, s);
    }

    /// <summary>Metres between the rickshaw's box and a car's, along or across the car, whichever is more (below zero they touch).</summary>
    private static float Clearance(TrafficCar car)
    {
        var rel = Ride.transform.position - car.transform.position;
        var along = MathF.Abs(Vector3.Dot(rel, car.transform.forward)) - (car.length * 0.5f + 1.3f);
        var across = MathF.Abs(Vector3.Dot(rel, car.transform.right)) - (car.width * 0.5f + 0.7f);
        return MathF.Max(along, across);
    }

    /// <summary>Clears the cars round a place, so a test sets out only those it puts there.</summary>
    private static void ClearCarsNear(Vector3 p, float radius)
    {
        foreach (var c in TrafficSystem.active!.cars)
            if (c != null && Flat(c.transform.position - p) < radius) c.gameObject.SetActive(false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_queues_behind_a_stopped_car_and_passes_it_only_once_the_other_side_is_clear(bool oncoming)
    {
        // A level of long drives, for a long straight stretch.
        using var host = City(5, cash: 5000);
        var (point, ahead) = Cruising(host, 40f, 45f);
        ClearCarsNear(point, 140f);
        var (blocker, blockerLane, blockerAt) = PutCar(point, ahead);
        // With a car standing a little beyond in the lane the pass would take, there is no room to pass.
        var (other, otherLane, otherAt) = oncoming ? PutCar(point + ahead * 20f + new Vector3(-ahead.Z, 0, ahead.X) * 3.2f, null, within: 1.5f) : default;
        float Past() => Vector3.Dot(Ride.transform.position - blocker.transform.position, ahead);
        var closest = float.MaxValue;
        var queued = false;
        var blockedFor = 0.0;
        bool Watch()
        {
            // Both cars stand where they were put (broken down: they do not give way either).
            TrafficSystem.active!.Put(blocker, blockerLane, blockerAt);
            if (other != null) TrafficSystem.active!.Put(other, otherLane, otherAt);
            closest = MathF.Min(closest, Clearance(blocker));
            if (other != null) closest = MathF.Min(closest, Clearance(other));
            if (Ride.speed < 1f && Past() < -3f) queued = true;
            if (queued) blockedFor += 1.0 / 30.0;
            return Past() > 6f;
        }
        if (oncoming)
        {
            Assert.False(host.RunUntil(Watch, 25), "passed with a car in the way of the pass");
            Assert.True(queued, "never stopped behind the car");
            other.gameObject.SetActive(false);
            other = null;
        }
        Assert.True(host.RunUntil(Watch, 30), $"never passed the stopped car; rickshaw {Past():F1} m past it");
        Assert.True(queued, "never stopped behind the car");
        // It waited its turn before going round, and touched neither car.
        Assert.True(blockedFor > 5, $"passed after {blockedFor:F1} s behind");
        Assert.True(closest > 0f, $"came within {closest:F1} m of a car");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Waiting_at_the_kerb_to_turn_round_it_holds_still_rather_than_rolling_back_into_a_car_behind()
    {
        // The first fare's drop-off lies back the way the rickshaw came: boarded, it turns round in the road.
        using var host = City(0);
        Assert.True(host.RunUntil(() =>
        {
            var ap = GameObject.FindObjectOfType<CareerAutopilot>();
            return ap != null && ap.goal != null && ap.goal.name.StartsWith("Drop") && Ride.speed < 1f;
        }, 120), "never boarded");
        var at = Ride.transform.position;
        var fwd = Ride.transform.forward;
        ClearCarsNear(at, 60f);
        // A car standing in the lane just behind: no room to turn round until it goes.
        var (car, lane, along) = PutCar(at - fwd * 9f, fwd, within: 2f);
        var rolledBack = 0f;
        var closest = float.MaxValue;
        host.RunUntil(() =>
        {
            TrafficSystem.active!.Put(car, lane, along);
            rolledBack = MathF.Max(rolledBack, -Vector3.Dot(Ride.transform.position - at, fwd));
            closest = MathF.Min(closest, Clearance(car));
            return false;
        }, 6);
        Assert.True(rolledBack < 0.5f, $"rolled {rolledBack:F1} m back towards the car behind");
        Assert.True(closest > 0f, $"came within {closest:F1} m of the car");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Out_of_a_turn_on_a_road_surface_route_it_joins_its_lane_rather_than_driving_down_the_middle()
    {
        // South Park's last level starts on a low tank: the way to the pump is planned over the road surface,
        // left out of a side road onto the road east along z = -400, whose eastbound lane is at z = -401.8.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, 5000);
        using var host = GameSetup.StartLevel(new LevelChoice(SceneNames.highway, 9) { Autopilot = true }, new HostOptions { Prefs = prefs, FrameTime = 1.0 / 30.0 });
        var ride = () => CityScene.Last!.controller.players[0].transform;
        var widest = float.MinValue;
        var samples = 0;
        var cleared = false;
        var ok = host.RunUntil(() =>
        {
            // The way it takes, not the cars it meets: the streets are left empty.
            if (!cleared && TrafficSystem.active != null)
            {
                ClearCarsNear(Vector3.Zero, float.MaxValue);
                cleared = true;
            }
            var p = ride().position;
            // From 20 m out of the junction (its edge at x = -63.5) to the next one.
            if (p.X > -45f && p.X < -25f && MathF.Abs(p.Z + 400f) < 6f && ride().forward.X > 0.9f)
            {
                samples++;
                widest = MathF.Max(widest, p.Z);
            }
            return p.X > -20f && MathF.Abs(p.Z + 400f) < 6f;
        }, 120);
        Assert.True(ok && samples > 20, $"never drove east along the road ({samples} samples, z up to {widest:F1}); rickshaw at {ride().position}");
        // Near the middle line (z = -400) it is in the way of the oncoming cars (their lane at z = -398.2), face to face.
        Assert.True(widest < -400.2f, $"drove at z = {widest:F1}, down the middle of the road");
    }

    [Fact]
    public void It_stops_short_of_a_walker_on_its_way_and_drives_on_when_the_walker_has_gone()
    {
        using var host = City(0);
        var (point, _) = Cruising(host, 35f, 10f);
        ClearCarsNear(point, 60f);
        var walker = new GameObject("walker");
        walker.transform.position = point;
        walker.AddComponent<TrafficYield>();
        var closest = float.MaxValue;
        Assert.False(host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Flat(Ride.transform.position - walker.transform.position));
            return closest < 2f;
        }, 15), "drove into the walker");
        Assert.True(closest < 12f && Ride.speed < 1f, $"not waiting near the walker: {closest:F1} m, {Ride.speed:F0} km/h");
        Assert.True(closest > 3f, $"stopped {closest:F1} m from the walker");
        walker.SetActive(false);
        var at = Ride.transform.position;
        Assert.True(host.RunUntil(() => Flat(Ride.transform.position - at) > 20f, 15), "did not drive on");
    }

    [Fact]
    public void Short_of_cash_it_fills_the_tank_through_the_video_offer_at_the_pump()
    {
        // The low tank level, with no cash at all: the fill is paid with a video.
        using var host = City(2, cash: 0, services: new ServiceOptions { Ads = AdsMode.Ready });
        Assert.True(host.RunUntil(() => UI_Controller.levelNum == 3, 400), $"level 3 not finished; rickshaw at {Ride.transform.position}");
        Assert.True(CareerAutopilot.VideosWatched >= 1, "no video watched");
        var fare = CityScene.Last!.controller.completePanel!.GetComponent<slipDetails>()!.fare;
        Assert.Equal(fare, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
