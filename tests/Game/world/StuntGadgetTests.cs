/*
 * Checks three gadgets of the stunt park: a crate tower, a speed sign and a fire pit. Each test
 * builds a fresh park, acts on the rickshaw through M or Built, and steps the host until the
 * gadget should have answered. The tower is really driven into, while the fire pit is put out by
 * calling the trigger handler directly.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.stunt.StuntWorld;

namespace Rickshaw.Tests.Game.world;

public class StuntGadgetTests
{
    [Fact]
    public void A_crate_tower_stands_until_the_rickshaw_drives_into_it_then_tumbles()
    {
        using var host = Park();
        var tower = host.Find("StuntPark/crateTower")!;
        var crates = tower.GetComponentsInChildren<Rigidbody>();
        var before = crates.Select(c => c.position).ToArray();
        host.Run(2);
        // Kinematic crates are not moved by gravity or contact, which keeps the tower standing
        // until it is hit.
        Assert.All(crates, c => Assert.True(c.isKinematic));
        M.Place(new Vector3(35, 0.45f, -110), Quaternion.Identity);
        var v = M.vehicleController!;
        // Lets the test set the throttle itself; the loop sets it again before each step.
        v.externalController = true;
        M.playerRigid!.velocity = new Vector3(0, 0, 12f);
        for (var i = 0; i < 180; i++) { v.throttleInput = 1f; host.Step(); }
        Assert.Contains(crates, c => !c.isKinematic);
        Assert.Contains(crates.Select((c, i) => Vector3.Distance(c.position, before[i])), d => d > 0.5f);
    }

    [Fact]
    public void The_speed_sign_shows_the_rickshaw_s_speed()
    {
        using var host = Park();
        M.playerRigid!.velocity = new Vector3(0, 0, 20f);
        host.Step();
        var text = host.Find("speedReadout")!.GetComponent<TextMesh3D>()!;
        // The cast cuts the fraction off, so 71.9 would read 71.
        Assert.Equal(((int)M.vehicleController!.speed).ToString(), text.text);
    }

    [Fact]
    public void A_fire_pit_of_the_park_blown_out_burns_again_later()
    {
        using var host = Park();
        var pit = host.Find("fieldFire")!;
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        hit.OnTriggerEnter(pit.transform.Find("fireTrigger")!.GetComponent<Collider>()!);
        Assert.False(pit.activeSelf);
        // The pit is still out after 19 s and burning by 20.5 s.
        host.Run(19);
        Assert.False(pit.activeSelf);
        host.Run(1.5);
        Assert.True(pit.activeSelf);
    }
}
