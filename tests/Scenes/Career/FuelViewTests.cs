/*
 * Takes the driven rickshaw to each fuel station of a town in turn and checks the camera once
 * filling has begun. A visit puts the rickshaw at the pump, makes sure the station's trigger has
 * fired, lets the view settle for five seconds, then measures the angle to the rickshaw and casts
 * a ray towards it. Leaving through the station's back button ends the visit before the next one
 * starts.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>The view while the tank fills: the camera stands clear of the station and looks at the rickshaw.</summary>
public class FuelViewTests
{
    [Theory]
    [InlineData(SceneNames.city)]
    [InlineData(SceneNames.offroad)]
    [InlineData(SceneNames.highway)]
    public void At_every_pump_the_camera_sees_the_rickshaw_from_outside_the_buildings(string scene)
    {
        using var host = CareerScenes.Load(scene);
        CareerScenes.SkipIntro(host);
        var built = CareerScenes.Built;
        var ride = built.controller.players[Prefs.GetInt(PrefKeys.currentPlayer)];
        var body = ride.GetComponent<Rigidbody>()!;
        var cam = built.rig.transform;
        var checkedPumps = 0;
        foreach (var (name, st) in built.town.fuelStations)
        {
            // The trigger with fuelFilling sits on the station's third child, so the order of the
            // children matters here.
            var station = st.transform.GetChild(2).GetComponent<fuelFilling>()!;
            built.controller.fuel = 0.2f;
            ride.transform.position = station.transform.position;
            // The rickshaw has just jumped across the town, so the rig is reset instead of having
            // to travel after it.
            built.rig.ResetView();
            host.Run(0.1);
            // Placing the body at the pump may already have set off the trigger in the physics
            // step. It is called by hand only if not, so that a visit does not enter twice.
            if (!station.isReached) station.OnTriggerEnter(ride.transform.GetChild(0).GetComponent<BoxCollider>()!);
            Assert.True(station.isReached, name);
            host.Run(5);

            var target = ride.transform.position + new Vector3(0, 1f, 0);
            // Serves as direction and as length: the ray below stops 1.5 m short of the target, so
            // that what stands right at the rickshaw does not count as blocking.
            var to = target - cam.position;
            // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp
            // prevents that. A dot of 0.966 comes out at about 15 degrees, the limit below.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), cam.forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle < 15f, $"{scene} {name}: the rickshaw is {angle:0}° off the view");
            // A ray that starts inside a box hits it at once, so a clear line also says the camera is outside.
            var blocked = Physics.Raycast(body, cam.position, Vector3.Normalize(to), out var hit, to.Length() - 1.5f);
            Assert.False(blocked, blocked ? $"{scene} {name}: {hit.collider.gameObject.name} stands in the view at {hit.distance:0.0} m" : "");

            station.BackBtnNoVideoAvailable();
            host.Run(0.5);
            checkedPumps++;
        }
        // A town without stations would skip the loop and pass with nothing checked.
        Assert.True(checkedPumps > 0);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
