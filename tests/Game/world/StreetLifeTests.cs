/*
 * Tests street life on small scenes built in code: walkers who stop for the rickshaw or are
 * knocked down, traffic thinned by device memory, parked cars spawned at points, and a zone that
 * limits top speed. Street builds the walkers and the rickshaw, and Place moves the rickshaw and
 * lets the engine notice. The traffic and spawner tests count objects frame by frame. The speed
 * zone test uses the career world instead and calls the zone's enter and leave by hand.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Tests.Game.career;
using Xunit;

namespace Rickshaw.Tests.Game.world;

/// <summary>Pedestrian groups, the device's thinning of the traffic, the car spawner and the career speed zone.</summary>
public class StreetLifeTests
{
    /// <summary>A group of three walking north along x = 0 (the first owns the stop zone), and a rickshaw far off.</summary>
    private static Engine Street(out GameObject[] walkers, out Rigidbody rickshaw)
    {
        // The scene is built inside a lambda, which cannot assign out parameters, so the results
        // are gathered in locals and handed out at the end.
        var made = new GameObject[3];
        Rigidbody? body = null;
        var e = TestKit.EngineWith(() =>
        {
            var group = new GameObject("civilians");
            for (var i = 0; i < 3; i++)
            {
                var w = new GameObject("civilian" + i, group.transform) { tag = "People" };
                w.transform.position = new Vector3(i * 1.2f, 0, 0);
                new GameObject("figure", w.transform);
                // The children are made in a fixed order: figure, then stop zone or hand, then
                // shadow. The knock-down test finds the shadow as child 2, so a child added before
                // it would break that lookup.
                var second = new GameObject(i == 0 ? "stopZone" : "hand", w.transform);
                if (i == 0)
                {
                    // With a depth of 2.2 the zone spans z = 0.5 to 2.7 ahead of the first walker,
                    // and x = -0.9 to 0.9.
                    second.transform.localPosition = new Vector3(0, 0.9f, 1.6f);
                    second.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1.8f, 1.8f, 2.2f); });
                    second.AddComponent<civiliansStopScript>();
                }
                new GameObject("shadow", w.transform);
                w.AddComponent<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 0.35f; c.height = 1.7f; c.center = new Vector3(0, 0.85f, 0); });
                w.AddComponent<PathMover>(m => { m.points = new[] { new Vector3(i * 1.2f, 0, 0), new Vector3(i * 1.2f, 0, 500) }; m.speed = 0.01f; });
                w.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("kill", 1f))
                    .AddClip(new AnimationClip("afraid", 1f, true)).AddClip(new AnimationClip("idle", 1f, true)));
                w.AddComponent<civiliansScript>();
                made[i] = w;
            }
            // The root is tagged myPlayer and carries the rigidbody; the solid box is on a child
            // tagged Player. Without gravity it stays at the height where a test puts it, as there
            // is no ground here.
            var r = new GameObject("rickshaw") { tag = "myPlayer" };
            r.transform.position = new Vector3(0, 0.8f, -60);
            body = r.AddComponent<Rigidbody>(b => { b.useGravity = false; b.mass = 350f; });
            new GameObject("Body", r.transform) { tag = "Player" }.AddComponent<BoxCollider>(c => c.size = new Vector3(1.3f, 1.3f, 2.6f));
        });
        walkers = made;
        rickshaw = body!;
        return e;
    }

    private static void Place(Engine e, Rigidbody rickshaw, Vector3 at)
    {
        // A jump, not a drive: the velocity is cleared so that the rickshaw does not drift on, and
        // the short run lets the engine report what it now overlaps or has left. Asserts made
        // without that run would see the old state.
        rickshaw.transform.position = at;
        rickshaw.velocity = Vector3.Zero;
        e.Run(0.1);
    }

    [Fact]
    public void A_group_stands_while_the_rickshaw_is_in_front_and_walks_on_3_seconds_after_it_has_gone()
    {
        using var e = Street(out var w, out var rickshaw);
        // The body is 2.6 long, so it covers z = 0.9 to 3.5. That overlaps the stop zone but
        // misses the walkers' capsules, which reach only 0.35 from z = 0: the group stops and
        // nobody is hit.
        Place(e, rickshaw, new Vector3(0, 0.8f, 2.2f));
        Assert.All(w, p => Assert.True(p.GetComponent<PathMover>()!.isPaused));
        // Only the walker who owns the stop zone is checked for fear; the second merely idles.
        Assert.True(w[0].GetComponent<LegacyAnimation>()!.IsPlaying("afraid"));
        Assert.True(w[1].GetComponent<LegacyAnimation>()!.IsPlaying("idle"));
        Place(e, rickshaw, new Vector3(0, 0.8f, -60));
        // With the 0.1 s inside Place this makes 2.6 s since the rickshaw left, still short of
        // three. The next run brings it to 3.2 s.
        e.Run(2.5);
        Assert.True(w[1].GetComponent<PathMover>()!.isPaused);
        e.Run(0.6);
        Assert.All(w, p => Assert.False(p.GetComponent<PathMover>()!.isPaused));
    }

    [Fact]
    public void A_pedestrian_run_into_falls_screaming_and_goes_while_its_stopped_group_walks_on_at_once()
    {
        AudioSource? sound = null;
        using var e = Street(out var w, out var rickshaw);
        var crowd = new GameObject("audience");
        sound = crowd.AddComponent<AudioSource>();
        crowd.AddComponent<SoundManagerForAudience>(s => { s.audioSource = sound; s.audioClips = new AudioClip?[] { new("male"), new("female") }; });
        w[2].GetComponent<civiliansScript>()!.gender = Gender.Female;
        // The group stops for the rickshaw in front of it...
        Place(e, rickshaw, new Vector3(0, 0.8f, 2.2f));
        Assert.True(w[1].GetComponent<PathMover>()!.isPaused);
        // ...which then runs into the third.
        Place(e, rickshaw, new Vector3(2.4f, 0.8f, 0.3f));
        // Only the third is touched: at x = 2.4 the body spans 1.75 to 3.05, while the second
        // walker's capsule ends at 1.55.
        var hit = w[2].GetComponent<civiliansScript>()!;
        Assert.Equal(animState.dead, hit.myanimState);
        Assert.True(w[2].GetComponent<LegacyAnimation>()!.IsPlaying("kill"));
        // Child 2 is the shadow.
        Assert.False(w[2].transform.GetChild(2).gameObject.activeSelf);
        Assert.False(w[2].GetComponent<CapsuleCollider>()!.enabled);
        Assert.Equal("female", sound.OneShots[^1].name);
        // Read 0.1 s after the hit, so the usual wait of three seconds has been cut short.
        Assert.False(w[1].GetComponent<PathMover>()!.isPaused);
        Assert.True(w[1].GetComponent<LegacyAnimation>()!.IsPlaying("walk"));
        // With the 0.1 s in Place, 4.2 s have passed since the hit. Only the fallen walker is
        // gone; its neighbour stays.
        e.Run(4.1);
        Assert.False(w[2].activeSelf);
        Assert.True(w[1].activeSelf);
    }

    [Theory]
    [InlineData(2048, 2)]
    [InlineData(2049, 5)]
    [InlineData(1024, 2)]
    public void The_traffic_is_halved_on_devices_of_2048_MB_or_less(int memory, int left)
    {
        var cars = new GameObject[5];
        using var e = TestKit.EngineWith(() =>
        {
            for (var i = 0; i < 5; i++) cars[i] = new GameObject("car" + i);
            new GameObject("traffic").AddComponent<TrafficHandler>(h => h.traffic = cars);
        }, new EngineOptions { Device = DeviceProfile.Default with { systemMemorySize = memory } });
        // The thinning is looked at after one frame, not straight after the scene is built.
        e.Frame(TestKit.Frame);
        Assert.Equal(left, cars.Count(c => c != null));
        // Of indexes 0 to 4 the odd ones stay, so an odd count rounds down: five cars leave two.
        if (left == 2) Assert.True(cars[1] != null && cars[3] != null);
    }

    [Fact]
    public void CarsSpawner_fills_three_points_in_three_frames_one_car_each()
    {
        var points = new Transform[3];
        GameObject? template = null;
        using var e = TestKit.EngineWith(() =>
        {
            // Made inactive, so the template is not counted among the spawned cars although it has
            // the same name.
            template = new GameObject("parkedCar", null, false);
            for (var i = 0; i < 3; i++)
            {
                points[i] = new GameObject("spot" + i).transform;
                points[i].position = new Vector3(10 * i, 0, 5);
            }
            new GameObject("spawner").AddComponent<CarsSpawner>(s => { s.carTemplates = new[] { template }; s.spawnPoints = points; });
        });
        // Copies are found by the template's exact name; the activity test leaves out the template
        // itself.
        int Cars() => GameObject.FindObjectsOfType<Transform>().Count(t => t.name == "parkedCar" && t.gameObject.activeInHierarchy);
        var counts = new List<int>();
        for (var f = 0; f < 5; f++)
        {
            e.Frame(TestKit.Frame);
            counts.Add(Cars());
        }
        // One more car in each of the first three frames, then no more: the spawner does not go
        // round the points again.
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, counts);
        var at = GameObject.FindObjectsOfType<Transform>().Where(t => t.name == "parkedCar" && t.gameObject.activeInHierarchy).Select(t => t.position).ToList();
        // Both lists are sorted by X because the order of filling is not part of the check. The
        // points lie at 0, 10 and 20, so two cars on one point would fail here.
        Assert.Equal(points.Select(p => p.position).OrderBy(p => p.X), at.OrderBy(p => p.X));
    }
}

/// <summary>The career level's speed zone, on the career test world.</summary>
public class SpeedZoneTests
{
    [Fact]
    public void The_speed_zone_holds_the_rickshaw_to_55_inside_and_gives_its_own_top_speed_back_on_leaving()
    {
        using var host = CareerWorld.Host(new CareerSetup());
        CareerWorld.SkipIntro(host);
        var v = CareerWorld.Vehicle;
        var own = v.maxspeed;
        var zone = new GameObject("slowZone").AddComponent<Increase_Speed>();
        // The zone must have run before the rickshaw enters, since the speed it gives back on
        // leaving is the one noted here as defaultSpeed.
        host.Step();
        Assert.Equal(own, zone.defaultSpeed);
        CareerWorld.Enter(zone);
        Assert.Equal(55f, v.maxspeed);
        // Something else leaving changes nothing.
        zone.OnTriggerExit(new GameObject("crate").AddComponent<BoxCollider>());
        Assert.Equal(55f, v.maxspeed);
        CareerWorld.Leave(zone);
        Assert.Equal(own, v.maxspeed);
    }
}
