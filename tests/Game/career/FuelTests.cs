/*
 * Checks the fuel rules of a career drive: how the tank drains, what a filling station charges and
 * when it releases the rickshaw, and what happens when the tank runs dry. A test builds a host,
 * sets fuel and cash, moves time on with Step and Run, and reads the shared state through G,
 * Vehicle and Ride. The station tests call Enter before they click anything, because entering is
 * what stops the engine and opens the panel. Delays are checked from both sides, with one
 * assertion shortly before the moment and one shortly after.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class FuelTests
{
    /// <summary>
    /// Fuel is set only after the intro is skipped, so a test starts from exactly the value it
    /// asked for. The engine is switched on by hand because the tank does not drain while it is
    /// off.
    /// </summary>
    private static GameHost Driving(int level = 0, int cash = 0, float fuel = 1f, bool free = false)
    {
        var host = Host(new CareerSetup { Level = level, Cash = cash, FreeRoam = free });
        SkipIntro(host);
        G.fuel = fuel;
        Vehicle.engineRunning = true;
        return host;
    }

    /// <summary>
    /// All four rows burn a tenth of a tank: 30 s of 300 on the throttle, 50 s of 500 off it. Three
    /// decimals leave room for the rounding of many small per-frame subtractions.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 0.9f)]     // on the throttle a tank lasts 300 s
    [InlineData(0.1f, 30, 0.9f)]   // 0.1 counts as throttle
    [InlineData(0.05f, 50, 0.9f)]  // below it, 500 s
    [InlineData(0f, 50, 0.9f)]
    public void The_tank_drains_by_the_throttle(float throttle, double seconds, float expected)
    {
        using var host = Driving();
        Vehicle.throttleInput = throttle;
        host.Run(seconds);
        Assert.Equal(expected, G.fuel, 3);
    }

    /// <summary>
    /// Each hold is lifted before the next is tried, so an unchanged tank can be put down to one
    /// cause. Full throttle is set at the start, which makes any leak as large as it can be: 5 s
    /// would cost about 0.017.
    /// </summary>
    [Fact]
    public void The_tank_stops_at_empty_and_does_not_drain_with_the_engine_off_before_the_drive_or_while_the_phone_rings()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        host.Step();
        Vehicle.engineRunning = true;
        Vehicle.throttleInput = 1;
        host.Run(5);
        Assert.Equal(1f, G.fuel); // the intro: the drive has not begun
        driverScript.instance!.skip();
        host.Step();
        Vehicle.engineRunning = false;
        host.Run(5);
        Assert.Equal(1f, G.fuel);
        Vehicle.engineRunning = true;
        pickUpCall.instance!.startCall();
        host.Run(5);
        Assert.Equal(1f, G.fuel);
        // Answering the call ends the hold. At 1/300 of a tank a second, 0.001 lasts 0.3 s, so
        // after a full second the fuel would be about -0.002 if it were not held at zero.
        pickUpCall.instance.pickCall();
        G.fuel = 0.001f;
        host.Run(1);
        Assert.Equal(0f, G.fuel);
    }

    /// <summary>
    /// The warning follows the fuel level on the next step, which is why a Step comes before each
    /// check. Clearing showWarning hides it even though the tank is still at a quarter.
    /// </summary>
    [Fact]
    public void The_warning_shows_at_a_quarter_tank_until_parking_clears_it()
    {
        using var host = Driving(fuel: 0.26f);
        host.Step();
        Assert.False(G.fuelWarning!.activeSelf);
        G.fuel = 0.25f;
        host.Step();
        Assert.True(G.fuelWarning.activeSelf);
        G.showWarning = false;
        host.Step();
        Assert.False(G.fuelWarning.activeSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each price limit. A limit belongs to the emptier band: 0.25
    /// still costs $600 and 0.5 still costs $400, while 0.26 and 0.51 drop to the next price.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "$600.")]
    [InlineData(0.25f, "$600.")]
    [InlineData(0.26f, "$400.")]
    [InlineData(0.5f, "$400.")]
    [InlineData(0.51f, "$200.")]
    [InlineData(0.75f, "$200.")]
    public void A_station_names_its_price_by_the_fill(float fill, string price)
    {
        using var host = Driving(fuel: fill);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        Assert.True(G.fuelPanel().activeSelf);
        Assert.Equal(price, station.priceTxt!.text);
        Assert.True(G.reachedAtPump);
        Assert.True(station.isReached);
        Assert.False(Vehicle.engineRunning);
        // Only sideways and forward movement is frozen; the Y position and the rotations stay
        // free. Release has to set the constraints back to None, which the paying test checks.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, Ride.GetComponent<Rigidbody>()!.constraints);
        // With its collider off the station cannot be triggered again while it is serving.
        Assert.False(station.GetComponent<BoxCollider>()!.enabled);
        Assert.Same(station, fuelFilling.instance);
    }

    /// <summary>
    /// 0.76 is just over the highest fill that has a price. The pump still notes the arrival in
    /// reachedAtPump, but isReached stays false, so leaving the trigger is enough to clear the
    /// visit.
    /// </summary>
    [Fact]
    public void A_tank_above_three_quarters_is_not_served()
    {
        using var host = Driving(fuel: 0.76f);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        Assert.False(G.fuelPanel().activeSelf);
        Assert.False(station.isReached);
        Assert.True(G.reachedAtPump);
        Leave(station);
        Assert.False(G.reachedAtPump);
    }

    /// <summary>
    /// The tank fills at 0.2 a second, so fullAfter is the missing part divided by 0.2: from 0.5
    /// that is 0.5 / 0.2 = 2.5 s. The release time goes with the price band instead (3, 4 or 5 s),
    /// so the rickshaw stays held for a while with a full tank.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 200, 3.0, 1.25)]
    [InlineData(0.5f, 400, 4.0, 2.5)]
    [InlineData(0.2f, 600, 5.0, 4.0)]
    public void Paying_fills_the_tank_and_releases_the_rickshaw_after_the_filling_time(float fill, int price, double release, double fullAfter)
    {
        using var host = Driving(fuel: fill, cash: 1000);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        Assert.Equal(ClickOutcome.Clicked, host.Click("startFuelFilling"));
        Assert.Equal(1000 - price, host.Prefs.GetInt(PrefKeys.cash));
        Assert.True(fuelFilling.startFilling);
        Assert.True(station.fillerMan!.activeSelf);
        Assert.Equal("hideAnim", G.gamePlayAnimator!.CurrentState);
        host.Run(fullAfter + 0.02);
        Assert.Equal(1f, G.fuel);
        // This brings the total to 0.08 s before the release, and the next run takes it to 0.07 s
        // after. For the $200 row the checks fall at 2.92 s and 3.07 s around a release at 3 s.
        host.Run(release - fullAfter - 0.1);
        Assert.True(station.isReached);
        host.Run(0.15);
        Assert.False(station.isReached);
        Assert.False(G.reachedAtPump);
        Assert.False(fuelFilling.startFilling);
        Assert.True(Vehicle.engineRunning);
        Assert.Equal(RigidbodyConstraints.None, Ride.GetComponent<Rigidbody>()!.constraints);
        // A paid fill also lets the pickup point show again, unlike leaving through the back
        // button without a video.
        Assert.True(activePickUpPoint.activePickPoint);
        Assert.Equal("showAnim", G.gamePlayAnimator.CurrentState);
        Assert.Equal(0, G.vehicleCamera!.cameraMode);
    }

    /// <summary>
    /// startFilling is static, so it can outlive the drive that set it. Left on after the restart,
    /// three seconds at 0.2 a second would take the new tank from 0.4 to full, so the unchanged 0.4
    /// proves that the fill was dropped.
    /// </summary>
    [Fact]
    public void Restarting_during_a_fill_does_not_fill_the_next_tank()
    {
        using var host = Driving(level: 3, fuel: 0.4f, cash: 1000);
        Enter(ActiveTrigger<fuelFilling>(host));
        host.Click("startFuelFilling");
        host.Run(1);
        G.onPause();
        host.Click("restart");
        host.Run(1.1);
        host.Step();
        Assert.False(fuelFilling.startFilling);
        host.Run(3);
        Assert.Equal(0.4f, G.fuel);
    }

    /// <summary>
    /// A fill of 0.2 costs $600, so 599 is one dollar short. Six seconds is longer than the 5 s
    /// release of that price band, which shows that no fill was started behind the panel.
    /// </summary>
    [Fact]
    public void Without_enough_cash_nothing_is_paid_or_filled()
    {
        using var host = Driving(fuel: 0.2f, cash: 599);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        host.Click("startFuelFilling");
        Assert.True(G.noCashPanel!.activeSelf);
        Assert.Equal(599, host.Prefs.GetInt(PrefKeys.cash));
        host.Run(6);
        Assert.Equal(0.2f, G.fuel, 4);
        Assert.True(station.isReached);
        // Backing out with fuel left releases the rickshaw; the station serves again 10 s later.
        host.Click("OnNoCashBackButton");
        Assert.False(G.noCashPanel.activeSelf);
        Assert.False(station.isReached);
        Assert.False(G.hasFailed);
        Ride.transform.position = new System.Numerics.Vector3(0, 0, -300); // the player drives off
        // The two runs add up to 10.1 s and check the collider on either side of the 10 s wait.
        host.Run(9.9);
        Assert.False(station.GetComponent<BoxCollider>()!.enabled);
        host.Run(0.2);
        Assert.True(station.GetComponent<BoxCollider>()!.enabled);
    }

    /// <summary>
    /// The back button decides by the fuel left at the moment it is clicked. The tank is emptied
    /// only after the panel is open, so the station is entered in the normal way and the fuel is
    /// all that differs from a harmless exit.
    /// </summary>
    [Fact]
    public void Backing_out_of_the_cash_panel_with_an_empty_tank_fails_the_level()
    {
        using var host = Driving(fuel: 0.2f, cash: 0);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        host.Click("startFuelFilling");
        G.fuel = 0f;
        host.Click("OnNoCashBackButton");
        Assert.True(G.hasFailed);
    }

    [Fact]
    public void A_video_refills_for_free_and_the_back_button_without_video_does_not_reveal_the_pickup()
    {
        using var host = Driving(level: 2, fuel: 0.2f, cash: 0);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        host.Click("startFuelFilling");
        // The reward is called directly, so no video has to be available. It takes the same 5 s as
        // a paid fill from 0.2 but leaves the cash at 0.
        station.videoReward();
        Assert.False(G.noCashPanel!.activeSelf);
        Assert.False(G.fuelPanel().activeSelf);
        host.Run(5.05);
        // The engine is running again for the last moments before this check, so the tank may
        // already be a trace below full; three decimals allow for that.
        Assert.Equal(1f, G.fuel, 3);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
        Assert.False(station.isReached);
        host.Step();
        Assert.True(host.Find("PickUp0") != null, "the pickup point appears after refuelling");
    }

    /// <summary>
    /// This exit gives the engine back but leaves activePickPoint false, so the step afterwards
    /// must not bring up PickUp0.
    /// </summary>
    [Fact]
    public void Released_without_a_video_the_pickup_stays_hidden()
    {
        using var host = Driving(level: 2, fuel: 0.2f, cash: 0);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        station.BackBtnNoVideoAvailable();
        host.Step();
        Assert.False(activePickUpPoint.activePickPoint);
        Assert.True(host.Find("PickUp0") == null);
        Assert.True(Vehicle.engineRunning);
    }

    [Fact]
    public void Running_dry_away_from_a_pump_stops_the_rickshaw_and_offers_to_continue_three_seconds_later()
    {
        // At full throttle this much fuel lasts 0.0003 s, so the tank runs out almost at once. The
        // level is counted from 0 but reported from 1, which is why level 3 appears as 4 in the
        // log lines.
        using var host = Driving(level: 3, fuel: 0.000001f);
        Vehicle.throttleInput = 1;
        host.Step(2);
        Assert.False(Vehicle.engineRunning);
        Assert.Equal(1f, Vehicle.handbrakeInput);
        Assert.True(G.isOnce);
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: CareerMode_Hillwood_Lev_fail_4");
        Assert.Contains(host.LogLines, l => l.Text == "Attribution event af_CareerMode_Hillwood_Lev_fail_: CareerMode_Hillwood_Lev_fail_levelnum_4");
        host.Run(2.9);
        Assert.False(G.continuePanel!.activeSelf);
        host.Run(0.15);
        Assert.True(G.continuePanel.activeSelf);
        Assert.Equal(0f, host.TimeScale);
        Assert.Equal(0f, App.volume);
        // The fail event is logged once.
        Assert.Single(host.LogLines, l => l.Text == "Logging an Event: CareerMode_Hillwood_Lev_fail_4");

        // No video: the toast, and the offer stays.
        host.Click("onWatchVideo");
        Assert.Equal("No Video Found", Toast.Current);
        Assert.True(G.continuePanel.activeSelf);

        // Accepting the offer has to undo everything that running dry did: the stopped time, the
        // dead engine, the hidden controls and the isOnce latch. With isOnce cleared, the tank can
        // run dry a second time.
        G.continueWithHalfTank();
        Assert.Equal(0.5f, G.fuel);
        Assert.Equal(1f, host.TimeScale);
        Assert.True(Vehicle.engineRunning);
        Assert.True(G.gamePlayPanel!.activeSelf);
        Assert.False(G.isOnce);
    }

    [Fact]
    public void Declining_the_continue_offer_fails_the_level_and_the_fail_panel_comes_in_real_time()
    {
        using var host = Driving(level: 1, fuel: 0.000001f);
        // The run covers the 3 s wait before the offer, so its decline button is on screen to be
        // clicked.
        host.Run(3.2);
        Assert.Equal(ClickOutcome.Clicked, host.Click("watchVideoBack"));
        Assert.True(G.hasFailed);
        Assert.True(G.failEffect!.activeSelf);
        Assert.Equal("2", G.failLevelTxt!.text);
        host.Run(4.4); // time is still stopped: the wait runs in real time
        Assert.False(G.failPanel!.activeSelf);
        host.Run(0.15);
        Assert.True(G.failPanel.activeSelf);
        Assert.False(G.failEffect.activeSelf);
    }

    /// <summary>
    /// Being at a pump is what suppresses the failure. The 5 s run is longer than the 3 s after
    /// which the continue offer would otherwise appear.
    /// </summary>
    [Fact]
    public void Running_dry_at_a_pump_has_no_consequence()
    {
        using var host = Driving(fuel: 0.5f);
        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        G.fuel = 0f;
        host.Run(5);
        Assert.False(G.continuePanel!.activeSelf);
        Assert.False(G.hasFailed);
        Assert.False(G.isOnce);
        Assert.Equal(1f, host.TimeScale);
    }

    /// <summary>
    /// The limit is strict here, while the station itself still serves a tank at exactly 0.75. At
    /// that fill the player can buy fuel but is not waved in.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.74f, true)]
    public void The_attendant_waves_only_below_three_quarters(float fill, bool waves)
    {
        using var host = Driving(fuel: fill);
        var zone = ActiveTrigger<fillerManChange>(host);
        Ride.transform.position = zone.transform.position + new System.Numerics.Vector3(10, 0, 0);
        zone.OnTriggerEnter(PlayerCollider);
        Assert.Equal(waves, zone.handRiasingMan!.activeSelf);
        if (!waves) return;
        var look = zone.handRiasingMan.GetComponent<LookAtTarget>()!;
        host.Run(0.6);
        Assert.True(look.enabled);
        // The attendant turns toward the rickshaw while it is some way off and stops once it is
        // close; at 1 m LookAtTarget switches itself off.
        Ride.transform.position = zone.handRiasingMan.transform.position + new System.Numerics.Vector3(1, 0, 0);
        host.Run(0.2);
        Assert.False(look.enabled);
        zone.OnTriggerExit(PlayerCollider);
        Assert.False(zone.handRiasingMan.activeSelf);
        Assert.True(zone.idleMan!.activeSelf);
    }

    [Fact]
    public void Station_markers_show_while_the_tank_needs_fuel()
    {
        using var host = Driving(fuel: 0.8f);
        var station = ActiveTrigger<fuelFilling>(host);
        // The marker is found by position as the first child of the station's parent, so
        // reordering the children in the scene would break this lookup.
        var marker = station.transform.parent!.GetChild(0).GetComponent<MeshRenderer>()!;
        host.Run(1.1);
        Assert.False(marker.enabled);
        G.fuel = 0.7f;
        // With the engine off the fuel stays at 0.7 during the wait, so the marker reacts to the
        // level set here and not to further drain.
        Vehicle.engineRunning = false;
        host.Run(0.5);
        Assert.True(marker.enabled);
    }
}

internal static class PanelLookups
{
    /// <summary>
    /// The g argument only allows the G.fuelPanel() spelling; the panel comes from the static
    /// fuelFilling.instance. A test has to enter a station first, otherwise the call throws or
    /// returns the panel of whichever station was set before.
    /// </summary>
    public static GameObject fuelPanel(this gameplay g) => fuelFilling.instance != null ? fuelFilling.instance!.fuelPanel! : throw new InvalidOperationException("no station entered");
}
