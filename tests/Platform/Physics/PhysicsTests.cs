/*
 * Checks the everyday behaviour of the physics layer: falling and resting, teleports, trigger and
 * contact events, constraints, layers, queries, forces, drag and gravity. Each test fills a World
 * through its callback, advances it with Run and compares positions, velocities or recorded events
 * with values that can be worked out by hand. Ranges are used where contact or drag makes the
 * result inexact, and close comparisons where plain arithmetic gives it. Several tests read
 * velocities directly after applying a force, because forces show in the velocity at once and not
 * only after the next step.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;
using PhysicsApi = Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.Platform.Physics;

public class PhysicsTests
{
    [Fact]
    public void A_box_falls_and_rests_on_the_ground_and_its_transform_follows()
    {
        GameObject box = null!;
        using var w = new World(() =>
        {
            World.Ground();
            box = World.Box("box", new Vector3(0, 5, 0), Vector3.One, mass: 10);
        });
        w.Run(0.5);
        // Half a second of free fall is about 1.2 m, so the box should be near 3.8: it has left
        // its start but has not landed.
        Assert.InRange(box.transform.position.Y, 0.6f, 4.5f);
        w.Run(3);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_teleport_by_the_game_moves_the_body()
    {
        GameObject box = null!;
        using var w = new World(() =>
        {
            World.Ground();
            box = World.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        w.Run(1);
        // Written to the transform and not to the body. If the body kept its own pose, the next
        // steps would bring the box back to x = 0.
        box.transform.position = new Vector3(30, 0.5f, -20);
        w.Run(1);
        var p = box.transform.position;
        Assert.Equal(30f, p.X, 1);
        Assert.Equal(-20f, p.Z, 1);
        Assert.InRange(p.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Trigger_enter_stay_exit_reach_both_objects_and_the_body_owner_of_a_child_collider()
    {
        GameObject car = null!, zone = null!;
        Recorder carRec = null!, childRec = null!, zoneRec = null!;
        using var w = new World(() =>
        {
            zone = World.Box("zone", new Vector3(0, 1, 10), new Vector3(4, 2, 4), trigger: true, body: false);
            zoneRec = zone.AddComponent<Recorder>();
            car = new GameObject("car");
            car.transform.position = new Vector3(0, 1, 0);
            var rb = car.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = 100; });
            // The collider sits on the child and the body on the parent, so an event has two
            // possible receivers on the car's side, and both have a recorder.
            var child = new GameObject("carBody", car.transform);
            child.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 1, 2));
            childRec = child.AddComponent<Recorder>();
            carRec = car.AddComponent<Recorder>();
        });
        w.Run(0.1);
        // The zone covers z 8 to 12 and the car's box is 2 long, so they overlap from z = 7 to z =
        // 13: about 0.6 s at 10 m/s, or 30 steps of 0.02 s. Three seconds carry the car well out
        // on the far side.
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 10);
        w.Run(3);
        // The zone hears the name of the collider's object, carBody, and not that of the car which
        // owns the body.
        Assert.Equal(1, zoneRec.Count("Enter:carBody"));
        Assert.Equal(1, zoneRec.Count("Exit:carBody"));
        Assert.True(zoneRec.Count("Stay:carBody") > 5);
        Assert.Equal(1, childRec.Count("Enter:zone"));
        Assert.Equal(1, childRec.Count("Exit:zone"));
        Assert.Equal(1, carRec.Count("Enter:zone"));
        Assert.Equal(1, carRec.Count("Exit:zone"));
        // Enter comes first, exit last.
        Assert.Equal("Enter:carBody", zoneRec.Events[0]);
        Assert.Equal("Exit:carBody", zoneRec.Events[^1]);
    }

    [Theory]
    [InlineData(false)] // collider disabled
    [InlineData(true)]  // object deactivated
    public void Switching_a_trigger_off_inside_sends_no_exit_and_on_again_sends_a_new_enter(bool deactivate)
    {
        GameObject zone = null!;
        Recorder carRec = null!;
        using var w = new World(() =>
        {
            World.Ground();
            zone = World.Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true, body: false);
            var car = World.Box("car", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50);
            // Kept awake, so that missing stay events can only come from the zone being off and
            // not from the car falling asleep.
            car.GetComponent<Rigidbody>()!.neverSleep = true;
            carRec = car.AddComponent<Recorder>();
        });
        w.Run(0.5);
        Assert.Equal(1, carRec.Count("Enter:zone"));
        // Both ways of switching off must give the same events, so the two cases share the
        // assertions and differ only here.
        void Switch(bool on)
        {
            if (deactivate) zone.SetActive(on);
            else zone.GetComponent<BoxCollider>()!.enabled = on;
        }
        Switch(false);
        w.Run(0.5);
        Assert.Equal(0, carRec.Count("Exit:zone"));
        // Counted when the zone has already been off for half a second; the number must then stand
        // still.
        var staysBefore = carRec.Count("Stay:zone");
        w.Run(0.2);
        Assert.Equal(staysBefore, carRec.Count("Stay:zone"));
        Switch(true);
        w.Run(0.5);
        // The first enter plus the new one. There is still no exit between them, so a listener
        // cannot rely on enters and exits coming in pairs.
        Assert.Equal(2, carRec.Count("Enter:zone"));
        Assert.Equal(0, carRec.Count("Exit:zone"));
    }

    [Fact]
    public void A_resting_body_asleep_inside_a_trigger_keeps_staying()
    {
        Recorder zoneRec = null!;
        Rigidbody crate = null!;
        using var w = new World(() =>
        {
            World.Ground();
            var zone = World.Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true, body: false);
            zoneRec = zone.AddComponent<Recorder>();
            crate = World.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5).GetComponent<Rigidbody>()!;
        });
        w.Run(6);
        // Makes sure the crate really is asleep; otherwise the stay count below would say nothing
        // about sleeping bodies.
        Assert.True(crate.IsSleeping());
        Assert.Equal(1, zoneRec.Count("Enter:crate"));
        Assert.Equal(0, zoneRec.Count("Exit:crate"));
        var stays = zoneRec.Count("Stay:crate");
        w.Run(1);
        // A second holds 50 steps of 0.02 s, each good for one stay; asking for 45 leaves a little
        // room at the edges of the run.
        Assert.True(zoneRec.Count("Stay:crate") >= stays + 45);
        // Switched off and on again around the sleeping crate: a fresh enter.
        var zone = zoneRec.GetComponent<BoxCollider>()!;
        zone.enabled = false;
        w.Run(0.5);
        zone.enabled = true;
        w.Run(0.5);
        // The crate did not move or wake by itself, so the second enter comes from switching the
        // zone alone.
        Assert.Equal(2, zoneRec.Count("Enter:crate"));
        Assert.Equal(0, zoneRec.Count("Exit:crate"));
    }

    [Fact]
    public void Solid_contact_sends_one_enter_to_both_sides_while_sliding()
    {
        Recorder boxRec = null!, groundRec = null!;
        GameObject box = null!;
        using var w = new World(() =>
        {
            var g = World.Ground();
            groundRec = g.AddComponent<Recorder>();
            box = World.Box("box", new Vector3(0, 2, 0), Vector3.One, mass: 10);
            boxRec = box.AddComponent<Recorder>();
        });
        w.Run(1);
        // The normal points away from what was hit; the relative velocity is the other's minus ours.
        Assert.True(boxRec.LastHitNormal.Y > 0.9f, boxRec.LastHitNormal.ToString());
        Assert.True(groundRec.LastHitNormal.Y < -0.9f, groundRec.LastHitNormal.ToString());
        // The ground stands still and the box lands at about 5 m/s downward, so the other's
        // velocity minus its own points up.
        Assert.True(boxRec.LastHitVelocity.Y > 1f, boxRec.LastHitVelocity.ToString());
        Assert.Equal("box", groundRec.LastHit!.collider.name);
        // Sets the box sliding along the ground. The contact points change all the time, but to
        // the listeners it stays one contact, with no further enter and no exit.
        box.GetComponent<Rigidbody>()!.velocity = new Vector3(6, 0, 0);
        w.Run(1.5);
        Assert.Equal(1, boxRec.Count("Hit:ground"));
        Assert.Equal(1, groundRec.Count("Hit:box"));
        Assert.Equal(0, boxRec.Count("Left:ground"));
        // Lifted so high that 0.3 s of falling, less than half a metre, cannot bring it back to
        // the ground before the count.
        box.transform.position = new Vector3(0, 20, 0);
        w.Run(0.3);
        Assert.Equal(1, boxRec.Count("Left:ground"));
    }

    [Fact]
    public void Frozen_horizontal_position_holds_under_a_collision_while_the_body_still_falls()
    {
        GameObject parked = null!;
        using var w = new World(() =>
        {
            World.Ground();
            parked = World.Box("parked", new Vector3(0, 2f, 0), new Vector3(2, 1, 3), mass: 300);
            var rb = parked.GetComponent<Rigidbody>()!;
            // The vertical axis is left free, so the body has to obey gravity while it resists the
            // push.
            rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            var hitter = World.Box("hitter", new Vector3(-6, 0.6f, 0), Vector3.One, mass: 2000);
            // The gap between the two boxes is 4.5 m, which takes 0.3 s at this speed. The parked
            // box needs about 0.55 s to fall to the ground, so it is struck while still falling.
            hitter.GetComponent<Rigidbody>()!.velocity = new Vector3(15, 0, 0);
        });
        w.Run(2);
        var p = parked.transform.position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // It started at 2, so a height below 1.2 shows that it came down although X and Z did not
        // give way.
        Assert.InRange(p.Y, 0.4f, 1.2f);
        // Released: a push moves it again.
        var rb = parked.GetComponent<Rigidbody>()!;
        rb.constraints = RigidbodyConstraints.None;
        // A velocity change ignores the mass of 300. Without friction 3 m/s would give 1.5 m in
        // half a second; the limit of 0.3 allows for the ground's braking.
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        w.Run(0.5);
        Assert.True(parked.transform.position.Z > 0.3f);
    }

    [Fact]
    public void Ray_casts_respect_the_layer_mask_and_report_the_nearest_hit()
    {
        using var w = new World(() =>
        {
            var near = World.Box("near", new Vector3(0, 0, 5), Vector3.One, body: false);
            near.layer = 8;
            var far = World.Box("far", new Vector3(0, 0, 10), Vector3.One, body: false);
            far.layer = 9;
            var zone = World.Box("zone", new Vector3(0, 0, 2), Vector3.One, trigger: true, body: false);
            zone.layer = 10;
        });
        w.Run(0.05);
        // The mask takes in the layers other than the zone's. The near box is centred at 5 with a
        // half size of 0.5, so its face is met at 4.5, and the normal points back to the ray's
        // start.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~(1 << 10)));
        Assert.Equal("near", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        // Only the far box's layer is asked for, so the ray goes through the near one.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 9));
        Assert.Equal("far", hit.collider.name);
        // The right layer, but a reach of 4 ends half a metre before the box.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, 1 << 8));
        // Without a mask or a trigger setting the ray also stops at triggers, and the zone at 2 is
        // the nearest volume. A caller that wants solid things only has to say so, as the next
        // call does.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("zone", hit.collider.name);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.collider.name);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f));
        // Starting inside a volume, the ray passes out of it and finds the next.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 100f));
        Assert.Equal("far", hit.collider.name);
    }

    [Fact]
    public void An_ignored_layer_pair_passes_through_and_can_be_restored_at_run_time()
    {
        GameObject a = null!, b = null!;
        using var w = new World(() =>
        {
            var g = World.Ground();
            g.layer = 3;
            a = World.Box("a", new Vector3(0, 3, 0), Vector3.One);
            a.layer = 5;
            b = World.Box("b", new Vector3(5, 3, 0), Vector3.One);
            b.layer = 6;
        });
        PhysicsApi.IgnoreLayerCollision(5, 3);
        // Set as 5 and 3 but read as 3 and 5: the order of the two layers does not matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(3, 5));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(6, 3));
        w.Run(1.5);
        // The ground did not stop it. In 1.5 s it falls about 11 m from height 3, far below this
        // limit, while the box on the other layer lands as usual.
        Assert.True(a.transform.position.Y < -2f);
        Assert.InRange(b.transform.position.Y, 0.4f, 0.6f);
        // Set apart while resting on the ground: it drops through.
        PhysicsApi.IgnoreLayerCollision(6, 3);
        // The contact already exists when the pair is set apart, so the change has to reach a body
        // at rest and not just new contacts.
        w.Run(1);
        Assert.True(b.transform.position.Y < -1f);
        // The last argument set to false makes the pair collide again.
        PhysicsApi.IgnoreLayerCollision(5, 3, false);
        a.transform.position = new Vector3(0, 3, 0);
        // The box has been falling for 2.5 s and is moving at about 25 m/s; clearing that lets it
        // drop from height 3 as it did at the start.
        a.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        w.Run(2);
        Assert.InRange(a.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Explosion_force_reaches_bodies_in_the_radius_only_and_falls_off()
    {
        Rigidbody near = null!, mid = null!, far = null!;
        using var w = new World(() =>
        {
            near = World.Box("near", new Vector3(1.5f, 5, 0), Vector3.One).GetComponent<Rigidbody>()!;
            mid = World.Box("mid", new Vector3(3.5f, 5, 0), Vector3.One).GetComponent<Rigidbody>()!;
            far = World.Box("far", new Vector3(8, 5, 0), Vector3.One).GetComponent<Rigidbody>()!;
            // Without gravity the explosion is the only thing that can give these bodies a
            // velocity, which allows the exact zero for the far one.
            foreach (var r in new[] { near, mid, far }) r.useGravity = false;
        });
        w.Run(0.05);
        // The centre is level with the boxes, at distances of 1.5, 3.5 and 8 with a radius of 5.
        // So the first two are pushed along X only, the nearer one harder, and the third is out of
        // reach.
        foreach (var r in new[] { near, mid, far }) r.AddExplosionForce(500f, new Vector3(0, 5, 0), 5f, 0f, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, far.velocity);
        Assert.True(near.velocity.X > mid.velocity.X && mid.velocity.X > 0f);
        Assert.Equal(0f, near.velocity.Y, 3);
        // The upward modifier lifts.
        mid.velocity = Vector3.Zero;
        mid.AddExplosionForce(500f, new Vector3(0, 5, 0), 5f, 2f, ForceMode.Impulse);
        Assert.True(mid.velocity.Y > 0.5f);
    }

    [Fact]
    public void Forces_impulses_and_velocity_changes_scale_with_mass_as_asked()
    {
        Rigidbody rb = null!;
        using var w = new World(() =>
        {
            rb = World.Box("b", new Vector3(0, 5, 0), Vector3.One, mass: 4).GetComponent<Rigidbody>()!;
            rb.useGravity = false;
        });
        w.Run(0.05);
        // An impulse is divided by the mass: 8 / 4 = 2 m/s.
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.velocity.X, 3);
        // A velocity change is not divided, so the full 1 m/s is added to the 2 already there.
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.velocity.X, 3);
        rb.velocity = Vector3.Zero;
        // 200 * 0.02 / 4 = 1 m/s. The result is tied to the step length, so another fixed step
        // would change the expected value.
        rb.AddForce(new Vector3(0, 0, 200), ForceMode.Force); // one 0.02 s step of 200 N on 4 kg
        Assert.Equal(1f, rb.velocity.Z, 3);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_kinematic_body_follows_its_moves()
    {
        Rigidbody free = null!, draggy = null!, kin = null!;
        using var w = new World(() =>
        {
            free = World.Box("free", new Vector3(0, 5, 0), Vector3.One).GetComponent<Rigidbody>()!;
            draggy = World.Box("draggy", new Vector3(0, 5, 5), Vector3.One).GetComponent<Rigidbody>()!;
            kin = World.Box("kin", new Vector3(0, 5, 10), Vector3.One).GetComponent<Rigidbody>()!;
            // Both bodies hang in the air and can differ only by their drag.
            free.useGravity = draggy.useGravity = false;
            free.angularDrag = 0; free.drag = 0;
            draggy.drag = 1f;
            kin.isKinematic = true;
        });
        w.Run(0.05);
        free.velocity = draggy.velocity = new Vector3(10, 0, 0);
        w.Run(1);
        Assert.InRange(free.velocity.X, 9.9f, 10.01f);
        // Drag 1 over one second leaves about 10 / e, or 3.7 m/s; the range allows for the way the
        // steps approximate that curve.
        Assert.InRange(draggy.velocity.X, 3f, 4.5f);
        var target = new Vector3(2, 5, 10);
        kin.MovePosition(target);
        // Long enough for at least one 0.02 s step, in which the body covers the whole 2 m.
        w.Run(0.05);
        Assert.Equal(target.X, kin.transform.position.X, 3);
        w.Run(0.5);
        // It stays on the target: the speed needed to get there in one step must not carry the
        // body on afterwards.
        Assert.Equal(target.X, kin.transform.position.X, 3);
    }

    [Fact]
    public void Overlap_sphere_finds_volumes_near_a_point_by_layer_and_gravity_can_change()
    {
        Rigidbody ball = null!;
        using var w = new World(() =>
        {
            World.Box("a", new Vector3(3, 0, 0), Vector3.One, body: false);
            var b = World.Box("b", new Vector3(0, 0, 5), Vector3.One, body: false);
            b.layer = 4;
            World.Box("far", new Vector3(30, 0, 0), Vector3.One, body: false);
            ball = World.Box("ball", new Vector3(0, 50, 50), Vector3.One).GetComponent<Rigidbody>()!;
        });
        w.Run(0.05);
        // Sorted by name, so the test does not depend on the order in which the query returns its
        // hits. Box b is centred right at the radius of 5, but its near face is at 4.5, so it
        // counts as touched.
        var names = PhysicsApi.OverlapSphere(Vector3.Zero, 5f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "a", "b" }, names);
        Assert.Equal(new[] { "b" }, PhysicsApi.OverlapSphere(Vector3.Zero, 5f, 1 << 4).Select(c => c.name).ToArray());
        // The nearest face of box a is at 2.5, outside a radius of 2.
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 2f));
        // Turned upward, so the ball's speed after one second must be about 5 * 1 = 5 m/s with a
        // positive sign.
        PhysicsApi.gravity = new Vector3(0, 5, 0);
        // Takes away the little speed gained under the former gravity in the first 0.05 s.
        ball.velocity = Vector3.Zero;
        w.Run(1);
        Assert.InRange(ball.velocity.Y, 4.5f, 5.5f);
    }
}
