/*
 * Plays endless runs in a headless host to check the moving extras: the helicopter's nitro
 * canister, the coast ship, the desert train and the guide strips. Host builds the world, and
 * Player and Built, imported from EndlessWorld, refer to it. Most tests clear traffic and pickups
 * first so that nothing else disturbs the drive. RunUntil advances the game until its condition
 * holds or the given number of seconds is up, and returns whether it held.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using static Rickshaw.Tests.Game.endless.EndlessWorld;

namespace Rickshaw.Tests.Game.endless;

public class EndlessGadgetTests
{
    [Fact]
    public void The_helicopter_lets_its_nitro_go_over_a_lane_and_takes_it_back_when_it_leaves()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        // FindAny is used because the helicopter is inactive until it comes.
        var heli = host.FindAny("Helicopter")!;
        var can = heli.GetComponent<HeliController>()!.dropFly!;
        Assert.True(host.RunUntil(() => heli.activeSelf, 90), "a helicopter comes");
        Assert.False(can.GetComponent<BoxCollider>()!.enabled);
        // Losing its parent is the sign of release; until then the canister hangs on the
        // helicopter with its collider off and cannot be taken.
        Assert.True(host.RunUntil(() => can.transform.parent == null, 4), "it lets the canister go");
        Assert.True(can.GetComponent<BoxCollider>()!.enabled);
        var at = can.transform.position;
        host.Run(1);
        // Once released it stays where it was dropped and no longer moves with the helicopter.
        Assert.Equal(at, can.transform.position);
        // Driving under it takes the nitro.
        Player.targetX = at.X;
        Assert.True(host.RunUntil(() => !can.activeSelf, 12), "the rickshaw takes the canister");
        Assert.True(host.RunUntil(() => !heli.activeSelf, 12), "the helicopter leaves");
        // Leaving puts the canister back at the door with its collider off, the state it had
        // before the drop.
        Assert.Equal(heli.GetComponent<HeliController>()!.dor, can.transform.parent);
        Assert.Equal(HeliController.DoorOffset, can.transform.localPosition);
        Assert.False(can.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_coast_ship_sails_at_its_slider_speed_times_twenty()
    {
        using var host = Host(new EndlessSetup { Env = EndlessEnvironments.Coast });
        var ship = host.Find("CargoShip")!;
        var controller = ship.GetComponent<EnvironmentController>()!;
        var z = ship.transform.position.Z;
        host.Run(1);
        Assert.Equal(controller.speedSlider!.value * EnvironmentController.SliderFactor, controller.patchSpeed);
        // After one second the distance sailed equals the speed in units per second, with 5%
        // allowed either way.
        Assert.InRange(ship.transform.position.Z - z, controller.patchSpeed * 0.95f, controller.patchSpeed * 1.05f);
        controller.speedSlider.value = 0.25f;
        // The slider is read while running: 0.25 times 20 gives the 5 expected below.
        host.Run(0.1);
        Assert.Equal(5f, controller.patchSpeed);
    }

    [Fact]
    public void Passing_the_desert_train_follows_it_with_the_camera_and_shows_a_nitro_past_the_locomotive()
    {
        using var host = Host(new EndlessSetup { Env = EndlessEnvironments.Desert });
        host.NoTraffic();
        host.NoPickups();
        Player.permanentGas = true;
        Player.targetX = EndlessEnvironments.Lanes[3];
        // Switched off beforehand, so that finding it on later proves the train turned it on.
        Built.manager.CameraFollow = false;
        var bonus = host.FindAny("TrainNitro")!;
        // It starts level with the locomotive: passed, then left behind, it comes round again ahead.
        Assert.True(host.RunUntil(() => startLocomotive.instance!.isLocomotive, 120), "the rickshaw reaches the train's tail");
        Assert.False(bonus.activeSelf);
        host.Run(0.2);
        Assert.True(Built.manager.CameraFollow);
        Assert.True(host.RunUntil(() => bonus.activeSelf, 90), "past the locomotive the nitro shows");
        // The locomotive flag is cleared again by the time the nitro shows, so it marks only the
        // stretch alongside the train.
        Assert.False(startLocomotive.instance!.isLocomotive);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_guide_strips_nudge_the_rickshaw_and_lock_the_steering_buttons_inside_the_third()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        var trail = Player.GetComponent<CargoSideTrail>()!;
        Assert.NotNull(trail.leftButton);
        // Makes a trigger box of the given length along the road. The name matters, as the strips
        // differ only in name, length and the guide child.
        GameObject Strip(string name, float length)
        {
            var go = new GameObject(name);
            go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(1f, 2f, length); });
            return go;
        }
        // Line1: a short push to the left.
        var x = Player.transform.position.X;
        host.DriveInto(Strip("Line1", 1f), 3f);
        host.Run(0.5);
        Assert.False(trail.line1true);
        // Left is towards negative X, so the push must move the rickshaw between 0.05 and 0.2
        // units that way.
        Assert.InRange(Player.transform.position.X, x - 0.2f, x - 0.05f);
        // Line3: drawn to its guide, buttons locked while inside, free again after.
        var line3 = Strip("Line3", 60f);
        var guide = new GameObject("Guide", line3.transform);
        // The guide sits one unit left of the strip's centre, which is why the X check below
        // expects the rickshaw left of centre.
        guide.transform.localPosition = new Vector3(-1f, 0, 0);
        host.DriveInto(line3, 25f);
        Assert.False(trail.leftButton!.interactable);
        Assert.False(trail.rightButton!.interactable);
        Assert.True(Player.transform.position.X < line3.transform.position.X);
        // Three more seconds carry the rickshaw out of the 60 unit strip, and leaving it must
        // unlock both buttons.
        host.Run(3);
        Assert.True(trail.leftButton.interactable && trail.rightButton.interactable);
    }
}
