/*
 * Plays one low-tank level in a single run, from the intro through refuelling, pickup, drop-off
 * and payment to the next level. The order matters: the pickup is looked up after the tank has
 * been filled, and the cash checks build on each other, from 1000 to 600 and then up by the fare.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class WholeLevelTests
{
    [Fact]
    public void A_low_tank_level_from_the_ring_to_the_next_level()
    {
        using var host = Host(new CareerSetup { Level = 2, Unlocked = 2, Cash = 1000 });
        Assert.True(host.RunUntil(() => Ride.activeSelf, 40), "the intro ends with the rickshaw in place");
        Assert.Equal(driverSitting.FuelFirstText, notificationView.instance!.description!.text);
        Assert.True(G.startEngine);
        Vehicle.engineRunning = true;
        Vehicle.throttleInput = 1;
        host.Run(10);
        // The tank starts at 0.4 and full throttle drains 1/300 a second, so 10 s leave about
        // 0.367.
        Assert.Equal(0.4f - 10f / 300f, G.fuel, 3);

        var station = ActiveTrigger<fuelFilling>(host);
        Enter(station);
        Assert.Equal("$400.", station.priceTxt!.text);
        host.Click("startFuelFilling");
        host.Run(4.05);
        Assert.Equal(1f, G.fuel, 2);
        Assert.Equal(600, host.Prefs.GetInt(PrefKeys.cash));
        host.Step();

        var pickup = ActiveTrigger<readyToSit>(host);
        Enter(pickup);
        host.Run(8.55);
        Enter(ActiveTrigger<readyToGo>(host));
        host.Run(7.05);
        Assert.True(G.victory!.activeSelf);
        host.Run(4.5);
        Assert.True(G.completePanel!.activeSelf);
        // Winning index 2 raises the saved progress from 2 to 3.
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.levels));
        host.Run(2.5);
        // The fare is read from the slip, since the test does not fix its amount.
        var fare = G.completePanel.GetComponent<slipDetails>()!.fare;
        Assert.Equal(600 + fare, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: CareerMode_Hillwood_Lev_complete_3");

        Assert.Equal(ClickOutcome.Clicked, host.Click("onNext"));
        host.Run(1.1);
        Assert.Equal(3, UI_Controller.levelNum);
        Assert.True(G.levels[3].activeSelf);
        Assert.False(G.startEngine);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
