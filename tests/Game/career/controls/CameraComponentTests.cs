/*
 * Builds small scenes holding one or a few camera and light components and checks them by stepping
 * the engine for set times. Load clears the game's static state and builds the scene, and the
 * tests then change targets or call the component before running frames. The shakes are read
 * between their ticks, so a check does not depend on which frame a tick falls in.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.Career.Controls;

public class CameraComponentTests
{
    private static Engine Load(Action build)
    {
        // Static fields outlive an engine, so they are restored first; otherwise an instance from
        // an earlier test could still be registered.
        StaticState.Restore(typeof(gameplay).Assembly);
        return TestKit.EngineWith(build);
    }

    /// <summary>
    /// Positions and angles come out of float steps, so a distance under 0.001 counts as equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Boost_shake_alternates_every_tenth_of_a_second_until_switched_off()
    {
        cameraJerks j = null!;
        Transform cam = null!;
        using var e = Load(() =>
        {
            cam = new GameObject("camera").transform;
            j = new GameObject("rig").AddComponent<cameraJerks>(c => { c.myCamera = cam; c.JerkValue = new Vector3(2f, 0f, 1f); });
        });
        e.Frame(TestKit.Frame);
        Assert.Same(j, cameraJerks.instance);
        j.callBumps(true);
        j.callBumps(true); // a second start does not run two shakes
        // Ticks come every 0.1 s and the checks fall at 0.11, 0.21 and 0.31 s: tilted, level,
        // tilted. A second shake running alongside would upset this pattern.
        e.Run(0.11);
        Near(new Vector3(2f, 0f, 1f), cam.localEulerAngles);
        e.Run(0.1);
        Near(Vector3.Zero, cam.localEulerAngles);
        e.Run(0.1);
        Near(new Vector3(2f, 0f, 1f), cam.localEulerAngles);
        j.callBumps(false);
        e.Run(0.5);
        // Switching off stops the ticks but does not level the camera, which keeps the tilt of the
        // last one.
        Near(new Vector3(2f, 0f, 1f), cam.localEulerAngles);
        Assert.False(j.IsInvoking(nameof(cameraJerks.Bumpy)));
    }

    [Fact]
    public void The_second_shake_steps_the_pitch_every_twentieth_and_ends_when_cleared()
    {
        cameraJerks j = null!;
        Transform cam = null!;
        using var e = Load(() =>
        {
            cam = new GameObject("camera").transform;
            j = new GameObject("rig").AddComponent<cameraJerks>(c => c.myCamera = cam);
        });
        e.Frame(TestKit.Frame);
        j.callBumps_2(true, 3f);
        // With a tick every 0.05 s, the check at 0.06 s finds the pitch at 3 and the one at 0.11 s
        // finds it back at zero.
        e.Run(0.06);
        Near(new Vector3(3f, 0f, 0f), cam.localEulerAngles);
        e.Run(0.05);
        Near(Vector3.Zero, cam.localEulerAngles);
        j.callBumps_2(false, 3f);
        e.Run(0.5);
        Near(Vector3.Zero, cam.localEulerAngles);
    }

    [Fact]
    public void Follow_cameras_track_their_targets_after_the_frame()
    {
        Transform target = null!;
        CameraMovement smooth = null!;
        FollowCam follow = null!;
        FOVHandler fov = null!;
        Camera main = null!, second = null!;
        using var e = Load(() =>
        {
            target = new GameObject("rickshaw").transform;
            smooth = new GameObject("smooth").AddComponent<CameraMovement>(c => { c.player = target; c.offset = new Vector3(0, 5, -10); c.smoothSpeed = 2f; });
            var f = new GameObject("follow");
            f.transform.position = new Vector3(7, 0, 0);
            follow = f.AddComponent<FollowCam>(c => c.target = target);
            main = new GameObject("main").AddComponent<Camera>();
            var s = new GameObject("depth");
            second = s.AddComponent<Camera>();
            fov = s.AddComponent<FOVHandler>(h => h.mainCamera = main);
        });
        target.position = new Vector3(1, 10, 20);
        main.fieldOfView = 73f;
        e.Frame(0.25);
        // Half the way there: 2 x 0.25 of the remaining distance.
        Near(new Vector3(0.5f, 7.5f, 5f), smooth.transform.position);
        Assert.Equal(smooth.desiredPosition, new Vector3(1, 15, 10));
        // The camera keeps its own x of 7, takes the target's z of 20 and ends 3 below the
        // target's height of 10.
        Near(new Vector3(7, 7, 20), follow.transform.position);
        Assert.Equal(73f, second.fieldOfView);
        // Now 5 x 0.25 = 1.25, more than the whole distance, which would overshoot without the
        // clamp.
        smooth.smoothSpeed = 5f;
        e.Frame(0.25);
        Near(new Vector3(1, 15, 10), smooth.transform.position); // the fraction is clamped at 1
    }

    [Fact]
    public void The_indicator_toggle_flips_its_own_animation()
    {
        LegacyAnimation anim = null!;
        IndicatorLightAnim ind = null!;
        using var e = Load(() =>
        {
            var go = new GameObject("indicator");
            anim = go.AddComponent<LegacyAnimation>();
            anim.AddClip(new AnimationClip("blink", 0.5f, loop: true));
            ind = go.AddComponent<IndicatorLightAnim>();
        });
        Assert.True(anim.enabled);
        ind.LightsAnim();
        Assert.False(anim.enabled);
        ind.LightsAnim();
        Assert.True(anim.enabled);
        Assert.True(anim.IsPlaying("blink"));
    }
}
