/*
 * Checks how bodies, colliders and callbacks behave when the scene changes under them: bodies
 * added, destroyed or deactivated, colliders resized or destroyed, a scene replaced, a callback
 * that throws. Each test builds a World, lets it run, makes the change and looks at the result
 * through transforms, ray casts or the event names a Recorder has gathered. Where a test queries
 * straight after a change without a Run between, that is the point of it: queries must see the
 * change at once.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;
using PhysicsApi = Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.Platform.Physics;

public class PhysicsLifecycleTests
{
    [Fact]
    public void A_kinematic_body_moved_by_code_meets_static_triggers()
    {
        GameObject car = null!;
        Recorder carRec = null!, lineRec = null!;
        using var w = new World(() =>
        {
            var line = World.Box("stopline", new Vector3(0, 0.5f, 10), new Vector3(6, 1, 1), trigger: true, body: false);
            lineRec = line.AddComponent<Recorder>();
            car = World.Box("car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4));
            car.GetComponent<Rigidbody>()!.isKinematic = true;
            carRec = car.AddComponent<Recorder>();
            // The car is 4 long and the line covers z 9.5 to 10.5, so they overlap while the car's
            // centre goes from 7.5 to 12.5, about one second at speed 5. The path takes 6 s,
            // within the 7 s run, and Once keeps the car from passing the line again.
            car.AddComponent<PathMover>(m => { m.points = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, 30) }; m.speed = 5f; m.loop = PathLoop.Once; });
        });
        w.Run(7);
        Assert.Equal(1, carRec.Count("Enter:stopline"));
        Assert.Equal(1, lineRec.Count("Enter:car"));
        Assert.Equal(1, carRec.Count("Exit:stopline"));
        Assert.True(carRec.Count("Stay:stopline") > 10);
    }

    [Fact]
    public void A_rigid_body_added_later_takes_over_its_static_colliders_and_gives_them_back_when_destroyed()
    {
        GameObject crate = null!;
        using var w = new World(() =>
        {
            World.Ground();
            crate = World.Box("crate", new Vector3(0, 5, 0), Vector3.One, body: false);
        });
        w.Run(0.5);
        // Without a body the crate is static and hangs in the air, so the height must be exactly
        // the one it was given.
        Assert.Equal(5f, crate.transform.position.Y);
        var rb = crate.AddComponent<Rigidbody>();
        w.Run(2);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        EngineObject.Destroy(rb);
        w.Run(0.1);
        crate.transform.position = new Vector3(0, 5, 0);
        w.Run(1);
        // A body left behind would have brought the crate down to the ground within this second.
        Assert.Equal(5f, crate.transform.position.Y);
        // Still there for queries as a static volume.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("crate", hit.collider.name);
    }

    [Fact]
    public void Deactivating_a_body_keeps_its_velocity_for_when_it_comes_back()
    {
        GameObject ball = null!;
        using var w = new World(() =>
        {
            ball = new GameObject("ball");
            ball.transform.position = new Vector3(0, 10, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>(r => r.useGravity = false);
        });
        w.Run(0.1);
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(3, 0, 0);
        w.Run(1);
        ball.SetActive(false);
        // Read after the deactivation; the exact comparison below shows that the ball did not move
        // at all while it was away.
        var x = ball.transform.position.X;
        w.Run(1);
        Assert.Equal(x, ball.transform.position.X);
        // This world has no ground, so the ball is the only thing the ray could have hit.
        Assert.False(PhysicsApi.Raycast(new Vector3(x, 20, 0), -Vector3.UnitY, out _, 30f));
        ball.SetActive(true);
        w.Run(1);
        // One more second at the old 3 m/s, though nothing set the velocity again.
        Assert.Equal(x + 3f, ball.transform.position.X, 1);
    }

    [Fact]
    public void Child_colliders_ride_on_the_parent_body_at_their_offsets_and_changes_to_their_size_apply()
    {
        GameObject cart = null!;
        BoxCollider roof = null!;
        using var w = new World(() =>
        {
            cart = new GameObject("cart");
            cart.transform.SetPositionAndRotation(new Vector3(0, 2, 0), MathX.Euler(0, 90, 0));
            cart.AddComponent<Rigidbody>(r => r.useGravity = false);
            var child = new GameObject("roof", cart.transform);
            child.transform.localPosition = new Vector3(0, 0, 3); // 3 m ahead of the cart: +X in the world
            roof = child.AddComponent<BoxCollider>();
        });
        w.Run(0.1);
        Assert.True(PhysicsApi.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("roof", hit.collider.name);
        // The hit names the child as the collider, but the body it reports is the parent's.
        Assert.Equal("cart", hit.rigidbody!.name);
        // The roof sits at height 2 with a default height of 1, so its top is at 2.5; with a
        // height of 3 the top goes to 3.5, and the second ray sees that without a step in between.
        Assert.Equal(2.5f, hit.point.Y, 3);
        roof.size = new Vector3(1, 3, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(3.5f, hit.point.Y, 3);
        // Where the roof would be if the cart's turn were left out of the offset.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 10, 3), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void A_scene_load_clears_the_old_scenes_volumes()
    {
        using var w = new World(() => World.Ground());
        // This scene builds nothing, so whatever a ray still hits after the load was left over
        // from the old one.
        w.Engine.SceneRegistry.Add("empty", () => { });
        w.Run(0.1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        w.Engine.LoadNow("empty");
        w.Run(0.1);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void An_exception_in_a_trigger_callback_is_reported_and_the_others_still_hear()
    {
        Recorder rec = null!;
        using var w = new World(() =>
        {
            World.Ground();
            var zone = World.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, body: false);
            // On the same object as the recorder, so an exception that cut the delivery short
            // could cost the recorder its enter.
            zone.AddComponent<Throwing>();
            rec = zone.AddComponent<Recorder>();
            World.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        w.Run(0.3);
        Assert.Equal(1, rec.Count("Enter:crate"));
        Assert.True(w.Engine.ExceptionCount >= 1);
    }

    [Fact]
    public void Queries_no_longer_see_a_collider_destroyed_earlier_in_the_frame()
    {
        GameObject wall = null!;
        using var w = new World(() => wall = World.Box("wall", new Vector3(0, 0.5f, 10), new Vector3(6, 1, 1), body: false));
        w.Run(0.1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 50f));
        EngineObject.Destroy(wall);
        // No Run comes between the destroy and these queries, so they must leave the wall out by
        // themselves rather than wait for the next step.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit, 50f), $"hit {hit.collider}");
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 10), 2f));
    }

    private sealed class Throwing : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
