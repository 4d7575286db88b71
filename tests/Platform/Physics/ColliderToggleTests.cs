/*
 * Checks what trigger colliders report, and what they allocate, when they are switched off and on
 * during play. Street builds a scene with a static trigger and one carried by a kinematic car, and
 * Cycle switches both off and on with a short run after each change, so that the simulation sees
 * both states. The allocation tests go through the same switching once before they measure, since
 * only the warm case has to be free of allocations.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Physics;

public class ColliderToggleTests
{
    private sealed class Counts : Behaviour
    {
        public int Enters, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    // A stop line over a parked crate, and a car whose zone rides on its kinematic body: both switched off
    // and on again, as the traffic does all day.
    private static (World, BoxCollider Line, BoxCollider Zone, Counts Seen) Street()
    {
        BoxCollider line = null!, zone = null!;
        Counts seen = null!;
        var w = new World(() =>
        {
            World.Ground();
            World.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
            // Spans y 0 to 2 and x -3 to 3, so the crate, 1 m high on the ground, lies wholly
            // inside it.
            var l = World.Box("line", new Vector3(0, 1f, 0), new Vector3(6, 2, 2), trigger: true, body: false);
            line = l.GetComponent<BoxCollider>()!;
            seen = l.AddComponent<Counts>();
            var car = World.Box("car", new Vector3(20, 0.6f, 0), new Vector3(2, 1, 4));
            car.GetComponent<Rigidbody>()!.isKinematic = true;
            var z = new GameObject("zone");
            // Passing false keeps the local pose, and the offset then puts the zone at z 2 to 4 in
            // the world, just ahead of the car's own box, which ends at z 2.
            z.transform.SetParent(car.transform, false);
            z.transform.localPosition = new Vector3(0, 0, 3);
            zone = z.AddComponent<BoxCollider>(c => { c.size = new Vector3(2, 1, 2); c.isTrigger = true; });
        });
        return (w, line, zone, seen);
    }

    private static void Cycle(World w, BoxCollider line, BoxCollider zone)
    {
        line.enabled = false;
        zone.enabled = false;
        w.Run(0.1);
        line.enabled = true;
        zone.enabled = true;
        w.Run(0.1);
    }

    [Fact]
    public void A_trigger_switched_back_on_sees_what_is_inside_it_again()
    {
        var (w, line, zone, seen) = Street();
        using var _ = w;
        w.Run(1.5);
        Assert.Equal(1, seen.Enters);
        for (var i = 0; i < 3; i++) Cycle(w, line, zone);
        // Switched off it leaves silently; back on, the crate asleep inside it enters again.
        Assert.Equal(4, seen.Enters);
        Assert.Equal(0, seen.Exits);
        // A ray down at z = 3 misses the car's box and can only meet the zone, which proves that
        // the zone came back at its place on the moving body.
        Assert.True(Rickshaw.Platform.Physics.Raycast(new Vector3(20, 5, 3), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.collider.name);
        // Moved away while still enabled, the line does report the exit that switching it off kept
        // back.
        line.transform.position = new Vector3(0, 1f, 40);
        w.Run(0.2);
        Assert.Equal(1, seen.Exits);
    }

    [Fact]
    public void Switching_colliders_off_and_on_allocates_nothing_once_warm()
    {
        var (w, line, zone, _) = Street();
        using var __ = w;
        w.Run(1.5);
        for (var i = 0; i < 3; i++) Cycle(w, line, zone);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Cycle(w, line, zone);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Colliders_off_from_the_start_come_on_later_without_allocating_and_see_what_is_inside()
    {
        // As the town's walkers: their volumes switched off at build, or their whole object put away, until the
        // rickshaw comes near, long after the level started. Two of each: the first warms the switching itself.
        var off = new BoxCollider[2];
        var away = new GameObject[2];
        // Slots 0 and 1 belong to the volumes with a disabled collider, 2 and 3 to those whose
        // object is inactive.
        var seen = new Counts[4];
        using var w = new World(() =>
        {
            World.Ground();
            World.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
            for (var i = 0; i < 2; i++)
            {
                var a = World.Box("walker" + i, new Vector3(0, 1f, 0), new Vector3(3, 2, 3), trigger: true, body: false);
                off[i] = a.GetComponent<BoxCollider>()!;
                off[i].enabled = false;
                seen[i] = a.AddComponent<Counts>();
                away[i] = World.Box("parked" + i, new Vector3(0, 1f, 0), new Vector3(2, 2, 2), trigger: true, body: false);
                seen[2 + i] = away[i].AddComponent<Counts>();
                away[i].SetActive(false);
            }
        });
        w.Run(1.5);
        // The first of each kind goes on and off again before the measurement, so the second pair
        // meets switching code that has already run, while its own colliders have never been on.
        off[0].enabled = true;
        away[0].SetActive(true);
        w.Run(0.2);
        off[0].enabled = false;
        away[0].SetActive(false);
        w.Run(0.2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        off[1].enabled = true;
        away[1].SetActive(true);
        w.Run(0.2);
        // Taken before the assertions, because their own allocations on this thread would be
        // counted too.
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        // One enter each, for the crate: volumes that were on together at the same spot did not
        // count one another.
        Assert.All(seen, s => Assert.Equal(1, s.Enters));
        Assert.Equal(0, used);
    }
}
