using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Traffic;

/// <summary>City cars on a straight street that crosses one junction: gaps, stop line, walkers.</summary>
public class TrafficSystemTests
{
    /// <summary>North along x = 0: a lane up to the stop line at z = 0, across the junction, on to z = 200.</summary>
    private sealed class Street
    {
        public TrafficSystem system = null!;
        public GameObject rickshaw = null!;
        public int before;

        public TrafficCar Car(string name, float distance)
        {
            var go = new GameObject(name);
            var car = go.AddComponent<TrafficCar>();
            system.cars.Add(car);
            system.Put(car, before, distance);
            return car;
        }
    }

    private static (Engine engine, Street street) Build(Action<Street>? more = null)
    {
        var street = new Street();
        var engine = TestKit.EngineWith(() =>
        {
            var net = new TrafficNetwork();
            var j = net.AddJunction(new Vector3(0, 0, 8), 8f);
            street.before = net.AddLane(new[] { new Vector3(0, 0, -200), new Vector3(0, 0, 0) }, 10f, stopAt: j);
            var after = net.AddLane(new[] { new Vector3(0, 0, 16), new Vector3(0, 0, 400) }, 10f);
            net.Connect(street.before, after, j);
            // Far off, so that the camera never sends the cars back.
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 5, -100);
            street.rickshaw = new GameObject("rickshaw");
            street.rickshaw.transform.position = new Vector3(500, 0, 500);
            street.system = new GameObject("Traffic").AddComponent<TrafficSystem>(t =>
            {
                t.network = net;
                t.players = new[] { street.rickshaw };
                t.despawnDistance = 10000f;
            });
            more?.Invoke(street);
        });
        return (engine, street);
    }

    [Fact]
    public void A_car_keeps_its_gap_to_a_stopped_car_ahead_and_follows_when_it_goes()
    {
        var (e, s) = Build();
        using var _ = e;
        var lead = s.Car("lead", 100f);
        var follow = s.Car("follow", 60f);
        lead.Pause();
        e.Run(12);
        Assert.Equal(0f, follow.speed);
        var gap = lead.distance - follow.distance - lead.length;
        Assert.InRange(gap, 1.5f, 4f);
        lead.Resume();
        e.Run(4);
        Assert.True(follow.speed > 3f && follow.distance - lead.distance < -lead.length, "the follower drove on behind the leader");
    }

    [Fact]
    public void A_car_waits_at_the_stop_line_while_the_rickshaw_crosses_and_drives_on_3_to_5_seconds_after()
    {
        var (e, s) = Build();
        using var _ = e;
        // The rickshaw circles in the junction, beside the car's way.
        var r = s.rickshaw.transform;
        var car = s.Car("car", 150f);
        var t = 0f;
        void Circle()
        {
            t += 1f / 60f;
            r.position = new Vector3(5f + MathF.Sin(t) * 2f, 0, 8f + MathF.Cos(t) * 2f);
        }
        for (var f = 0; f < 60 * 15; f++) { Circle(); e.Frame(TestKit.Frame); }
        Assert.Equal(0f, car.speed);
        Assert.Equal(TrafficHold.StopLine, car.hold);
        Assert.InRange(200f - car.distance - car.length / 2, 0f, 1.5f);
        // It leaves: the car goes 3 to 5 seconds later.
        r.position = new Vector3(300, 0, 300);
        var waited = 0.0;
        while (car.speed == 0f && waited < 10) { e.Frame(TestKit.Frame); waited += TestKit.Frame; }
        Assert.InRange(waited, 3.0, 5.1);
    }

    [Fact]
    public void A_car_never_drives_into_a_walker_on_its_way()
    {
        GameObject? walker = null;
        var (e, s) = Build(st =>
        {
            walker = new GameObject("walker");
            walker.transform.position = new Vector3(0.6f, 0.15f, -20f);
            walker.AddComponent<TrafficYield>();
        });
        using var _ = e;
        var car = s.Car("car", 120f);
        var closest = float.MaxValue;
        for (var f = 0; f < 60 * 20; f++)
        {
            e.Frame(TestKit.Frame);
            closest = MathF.Min(closest, -20f - car.front.Z);
        }
        Assert.Equal(TrafficHold.Walker, car.hold);
        Assert.True(closest > 1f, $"the bumper came within {closest} m of the walker");
        // Once across, the way is clear.
        walker!.transform.position = new Vector3(6f, 0.15f, -20f);
        e.Run(3);
        Assert.True(car.speed > 2f);
    }

    [Fact]
    public void A_car_waiting_at_a_junction_goes_before_a_stream_from_another_way_has_all_come_through()
    {
        TrafficSystem sys = null!;
        int north = 0, east = 0, northOut = 0, eastOut = 0;
        var engine = TestKit.EngineWith(() =>
        {
            var net = new TrafficNetwork();
            var j = net.AddJunction(Vector3.Zero, 10f);
            north = net.AddLane(new[] { new Vector3(0, 0, -300), new Vector3(0, 0, -10) }, 10f, stopAt: j);
            northOut = net.AddLane(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 600) }, 10f);
            east = net.AddLane(new[] { new Vector3(-200, 0, 0), new Vector3(-10, 0, 0) }, 10f, stopAt: j);
            eastOut = net.AddLane(new[] { new Vector3(10, 0, 0), new Vector3(400, 0, 0) }, 10f);
            net.Connect(north, northOut, j);
            net.Connect(east, eastOut, j);
            new GameObject("Main Camera") { tag = "MainCamera" }.transform.position = new Vector3(0, 5, -30);
            sys = new GameObject("Traffic").AddComponent<TrafficSystem>(t => t.despawnDistance = 10000f);
            sys.network = net;
        });
        using var _ = engine;
        TrafficCar Car(string name, int lane, float distance)
        {
            var car = new GameObject(name).AddComponent<TrafficCar>();
            sys.cars.Add(car);
            sys.Put(car, lane, distance);
            return car;
        }
        // The lone car is first in the list: the cars after it are driven first each frame, and take the
        // junction first whenever it comes free.
        // At its line, and one queued close behind it that has waited as long and is driven before it each
        // frame: the turn is not the second one's, for it cannot go first.
        var lone = Car("lone", east, 187.4f);
        var stream = Enumerable.Range(0, 14).Select(i => Car("stream" + i, north, 280f - 11f * i)).ToList();
        var behind = Car("behind", east, 180.8f);
        var across = 0;
        for (var f = 0; f < 60 * 60 && lone.lane != eastOut; f++)
        {
            engine.Frame(TestKit.Frame);
            across = stream.Count(c => c.lane == northOut);
        }
        Assert.True(lone.lane == eastOut, $"the waiting car never crossed; {across} of the stream did");
        // Waiting its few seconds at the line, then for the junction to clear: about half the stream is through.
        Assert.True(across <= 8, $"{across} of the {stream.Count} cars of the stream crossed before the car that was waiting");
        // And the stream goes on after it.
        engine.Run(30);
        Assert.All(stream, c => Assert.Equal(northOut, c.lane));
        Assert.Equal(eastOut, behind.lane);
    }

    [Fact]
    public void Far_cars_come_back_among_the_streets_round_the_camera_out_of_near_sight()
    {
        var (e, s) = Build();
        using var _ = e;
        s.system.despawnDistance = 120f;
        s.system.spawnNear = 60f;
        s.system.spawnFar = 110f;
        var cars = Enumerable.Range(0, 6).Select(i => s.Car("car" + i, 5f + 30f * i)).ToList();
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        cam.position = new Vector3(0, 5, 300);
        e.Run(2);
        foreach (var c in cars)
        {
            var d = Vector3.Distance(c.transform.position * new Vector3(1, 0, 1), cam.position * new Vector3(1, 0, 1));
            Assert.InRange(d, 60f, 120f);
        }
    }

    [Theory]
    // The camera close behind the lane's end, looking at it; far off; close by but facing away.
    [InlineData(-30f, 1f, false)]
    [InlineData(-150f, 1f, true)]
    [InlineData(-30f, -1f, true)]
    public void A_car_at_the_end_of_a_lane_that_leads_nowhere_is_held_by_it_and_sent_back_once_out_of_sight(float cameraZ, float looking, bool sentBack)
    {
        TrafficSystem sys = null!;
        Transform cam = null!;
        var engine = TestKit.EngineWith(() =>
        {
            var net = new TrafficNetwork();
            // North to z = 0 and no further; a long road off to the east where cars come back.
            net.AddLane(new[] { new Vector3(0, 0, -60), new Vector3(0, 0, 0) }, 10f);
            net.AddLane(new[] { new Vector3(120, 0, -400), new Vector3(120, 0, 400) }, 10f);
            cam = new GameObject("Main Camera") { tag = "MainCamera" }.transform;
            cam.SetPositionAndRotation(new Vector3(0, 5, cameraZ), MathX.LookRotation(new Vector3(0, 0, looking), Vector3.UnitY));
            sys = new GameObject("Traffic").AddComponent<TrafficSystem>(t =>
            {
                t.network = net;
                t.despawnDistance = 10000f;
                t.spawnNear = 60f;
                t.spawnFar = 400f;
            });
        });
        using var _ = engine;
        var car = new GameObject("car").AddComponent<TrafficCar>();
        sys.cars.Add(car);
        sys.Put(car, 0, 30f);
        var reached = false;
        var sent = false;
        for (var f = 0; f < 60 * 12; f++)
        {
            engine.Frame(TestKit.Frame);
            Assert.True(car.transform.position.Z <= 0.01f || car.lane != 0, "drove off the end of its lane");
            if (car.lane == 0 && car.distance > 58f)
            {
                reached = true;
                if (car.speed == 0f) Assert.Equal(TrafficHold.LaneEnd, car.hold);
            }
            // Sent back: elsewhere on the roads.
            else if (reached && (car.lane != 0 || car.distance < 50f)) sent = true;
        }
        Assert.True(reached, "never came to the end of its lane");
        // In sight it stands at the end (stopped there, not short of it).
        if (!sentBack) Assert.True(car.lane == 0 && car.distance > 59f && car.speed == 0f, $"at {car.distance:F1} m, {car.speed:F1} m/s");
        Assert.Equal(sentBack, sent);
    }
}
