/*
 * Checks what leads the player along a career level: the on-screen marker, the route lines, the
 * arrow, the minimap line, the checkpoint chain, the notification banner and the typed text. Much
 * of it hangs on the static GpsHandler.target, which an enabled point sets and which the marker
 * and the arrow then follow. Tests build a host, usually skip the intro so that a first target
 * exists, change the target or the scene, and step the host before reading the result. Where a
 * component needs a setting before its first frame, it is given in the AddComponent callback.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class GuidanceTests
{
    /// <summary>
    /// A winding corridor (rows 2 m wide joined at alternate ends) from the origin northward, so a route
    /// through it has many corners.
    /// </summary>
    private static NavSurface Serpentine(int rows, float length = 30f)
    {
        var s = new NavSurface();
        for (var r = 0; r < rows; r++)
        {
            s.AddRect(new Vector3(length / 2 - 1, 0, 4 * r), length, 2);
            if (r == rows - 1) break;
            var x = r % 2 == 0 ? length - 2 : 0;
            s.AddRect(new Vector3(x, 0, 4 * r + 2), 2, 2);
        }
        s.Build();
        return s;
    }

    /// <summary>
    /// Asks the navigation mesh directly for the expected route. It reads the shared
    /// NavMesh.surface, so a test has to put its own surface in place before calling this.
    /// </summary>
    private static Vector3[] RouteCorners(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        return path.corners;
    }

    /// <summary>
    /// Both properties look up the current gameplay instance on each use, so they work only after
    /// the test has created its host.
    /// </summary>
    private static MissionWaypoint Marker => gameplay.instace!.GetComponent<MissionWaypoint>()!;
    private static Camera Cam => gameplay.instace!.mainCamera!;

    // The marker is 60 px square on a 1280x720 screen: x in [30, 1250], y in [30, 490].
    [Theory]
    [InlineData(0f, 3f, 100f, 640f, 360f)]      // straight ahead: the centre
    [InlineData(10f, 0f, -100f, 1250f, 379.9f)]   // behind, projecting into the left half: right edge
    [InlineData(-10f, 0f, -100f, 30f, 379.9f)]    // behind, projecting into the right half: left edge
    [InlineData(0f, 300f, 50f, 640f, 490f)]    // far above: held 200 px below the top
    [InlineData(500f, 3f, 20f, 1250f, 360f)]   // off to the right
    [InlineData(-500f, -50f, 20f, 30f, 30f)]
    public void The_marker_is_pinned_to_the_screen_edges(float x, float y, float z, float sx, float sy)
    {
        // The upper limit of 490 is 720 less 200 less half the marker's height. The 379.9 in the
        // rows behind the camera comes from the flip of a point projected from behind: 3 m below
        // eye level lands 19.9 px above the centre.
        using var host = Host(new CareerSetup());
        var at = Marker.ScreenPosition(Cam, new Vector3(x, y, z));
        Assert.Equal(sx, at.X, 1);
        Assert.Equal(sy, at.Y, 1);
    }

    [Fact]
    public void The_marker_follows_the_window_size()
    {
        using var host = Host(new CareerSetup());
        // The size changes after the host exists, so the marker must read it at each call. A point
        // along the camera's forward axis falls in the middle of any window, here 1920 / 2 and
        // 1080 / 2.
        host.Engine.ScreenWidth = 1920;
        host.Engine.ScreenHeight = 1080;
        var ahead = Marker.ScreenPosition(Cam, Cam.transform.position + Cam.transform.forward * 100f);
        Assert.Equal(960f, ahead.X, 1);
        Assert.Equal(540f, ahead.Y, 1);
    }

    /// <summary>
    /// Five is subtracted and the fraction dropped, not rounded: 105.9 gives 100.9 and reads 100m.
    /// There is no stop at zero, so closer than five metres the text turns negative.
    /// </summary>
    [Theory]
    [InlineData(105.9f, "100m")]
    [InlineData(5f, "0m")]
    [InlineData(3f, "-2m")]
    [InlineData(0f, "-5m")]
    public void The_distance_text_is_whole_metres_less_five(float metres, string text) =>
        Assert.Equal(text, MissionWaypoint.MeterText(metres));

    [Fact]
    public void The_marker_follows_the_route_target_and_shows_its_distance()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        Assert.Equal("PickUp0", GpsHandler.target!.name);
        // The text is five less than the real distance, so 45m means the pickup lies between 50
        // and 51 m away.
        Assert.Equal("45m", Marker.meter!.text);
        var at = Marker.img!.transform.position;
        Assert.Equal(640f, at.X, 2);
        Assert.InRange(at.Y, 30f, 359f); // the point lies on the ground ahead, below the camera
    }

    [Fact]
    public void Without_a_target_the_marker_hides_and_it_comes_back_with_one()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        var goal = GpsHandler.target;
        Assert.True(Marker.img!.enabled);
        GpsHandler.target = null;
        // The marker keeps a target of its own beside the shared one, so both are cleared. Setting
        // only the shared one further down is enough to bring the marker back.
        Marker.target = null;
        host.Step();
        Assert.False(Marker.img.enabled);
        Assert.False(Marker.meter!.gameObject.activeSelf);
        GpsHandler.target = goal;
        host.Step();
        Assert.True(Marker.img.enabled);
        Assert.True(Marker.meter.gameObject.activeSelf);
        Assert.Equal("45m", Marker.meter.text);
    }

    [Fact]
    public void The_route_line_follows_the_navigation_path_and_keeps_its_points_when_there_is_none()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        // Twelve rows put the last one at z = 44, where the target is placed. It is entered at x =
        // 28 and the target stands at x = 0, so the route has to run the whole corridor.
        NavMesh.surface = Serpentine(12);
        var gps = host.All<GpsHandler>().First(g => g.isActiveAndEnabled);
        var line = gps.gameObject.AddComponent<LineWidget>();
        gps.lineRenderer = line;
        var player = gameplay.instace!.myPlayer!.transform;
        player.position = new Vector3(0, 0.5f, 0);
        GpsHandler.target!.position = new Vector3(0, 0.5f, 44);
        host.Step(3);
        var corners = RouteCorners(player.position, GpsHandler.target.position);
        // Guards the test itself: with MaxPoints corners or fewer, the capped line further down
        // would match without the cap ever being used.
        Assert.True(corners.Length > GpsHandlerMain.MaxPoints, $"only {corners.Length} corners");
        Assert.Equal(corners.Length, line.positionCount);
        Assert.Equal(corners[^1], line.GetPosition(line.positionCount - 1));

        // GpsHandlerMain is the second kind of route line and cuts the route to MaxPoints, while
        // GpsHandler draws all the corners. Its line sits on a child of the goal, and only the
        // goal is passed to SetTargetPoint.
        var main = new GameObject("Follower").AddComponent<GpsHandlerMain>();
        var target = new GameObject("Goal");
        target.transform.position = GpsHandler.target.position;
        var lineHolder = new GameObject("Line", target.transform);
        var mainLine = lineHolder.AddComponent<LineWidget>();
        host.Step();
        main.SetTargetPoint(target.transform);
        // Unlike the first line, which is checked after a few steps, this one is given a quarter
        // of a second to pick up the route.
        host.Run(0.25);
        Assert.Equal(GpsHandlerMain.MaxPoints, mainLine.positionCount);

        // off the surface there is no route: both lines keep what they showed
        GpsHandler.target.position = new Vector3(500, 0, 500);
        target.transform.position = new Vector3(500, 0, 500);
        host.Run(0.5);
        Assert.Equal(corners.Length, line.positionCount);
        Assert.Equal(GpsHandlerMain.MaxPoints, mainLine.positionCount);
    }

    [Fact]
    public void Enabling_a_point_makes_it_the_target_and_the_route_starts_at_the_rickshaw()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        // The route starts from the first child of the rickshaw and not from its root, so the
        // order of its children matters.
        Assert.Same(Ride.transform.GetChild(0), GpsHandler.From);
        var drop = ActiveTrigger<readyToSit>(host).dropPoint!;
        // No step follows, because activating the point must change the target at once.
        drop.SetActive(true);
        Assert.Equal(drop.transform, GpsHandler.target);
    }

    [Fact]
    public void The_arrow_hides_in_a_career_level_and_turns_smoothly_toward_the_target_when_shown()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        var arrow = WayPointArrowMy.instance!;
        Assert.False(arrow.show);
        Assert.False(arrow.waypointArrow!.gameObject.activeSelf);
        // The target is the pickup point straight ahead; start the arrow turned a quarter to the right.
        arrow.waypointArrow.rotation = MathX.Euler(0, 90, 0);
        arrow.show = true;
        // The show flag takes effect on the next step, so each change of it is followed by one
        // before the object is checked.
        host.Step();
        Assert.True(arrow.waypointArrow.gameObject.activeSelf);
        Assert.Equal("PickUp0", arrow.target!.name);
        var first = arrow.waypointArrow.eulerAngles;
        // An arrow that snapped to its target would read 0 here, and one that did not turn would
        // read 90. X and Z must stay 0, as the arrow turns only about the vertical axis.
        Assert.InRange(first.Y, 80f, 89.9f); // a small step back toward 0
        Assert.Equal(0f, first.X, 3);
        Assert.Equal(0f, first.Z, 3);
        host.Run(5);
        // A heading that ends a hair left of straight ahead reads as nearly 360, so both ends of
        // the circle count as on target.
        var heading = MathX.Wrap360(arrow.waypointArrow.eulerAngles.Y);
        Assert.True(heading < 0.5f || heading > 359.5f, $"heading {heading}");
        arrow.show = false;
        host.Step();
        Assert.False(arrow.waypointArrow.gameObject.activeSelf);
        arrow.show = true;
        host.Step();
        Assert.True(arrow.waypointArrow.gameObject.activeSelf);
    }

    [Fact]
    public void The_minimap_line_runs_through_the_checkpoints_once()
    {
        using var host = Host(new CareerSetup());
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.transform.position = new Vector3(0, 0, 10);
        // The checkpoints are filled in through the callback, so they are there when the line is
        // drawn on the first step.
        var path = new GameObject("Path").AddComponent<drawPath>(d => d.checkpoints = new List<Transform> { a.transform, b.transform });
        host.Step();
        var line = GameObject.FindWithTag("path")!;
        Assert.Equal(drawPath.MiniMapLayer, line.layer);
        var widget = line.GetComponent<LineWidget>()!;
        Assert.Equal(4f, widget.startWidth);
        Assert.Equal(new Vector3(0, 0, 10), widget.GetPosition(1));
        // The points are copied when the line is drawn. Moving a checkpoint afterwards must leave
        // the line where it was.
        b.transform.position = new Vector3(5, 0, 5);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 10), widget.GetPosition(1));
    }

    /// <summary>
    /// Builds what the spawner needs from a checkpoint: a trigger collider and a CheckpointBehavior
    /// whose sound source is on the same object. The source has a clip so that the pickup sound can
    /// be counted in OneShots.
    /// </summary>
    private static GameObject Checkpoint(Transform? parent, string name)
    {
        var go = new GameObject(name, parent, false);
        go.AddComponent<BoxCollider>(c => c.isTrigger = true);
        go.AddComponent<CheckpointBehavior>(c => c.checkpointCollection = go.AddComponent<AudioSource>(s => s.clip = new AudioClip("ding")));
        return go;
    }

    [Fact]
    public void The_checkpoint_chain_lights_one_checkpoint_after_another()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        var spots = new[] { "CP1", "CP2", "CP3", "Destination" }.Select((n, k) =>
        {
            var s = new GameObject(n);
            s.transform.position = new Vector3(0, 0, 20 * k);
            return s.transform;
        }).ToArray();
        // The order of spawnPoints is the order of the chain, with the destination last, so
        // list[3] is the end point in the checks below.
        var spawner = new GameObject("Spawner").AddComponent<CheckpointSpawner>(s =>
        {
            s.checkPoint = new Prefab("CheckPoint", p => Checkpoint(p, "CheckPoint"));
            s.destinationCheckpoint = new Prefab("DestinationCheckpoint", p => Checkpoint(p, "DestinationCheckpoint"));
            s.spawnPoints = spots;
        });
        host.Step();
        var list = spawner.checkpointsList;
        Assert.Equal(4, list.Count);
        // The whole chain starts hidden, and the first checkpoint lights up within the next half
        // second.
        Assert.All(list, c => Assert.False(c.gameObject.activeSelf));
        Assert.Same(spawner, CheckpointSpawner.Instance);
        host.Run(0.5);
        Assert.True(list[0].gameObject.activeSelf);

        var first = list[0].GetComponent<CheckpointBehavior>()!;
        // The trigger is called directly, which also works on a hidden object. That makes it
        // possible to repeat the call after the checkpoint has switched itself off and to show
        // that the triggered latch holds the count at 1.
        first.OnTriggerEnter(PlayerCollider);
        Assert.Equal(1, CheckpointBehavior.triggerCount);
        Assert.False(list[0].gameObject.activeSelf);
        Assert.True(list[1].gameObject.activeSelf);
        Assert.Single(first.checkpointCollection!.OneShots);
        first.OnTriggerEnter(PlayerCollider); // already inside: nothing
        Assert.Equal(1, CheckpointBehavior.triggerCount);

        // The pickup lights the final destination.
        Enter(ActiveTrigger<readyToSit>(host));
        Assert.True(list[3].gameObject.activeSelf);
        var second = list[1].GetComponent<CheckpointBehavior>()!;
        second.OnTriggerEnter(PlayerCollider);
        Assert.True(list[2].gameObject.activeSelf);
        Assert.True(list[3].gameObject.activeSelf, "the destination stays lit");
        // Leaving the collider clears the latch, so the checkpoint could be triggered again.
        second.OnTriggerExit(PlayerCollider);
        Assert.False(second.triggered);
    }

    [Fact]
    public void The_banner_stamp_reads_now_then_counts_whole_minutes_since_it_started()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        host.Step();
        var banner = notificationView.instance!;
        // The banner is shown at 210 s, and 30.05 s later the clock stands at 240.05 s, which is
        // four whole minutes. Counted from the moment it was shown it would not have reached one
        // minute, so the count runs from the banner's start.
        host.Run(210); // 3.5 minutes
        banner.viewNotification();
        Assert.Equal("Now", banner.time!.text);
        Assert.True(banner.description!.gameObject.activeSelf);
        Assert.False(banner.notification!.activeSelf);
        Assert.Equal("notification", banner.GetComponent<Animator>()!.CurrentState);
        host.Run(30.05);
        Assert.Equal("4m ago", banner.time.text);
    }

    [Fact]
    public void The_banner_gives_the_driving_controls_back_four_and_a_half_seconds_later()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        host.Run(5);
        // The controls are hidden by hand so that their return can be seen. The two runs that
        // follow check 4.4 s and 4.55 s, on either side of the 4.5 s delay.
        G.gamePlayPanel!.SetActive(false);
        notificationView.instance!.viewNotification();
        host.Run(4.4);
        Assert.False(G.gamePlayPanel.activeSelf);
        host.Run(0.15);
        Assert.True(G.gamePlayPanel.activeSelf);
        Assert.Equal("showAnim", G.gamePlayAnimator!.CurrentState);
        Assert.Equal("notification3", notificationView.instance.GetComponent<Animator>()!.CurrentState);
        // Showing the notification again resets its counter t to 0 and opens the notification
        // object.
        notificationView.instance.showNotification();
        Assert.Equal(0, notificationView.instance.t);
        Assert.True(notificationView.instance.notification!.activeSelf);
    }

    [Fact]
    public void Typing_takes_half_a_second_a_letter_in_real_time_and_restarts_when_cleared()
    {
        using var host = Host(new CareerSetup());
        var label = new GameObject("Typed").AddComponent<Text>();
        var typer = label.gameObject.AddComponent<typeWriter>(t =>
        {
            t.myText = label;
            t.str = "abcdefghij";
        });
        host.Step();
        Assert.Equal("a", label.text);
        // Stopping game time proves that the typing runs on real time. The first letter came with
        // the first step, so after 4.45 s eight more have followed, which makes nine; the tenth is
        // due at 4.5 s.
        Time.timeScale = 0f;
        host.Run(4.45);
        Assert.Equal("abcdefghi", label.text);
        host.Run(0.1);
        Assert.Equal("abcdefghij", label.text);
        // Three more seconds after the last letter must neither read past the end of the string
        // nor begin again.
        host.Run(3);
        Assert.Equal("abcdefghij", label.text);
        typer.str = "xyz";
        // The empty label is the signal to start over, and the first letter of the new string
        // appears on the very next step.
        label.text = "";
        host.Step();
        Assert.Equal("x", label.text);

        var empty = new GameObject("Empty").AddComponent<Text>();
        // Here str is never set. The typer has to get through a second of frames without an error
        // and leave the label blank.
        empty.gameObject.AddComponent<typeWriter>(t => t.myText = empty);
        host.Run(1);
        Assert.Equal("", empty.text);
    }
}
