/*
 * Tests the endless run's police chaser, blasted traffic cars and ambulance on a real scene. Each
 * test first switches off the ordinary traffic, so only the cars it places itself can be hit, then
 * takes cars from the built pool, stops them and puts them where contact must happen. Blasts are
 * counted in the static TrafficBlastTrigger.destroy, and the police set off when that count
 * reaches three. Resets run on timers, so the tests run just past each delay before checking.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Tests.Game.endless;
using Xunit;
using static Rickshaw.Tests.Game.endless.EndlessWorld;

namespace Rickshaw.Tests.Game.world;

public class PoliceTests
{
    /// <summary>The boosted rickshaw drives through one parked car of the pool.</summary>
    private static void BlastOne(GameHost host, int index)
    {
        // The car stands still 10 m ahead in the rickshaw's own line, and one second of driving
        // carries the rickshaw through it. CanDestroy must be on beforehand for this to blast the
        // car.
        var car = Built.traffic._trafficCars[index];
        car.gameObject.SetActive(true);
        car.speed = 0f;
        var p = Player.transform.position;
        car.transform.position = new Vector3(p.X, 0, p.Z + 10f);
        host.Run(1);
    }

    [Fact]
    public void The_police_start_at_the_third_destroyed_car_and_stop_at_game_over()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        Player.CanDestroy = true;
        var police = TargetChaser.Instance!;
        // Kept to show that the police stay exactly here through two blasts and leave with the
        // third.
        var start = police.transform.position;
        BlastOne(host, 0);
        BlastOne(host, 1);
        Assert.Equal(2, TrafficBlastTrigger.destroy);
        Assert.Equal(start, police.transform.position);
        Assert.False(police.isPlaying);
        BlastOne(host, 2);
        Assert.Equal(3, TrafficBlastTrigger.destroy);
        Assert.NotEqual(start, police.transform.position);
        Assert.True(police.isPlaying);
        Assert.False(Run.isGameOver);
        // It closes in on the rickshaw.
        host.Run(2);
        Assert.InRange(Vector3.Distance(police.transform.position, Player.transform.position), 0f, 15f);
        Run.GameOver();
        // Read right after the game is over, so that any movement in the following second would
        // show.
        var at = police.transform.position;
        host.Run(1);
        Assert.Equal(at, police.transform.position);
    }

    [Fact]
    public void Blasted_cars_come_back_and_a_bomb_blasts_only_while_smashing()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        var car = Built.traffic._trafficCars[0];
        var blast = car.GetComponent<TrafficBlastTrigger>()!;
        var bomb = new GameObject("TestBomb") { tag = "FX" };
        bomb.AddComponent<SphereCollider>(s => s.isTrigger = true);
        car.gameObject.SetActive(true);
        // Placed 60 m ahead and standing still, so within these few frames the bomb can reach the
        // car but the rickshaw cannot.
        car.transform.position = new Vector3(-5.25f, 0, Player.transform.position.Z + 60f);
        car.speed = 0f;
        host.Step(2);
        bomb.transform.position = car.transform.position + new Vector3(0, 1, 0);
        host.Step(3);
        Assert.False(blast.isTrigger);
        Player.CanDestroy = true;
        // The bomb already overlaps the car, and staying inside raises no new entry. Switching it
        // off for a frame and on again makes it enter afresh, now with CanDestroy on.
        bomb.SetActive(false);
        host.Step();
        bomb.SetActive(true);
        host.Step(3);
        Assert.True(blast.isTrigger);
        Assert.Equal(1, TrafficBlastTrigger.destroy);
        Assert.False(car.enabled);
        bomb.SetActive(false);
        // The blasted car recovers by itself after a delay; the bomb is off by then, so it cannot
        // blast the car a second time.
        host.Run(2.6);
        Assert.False(blast.isTrigger);
        Assert.True(car.enabled);
    }

    [Fact]
    public void Leaving_and_entering_again_within_five_seconds_leaves_one_reset_five_seconds_after_the_last_exit()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        var police = TargetChaser.Instance!;
        var player = Player.GetComponent<BoxCollider>()!;
        police.OnTriggerEnter(player);
        Assert.True(police.triggerOnce);
        // Contact slows the whole game to three quarters speed. The exit puts it back to 1, so the
        // seconds run below match the timer's seconds.
        Assert.Equal(0.75f, host.TimeScale);
        Assert.Equal(2f, police.followSpeed);
        Assert.True(Player.hitEffect!.activeSelf);
        police.OnTriggerExit(player);
        Assert.Equal(1f, host.TimeScale);
        Assert.True(police.IsInvoking(nameof(TargetChaser.ResetCopCarValues)));
        // Counted from the first exit: the second exit comes at 3 s and the check at 7 s, past the
        // first reset's 5 s. The remaining reset is due at 8 s and has run by 8.2 s.
        host.Run(3);
        police.OnTriggerEnter(player);
        police.OnTriggerExit(player);
        host.Run(4);
        // The first reset would have run by now; it was cancelled.
        Assert.True(police.copCarAudio!.mute);
        Assert.True(police.IsInvoking(nameof(TargetChaser.ResetCopCarValues)));
        host.Run(1.2);
        Assert.False(police.copCarAudio!.mute);
        Assert.False(police.IsInvoking(nameof(TargetChaser.ResetCopCarValues)));
    }

    [Fact]
    public void Touching_a_car_lets_it_off_its_lane_for_two_seconds()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        var car = Built.traffic._trafficCars[0];
        car.gameObject.SetActive(true);
        var booster = car.GetComponent<BoosterForPolice>()!;
        booster.OnTriggerEnter(Player.GetComponent<BoxCollider>()!);
        Assert.False(car.isLerpTrue);
        // Just past the two seconds after which the car is drawn back to its lane.
        host.Run(2.1);
        Assert.True(car.isLerpTrue);
    }
}

/// <summary>
/// Checks where a car hit by the ambulance comes back, depending on how far ahead of the rickshaw
/// it was hit.
/// </summary>
public class AmbulanceTests
{
    /// <summary>
    /// The ambulance runs into a car this far ahead of the rickshaw at cruise; the car is blasted and comes back
    /// 2 s later: where it was hit once that is behind the camera, else placed far ahead as the pool places cars.
    /// </summary>
    [Theory]
    [InlineData(12f, false)]
    [InlineData(55f, true)]
    [InlineData(70f, true)]
    public void A_car_the_ambulance_blasts_comes_back_out_of_sight(float ahead, bool placedAhead)
    {
        using var host = Host(new EndlessSetup());
        host.RunUntil(() => CarPooling.instance != null, 1);
        // Found while on, the pool still places cars after the rest of the traffic is switched off.
        Assert.Same(Built.traffic, CarPooling.instance);
        host.NoTraffic();
        host.NoPickups();
        var cars = Built.traffic._trafficCars;
        var ambulance = cars.First(c => c.gameObject.name == TrafficBlastTrigger.Ambulance);
        var car = cars.First(c => c.gameObject.name != TrafficBlastTrigger.Ambulance && c.gameObject.name != TrafficBlastTrigger.RampCar);
        var blast = car.GetComponent<TrafficBlastTrigger>()!;
        var p = Player.transform.position;
        // Both stand still in the same lane, the ambulance 2 m behind the car, so they overlap
        // within the next frames without either driving.
        foreach (var (c, z) in new[] { (car, ahead), (ambulance, ahead - 2f) })
        {
            c.gameObject.SetActive(true);
            c.transform.position = new Vector3(5.25f, 0, p.Z + z);
            c.speed = 0f;
        }
        host.Step(3);
        Assert.True(blast.isTrigger);
        // The place of the hit is kept by the blast and read now, before the car returns, to
        // measure the return against it.
        var hitAt = blast.pos;
        // Switched off so that it cannot blast the car again as it comes back.
        ambulance.gameObject.SetActive(false);
        host.Run(2.1);
        Assert.False(blast.isTrigger);
        Assert.True(car.enabled);
        var cam = Built.traffic.reference!.position.Z;
        var cz = car.transform.position.Z;
        // It has driven on for a moment since.
        if (!placedAhead) Assert.InRange(cz - hitAt.Z, 0f, 4f);
        else if (car.gameObject.activeSelf) Assert.InRange(cz - cam, CarPooling.NearestPlace - 1f, CarPooling.FarthestPlace + 20f);
        Assert.False(Player.isOver);
    }
}
