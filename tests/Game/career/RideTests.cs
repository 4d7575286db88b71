/*
 * Plays the stages of a ride on a hosted career level: boarding, drop-off, the customer's call,
 * parking and the panels that follow. Driving brings a level to the point where the rickshaw can
 * move, Board and Drop each enter the active trigger and wait out its hold, and the tests chain
 * them in that order because a drop-off opens only once boarding has ended. Timings are checked by
 * reading the state just before and just after the expected moment. State is shared through static
 * instances, so a host must exist before they are read.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class RideTests
{
    /// <summary>
    /// Gives a host with the intro skipped and the engine on. Career levels from index 2 up also
    /// get the pickup flag set and one frame run, so that Board can find an active pickup: Level 4
    /// takes that branch, while Level 0 and free roam do not. The caller disposes the host.
    /// </summary>
    private static GameHost Driving(CareerSetup setup)
    {
        var host = Host(setup);
        SkipIntro(host);
        Vehicle.engineRunning = true;
        if (!free(setup) && setup.Level >= 2)
        {
            // Levels that start low reveal their pickup once a station has served the rickshaw.
            activePickUpPoint.activePickPoint = true;
            host.Step();
        }
        return host;
        static bool free(CareerSetup s) => s.FreeRoam;
    }

    /// <summary>Enters the active pickup and waits out the boarding hold.</summary>
    private static void Board(GameHost host)
    {
        // The hold is 8.5 s, and the extra 0.05 s carries the clock past its end, so the drop-off
        // is open on return. Anything timed after Board has to count that 0.05 s.
        Enter(ActiveTrigger<readyToSit>(host));
        host.Run(readyToSit.BoardingHold + 0.05);
    }

    /// <summary>Enters the active drop-off and waits out its hold.</summary>
    private static void Drop(GameHost host)
    {
        // This needs a finished boarding, since the drop-off point stays inactive until then. On
        // return the 7 s hold is over by 0.05 s, and the victory, the next call or the parking
        // task has begun.
        Enter(ActiveTrigger<readyToGo>(host));
        host.Run(readyToGo.DropHold + 0.05);
    }

    [Fact]
    public void The_pickup_holds_the_rickshaw_for_eight_and_a_half_seconds_while_the_passengers_board()
    {
        using var host = Driving(new CareerSetup { Level = 0 });
        var pickup = ActiveTrigger<readyToSit>(host);
        // These references are taken before entering, because the whole pickup point is destroyed
        // shortly after the hold ends and could not be looked up by then.
        var walkers = pickup.walkingPassengers;
        var point = pickup.transform.parent!.gameObject;
        var dropPoint = pickup.dropPoint!;
        Enter(pickup);
        var body = Ride.GetComponent<Rigidbody>()!;
        Assert.True(pickup.isReached);
        Assert.Equal(PickupAt, Ride.transform.position);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, body.constraints);
        Assert.False(Vehicle.engineRunning);
        Assert.False(pickup.GetComponent<BoxCollider>()!.enabled);
        Assert.True(distanceCalculator.start_Calculate);
        Assert.False(levels_Things.instance!.checkPointsPath!.enabled);
        var boarding = GameObject.FindWithTag("destination")!.transform.position;
        // The starting distances are kept so that progress can be measured per passenger: 2.55 s
        // into the hold, each must be more than 1.5 units closer to the boarding spot.
        var before = walkers.Select(w => Vector3.Distance(w.transform.position, boarding)).ToArray();
        host.Run(1.05);
        Assert.False(G.HUDPanel!.activeSelf);
        host.Run(1.5);
        // They walk to the rickshaw over the ground, they do not wait and appear in it.
        for (var p = 0; p < walkers.Length; p++) Assert.True(Vector3.Distance(walkers[p].transform.position, boarding) < before[p] - 1.5f);

        // The runs add up to 1.05 + 1.5 + 5.9 = 8.45 s, just short of the 8.5 s hold, so the
        // rickshaw must still be frozen. The next 0.1 s crosses the end.
        host.Run(5.9); // 8.45 s
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, body.constraints);
        Assert.All(walkers, w => Assert.False(w.activeSelf)); // both walked up and got in
        Assert.False(dropPoint.activeSelf);
        host.Run(0.1);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        Assert.True(Vehicle.engineRunning);
        Assert.True(dropPoint.activeSelf);
        Assert.Equal(readyToSit.DropOffText, notificationView.instance!.description!.text);
        Assert.True(G.HUDPanel.activeSelf);
        Assert.True(levels_Things.instance.checkPointsPath.enabled);
        Assert.True(host.Find("SeatedPassenger0")!.GetComponent<MeshRenderer>()!.enabled);
        // Destruction takes effect later than the call that asks for it, so one more frame runs
        // before the point is compared with null. The variable still holds a reference; the
        // comparison reports the destroyed object.
        host.Step();
        Assert.True(point == null, "the pickup point is gone");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    // A car passing the kerb stands where the rickshaw would be put, or just clear of it.
    [InlineData(2.5f, false)]
    [InlineData(4.6f, true)]
    public void The_pickup_puts_the_rickshaw_on_its_spot_only_when_no_car_stands_there(float carAhead, bool onSpot)
    {
        using var host = Driving(new CareerSetup { Level = 0 });
        // The rickshaw begins 5 units short of the spot, so its final position tells whether it
        // was moved there or left where it was.
        var short_ = PickupAt - new Vector3(0, 0, 5f);
        Ride.transform.position = short_;
        var car = new GameObject("car");
        car.transform.position = PickupAt + new Vector3(0, 0, carAhead);
        car.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        // The box is 4.2 long, so the car's near end lies 2.1 behind its centre. At 2.5 ahead that
        // end is 0.4 from the pickup spot, inside the rickshaw's room; at 4.6 ahead it is 2.5
        // away, which leaves the spot free.
        car.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4.2f); b.center = new Vector3(0, 0.6f, 0); });
        host.Step();
        // Reached at the near end of the pickup's trigger.
        ActiveTrigger<readyToSit>(host).OnTriggerEnter(PlayerCollider);
        Assert.Equal(onSpot ? PickupAt : short_, Ride.transform.position);
        // Held either way for the boarding.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, Ride.GetComponent<Rigidbody>()!.constraints);
    }

    [Fact]
    public void Pausing_stretches_the_boarding_hold()
    {
        using var host = Driving(new CareerSetup { Level = 0 });
        Enter(ActiveTrigger<readyToSit>(host));
        // The 20 s under pause must not count towards the hold. Played time is 4 + 4.4 = 8.4 s at
        // the first check after resuming, still held, and 8.6 s at the second, released.
        host.Run(4);
        G.onPause();
        host.Run(20);
        Assert.False(Vehicle.engineRunning);
        G.onResume();
        host.Run(4.4);
        Assert.False(Vehicle.engineRunning);
        host.Run(0.2);
        Assert.True(Vehicle.engineRunning);
    }

    [Fact]
    public void The_drop_off_holds_the_rickshaw_for_seven_seconds()
    {
        using var host = Driving(new CareerSetup { Level = 0 });
        Board(host);
        var drop = ActiveTrigger<readyToGo>(host);
        Ride.transform.position = PickupAt + new Vector3(0, 0, 30);
        Enter(drop);
        Assert.True(G.isReached);
        Assert.False(distanceCalculator.start_Calculate);
        Assert.Equal(DropAt, Ride.transform.position);
        Assert.False(Vehicle.engineRunning);
        Assert.All(drop.walkingPassengers, w => Assert.True(w.activeSelf));
        Assert.False(host.Find("SeatedPassenger0")!.GetComponent<MeshRenderer>()!.enabled);
        host.Run(1.05);
        Assert.Equal("hideAnim", G.gamePlayAnimator!.CurrentState);
        // With the 1.05 s already run this makes 6.95 s, just inside the 7 s hold. The following
        // 0.1 s ends it, which releases the rickshaw and shows the victory together.
        host.Run(5.9);
        Assert.False(G.victory!.activeSelf);
        Assert.True(G.isReached);
        host.Run(0.1);
        Assert.False(G.isReached);
        Assert.True(Vehicle.engineRunning);
        Assert.All(drop.walkingPassengers, w => Assert.False(w.activeSelf));
        Assert.True(G.victory.activeSelf, "level 0 is won at its last drop-off");
    }

    /// <summary>
    /// The rows sit on both sides of the index where parking begins: 5 in the city and on the
    /// highway, 4 offroad. Moving that limit in the game means moving these pairs too.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.city, 4, false)]
    [InlineData(SceneNames.city, 5, true)]
    [InlineData(SceneNames.city, 0, false)]
    [InlineData(SceneNames.city, 9, true)]
    [InlineData(SceneNames.highway, 4, false)]
    [InlineData(SceneNames.highway, 5, true)]
    [InlineData(SceneNames.offroad, 3, false)]
    [InlineData(SceneNames.offroad, 4, true)]
    public void A_level_ends_at_its_last_drop_off_or_after_parking_by_its_index(string scene, int level, bool parks)
    {
        using var host = Driving(new CareerSetup { Scene = scene, Level = level });
        Board(host);
        Drop(host);
        // A level without parking is won as soon as the drop-off hold ends. One with parking must
        // not show the victory yet, but hand out the parking task instead.
        Assert.Equal(!parks, G.victory!.activeSelf);
        if (parks)
        {
            Assert.Equal(readyToGo.ParkText, notificationView.instance!.description!.text);
            var slot = ActiveTrigger<completeScript>(host);
            Enter(slot);
            Assert.True(slot.complete);
            Assert.False(G.showWarning);
            Assert.False(Vehicle.engineRunning);
            Assert.True(slot.walkingDriver!.activeSelf);
            Assert.False(host.FindAny("SeatedDriver")!.activeSelf);
            // The two runs, 2.9 s and 3.05 s in total, enclose the 3 s between entering the slot
            // and the victory.
            host.Run(2.9);
            Assert.False(G.victory.activeSelf);
            host.Run(0.15);
            Assert.True(G.victory.activeSelf);
        }
        Assert.Equal((level + 1).ToString(), G.victoryLevelTxt!.text);
        Assert.Contains(G.victoryJobTxt!.text, new[] { "GOOD JOB", "FINE JOB", "WELL DONE", "WELL PLAYED" });
        // Either way of winning gets here about 0.05 s after the victory appeared, so the checks
        // fall near 4.45 s and 4.6 s and enclose the 4.5 s wait for the complete panel.
        host.Run(4.4);
        Assert.False(G.completePanel!.activeSelf);
        host.Run(0.15);
        Assert.True(G.completePanel.activeSelf);
        Assert.True(G.completeCam!.activeSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(SceneNames.city, 500)]
    [InlineData(SceneNames.highway, 0)]
    public void Free_roam_drop_offs_pay_in_the_city_and_end_with_parking(string scene, int pay)
    {
        using var host = Driving(new CareerSetup { Scene = scene, FreeRoam = true, Cash = 100, Groups = 2 });
        Assert.True(WayPointArrowMy.instance!.show);
        Assert.Equal(1f, G.fuel);
        Assert.True(G.freeModeLevel!.activeSelf);
        Board(host);
        Drop(host);
        // In the city 100 becomes 600 here and 1100 after the second drop-off; on the highway the
        // cash stays at 100.
        Assert.Equal(100 + pay, host.Prefs.GetInt(PrefKeys.cash));
        Assert.True(pickUpCall.instance!.callStarted);
        pickUpCall.instance.pickCall();
        // The answered call has to play out before the next pickup can be boarded, which takes
        // about 7 s.
        host.Run(7.05);
        Board(host);
        Drop(host);
        Assert.Equal(100 + 2 * pay, host.Prefs.GetInt(PrefKeys.cash));
        // Even with no passengers left, free roam is not won at a drop-off. The victory waits for
        // the parking slot.
        Assert.False(G.victory!.activeSelf);
        Assert.Equal(readyToGo.ParkText, notificationView.instance!.description!.text);
        Enter(ActiveTrigger<completeScript>(host));
        host.Run(3.05);
        Assert.True(G.victory.activeSelf);
    }

    [Fact]
    public void After_a_drop_off_with_more_passengers_waiting_the_next_customer_calls()
    {
        // Two groups mean that the first drop-off leaves one waiting, so level 0 goes on with a
        // call where a single group would have won it.
        using var host = Driving(new CareerSetup { Level = 0, Groups = 2 });
        Board(host);
        Drop(host);
        var call = pickUpCall.instance!;
        Assert.False(G.victory!.activeSelf);
        Assert.True(call.callStarted);
        Assert.True(call.screenPhone!.activeSelf);
        Assert.False(G.dashboardpannel!.activeSelf);
        Assert.False(G.mainCamera!.gameObject.activeSelf);
        Assert.True(G.phoneCam!.enabled);
        Assert.True(host.Find("PickUp1") != null, "the next pickup point is shown");
        // The phone camera glides toward its spot at 2 units a second.
        var before = G.phoneCam.transform.position;
        host.Run(0.5);
        // Half a second at 2 units a second is 1 unit, compared to two decimals.
        Assert.Equal(1f, Vector3.Distance(before, G.phoneCam.transform.position), 2);
        // The finished drop-off is fetched while it still exists, to be compared with null once it
        // has been destroyed.
        var done = readyToGo.instance!.transform.parent!.gameObject;
        Assert.True(done != null);
        host.Run(1.55);
        Assert.True(done == null, "the done drop-off goes 2 s later");


        var fuel = G.fuel;
        host.Run(3);
        Assert.Equal(fuel, G.fuel); // no drain while it rings

        Assert.Equal(ClickOutcome.Clicked, host.Click("pickCall"));
        Assert.False(call.callStarted);
        Assert.True(call.bgImg!.activeSelf);
        Assert.True(host.Find("DriverPhone")!.GetComponent<MeshRenderer>()!.enabled);
        // One frame after answering, the typewriter has put out a single letter of the first line.
        host.Step();
        Assert.Equal("C", call.text1!.GetComponent<Text>()!.text);
        host.Run(3);
        Assert.True(call.text2!.activeSelf);
        // About 6.9 s after the answer the call screen is still up. The next 0.15 s closes it and
        // gives back the main camera, the dashboard and the driving panel.
        host.Run(3.9);
        Assert.True(call.bgImg.activeSelf);
        host.Run(0.15);
        Assert.False(call.bgImg.activeSelf);
        Assert.True(G.gamePlayPanel!.activeSelf);
        Assert.True(G.mainCamera.gameObject.activeSelf);
        Assert.True(G.dashboardpannel.activeSelf);
        Assert.False(G.phoneCam.enabled);
        Assert.False(host.Find("DriverPhone")!.GetComponent<MeshRenderer>()!.enabled);
        Board(host);
        Drop(host);
        Assert.True(G.victory.activeSelf);
    }

    [Fact]
    public void Answering_the_dashboard_phone_closes_its_ringing_screen_and_a_second_answer_does_nothing()
    {
        using var host = Driving(new CareerSetup { Level = 0, Groups = 2 });
        Board(host);
        Drop(host);
        var call = pickUpCall.instance!;
        Assert.True(call.screenPhone!.activeSelf);
        Assert.Equal(ClickOutcome.Clicked, host.Click("pickCall"));
        Assert.False(call.screenPhone.activeSelf);
        // The button went inactive along with its screen, so the press is refused before it
        // reaches the handler.
        Assert.Equal(ClickOutcome.Inactive, host.Click("pickCall"));
        // The key of the answer button is gone with its screen, and a call made by hand is not replayed either.
        host.Key(Key.P, true);
        // The key stays down for a whole frame so that the press can be noticed, and is released
        // afterwards.
        host.Step();
        host.Key(Key.P, false);
        call.pickCall();
        host.Run(pickUpCall.RideAfterAnswer + 0.1);
        Assert.False(call.bgImg!.activeSelf);
        Board(host);
        Drop(host);
        Assert.True(G.victory!.activeSelf);
        Assert.False(call.screenPhone.activeSelf);
        // This outlasts both the wait for the complete panel and a customer call, so a call left
        // running would have had time to bring the driving panel back.
        host.Run(8);
        Assert.True(G.completePanel!.activeSelf);
        Assert.False(call.bgImg.activeSelf);
        Assert.False(G.gamePlayPanel!.activeSelf);
    }

    /// <summary>How far the panel has slid from its place, and how opaque it is.</summary>
    private static (float y, float alpha) Look(GameObject panel)
    {
        var pose = panel.GetComponent<StatePose>()!;
        // Each reading also checks that the canvas group really shows the opacity held by the
        // pose, so comparing the returned pair covers both components.
        Assert.Equal(pose.opacity, panel.GetComponent<CanvasGroup>()!.alpha);
        return (pose.slid.Y, pose.opacity);
    }

    [Fact]
    public void The_driving_controls_and_the_banner_slide_away_and_back_as_their_states_say()
    {
        using var host = Driving(new CareerSetup { Level = 0, Groups = 2 });
        var banner = notificationView.instance!.gameObject;
        var controls = G.gamePlayPanel!;
        // The first task slides down with the drive, and goes back to rest above the screen.
        host.Run(1);
        // A pair of 0 and 1 means in place and fully opaque. Positive offsets lie above the place
        // and negative ones below, hence more than 100 for the resting banner and less than -100
        // for the dropped controls.
        Assert.Equal((0f, 1f), Look(banner));
        host.Run(4.5);
        Assert.Equal(0f, Look(banner).alpha, 2);
        Assert.True(Look(banner).y > 100);
        Assert.Equal((0f, 1f), Look(controls));

        Board(host); // the boarding ends with the notification
        host.Run(1);
        Assert.Equal((0f, 1f), Look(banner));
        host.Run(4);
        Assert.True(Look(banner).alpha < 0.05f, "the banner goes back to rest");

        Enter(ActiveTrigger<readyToGo>(host));
        host.Run(2);
        Assert.True(Look(controls).alpha < 0.05f && Look(controls).y < -100, "the controls drop away at the drop-off");
        Assert.False(controls.GetComponent<CanvasGroup>()!.interactable);
        // Two seconds of the hold have already passed, so a full hold more is sure to end it and
        // bring up the call.
        host.Run(readyToGo.DropHold);
        Assert.Equal(ClickOutcome.Clicked, host.Click("pickCall"));
        host.Run(pickUpCall.RideAfterAnswer + 1);
        Assert.True(controls.activeSelf);
        Assert.Equal((0f, 1f), Look(controls));
        Assert.True(controls.GetComponent<CanvasGroup>()!.interactable);
    }

    [Fact]
    public void The_autopilot_answers_each_call_once_and_leaves_the_complete_panel_alone()
    {
        using var host = Driving(new CareerSetup { Level = 0, Groups = 2 });
        // Driving has already skipped the intro, so the pilot is told not to do it.
        var pilot = new GameObject("Autopilot").AddComponent<CareerAutopilot>(a => a.skipIntro = false);
        Board(host);
        Drop(host);
        var call = pickUpCall.instance!;
        var answers = 0;
        var wasOpen = false;
        for (var f = 0; f < 60 * 9; f++)
        {
            host.Step();
            // Counts the frames where the call screen goes from closed to open. A screen that
            // stays up for hundreds of frames counts once, and a replayed call would make it two.
            if (call.bgImg!.activeSelf && !wasOpen) answers++;
            wasOpen = call.bgImg.activeSelf;
        }
        Assert.Equal(1, answers);
        Assert.False(call.screenPhone!.activeSelf);
        // Stop the pilot driving off before it has been given its next target.
        EngineObject.Destroy(pilot);
        Board(host);
        Drop(host);
        host.Run(5);
        Assert.True(G.completePanel!.activeSelf);
        Assert.False(G.gamePlayPanel!.activeSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_fare_slip_counts_the_passengers_who_rode()
    {
        // One group on a level above index 3: two rode, whatever the level's number.
        using var host = Driving(new CareerSetup { Level = 4, Groups = 1 });
        Board(host);
        Drop(host);
        Assert.True(G.victory!.activeSelf);
        // The panel needs 4.5 s to open, and the further 3 s let the slip fill in its lines.
        host.Run(4.5 + 3);
        // Reads the typewriter's whole string, so the result does not depend on how many letters
        // have been typed.
        Assert.Equal("2", G.completePanel!.GetComponent<slipDetails>()!.passengerTxt!.GetComponent<typeWriter>()!.str);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_lines_of_a_customer_call_are_typed_whole_with_two_seconds_to_read(bool night)
    {
        using var host = Driving(new CareerSetup { Level = 0, Groups = 2, Night = night });
        Board(host);
        Drop(host);
        var call = pickUpCall.instance!;
        // At night the first line is a constant of the call, not the string its typewriter holds
        // by day, so the expected text is chosen to match.
        var first = night ? pickUpCall.NightCallText : call.text1!.GetComponent<typeWriter>()!.str;
        var second = call.text2!.GetComponent<typeWriter>()!.str;
        Assert.Equal(ClickOutcome.Clicked, host.Click("pickCall"));
        if (night) Assert.Single(call.text1!.GetComponent<AudioSource>()!.OneShots);
        var read = SecondsToRead(host, call.bgImg!, (call.text1!, first), (call.text2, second));
        Assert.All(read, r => Assert.True(r >= 2, $"{r:0.00} s to read"));
    }

    [Fact]
    public void Cruise_resumes_two_and_a_half_seconds_after_the_boarding_hold()
    {
        using var host = Driving(new CareerSetup { Level = 0 });
        var cruise = CruiseController.instance!;
        var gas = new GameObject("Gas").AddComponent<VehiclePedal>();
        cruise.Gas = gas;
        host.Step();
        cruise.cruiseState = CruiseState.CruiseOn;
        cruise.isCruiseForward = true;
        // Cruise and pedal are both on before boarding, so finding them off afterwards shows that
        // the pickup let go of them.
        gas.pressed = true;
        Board(host);
        Assert.False(cruise.isCruiseForward);
        Assert.False(gas.pressed);
        // Board returned 0.05 s after the hold, so this check falls at 2.45 s and the next at 2.55
        // s, on either side of the 2.5 s delay.
        host.Run(2.4);
        Assert.False(cruise.isCruiseForward);
        host.Run(0.1);
        Assert.True(cruise.isCruiseForward);
    }

    [Fact]
    public void The_fail_trigger_fails_the_level()
    {
        using var host = Driving(new CareerSetup { Level = 3 });
        var zone = ActiveTrigger<levelFail>(host);
        zone.OnTriggerEnter(PlayerCollider);
        Assert.True(G.hasFailed);
        // The label counts from one, so index 3 reads 4.
        Assert.Equal("4", G.failLevelTxt!.text);
    }

    [Fact]
    public void The_odometer_counts_only_with_passengers_aboard()
    {
        using var host = Driving(new CareerSetup { Level = 0 });
        var odo = distanceCalculator.instance!;
        Ride.transform.position = new Vector3(0, 0, 40);
        // The move to z 40 is given 6 s to be sampled, yet with nobody aboard the reading must
        // stay zero.
        host.Run(6);
        Assert.Equal(0f, odo.distanceTraveled);
        Enter(ActiveTrigger<readyToSit>(host));
        host.Run(8.6);
        // Drive 300 m in steps between samples.
        for (var k = 1; k <= 3; k++)
        {
            Ride.transform.position = PickupAt + new Vector3(0, 0, 100 * k);
            // Distance is sampled at intervals, so each 100 unit step gets 3 s to be picked up.
            // Three steps make 300 units, shown as 0.3.
            host.Run(3);
        }
        Assert.Equal(0.3f, odo.distanceTraveled, 4);
        Enter(ActiveTrigger<readyToGo>(host));
        // Entering the drop-off stops the count, so these 500 units must leave the reading at 0.3.
        Ride.transform.position += new Vector3(0, 0, 500);
        host.Run(6);
        Assert.Equal(0.3f, odo.distanceTraveled, 4);
    }
}
