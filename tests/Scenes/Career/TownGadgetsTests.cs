/*
 * Drives the gadgets of a career town by placing the rickshaw where each should react: under the
 * station roof, beyond it, and high in the air. The carts are checked first, because their start
 * positions must be read before the intro is skipped and they roll. Put does the placing and runs
 * the host briefly, so that the gadgets have updated before anything is asserted.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>The gadgets every career town carries, doing their jobs where the rickshaw meets them.</summary>
public class TownGadgetsTests
{
    [Theory]
    [InlineData(SceneNames.city)]
    [InlineData(SceneNames.offroad)]
    [InlineData(SceneNames.highway)]
    public void The_roof_clears_for_the_rickshaw_the_carts_roll_in_and_the_drag_follows_the_ground(string scene)
    {
        using var host = CareerScenes.Load(scene);
        // Single throws unless the town has exactly one such object, so this also checks that the
        // gadget is there.
        var carts = host.All<TranslateObjects>().Single();
        // ToArray reads the positions now; a lazy query would read them after the move and compare
        // the carts with themselves.
        var starts = carts.elements.Select(t => t.position).ToArray();
        CareerScenes.SkipIntro(host);
        host.Run(carts.moveDuration);
        for (var i = 0; i < starts.Length; i++)
            Assert.Equal(starts[i] + new Vector3(0, 0, 10f), carts.elements[i].position);

        var v = CareerScenes.Built.controller.myPlayer!;
        var body = v.GetComponent<Rigidbody>()!;
        Assert.Equal(RayCastPointer.GroundDrag, body.drag);

        var roof = host.All<AutoTransparent>().Single();
        Assert.All(roof._renderer, r => Assert.NotEqual(AutoTransparent.SeeThrough, r.material.shader));
        // Raised 0.6 m from the roof object's origin, and put back at the same height beyond it,
        // so only the distance along the road differs between the two cases.
        Put(host, v, roof.transform.position + new Vector3(0, 0.6f, 0));
        Assert.All(roof._renderer, r => Assert.Equal(AutoTransparent.SeeThrough, r.material.shader));
        // On along the road, out from under it.
        var beyond = roof.transform.position + new Vector3(0, 0.6f, 0) + roof.transform.forward * 40f;
        Put(host, v, beyond);
        Assert.All(roof._renderer, r => Assert.NotEqual(AutoTransparent.SeeThrough, r.material.shader));

        // Lifted well clear of the road, the air drag.
        body.useGravity = false;
        // Gravity is off by now, so the rickshaw stays 12 m up while Put runs the host and does
        // not start falling back towards the ground.
        Put(host, v, beyond + new Vector3(0, 12f, 0));
        Assert.Equal(RayCastPointer.AirDrag, body.drag);
    }

    /// <summary>
    /// Clears the velocity after the move, as speed left from before would carry the rickshaw off
    /// the spot during the 0.2 seconds that the gadgets get to react.
    /// </summary>
    private static void Put(GameHost host, VehicleController v, Vector3 at)
    {
        v.transform.position = at;
        var rb = v.GetComponent<Rigidbody>()!;
        rb.velocity = Vector3.Zero;
        host.Run(0.2);
    }
}
