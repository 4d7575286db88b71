/*
 * Plays multiplayer races on a simulated host and checks their start, route line, ranking,
 * pickups, finish and rewards. Race starts a level on an in-memory preference store and advances
 * one step; only then can B be read, since it returns the scene built last. Most tests then move
 * time with host.Run or host.Step and either fire triggers by hand with a racer's Body collider or
 * let the vehicles drive. Who has passengers is held in static flags of win_lose_checker, which
 * several tests set directly instead of driving to a pickup. Outcomes are read from panels,
 * engines and the saved cash and level count.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Scenes.Racing;
using Rickshaw.Tests.Scenes.menu;
using Xunit;

namespace Rickshaw.Tests.Game.racing;

public class PassengerRaceTests
{
    /// <summary>
    /// The preferences are filled before the level starts, so the scene sees them from its first
    /// step. That one step is taken here, which means time in every test counts from just after it.
    /// The caller owns the returned host and disposes it with using.
    /// </summary>
    private static GameHost Race(int level, Action<MemoryPreferenceStore>? prefs = null, bool autopilot = false)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var host = GameSetup.StartLevel(new LevelChoice(SceneNames.multiPlayer, level) { Autopilot = autopilot }, new HostOptions { Prefs = store });
        host.Step();
        return host;
    }

    /// <summary>
    /// Reads the static Last afresh on each use, so it follows the newest scene. Calling it before
    /// Race would give null or an earlier test's scene.
    /// </summary>
    private static MultiPlayerBuilt B => MultiPlayerScene.Last!;
    /// <summary>
    /// Triggers are handed the collider of the child named Body, not one on the racer's root
    /// object, so the receiving code has to find the racer from that child.
    /// </summary>
    private static Collider Body(GameObject racer) => racer.transform.Find("Body")!.GetComponent<Collider>()!;

    [Theory]
    [InlineData(false, true, false, true)]   // first over the line with passengers
    [InlineData(false, true, true, true)]    // first, both with passengers
    [InlineData(false, false, true, false)]  // first but without passengers, while the opponent has them
    [InlineData(false, false, false, true)]  // nobody has passengers: first wins
    [InlineData(true, true, false, true)]    // an opponent without passengers crossed first and decided nothing
    [InlineData(true, false, false, false)]  // ... but the player without passengers still loses
    [InlineData(true, true, true, false)]    // an opponent with passengers crossed first
    public void The_finish_line_decides_by_order_and_passengers(bool opponentCrossed, bool playerPicked, bool opponentPicked, bool wins) =>
        Assert.Equal(wins, win_lose_checker.Decide(opponentCrossed, playerPicked, opponentPicked));

    [Fact]
    public void The_race_starts_ten_seconds_after_the_scene_with_the_opponent_revealed()
    {
        using var host = Race(0);
        var m = B.manager;
        var player = B.player.GetComponent<VehicleController>()!;
        Assert.True(m.startPanel!.activeSelf);
        Assert.False(player.engineRunning);
        // The checks sit on both sides of the start: 3.6 s is after the reveal, 3.6 + 6.2 = 9.8 s
        // is still before the engines, and 0.3 s more gives 10.1 s, just past ten.
        host.Run(3.6);
        Assert.False(m.opponentAnim!.activeSelf);
        // The identity is picked by the manager, so the expected names are looked up with the same
        // index instead of being written out here.
        Assert.Equal(MultiPlayer_Manager.Names[m.identity].First, m.opponentName!.text);
        Assert.Equal(MultiPlayer_Manager.Names[m.identity].Second, m.gamePlayOpponet2Name!.text);
        host.Run(6.2);
        Assert.False(player.engineRunning);
        host.Run(0.3);
        Assert.True(player.engineRunning);
        Assert.True(B.opponent.GetComponent<VehicleController>()!.engineRunning);
        Assert.False(B.opponent2.activeSelf);
    }

    [Fact]
    public void The_route_line_leads_to_the_pickup_then_to_the_finish_with_the_minimap_shown_while_driving()
    {
        using var host = Race(0);
        var guide = host.FindAny("RaceRouteGuide")!.GetComponent<RaceRouteGuide>()!;
        var map = gameplay.instace!.miniMapCanvas!;
        Assert.False(map.enabled);
        // The engines start at about ten seconds, so by 10.8 s the race is under way and both the
        // map and the line must be visible.
        host.Run(10.8);
        Assert.True(map.enabled);
        var line = guide.line!;
        Assert.True(line.enabled && line.positionCount >= 2);
        var end = line.GetPosition(line.positionCount - 1);
        // Line points are raised by Lift above the route, so the same offset is added to the
        // expected point. The small tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(end, guide.pickup + new Vector3(0, RaceRouteGuide.Lift, 0)) < 0.01f);
        // Setting the flag stands for a finished pickup. The line is redrawn by the guide's own
        // update, so a step has to pass before its new end can be read.
        win_lose_checker.isPicked = true;
        host.Step();
        end = line.GetPosition(line.positionCount - 1);
        Assert.True(Vector3.Distance(end, guide.route[^1] + new Vector3(0, RaceRouteGuide.Lift, 0)) < 0.01f);
        // The line starts at the rickshaw.
        Assert.True(Vector3.Distance(line.GetPosition(0), B.player.transform.position + new Vector3(0, RaceRouteGuide.Lift, 0)) < 0.01f);
    }

    [Fact]
    public void Every_win_call_pays_500_but_unlocks_once()
    {
        using var host = Race(0, p => p.SetInt(PrefKeys.cash, 10));
        // Both calls pay, so 10 + 500 + 500 = 1010, while the unlocked level count goes from 0 to
        // 1 and not to 2.
        B.manager.Race_Finished("win");
        B.manager.Race_Finished("win");
        host.Run(5.1);
        Assert.Equal(1010, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.multiPlayerLevels));
        Assert.True(B.manager.winPanel!.activeSelf);
        Assert.True(B.manager.animatedFlag!.activeSelf);
        host.Run(3.1);
        // The banner and its flag make way for the victory screen.
        Assert.False(B.manager.winPanel.activeSelf);
        Assert.False(B.manager.animatedFlag.activeSelf);
        Assert.True(B.controller.victory!.activeSelf);
        // The career's complete panel follows, and the gift panel over it counts the level once.
        host.Run(4.6 + 3);
        Assert.True(host.Shown("giftPanel"));
        // Checked after both win calls and the whole run of panels: a second count of the same
        // level would raise this above 1000.
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
    }

    [Fact]
    public void Winning_the_last_level_pays_and_keeps_the_count_at_nine()
    {
        // Levels are numbered from 0, so 9 is the tenth and last. With the saved count already at
        // 9, the win must still pay 500 but must not push the count to 10.
        using var host = Race(9, p => p.SetInt(PrefKeys.multiPlayerLevels, 9));
        B.manager.Race_Finished("win");
        host.Run(5.1);
        Assert.Equal(500, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(9, host.Prefs.GetInt(PrefKeys.multiPlayerLevels));
    }

    [Fact]
    public void An_opponent_with_passengers_crossing_first_loses_the_race_once()
    {
        using var host = Race(2);
        host.Run(10.5);
        // Without this flag the crossing below would only stop the opponent and decide nothing.
        win_lose_checker.isOpponentPicked = true;
        B.finish.OnTriggerEnter(Body(B.opponent));
        Assert.True(MultiPlayer_Manager.isOpponent);
        Assert.True(B.manager.isfailed);
        Assert.False(B.opponent.GetComponent<VehicleController>()!.engineRunning);
        // A second racer crosses after the race is already lost; the checks that follow show that
        // the loss still runs its course once and pays nothing.
        B.finish.OnTriggerEnter(Body(B.opponent2));
        host.Run(3.1);
        Assert.True(B.manager.losePanel!.activeSelf);
        Assert.True(B.manager.animatedFlag!.activeSelf);
        // The lose panel is up by 3.1 s, and another 3.1 s brings the career's failed state, which
        // also takes the flag away.
        host.Run(3.1);
        Assert.True(B.controller.hasFailed);
        Assert.False(B.manager.animatedFlag.activeSelf);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.multiPlayerLevels));
    }

    [Fact]
    public void An_opponent_without_passengers_is_stopped_and_decides_nothing()
    {
        using var host = Race(0);
        host.Run(10.5);
        // isOpponentPicked is left untouched here, so the opponent counts as having no passengers
        // and the race stays open for the player.
        B.finish.OnTriggerEnter(Body(B.opponent));
        Assert.False(B.manager.isfailed);
        win_lose_checker.isPicked = true;
        B.finish.OnTriggerEnter(Body(B.player));
        Assert.True(B.finish.complete);
        host.Run(5.1);
        Assert.Equal(500, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void A_one_opponent_level_leaves_the_second_opponents_things_out()
    {
        using var host = Race(0);
        Assert.All(B.manager.opponent2_things, go => Assert.False(go.activeSelf));
        // Past the ten-second start, so an engine that is still off shows the second opponent was
        // left out, not merely waiting.
        host.Run(10.5);
        Assert.False(B.opponent2.GetComponent<VehicleController>()!.engineRunning);
    }

    /// <summary>
    /// The rows sit on either side of each level's threshold: at level 0 marker 29 stays quiet and
    /// 30 reminds, at level 5 the change is from 9 to 10, and at level 9 from 14 to 15.
    /// </summary>
    [Theory]
    [InlineData(0, 29, false)]
    [InlineData(0, 30, true)]
    [InlineData(1, 15, true)]
    [InlineData(5, 9, false)]
    [InlineData(5, 10, true)]
    [InlineData(9, 14, false)]
    [InlineData(9, 15, true)]
    public void The_player_without_passengers_is_reminded_from_the_levels_marker(int level, int marker, bool shown)
    {
        using var host = Race(level);
        var p = B.player.GetComponent<ShowPosition>()!;
        // Markers are scene objects named by their plain number, so the invariant culture keeps
        // the lookup independent of the machine's settings.
        var pos = host.FindAny(marker.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GetComponent<Collider>()!;
        p.OnTriggerEnter(pos);
        Assert.Equal(marker, p.PositionCounter);
        Assert.Equal(shown, p.Passengers_Alert!.activeSelf);
        // Passing the same marker again with passengers aboard must take the reminder down, not
        // just avoid showing it.
        win_lose_checker.isPicked = true;
        p.OnTriggerEnter(pos);
        Assert.False(p.Passengers_Alert.activeSelf);
    }

    /// <summary>
    /// Index 10 lies past the levels 0 to 9, and -1 is the answer for a level without a reminder.
    /// </summary>
    [Fact]
    public void The_reminder_never_comes_beyond_the_tenth_level() => Assert.Equal(-1, ShowPosition.ReminderFrom(10));

    [Fact]
    public void Racers_are_ranked_by_the_markers_they_passed()
    {
        using var host = Race(2);
        host.Run(1.2);
        var me = B.player.GetComponent<ShowPosition>()!;
        var first = B.opponent.GetComponent<ShowPosition>()!;
        var second = B.opponent2.GetComponent<ShowPosition>()!;
        me.PositionCounter = 7;
        first.PositionCounter = 9;
        second.PositionCounter = 3;
        // Ranks are not recomputed at the moment a counter is written, so a short run follows each
        // change. Counters 7, 9, 3 give ranks 2, 1, 3; raising the player's to 12 swaps the first
        // two.
        host.Run(0.15);
        Assert.Equal((2, 1, 3), (me.PositionNumber, first.PositionNumber, second.PositionNumber));
        me.PositionCounter = 12;
        host.Run(0.15);
        Assert.Equal((1, 2, 3), (me.PositionNumber, first.PositionNumber, second.PositionNumber));
    }

    [Fact]
    public void An_opponent_at_its_pickup_is_held_three_seconds_then_drives_on()
    {
        using var host = Race(0);
        var seat = sit_in_AI.instance!;
        var v = B.opponent.GetComponent<VehicleController>()!;
        host.Run(10.5);
        seat.OnTriggerEnter(Body(B.opponent));
        Assert.True(seat.isReached);
        Assert.True(win_lose_checker.isOpponentPicked);
        Assert.False(v.engineRunning);
        // Only X and Z are frozen, so the held vehicle can still settle vertically. Equality also
        // proves no rotation is frozen.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, v.rigid.constraints);
        host.Run(3.05);
        Assert.False(seat.isReached);
        Assert.True(v.engineRunning);
        Assert.Equal(RigidbodyConstraints.None, v.rigid.constraints);
        host.Step();
        // The local still holds the reference used above, so this can be true only through the
        // engine's own == operator, which treats a destroyed object as null. Assert.Null would
        // compare the bare reference and fail.
        Assert.True(seat == null);
    }

    [Fact]
    public void The_autopilot_picks_its_passengers_up_and_wins_the_first_race()
    {
        using var host = Race(0, autopilot: true);
        // The 300 is a limit on the wait, not its length: RunUntil returns true as soon as the
        // finish is complete.
        Assert.True(host.RunUntil(() => B.finish.complete, 300));
        Assert.True(win_lose_checker.isPicked);
        host.Run(5.1);
        Assert.Equal(500, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.multiPlayerLevels));
    }

    [Fact]
    public void An_idle_player_loses_to_the_opponent()
    {
        using var host = Race(0);
        Assert.True(host.RunUntil(() => B.manager.isfailed, 300));
        Assert.True(MultiPlayer_Manager.isOpponent);
        host.Run(6.2);
        Assert.True(B.controller.hasFailed);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
    }
}
