/*
 * Assembles a city from the NightLook builders, runs it in a GameHost and checks that sky,
 * materials, street lamps, windows and road lights change together. Start registers the scene and
 * starts the host, and the build callback fills the Built object that the tests inspect. The sky
 * runs an hour a second, so run times in seconds read as hours on the clock.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.Career.Controls;

/// <summary>The city's night look as a scene builder assembles it, run through the headless host.</summary>
public class NightLookSceneTests
{
    /// <summary>
    /// Filled while host.Start loads the scene, so it must not be read before Start returns.
    /// </summary>
    private sealed class Built
    {
        public CityMaterials Mats = null!;
        public LightsHandler Lamps = null!;
        public NightTextures Windows = null!;
    }

    private static (GameHost Host, Built City) Start(float hour, ForcedTimeOfDay force = ForcedTimeOfDay.None)
    {
        var b = new Built();
        var host = new GameHost(new HostOptions
        {
            TimeOfDay = force,
            StaticAssemblies = GameSetup.StaticAssemblies,
            RegisterScenes = r => r.Add(SceneNames.city, () =>
            {
                NightLook.Sky(cycleLength: 24f, startHour: hour);
                // One material set goes to both the city switch and the windows, so the tests can
                // read either effect from it.
                b.Mats = NightLook.NewCityMaterials();
                NightLook.CitySwitch(b.Mats);
                b.Lamps = NightLook.StreetLights("streetLights", null, new[] { Vector3.Zero, new Vector3(0, 0, 30) });
                var roadLights = new GameObject("roadLights");
                b.Windows = NightLook.Windows(b.Mats, roadLights);
            }),
        });
        host.Start();
        return (host, b);
    }

    [Fact]
    public void Evening_turns_into_night_and_the_street_lamps_and_windows_light_up_within_a_second()
    {
        var (host, city) = Start(19.5f);
        using var _ = host;
        // 19.5 plus 0.3 is 19.8 on the clock, short of night at 20:00.
        host.Run(0.3); // dusk: nothing decided, so the lamps stay off
        Assert.False(city.Lamps.gameObject.activeSelf);
        Assert.Equal(NightLook.WindowsDay, city.Mats.Windows.texture);

        host.Run(0.3); // 20:06, night
        Assert.True(DayNightController.instance!.isLights);
        Assert.Equal(NightLook.CityTextures[2], city.Mats.Walls.texture);
        Assert.Equal(NightLook.WindowsNight, city.Mats.Windows.texture);
        Assert.Equal(new Color(1, 1, 1, 1), city.Mats.WindowGlow.emission);
        // The materials have already changed, but the lamps check less often and get up to a
        // second to follow.
        host.Run(1.0);
        Assert.True(city.Lamps.gameObject.activeSelf);
        // One child for each of the two positions passed to StreetLights.
        Assert.Equal(2, city.Lamps.transform.childCount);
        Assert.Equal(LightingScenario.Night.ambientSkyColor, host.Engine.RenderSettings.ambientSkyColor);
    }

    [Fact]
    public void A_run_forced_to_day_keeps_the_city_in_its_day_look_at_midnight()
    {
        var (host, city) = Start(0f, ForcedTimeOfDay.Day);
        using var _ = host;
        // The clock goes from 0:00 to 3:00, night throughout, so only the forced day can explain
        // the day look.
        host.Run(3.0);
        Assert.False(DayNightController.instance!.isLights);
        Assert.False(city.Lamps.gameObject.activeSelf);
        Assert.Equal(NightLook.CityTextures[0], city.Mats.Walls.texture);
        Assert.True(city.Windows.dayTextureApplied);
        Assert.False(city.Windows.roadLights!.activeSelf);
    }
}
