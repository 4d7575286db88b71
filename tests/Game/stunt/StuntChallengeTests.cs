/*
 * Plays the stunt park's challenges through in a headless host and checks pay, stored levels,
 * panels, countdowns, respawns, input and the autopilot. Each test calls Park first, because M and
 * Built are static lookups into the scene that call loads. Go then closes the objective popup,
 * which sets the countdown running; tests that don't need the clock skip it. From there a test
 * calls the manager or a trigger handler directly, or clicks by name, and lets time pass with Run
 * (seconds) or Step (frames). Results are read from preferences, labels and panels, so delayed
 * effects need enough time run before the check.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.stunt.StuntWorld;

namespace Rickshaw.Tests.Game.stunt;

public class StuntChallengeTests
{
    /// <summary>
    /// Looked up again at each use through the current manager, so it is valid only after Park has
    /// loaded the scene.
    /// </summary>
    private static Text Reward => M.rewardedTextComplete!;

    /// <summary>
    /// Shown and paid are separate columns because they differ at index 6: the labels and the
    /// counter read 2500 while cash grows by 3000, from 100 to 3100.
    /// </summary>
    [Theory]
    [InlineData(0, "500", 500)]
    [InlineData(5, "2500", 2500)]
    [InlineData(6, "2500", 3000)]
    [InlineData(9, "4000", 4000)]
    public void A_completed_level_pays_its_reward_and_counts_the_shown_amount(int level, string shown, int paid)
    {
        using var host = Park("timeTrail", level, cash: 100);
        Assert.All(M.rewardedTextObjective, t => Assert.Equal(shown, t.text));
        host.Go();
        M.Complete();
        // The two runs bracket the delay: 2.9 s after Complete neither the panel nor the money is
        // there, at 3.1 s both are. Cash is therefore paid with the panel and not at the moment of
        // completion.
        host.Run(2.9);
        Assert.False(host.Shown(M.completePanel));
        Assert.Equal(100, host.Prefs.GetInt(PrefKeys.cash));
        host.Run(0.2);
        Assert.True(host.Shown(M.completePanel));
        Assert.Equal(100 + paid, host.Prefs.GetInt(PrefKeys.cash));
        Assert.False(M.LevelsTimeTrail[level].activeSelf);
        // The reward counter climbs after the panel opens, so its final text is read only two
        // seconds later.
        host.Run(2);
        Assert.Equal(shown, Reward.text);
        // No video is ready here: only the plain way on.
        Assert.True(host.Shown(M.continueButton));
        Assert.False(host.Shown(M.doubleButton) || host.Shown(M.NoThhanksButton));
    }

    [Fact]
    public void A_completed_challenge_brings_up_the_gift_panel_over_the_complete_panel()
    {
        using var host = Park("streetX", 0, cash: 0);
        host.Go();
        Assert.True(host.Find("giftPanel") == null);
        M.Complete();
        // The first 3.1 s bring up the complete panel, the further 2.6 s the gift panel on top of
        // it. The complete panel must still be active underneath.
        host.Run(3.1 + 2.6);
        Assert.True(host.Shown(M.completePanel));
        Assert.True(host.Find("giftPanel") != null);
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
    }

    [Fact]
    public void The_double_reward_pays_the_level_again_and_the_counter_shows_twice_the_amount()
    {
        // Go is not called, so the level is completed with its popup never closed; Complete does
        // not depend on the countdown running.
        using var host = Park("timeTrail", 6);
        M.Complete();
        host.Run(5);
        // The ad facade's reward dispatch calls this when the video has been watched.
        M.showDoublePOpup();
        Assert.True(host.Shown(M.doublePopupShow));
        Assert.Equal(ClickOutcome.Clicked, host.Click("doubleRewad"));
        host.Run(2);
        // Cash started at 0 and index 6 pays 3000 twice, giving 6000. The counter doubles the
        // shown 2500 instead and ends at 5000.
        Assert.Equal(6000, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal("5000", Reward.text);
        // Taking the double reward leaves the stored level alone; only onNext moves it from 6 to 7
        // and puts the mode back to 0, free driving.
        Assert.Equal(6, host.Prefs.GetInt(PrefKeys.timeTrailLevel));
        Assert.Equal(ClickOutcome.Clicked, host.Click("onNext"));
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.timeTrailLevel));
        Assert.Equal(0, M.mode);
        Assert.Equal("No Thanks", M.noThanksText!.text);
    }

    /// <summary>
    /// Each kind keeps its level under its own key. The cases cover a plain step (3 to 4), the step
    /// onto the last index (8 to 9) and the wrap (9 to 0).
    /// </summary>
    [Theory]
    [InlineData("parkour", PrefKeys.parkourLevel, 9, 0)]
    [InlineData("streetX", PrefKeys.streetXlLevel, 3, 4)]
    [InlineData("timeTrail", PrefKeys.timeTrailLevel, 8, 9)]
    public void Next_advances_the_level_and_wraps_after_the_tenth(string kind, string key, int level, int after)
    {
        using var host = Park(kind, level);
        M.Complete();
        // The next button sits on the complete panel, which needs about three seconds to appear;
        // an earlier click would not find it shown.
        host.Run(3.1);
        host.Click("onNext");
        Assert.Equal(after, host.Prefs.GetInt(key));
        Assert.True(host.Shown(M.objectivePoints) && host.Shown(M.Controls));
        Assert.False(host.Shown(M.completePanel));
        Assert.True(M.vehicleController!.canControl);
    }

    /// <summary>
    /// Valid indices run from 0 to 9, so 10 is the first value out of range and 12 one further out.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void A_stored_level_past_the_tenth_starts_again_at_the_first(int stored)
    {
        using var host = Park();
        // Written after Park, while driving freely, so the out-of-range value is met by the select
        // call itself. That call must also store the 0, not merely play the first level.
        host.Prefs.SetInt(PrefKeys.timeTrailLevel, stored);
        M.selectTimeTrailObjectiveButton();
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.timeTrailLevel));
        Assert.True(M.LevelsTimeTrail[0].activeInHierarchy);
        Assert.Equal("TIME TRIAL", M.TitleText!.text);
        Assert.Equal("Collect all the checkpoints in time to finish!", M.objectiveText!.text);
    }

    [Fact]
    public void A_level_completes_once_and_not_after_it_failed()
    {
        using var host = Park("streetX", 2, cash: 0);
        // The first outcome wins: the second Complete must not pay again (1500 would become 3000)
        // and the late Failed must change nothing.
        M.Complete();
        M.Complete();
        M.Failed();
        // Long enough for two panel delays of about three seconds each, so a second payout or a
        // late failed panel would have shown by now.
        host.Run(6.5);
        Assert.Equal(1500, host.Prefs.GetInt(PrefKeys.cash));
        Assert.False(M.isFailed || host.Shown(M.failedPanel));

        // A second park replaces the first behind M, so every check on the first host has to come
        // before this line.
        using var failed = Park("streetX", 2, cash: 0);
        M.Failed();
        M.Complete();
        failed.Run(6.5);
        Assert.Equal(0, failed.Prefs.GetInt(PrefKeys.cash));
        Assert.True(failed.Shown(M.failedPanel));
        Assert.False(failed.Shown(M.completePanel));
    }

    [Fact]
    public void The_countdown_starts_with_the_popup_shows_minutes_and_seconds_and_fails_at_zero()
    {
        using var host = Park("timeTrail", 0);
        var tt = LevelManagerTimeTrail.instance!;
        // A known minute replaces the level's own time. It must still be untouched after three
        // seconds, as the popup is open and the clock waits for it.
        tt.seconds = 60;
        host.Run(3);
        Assert.Equal(60, tt.seconds);
        host.Go();
        // Counted from closing the popup: 00:59 after 1 s, 00:01 after 59 s, and 00:00 with the
        // level failed after 60 s.
        host.Run(1.0);
        Assert.Equal("00:59", tt.timeText!.text);
        host.Run(58);
        Assert.Equal("00:01", tt.timeText.text);
        Assert.False(M.isFailed);
        host.Run(1);
        Assert.Equal("00:00", tt.timeText.text);
        Assert.True(M.isFailed);
        // isFailed is set as the clock reaches zero, but the failed panel follows about three
        // seconds later, so it needs this extra run.
        host.Run(3.1);
        Assert.True(host.Shown(M.failedPanel));
        Assert.False(M.vehicleController!.canControl);
        // 125 s is two full minutes and 5 s, padded to 02:05. This comes last because it
        // overwrites the level's own time label.
        Assert.Equal("02:05", StuntClock(125));
    }

    /// <summary>
    /// DisplayTime returns nothing and writes to the time label, so the formatted text is read back
    /// from there.
    /// </summary>
    private static string StuntClock(float t)
    {
        var tt = LevelManagerTimeTrail.instance!;
        tt.DisplayTime(t);
        return tt.timeText!.text;
    }

    [Fact]
    public void Collecting_every_checkpoint_completes_a_time_trial_with_time_left()
    {
        using var host = Park("timeTrail", 0);
        host.Go();
        var tt = LevelManagerTimeTrail.instance!;
        Assert.Equal("/5", tt.totalCheckpointsText!.text);
        // The handler on the rickshaw is called directly with each checkpoint's collider, so the
        // test needs no driving and no physics contact.
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        var marker = Built.hud.Marker.gameObject;
        for (var i = 0; i < 5; i++)
        {
            Assert.True(tt.checkPoints[i].activeSelf);
            // The marker follows the current checkpoint only when a frame runs; without this step
            // it would still stand at the one just collected.
            host.Step();
            // The marker shows the way to the checkpoint to collect.
            Assert.True(marker.activeInHierarchy);
            Assert.Equal(tt.checkPoints[i].transform.position, GameObject.Find("StuntGoal")!.transform.position);
            hit.OnTriggerEnter(tt.checkPoints[i].GetComponent<Collider>()!);
            Assert.False(tt.checkPoints[i].activeSelf);
        }
        Assert.Equal("5", tt.checkPointsText!.text);
        Assert.True(M.isComplete);
        host.Step();
        Assert.False(marker.activeInHierarchy);
        // The finished level is left running for 70 s to show that its countdown can no longer
        // turn it into a failed one.
        host.Run(70);
        Assert.False(M.isFailed);
    }

    [Fact]
    public void Street_x_fills_with_yellow_boxes_and_red_ones_take_a_point_but_never_below_zero()
    {
        using var host = Park("streetX", 5);
        host.Go();
        var sx = LevelManagerStreetX.instance!;
        // A small target keeps the sums easy: each yellow box adds one point, each red one takes
        // one, and the bar shows score divided by 10.
        sx.totalPointsForFill = 10;
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        var yellow = sx.allHitingObjects.Where(b => b.CompareTag("hitYellow")).ToArray();
        var red = sx.allHitingObjects.Where(b => b.CompareTag("hitRed")).ToArray();
        void Hit(GameObject box) => hit.OnTriggerEnter(box.GetComponent<Collider>()!);

        // Hit at score 0, where the point taken would give -1; the score and the bar stay at 0,
        // yet the box is used up.
        Hit(red[0]);
        Assert.Equal(0f, sx.scoreValue);
        Assert.Equal(0f, M.fillBar!.fillAmount);
        Assert.False(red[0].activeSelf);
        // Nine yellow boxes make 9, the red one 8 and the tenth yellow 9 again, so the bar stands
        // at 0.9. The eleventh yellow brings 10 and completes the level.
        for (var i = 0; i < 9; i++) Hit(yellow[i]);
        Hit(red[1]);
        Hit(yellow[9]);
        Assert.Equal(9f, sx.scoreValue);
        Assert.Equal(0.9f, M.fillBar.fillAmount, 4);
        Assert.False(M.isComplete);
        Hit(yellow[10]);
        Assert.True(M.isComplete);
        // The broken box's pieces fly.
        Assert.Contains(M.explodsParticles!.GetComponent<BreakApart>()!.pieces, p => p.gameObject.activeSelf);
        host.Run(90);
        Assert.False(M.isFailed);
    }

    [Fact]
    public void Parkour_respawns_at_the_start_then_above_the_last_checkpoint_passed()
    {
        using var host = Park("parkour", 3);
        host.Go();
        var p = M.ActiveParkour()!;
        var rickshaw = M.vehicleController!.transform;
        // Moved 30 m off the start so that the respawn has a distance to undo. With no checkpoint
        // passed yet, it goes back to startPos.
        rickshaw.position += new Vector3(0, 0, 30);
        host.Click("Respawn");
        Assert.True(Vector3.Distance(p.startPos!.transform.position, M.playerRigid!.position) < 0.01f);
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        hit.OnTriggerEnter(p.checkPoints[0].GetComponent<Collider>()!);
        // currentCheckPoint is one past the last checkpoint passed, so at 1 the respawn uses
        // checkPoints[0], raised by one metre.
        Assert.Equal(1, p.currentCheckPoint);
        host.Run(1);
        M.Respawn();
        Assert.True(Vector3.Distance(p.checkPoints[0].transform.position + Vector3.UnitY, M.playerRigid!.position) < 0.01f);
        // A speed kept through the respawn would carry the rickshaw straight off the checkpoint
        // again, so it has to be zeroed along with the move.
        Assert.Equal(Vector3.Zero, M.playerRigid.velocity);
        // The last checkpoint does not finish the course; the finish line does.
        for (var i = 1; i < p.checkPoints.Length; i++) hit.OnTriggerEnter(p.checkPoints[i].GetComponent<Collider>()!);
        Assert.False(M.isComplete);
        hit.OnTriggerEnter(p.transform.Find("FinishLine")!.GetComponent<Collider>()!);
        Assert.True(M.isComplete);
    }

    [Fact]
    public void In_free_driving_respawn_stands_the_rickshaw_up_where_it_is()
    {
        using var host = Park();
        var rb = M.playerRigid!;
        var at = new Vector3(10, 1, 10);
        // Pitched by 80 and rolled by 40 degrees with a heading of 30. Respawn drops the first two
        // and keeps the heading and the place, as there is no start or checkpoint to return to.
        M.Place(at, MathX.Euler(80, 30, 40));
        M.Respawn();
        Assert.True(Vector3.Distance(at, rb.position) < 0.01f);
        Assert.True(rb.transform.up.Y > 0.999f);
        Assert.Equal(30f, rb.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Leaving_a_challenge_keeps_its_level_and_says_so()
    {
        using var host = Park("streetX", 4);
        host.Go();
        host.Run(2);
        // Pausing stops game time, so leaving has to set the time scale back to 1 or the park
        // would stay frozen.
        host.Click("onPause");
        Assert.Equal(0f, host.TimeScale);
        Assert.True(host.Shown(M.leaveButton));
        Assert.Equal(ClickOutcome.Clicked, host.Click("onLeave"));
        Assert.Equal(1f, host.TimeScale);
        // The index stays at 4: leaving neither advances nor resets the level, so the challenge
        // can be taken up again there.
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.streetXlLevel));
        Assert.Equal("ALERT", M.TitleText!.text);
        Assert.Equal("You have left the streetX mode!", M.objectiveText!.text);
        Assert.False(host.Shown(M.streetParent));
        Assert.Equal(0, M.mode);
        // The countdown of the level left does not fail a later one.
        host.Go();
        host.Run(60);
        Assert.False(M.isFailed);
        host.Click("onPause");
        Assert.False(host.Shown(M.leaveButton));
    }

    [Fact]
    public void Retry_starts_the_failed_level_again_from_its_start()
    {
        using var host = Park("timeTrail", 2);
        var tt = LevelManagerTimeTrail.instance!;
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        host.Go();
        // One checkpoint collected and the rickshaw moved away give the retry both progress and a
        // position to reset.
        hit.OnTriggerEnter(tt.checkPoints[0].GetComponent<Collider>()!);
        M.playerRigid!.position = new Vector3(50, 0.5f, 50);
        // The full countdown plus a little over the three seconds the failed panel takes to
        // appear.
        host.Run(tt.totalSeconds + 3.2);
        Assert.True(host.Shown(M.failedPanel));
        Assert.Equal(ClickOutcome.Clicked, host.Click("onRetry"));
        Assert.Equal(3, M.mode);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.timeTrailLevel));
        Assert.Equal(0, tt.currentCheckPoint);
        // The clock is full again and the popup is back up, so the retried level waits for the
        // player just like a first start.
        Assert.Equal(tt.totalSeconds, tt.seconds);
        Assert.True(Vector3.Distance(tt.startPos!.transform.position, M.playerRigid.position) < 0.01f);
        Assert.True(host.Shown(M.objectivePOPUP));
        Assert.False(M.isFailed);
    }

    [Fact]
    public void An_objective_point_offers_its_challenge_while_the_rickshaw_stands_in_it()
    {
        using var host = Park();
        // Stored after the park has loaded, so the offer has to read the level when the rickshaw
        // enters the point. Index 6 is shown to the player as LEVEL 7.
        host.Prefs.SetInt(PrefKeys.parkourLevel, 6);
        var point = GameObject.Find("parkourPoint")!.transform.Find("offer")!.GetComponent<Collider>()!;
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        hit.OnTriggerEnter(point);
        Assert.True(host.Shown(M.parkourObjectivePanel));
        Assert.Equal("2500", M.rewardedTextObjective[0].text);
        Assert.Equal("LEVEL 7", M.parkourObjectivePanel!.transform.Find("level")!.GetComponent<Text>()!.text);
        hit.OnTriggerExit(point);
        Assert.False(host.Shown(M.parkourObjectivePanel));
        // Leaving the point closed the panel, and its button can be clicked only while shown, so
        // the point is entered once more.
        hit.OnTriggerEnter(point);
        Assert.Equal(ClickOutcome.Clicked, host.Click("selectParkourObjectiveButton"));
        Assert.Equal(1, M.mode);
        Assert.True(M.LevelsParkOur[6].activeInHierarchy);
        Assert.False(host.Shown(M.parkourObjectivePanel) || host.Shown(M.objectivePoints) || host.Shown(M.Traffic));
        Assert.True(host.Shown(M.respawnButton));
    }

    [Fact]
    public void Fire_throws_the_rickshaw_up_and_goes_out()
    {
        using var host = Park("parkour", 3);
        host.Go();
        var fire = M.ActiveParkour()!.transform.Find("fire0")!;
        var hit = Built.players[0].GetComponent<ObjectiveCollider>()!;
        hit.OnTriggerEnter(fire.Find("fireTrigger")!.GetComponent<Collider>()!);
        // Checked before any frame runs: the handler itself sets the upward speed and switches the
        // whole fire off, not only its trigger child.
        Assert.True(M.playerRigid!.velocity.Y > 10f);
        Assert.False(fire.gameObject.activeSelf);
        // Eight seconds for the flight and the landing; the check catches a throw that drives the
        // physics to NaN or infinity.
        host.Run(8);
        Assert.True(float.IsFinite(M.playerRigid.position.Y));
        // Started again, the course has its fires back.
        host.Click("onPause");
        host.Click("onLeave");
        // The variable still holds the object that went out, so starting the course must switch
        // that same fire on again.
        M.selectParkourObjectiveButton();
        Assert.True(fire.gameObject.activeSelf);
    }

    [Fact]
    public void Nitro_lifts_the_top_speed_while_held()
    {
        using var host = Park();
        var v = M.vehicleController!;
        Assert.Equal(60f, v.maxspeed);
        // The axis keeps its value until it is set again, so it counts as held over the frames
        // between the two calls.
        host.Axis("Nitro", 1f);
        host.Step();
        Assert.Equal(400f, v.maxspeed);
        Assert.Equal(1f, M.NOSEffect!.alpha);
        host.Axis("Nitro", 0f);
        host.Step();
        Assert.Equal(60f, v.maxspeed);
        Assert.Equal(45f, Built.rig.maximumFOV);
    }

    [Fact]
    public void The_minimap_gives_way_to_the_pause_panel()
    {
        using var host = Park();
        var map = host.Find("MiniMapFrame")!.GetComponent<CanvasGroup>()!;
        host.Step();
        Assert.Equal(1f, map.alpha);
        Assert.Equal(ClickOutcome.Clicked, host.Click("onPause"));
        // The map's alpha follows the panel when a frame runs, and it must do so even though the
        // game is paused.
        host.Step();
        Assert.Equal(0f, map.alpha);
        Assert.Equal(ClickOutcome.Clicked, host.Click("onResume"));
        host.Step();
        Assert.Equal(1f, map.alpha);
    }

    [Fact]
    public void The_goal_marker_gives_way_to_the_objective_popup()
    {
        using var host = Park("parkour");
        var marker = Built.hud.Marker.gameObject.GetComponent<CanvasGroup>()!;
        host.Step();
        Assert.True(host.Shown(M.objectivePOPUP));
        Assert.Equal(0f, marker.alpha);
        host.Go();
        // The marker's alpha changes with the next frame after the popup has closed, not in the
        // click itself.
        host.Step();
        Assert.Equal(1f, marker.alpha);
    }

    [Theory]
    [InlineData("NOS", Key.LeftShift, Key.PadY)]
    [InlineData("Horn", Key.H, Key.PadLeftShoulder)]
    public void Nitro_and_horn_are_held_by_their_button_or_the_key_it_shows(string button, Key key, Key pad)
    {
        using var host = Park();
        var b = host.Find(button)!.GetComponent<Button>()!;
        Assert.Equal((key, pad), b.ChipKeys());
        // Reads the effect and not the input: a top speed above the normal 60 for nitro, a playing
        // source for the horn. As a local function it looks afresh at each call.
        bool On() => button == "NOS" ? M.vehicleController!.maxspeed > 60f : M.hornSource!.isPlaying;
        host.Key(key, true);
        host.Step(3);
        Assert.True(On(), "held key");
        host.Key(key, false);
        host.Step(3);
        Assert.False(On(), "key let go");
        var area = b.GetComponent<PointerArea>()!;
        // Pressing the button's pointer area directly must have the same effect as the key, and
        // must end when it is let go.
        area.PointerDown(Vector2.Zero);
        host.Step(3);
        Assert.True(On(), "held button");
        area.PointerUp();
        host.Step(3);
        Assert.False(On(), "button let go");
    }

    [Fact]
    public void The_autopilot_leaves_the_complete_panel_up_a_while_after_the_ad_over_it_closes()
    {
        // With ad services given, Park loads the scene through the services start, so a
        // full-screen ad can open over the complete panel.
        using var host = Park("timeTrail", 0, autopilot: true, services: new ServiceOptions { Ads = AdsMode.Ready });
        Assert.True(host.RunUntil(() => host.Shown(M.completePanel), 120), "the challenge ends");
        Assert.True(host.RunUntil(() => host.Find(AdMediationService.FullScreenName) != null, 1), "an ad comes up over the panel");
        Assert.True(host.RunUntil(() => host.Find(AdMediationService.FullScreenName) == null, 10), "the ad closes");
        Assert.True(host.Shown(M.completePanel), "the panel was left under the ad");
        // Together with the next wait this places the autopilot's press between 1.5 and 3 s after
        // the ad closes, leaving the panel visible for a while.
        host.Run(1.5);
        Assert.True(host.Shown(M.completePanel));
        Assert.True(host.RunUntil(() => !host.Shown(M.completePanel), 1.5), "next is pressed");
    }

    [Theory]
    [InlineData("timeTrail")]
    [InlineData("streetX")]
    [InlineData("parkour")]
    public void The_autopilot_finishes_every_level(string kind)
    {
        for (var n = 0; n < 10; n++)
        {
            // Each level gets a park of its own, disposed at the end of the pass, so no state runs
            // on from one level to the next.
            using var host = Park(kind, n, autopilot: true);
            // Waiting for failure as well ends a lost level at once, and the next check then tells
            // a failed level from one that never ended.
            Assert.True(host.RunUntil(() => M.isComplete || M.isFailed, 120), $"{kind} level {n + 1} ends");
            Assert.True(M.isComplete, $"{kind} level {n + 1} completed");
        }
    }
}
