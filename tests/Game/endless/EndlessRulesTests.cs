/*
 * Checks the rules of an endless run by starting the real scene through the game host and reading
 * the live objects back. Tests build their hosts with EndlessWorld.Host, which has already loaded
 * the scene and run two steps when it returns. Many then clear traffic and pickups, so that chance
 * cannot disturb the rule under test, drive the rickshaw into a chosen pickup and let simulated
 * seconds pass with Run. Built and Player point at the scene built last, so they must be read
 * after the host exists and again after a restart.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.endless.EndlessWorld;

namespace Rickshaw.Tests.Game.endless;

public class EndlessRulesTests
{
    /// <summary>
    /// First throws when the pool holds no object with this tag, so a missing pickup fails the test
    /// loudly. The pool is searched whether or not the object is active, which is why this still
    /// works after NoPickups.
    /// </summary>
    private static GameObject Pickup(string tag) => Built.pickups.pooledObjects.First(p => p.tag == tag);

    // System memory, graphics memory: texture limit, far clip, skid marks.
    [Theory]
    [InlineData(1024, 2048, 3, 150f, true)]
    [InlineData(1536, 2048, 2, 175f, true)]
    [InlineData(4096, 2048, 1, 200f, true)]
    [InlineData(4096, 512, 2, 150f, false)]
    [InlineData(1024, 999, 2, 150f, false)]
    public void Quality_follows_the_device_memory(int memory, int graphics, int limit, float farClip, bool skidMarks)
    {
        // With 2048 of graphics memory, 1024, 1536 and 4096 of system memory give texture limits
        // 3, 2 and 1. Little graphics memory changes the outcome: 1024 with 999 gets limit 2, not
        // 3, and loses the skid marks.
        using var host = Host(new EndlessSetup { Device = DeviceProfile.Default with { systemMemorySize = memory, graphicsMemorySize = graphics } });
        var q = host.Engine.Quality;
        Assert.Equal(limit, q.masterTextureLimit);
        Assert.Equal(farClip, Built.mainCam.farClipPlane);
        Assert.Equal(skidMarks, Player.skidMarks);
        Assert.False(q.shadows);
        Assert.False(q.fog);
    }

    // Kind, "traffic", graphics memory: cars of an ordinary kind and of the sixth kind.
    [Theory]
    [InlineData(3, 2.0f, 2048, 2, 2)]
    [InlineData(3, 3.0f, 2048, 3, 3)]
    [InlineData(3, 2.0f, 599, 1, 1)]
    [InlineData(0, 3.0f, 599, 1, 1)]
    [InlineData(0, 3.0f, 600, 2, 1)]
    public void Traffic_frequencies_follow_the_density_and_the_graphics_memory(int kind, float traffic, int graphics, int ordinary, int sixth)
    {
        using var host = Host(new EndlessSetup { Kind = kind, Traffic = traffic, Device = DeviceProfile.Default with { graphicsMemorySize = graphics } });
        // The pool's cars are not there right after loading, so the counts are read after a short
        // run.
        host.Run(1.2);
        var kinds = Built.traffic.trafficCars;
        Assert.Equal(ordinary, kinds[0].frequence);
        Assert.Equal(sixth, kinds[5].frequence);
        // The pool must hold one car for each unit of frequency, so a changed frequency also has
        // to change the number of cars made.
        Assert.Equal(kinds.Sum(k => k.frequence), Built.traffic._trafficCars.Count);
    }

    [Fact]
    public void A_dense_free_road_has_two_or_three_cars_of_each_kind_and_one_of_the_sixth()
    {
        // The count of an ordinary kind is drawn from the seed, so one run cannot show both
        // outcomes. Four seeds collect the counts seen, and the set must end up holding 2 and 3.
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 4; seed++)
        {
            using var host = Host(new EndlessSetup { Kind = 3, Traffic = 5f, Seed = seed });
            host.Run(1.2);
            var kinds = Built.traffic.trafficCars;
            for (var k = 0; k < kinds.Length; k++)
            {
                // The sixth kind stays out of the set, because its 1 would be a third value and
                // break the final count.
                if (k == 5) Assert.Equal(1, kinds[k].frequence);
                else { Assert.InRange(kinds[k].frequence, 2, 3); seen.Add(kinds[k].frequence); }
            }
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_bend_never_draws_the_same_direction_twice_and_never_right_down()
    {
        using var host = Host(new EndlessSetup());
        var bend = Built.bend;
        // Starting from the scene's own last draw means the first new draw is checked for a repeat
        // too.
        var last = bend.LastRandom;
        for (var i = 0; i < 60; i++)
        {
            bend.RandomCurve();
            Assert.NotEqual(last, bend.LastRandom);
            // There are nine direction flags but the draw stops at 8; RightDown is the one that
            // must stay false.
            Assert.InRange(bend.LastRandom, 1, 8);
            Assert.False(bend.RightDown);
            var flags = new[] { bend.Straight, bend.Left, bend.Right, bend.Up, bend.Down, bend.LeftUp, bend.RightUp, bend.LeftDown, bend.RightDown };
            // Exactly one flag may be set, so a draw has to clear the direction before it.
            Assert.Single(flags, f => f);
            last = bend.LastRandom;
        }
    }

    [Fact]
    public void The_bend_changes_every_15_seconds_and_reaches_the_renderer()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        // Loading and NoTraffic have already used some seconds, so they are subtracted. If 1
        // second has gone, this runs 13.8 and stops at 14.8, just before the first change.
        host.Run(15 - host.Seconds - 0.2);
        Assert.Equal(Vector4.Zero, Rickshaw.Platform.Shader.GetGlobalVector(Built.bend.CurvatureID));
        // This ends at about 22.8 seconds, after the change at 15 and before the one at 30.
        host.Run(8);
        var g = Rickshaw.Platform.Shader.GetGlobalVector(Built.bend.CurvatureID);
        // A straight draw is accepted with both components at zero, as there is then no bend to
        // see.
        Assert.True(g.Y != 0f || g.Z != 0f || Built.bend.Straight);
        // The renderer gets the curvature divided by 1000, so a Curvature_y of 2 arrives as 0.002.
        Assert.Equal(Built.bend.Curvature_y / 1000f, g.Y, 6);
        Assert.Equal(Built.bend.Distance, Rickshaw.Platform.Shader.GetGlobalFloat(Built.bend.DistanceID));
    }

    [Fact]
    public void A_second_nitro_restarts_the_boost_and_the_view_widens_back_by_ten_only()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        var cam = EndlessCamera.instance!;
        Assert.Equal(50f, cam.topFOV);
        host.DriveInto(Pickup("nitro"));
        Assert.True(Player.CanDestroy && Player.permanentGas);
        Assert.Equal(150f, Player.maxspeed);
        Assert.Equal(60f, cam.topFOV);
        host.Run(20);
        host.DriveInto(Pickup("nitro"));
        // Still 60 and not 70: the second nitro must not widen the view again, or taking ten off
        // at the end would leave it too wide.
        Assert.Equal(60f, cam.topFOV);
        // About 50 seconds have now passed since the first nitro but less than 30 since the
        // second, so a boost that still runs proves that the countdown began again.
        host.Run(29);
        Assert.True(Player.CanDestroy);
        host.Run(1.2);
        Assert.False(Player.CanDestroy || Player.permanentGas);
        Assert.Equal(110f, Player.maxspeed);
        Assert.Equal(50f, cam.topFOV);
    }

    [Fact]
    public void Slow_motion_lasts_five_real_seconds_and_a_restart_never_keeps_its_fine_step()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        host.DriveInto(Pickup("timer"));
        Assert.True(Player.SlowMo);
        Assert.Equal(0.005f, host.Engine.Time.fixedDeltaTime);
        // The restart comes in the middle of slow motion, while the fixed step is still 0.005, and
        // the new run must begin with 0.02.
        Built.manager.OnRestart();
        host.Run(1.2);
        host.Step(3);
        Assert.False(Player.SlowMo);
        Assert.Equal(0.02f, host.Engine.Time.fixedDeltaTime);
        host.DriveInto(Pickup("timer"));
        // Together with the 0.6 seconds inside DriveInto this passes the five-second limit.
        host.Run(5);
        Assert.False(Player.SlowMo);
        Assert.Equal(0.02f, host.Engine.Time.fixedDeltaTime);
    }

    [Fact]
    public void The_first_tnt_fires_the_bomb_made_at_the_start_and_makes_no_object()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        host.Run(0.5);
        var objects = host.Engine.Objects.Count;
        // The waiting bomb is recognised by its sphere collider, its FX tag and its lack of a
        // parent. Finding exactly one, still inactive, shows that it was made before any tnt was
        // hit.
        var bombs = host.All<SphereCollider>().Where(c => c.gameObject.tag == "FX" && c.transform.parent == null).ToList();
        var bomb = Assert.Single(bombs);
        Assert.False(bomb.gameObject.activeSelf);
        host.DriveInto(Pickup("tnt"));
        // An unchanged object count shows that the waiting bomb was switched on rather than a new
        // one created.
        Assert.Equal(objects, host.Engine.Objects.Count);
        Assert.True(bomb.gameObject.activeSelf);
        host.Run(3.5);
        Assert.False(bomb.gameObject.activeSelf);
    }

    [Fact]
    public void The_magnet_pulls_only_coins_within_13_metres()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        var coins = Built.road.GetComponentsInChildren<CoinPickUp>();
        var near = coins[0];
        var far = coins[^1];
        host.DriveInto(Pickup("magnet"), 4f);
        Assert.True(PickUpCollision.instance!.isMagnet);
        // One row beside the rickshaw, 12 m ahead; another 30 m away.
        var p = Player.transform.position;
        // Subtracting the coin's offset puts the coin, not its row, at the wanted distance: with
        // an offset of 3 the row goes 9 metres ahead and the coin 12. The two coins need different
        // rows, because moving a row carries its coins along.
        near.transform.parent!.position = new Vector3(p.X + 5f, 0, p.Z + 12f - near.OriginalPos.Z);
        far.transform.parent!.position = new Vector3(p.X + 5f, 0, p.Z + 40f - far.OriginalPos.Z);
        var farAt = far.transform.position;
        var before = EndlessModeManager.coins;
        host.Step(2);
        // A resting coin sits at OriginalPos within its row, so a changed local position means
        // that the magnet is pulling it.
        Assert.NotEqual(near.OriginalPos, near.transform.localPosition);
        Assert.Equal(farAt, far.transform.position);
        host.Run(0.5);
        Assert.True(EndlessModeManager.coins > before);
        host.Run(10);
        Assert.False(PickUpCollision.instance!.isMagnet);
    }

    [Fact]
    public void Three_letters_launch_an_18_second_flight()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        var letter = Built.pickups.pooledObjects[0];
        Assert.Equal(0, FLyPickups.pickupIndex);
        // A pass takes 2.6 seconds. The check at its top shows that neither one nor two letters
        // start a flight, and the third sets the index back to 0.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(AnimatorControllerForRotation.Flying);
            host.DriveInto(letter);
            host.Run(2);
        }
        Assert.Equal(0, FLyPickups.pickupIndex);
        Assert.True(AnimatorControllerForRotation.Flying);
        var row = Built.road.patches[0].Find("Coins")!;
        Assert.Equal(4f, row.localPosition.Y);
        Assert.False(Built.pickups.pooledObjects[0].activeSelf);
        Assert.False(Built.pickups.pooledObjects[9].activeSelf);
        Assert.True(Player.Flying);
        // Coins up on the flight path are taken in the air.
        host.Run(1);
        var before = EndlessModeManager.coins;
        var p = Player.transform.position;
        row.position = new Vector3(p.X, row.position.Y, p.Z + 10f);
        host.Run(1);
        Assert.True(EndlessModeManager.coins >= before + 4, $"coins taken in the air: {EndlessModeManager.coins - before}");
        // Flight is 12 s of boost and 2 s more in the air (about 2.5 s have passed since take-off).
        Assert.True(AddForceToPlayer.isBoost3 && AddForceToPlayer.isBoost4);
        // About 2.6 seconds from the last pass, 2 around the coins and these 8.5 make 13 since the
        // third letter: past the 12 of boost, short of the 14 at which the flight ends.
        host.Run(8.5);
        Assert.True(Player.Flying);
        Assert.False(AddForceToPlayer.isBoost3);
        host.Run(1.2);
        Assert.False(Player.Flying);
        Assert.Equal(0f, row.localPosition.Y);
        // Landing does not bring the letters back at once. They stay suspended for a while and are
        // released within the next 4 seconds.
        Assert.True(Built.pickups.suspended[0]);
        host.Run(4);
        Assert.False(Built.pickups.suspended[0] || Built.pickups.suspended[9]);
        Assert.Equal(2.5f, EndlessCamera.instance!.height);
    }

    [Fact]
    public void A_roll_blocks_the_letters_and_a_jump()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        Assert.Equal(ClickOutcome.Clicked, host.Click("RotatingRikshaw"));
        var tricks = AnimatorControllerForRotation.Instance;
        Assert.True(tricks.rikshawRotate);
        tricks.JumpRikshaw();
        Assert.False(tricks.isjump);
        // The letter is placed 3 metres ahead instead of the usual 6, so that it is reached while
        // the roll still lasts.
        host.DriveInto(Built.pickups.pooledObjects[0], 3f);
        Assert.Equal(0, FLyPickups.pickupIndex);
        host.Run(1);
        Assert.False(tricks.rikshawRotate);
        // The same call now succeeds, which shows that the roll was what refused it before.
        tricks.JumpRikshaw();
        Assert.True(tricks.isjump);
    }
}
