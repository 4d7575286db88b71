/*
 * Checks the stunt park's speed traps and its left and right side triggers by what the player gets
 * from them: panels, money, camera and slowed time. Each test builds its own world with Park
 * before it touches M or Built, then calls Pass or Enter directly with a chosen speed instead of
 * driving. It steps the host forward and reads the result, so the timing checks depend on how much
 * time the Run calls have added up.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.stunt.StuntWorld;

namespace Rickshaw.Tests.Game.world;

public class SpeedCameraTests
{
    /// <summary>
    /// Reads the trap from the park's own array, so one that has been switched off can still be
    /// inspected.
    /// </summary>
    private static speedCamera Trap(int i = 1) => Built.park.traps[i];

    [Fact]
    public void A_pass_at_exactly_100_is_too_slow_and_leaves_the_trap_armed()
    {
        using var host = Park(cash: 0);
        Trap().Pass(100f);
        Assert.True(host.Shown(M.lowSpeedPanel));
        Assert.Equal("100KPH", M.speedCapturedTextLow!.text);
        Assert.Equal(1f, host.TimeScale);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
        // The note hides itself once shown long enough.
        host.Run(3);
        Assert.False(host.Shown(M.lowSpeedPanel));
        Assert.True(Trap().gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_pass_just_above_100_captures_pays_once_and_the_trap_goes()
    {
        using var host = Park(cash: 50);
        M.NOS();
        Trap().Pass(100.4f);
        Assert.Equal(0.2f, host.TimeScale);
        Assert.True(host.Shown(M.speedCamPanel));
        Assert.False(host.Shown(M.drivingCanvas));
        // The limit is compared on the unrounded speed while the text shows a whole number: 100.4
        // captures, yet reads 100.
        Assert.Equal("100", M.speedCapturedText!.text);
        Assert.Equal("1000", M.speedRewardText!.text);
        Assert.True(M.speedcamera!.GetComponent<Camera>()!.enabled);
        // Paid while the panel is still up: 50 at the start plus the reward of 1000.
        Assert.Equal(1050, host.Prefs.GetInt(PrefKeys.cash));
        Assert.False(Trap().speedCamObj!.activeSelf);
        // Three real seconds, though the game runs slow meanwhile.
        host.Run(2.9);
        Assert.True(host.Shown(M.speedCamPanel));
        host.Run(0.2);
        Assert.False(host.Shown(M.speedCamPanel));
        Assert.True(host.Shown(M.drivingCanvas));
        Assert.Equal(1f, host.TimeScale);
        Assert.False(M.speedcamera.GetComponent<Camera>()!.enabled);
        Assert.False(Trap().gameObject.activeSelf);
        Assert.Equal(60f, M.vehicleController!.maxspeed);
        Assert.Equal("1000", Trap().textMesh!.text);
    }

    [Fact]
    public void The_traps_hide_while_a_challenge_runs()
    {
        using var host = Park("timeTrail", 4);
        Assert.False(host.Shown(M.speedCamObj));
        host.Go();
        host.Click("onPause");
        host.Click("onLeave");
        Assert.True(host.Shown(M.speedCamObj));
    }

    /// <summary>
    /// The bound is exclusive: at 130 nothing changes, at 130.5 it does. Left turns the view to
    /// +90, right to -90.
    /// </summary>
    [Theory]
    [InlineData("left", 130f, false, 0f)]
    [InlineData("left", 130.5f, true, 90f)]
    [InlineData("right", 130f, false, 0f)]
    [InlineData("right", 131f, true, -90f)]
    public void Side_triggers_slow_time_and_turn_the_view_only_above_130(string tag, float kmh, bool slow, float yaw)
    {
        using var host = Park();
        var detector = Built.players[0].GetComponentInChildren<collisionDetector>()!;
        detector.Enter(tag, kmh);
        host.Step();
        Assert.Equal(slow ? 0.7f : 1f, host.TimeScale);
        // The view swings round in a few frames rather than cutting.
        Assert.InRange(MathF.Abs(Built.rig.viewYaw), 0f, 20f);
        host.Run(0.25);
        Assert.Equal(yaw, Built.rig.viewYaw);
        // Half a second of scaled time: about 0.71 real seconds at 0.7.
        host.Run(0.43);
        Assert.Equal(slow ? 0.7f : 1f, host.TimeScale);
        // The 0.25 + 0.43 = 0.68 s and one step so far stop just short of 0.5 / 0.7 = 0.714 s;
        // this run crosses it.
        host.Run(0.06);
        Assert.Equal(1f, host.TimeScale);
        Assert.False(collisionDetector.isRotateCameraLeft || collisionDetector.isRotateCameraRight);
        host.Run(0.25);
        Assert.Equal(0f, Built.rig.viewYaw);
    }
}
