/*
 * Checks the career intro from the first frame to the start of the drive, by loading a career
 * scene in a simulated host and moving its clock on by hand. Most tests take driverScript.instance
 * after the first step, then run to just before and just after a moment and look at which objects
 * are active. The times add up along a test, so changing one Run shifts every later check in it.
 * Other tests leave the sequence by answering early, skipping or restarting, and check the state
 * that the drive then begins in.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class IntroTests
{
    /// <summary>
    /// The slack around each expected moment. The host advances in frames, so an event is looked
    /// for one frame before and one frame after its time, not at the exact instant.
    /// </summary>
    private const double F = TestKit.Frame;

    /// <summary>Runs until the driver's phone rings; answers the time since the scene loaded.</summary>
    private static double RunToRing(GameHost host, driverScript intro)
    {
        // Counts from this call, not from the load. The timing test has already stepped one frame
        // by then, so it accepts a ring F early.
        var start = host.Seconds;
        Assert.True(host.RunUntil(() => intro.screenPhone!.activeSelf, 10));
        return host.Seconds - start;
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(5UL)]
    public void The_call_the_walk_and_the_seat_follow_their_timings(ulong seed)
    {
        using var host = Host(new CareerSetup { Seed = seed });
        host.Step();
        var intro = driverScript.instance!;
        var anim = intro.myAnim!;
        var ringAt = RunToRing(host, intro);
        // The opening in use decides the delay: 5 s for opening 1, otherwise 3 s. It is read from
        // the script, so the seeds can change without a table of expected openings.
        Assert.InRange(ringAt, (intro.opening == 1 ? 5 : 3) - F, (intro.opening == 1 ? 5 : 3) + 3 * F);
        Assert.Equal(0, anim.GetInteger("state"));
        Assert.True(intro.hand!.activeSelf);
        Assert.True(G.skipBtn!.activeSelf, "skip is offered from 3 s");

        // The two runs straddle 0.7 s after the ring: the phone in the hand is still hidden at 0.7
        // - F and shown at 0.7 + F.
        host.Run(0.7 - F);
        Assert.False(intro.cellPhone!.activeSelf);
        host.Run(2 * F);
        Assert.True(intro.cellPhone.activeSelf);
        Assert.Equal(2, anim.GetInteger("state"));

        // 0.7 + F have passed since the ring, so this run ends at 2.5 - F, the last frame before
        // the call answers itself.
        host.Run(1.8 - 2 * F); // 2.5 s after the ring
        Assert.True(intro.screenPhone!.activeSelf);
        host.Run(2 * F);
        Assert.True(intro.callPicked);
        Assert.Equal(5, anim.GetInteger("state"));
        Assert.False(intro.screenPhone.activeSelf);

        // The text panel comes 2 s after the call is picked up, with the first text alone; the
        // second joins it within 3 s more.
        host.Run(2);
        Assert.True(intro.bgImg!.activeSelf);
        Assert.True(intro.text1!.activeSelf);
        Assert.False(intro.text2!.activeSelf);
        host.Run(3);
        Assert.True(intro.text2.activeSelf);
        Assert.False(G.startEngine);

        host.Run(4 - 2 * F); // 7 s after the text panel
        Assert.False(G.startEngine);
        // Fetched before the walk begins, because the driver script is gone by the checks that
        // follow.
        var sitting = intro.sittingDriver!;
        host.Run(3 * F);
        Assert.True(G.startEngine);
        Assert.True(sitting.activeSelf);
        Assert.True(intro.fuelPoint!.activeSelf);
        Assert.False(intro.bgImg.activeSelf);
        // Uses == so that any equality the type defines applies; Assert.Null would look only at
        // the bare reference.
        Assert.True(driverScript.instance == null);
        host.Step();
        Assert.False(G.skipBtn.activeSelf, "skip goes once the walk begins");

        // The seat spot is where the driver stands: he sits at once and the drive begins 2.5 s later.
        host.Run(2.4);
        Assert.False(Ride.activeSelf);
        host.Run(0.15);
        Assert.True(Ride.activeSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, Ride.transform.position);
        Assert.False(host.FindAny("Parked0")!.activeSelf);
        Assert.True(G.mainCamera!.gameObject.activeSelf);
        Assert.Equal(driverSitting.FollowMapText, notificationView.instance!.description!.text);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_intro_call_is_typed_whole_with_two_seconds_to_read()
    {
        using var host = Host(new CareerSetup());
        host.Step();
        var intro = driverScript.instance!;
        var lines = new[] { intro.text1!, intro.text2! };
        // Pairs each label with the full string its typeWriter has to type, so the reading time is
        // measured against the finished text.
        var read = SecondsToRead(host, intro.bgImg!, lines.Select(l => (l, l.GetComponent<typeWriter>()!.str)).ToArray());
        Assert.All(read, r => Assert.True(r >= 2, $"{r:0.00} s to read"));
    }

    [Fact]
    public void Answering_early_moves_the_text_forward_and_a_second_answer_does_nothing()
    {
        using var host = Host(new CareerSetup());
        host.Step();
        var intro = driverScript.instance!;
        RunToRing(host, intro);
        host.Run(1);
        Assert.Equal(ClickOutcome.Clicked, host.Click("answerCall"));
        Assert.True(intro.callPicked);
        // Runs from 1 s to just over 3 s after the ring, so the automatic answer at 2.5 s falls
        // due inside it, and the text still appears 2 s after the click.
        host.Run(2 + F);
        Assert.True(intro.text1!.activeSelf);
        intro.answerCall(); // the scheduled answer still comes at 2.5 s: nothing happens
        Assert.Equal(5, intro.myAnim!.GetInteger("state"));
        // Seven seconds from the text panel reach the start of the drive. If the repeated answer
        // had begun the sequence again, 2 + 7 = 9 s would be needed and the check below would
        // fail.
        host.Run(7);
        Assert.True(G.startEngine);
    }

    [Fact]
    public void Skip_jumps_to_the_drive_with_the_driver_seated()
    {
        // The seed has to give the opening that rings at 3 s: the skip comes at 3.1 s and must
        // catch the phone ringing.
        using var host = Host(new CareerSetup { Level = 0, Seed = 1 });
        host.Run(1);
        Assert.False(G.skipBtn!.activeSelf);
        host.Run(2.1);
        Assert.True(G.skipBtn.activeSelf);
        var intro = driverScript.instance!;
        Assert.True(intro.screenPhone!.activeSelf, "the phone rings as the player skips");
        Assert.Equal(ClickOutcome.Clicked, host.Click("skip"));
        Assert.False(intro.screenPhone.activeSelf);
        Assert.False(intro.hand!.activeSelf);
        Assert.False(intro.ringSource!.isPlaying);
        Assert.True(intro.isSkipped);
        Assert.True(G.startEngine);
        Assert.True(Ride.activeSelf);
        // G.startEngine and Vehicle.engineRunning are separate: the drive has begun, but the
        // engine is not yet running.
        Assert.False(Vehicle.engineRunning);
        Assert.True(intro.fuelPoint!.activeSelf);
        Assert.False(intro.cam!.activeSelf);
        Assert.Equal(driverSitting.FollowMapText, notificationView.instance!.description!.text);
        host.Step();
        Assert.True(driverScript.instance == null);
        Assert.True(host.FindAny("SittingDriver") == null);
        host.Run(10); // nothing of the intro comes back
        Assert.False(host.FindAny("ScreenPhone")!.activeSelf);
        Assert.True(G.startEngine);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void After_a_restart_the_intro_skips_itself_and_no_skip_button_shows()
    {
        using var host = Host(new CareerSetup { Level = 1, Restart = true });
        host.Step();
        // The first step uses up the restart flag, so it does not carry over to a later load.
        Assert.False(gameplay.isRestart);
        Assert.True(G.startEngine);
        Assert.True(Ride.activeSelf);
        Assert.True(host.FindAny("FuelPoint")!.activeSelf);
        Assert.Equal(driverSitting.FollowMapText, notificationView.instance!.description!.text);
        // Goes past 3 s, the time at which the skip button is offered when the intro plays.
        host.Run(5);
        Assert.False(G.skipBtn!.activeSelf);
    }

    /// <summary>
    /// Level numbers count from zero, so 2 is the third level. Both texts occur in free roam too,
    /// so the mode alone does not decide which one shows.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.city, 0, false, driverSitting.FollowMapText)]
    [InlineData(SceneNames.city, 1, false, driverSitting.FollowMapText)]
    [InlineData(SceneNames.city, 2, false, driverSitting.FuelFirstText)]
    [InlineData(SceneNames.city, 2, true, driverSitting.FuelFirstText)] // free roam keeps the leftover level number
    [InlineData(SceneNames.highway, 5, true, driverSitting.FollowMapText)]
    [InlineData(SceneNames.highway, 3, false, driverSitting.FuelFirstText)]
    [InlineData(SceneNames.offroad, 1, false, driverSitting.FollowMapText)]
    public void The_first_notification_sends_the_player_to_the_passengers_or_the_pump(string scene, int level, bool free, string text)
    {
        using var host = Host(new CareerSetup { Scene = scene, Level = level, FreeRoam = free });
        SkipIntro(host);
        Assert.Equal(text, notificationView.instance!.description!.text);
    }

    [Fact]
    public void With_rickshaw_five_the_seated_driver_shows_after_one_and_three_quarter_seconds()
    {
        using var host = Host(new CareerSetup { Rickshaw = 5 });
        host.Step();
        var intro = driverScript.instance!;
        // Starts the sequence without waiting for the call. Times count from here: sitting begins
        // at 7 s and the renderer comes on 1.75 s later, so it is off at 7.05 s and on at 8.8 s.
        intro.lightOff();
        host.Run(7.05);
        var seated = host.Find("SeatedDriver")!.GetComponent<MeshRenderer>()!;
        Assert.False(seated.enabled);
        host.Run(1.75);
        Assert.True(seated.enabled);
        Assert.False(host.FindAny("SittingModel1")!.GetComponent<MeshRenderer>()!.enabled);
    }
}
