using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.world;

/// <summary>A city car's trigger at a stop line and in front of the rickshaw: what stops, and when it starts again.</summary>
public class TrafficTriggerTests
{
    /// <summary>A car (its trigger box, a wheel spinner switched off), a stop line and the rickshaw's body.</summary>
    private static Engine Street(out trigger car, out BoxCollider box, out wheelrotate wheel, out Collider stopLine, out Collider rickshaw)
    {
        trigger? t = null;
        BoxCollider? b = null;
        wheelrotate? w = null;
        Collider? line = null, player = null;
        var e = TestKit.EngineWith(() =>
        {
            var go = new GameObject("car") { tag = "traffic" };
            b = go.AddComponent<BoxCollider>(c => c.isTrigger = true);
            go.AddComponent<TrafficCar>();
            w = new GameObject("axle", go.transform).AddComponent<wheelrotate>(r => r.enabled = false);
            t = go.AddComponent<trigger>();
            line = new GameObject("stopLine") { tag = "stoptrafic" }.AddComponent<BoxCollider>(c => c.isTrigger = true);
            line.transform.position = new Vector3(0, 0, 50);
            player = new GameObject("Body") { tag = "Player" }.AddComponent<BoxCollider>();
            player.transform.position = new Vector3(0, 0, -50);
        });
        trigger.stopPlz = false;
        car = t!;
        box = b!;
        wheel = w!;
        stopLine = line!;
        rickshaw = player!;
        return e;
    }

    [Fact]
    public void At_a_stop_line_the_car_hides_its_box_after_a_second_and_has_it_back_3_to_5_seconds_after_leaving()
    {
        using var e = Street(out var car, out var box, out _, out var line, out _);
        car.OnTriggerEnter(line);
        e.Run(0.9);
        Assert.True(box.enabled);
        e.Run(0.2);
        Assert.False(box.enabled);
        car.OnTriggerExit(line);
        e.Run(2.9);
        Assert.False(box.enabled);
        e.Run(2.2);
        Assert.True(box.enabled);
        Assert.Equal(0, car.pendingCount);
    }

    [Theory]
    // The rickshaw drives out of the box, or the traffic switches the box off with the rickshaw inside (the
    // car gives way and drives through it): no exit comes then, and the hold must end all the same.
    [InlineData(false)]
    [InlineData(true)]
    public void The_rickshaw_in_front_holds_every_car_from_the_stop_lines_until_3_to_5_seconds_after_it_has_gone(bool boxSwitchedOff)
    {
        using var e = Street(out var car, out var box, out var wheel, out var line, out var rickshaw);
        var driving = car.GetComponent<TrafficCar>()!;
        car.OnTriggerEnter(rickshaw);
        Assert.True(trigger.stopPlz);
        Assert.True(driving.isPaused);
        // While it is held, a stop line does not take its box away.
        car.OnTriggerEnter(line);
        e.Run(1.5);
        Assert.True(box.enabled);
        if (boxSwitchedOff)
        {
            driving.solid = false;
            box.enabled = false;
        }
        else car.OnTriggerExit(rickshaw);
        e.Run(2.9);
        Assert.True(trigger.stopPlz);
        e.Run(2.2);
        Assert.False(trigger.stopPlz);
        Assert.False(driving.isPaused);
        Assert.True(wheel.enabled);
        Assert.Equal(0, car.pendingCount);
        // A box the traffic holds off stays off until the car is solid again (back on inside the rickshaw, it would hold the car again).
        Assert.Equal(!boxSwitchedOff, box.enabled);
        // The other cars see the stop lines again.
        var other = new GameObject("other car") { tag = "traffic" };
        var otherBox = other.AddComponent<BoxCollider>(c => c.isTrigger = true);
        other.AddComponent<trigger>().OnTriggerEnter(line);
        e.Run(1.1);
        Assert.False(otherBox.enabled);
    }

    [Fact]
    public void A_car_switched_off_before_its_release_does_not_leave_the_other_cars_deaf_to_the_stop_lines()
    {
        using var e = Street(out var car, out _, out _, out _, out var rickshaw);
        car.OnTriggerEnter(rickshaw);
        car.OnTriggerExit(rickshaw);
        e.Run(1);
        car.gameObject.SetActive(false);
        Assert.False(trigger.stopPlz);
        Assert.Equal(0, car.pendingCount);
    }
}

/// <summary>A town car of the traffic, with its trigger and body, meeting the rickshaw standing in its lane.</summary>
public class GiveWayTests
{
    [Theory]
    // The trigger's release comes 3 to 5 s after the rickshaw is let go: before or after the car is clear of it.
    [InlineData(3f)]
    [InlineData(5f)]
    public void A_car_that_gave_way_to_the_rickshaw_drives_on_past_it_and_does_not_stop_again(float release)
    {
        TrafficSystem sys = null!;
        GameObject rickshaw = null!;
        var e = TestKit.EngineWith(() =>
        {
            var net = new TrafficNetwork();
            var lane = net.AddLane(new[] { new Vector3(0, 0, -200), new Vector3(0, 0, 400) }, 10f);
            new GameObject("Main Camera") { tag = "MainCamera" }.transform.position = new Vector3(0, 5, -100);
            rickshaw = new GameObject("rickshaw") { tag = "myPlayer" };
            rickshaw.transform.position = new Vector3(0, 0, -40);
            rickshaw.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
            var body = new GameObject("Body", rickshaw.transform) { tag = "Player" };
            body.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.4f, 1.6f, 2.6f); b.center = new Vector3(0, 0.9f, 0); });
            sys = new GameObject("Traffic").AddComponent<TrafficSystem>(t =>
            {
                t.network = net;
                t.players = new[] { rickshaw };
                t.despawnDistance = 10000f;
            });
            var go = LivingTown.Car("car", null, 0);
            var held = go.GetComponent<trigger>()!;
            held.restartMin = held.restartMax = release;
            var car = go.GetComponent<TrafficCar>()!;
            sys.cars.Add(car);
            sys.Put(car, lane, 60f);
        });
        using var _ = e;
        trigger.stopPlz = false;
        var car = sys.cars[0];
        // It drives up, stops short of the rickshaw (its box over it) and, held long, gives way through it.
        for (var f = 0; f < 60 * 20 && (car.speed > 0f || car.hold == TrafficHold.None); f++) e.Frame(TestKit.Frame);
        Assert.Equal(0f, car.speed);
        Assert.True(trigger.stopPlz, "the car's trigger never saw the rickshaw");
        for (var f = 0; f < 60 * 15 && !car.givingWay; f++) e.Frame(TestKit.Frame);
        Assert.True(car.givingWay, $"held by {car.hold} for {car.waited:F1} s without giving way");
        // Nothing is ahead of it on the open lane: it only gathers speed.
        var fastest = 0f;
        var braked = "";
        for (var f = 0; f < 60 * 15; f++)
        {
            e.Frame(TestKit.Frame);
            fastest = MathF.Max(fastest, car.speed);
            if (braked == "" && car.speed < fastest - 0.5f) braked = $"braked from {fastest:F1} to {car.speed:F1} m/s for {car.hold} at z = {car.transform.position.Z:F0}";
        }
        Assert.True(fastest > 5f, "never drove on");
        Assert.True(braked == "", braked);
        Assert.True(car.transform.position.Z > rickshaw.transform.position.Z + 30f, $"at z = {car.transform.position.Z:F0}");
        Assert.False(car.isPaused);
        Assert.False(trigger.stopPlz);
        Assert.Equal(0, e.ExceptionCount);
    }
}
