/*
 * Loads whole career scenes in a headless host, moves time by writing sky.hour, and runs the host
 * so that the clock and the look that follows it can react. The results are read from the town's
 * materials, lamp objects, sun and the engine's render settings, and compared with the constants
 * in NightLook and TownLook. Built gives the scene now loaded, so a test that loads a second scene
 * reads Built again. Nothing changes between setting an hour and reading the look unless host.Run
 * comes between.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Scenes.Town;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>The sky's clock running in the career scenes, and the towns switching between their looks as it goes.</summary>
public class DayNightRideTests
{
    private static GameHost Career(string scene, ForcedTimeOfDay force = ForcedTimeOfDay.None) => CareerScenes.Load(scene, force);

    private static CityBuilt Built => CareerScenes.Built;

    [Fact]
    public void The_city_turns_to_night_during_a_ride_and_back_to_day_at_dawn()
    {
        using var host = Career(SceneNames.city);
        host.Run(0.5);
        var town = Built.town;
        // These are the town's shared material objects, so the same references show the day look
        // now and the night look after the clock has moved.
        var m = town.materials;
        var dn = Built.dayNight!;
        Assert.True(dn.isDay);
        Assert.False(dn.isLights);
        Assert.False(town.lampGlow!.activeSelf);
        Assert.All(m.walls, w => Assert.Equal(NightLook.WindowsDay, w.texture));
        // Entry 1 of CityLighting is the day lighting and entry 0, checked after dark, the night
        // lighting.
        Assert.Equal(NightLook.CityLighting[1].ambientSkyColor, host.Engine.RenderSettings.ambientSkyColor);
        // Kept from before nightfall: night must give another colour, and the morning must bring
        // back exactly this one.
        var dayRoad = m.road.color;

        // Dusk: the sky darkens, but the city keeps its day look until night proper.
        Built.sky.hour = 19f;
        host.Run(0.5);
        Assert.True(dn.isDay);
        // Halfway through dusk the sky must match neither end colour, which a sky jumping straight
        // from day to night would fail.
        var duskSky = host.Engine.RenderSettings.skyColor;
        Assert.NotEqual(Built.sky.daySky, duskSky);
        Assert.NotEqual(Built.sky.nightSky, duskSky);

        // The test does not set a night hour itself: from 19.98 the running clock has 1.5 seconds
        // to carry the city into night, so the switch is made by the passing of time.
        Built.sky.hour = 19.98f;
        host.Run(1.5);
        Assert.True(dn.isNight);
        Assert.True(dn.isLights);
        Assert.True(town.lampGlow!.activeSelf);
        Assert.True(town.stationLights.activeSelf);
        Assert.All(m.walls, w => Assert.Equal(NightLook.WindowsNight, w.texture));
        Assert.NotEqual(dayRoad, m.road.color);
        Assert.Equal(NightLook.CityTextures[2], m.road.texture);
        Assert.Equal(NightLook.CityTextures[3], m.pavement.texture);
        Assert.True(m.road.opaque && m.pavement.opaque, "the tints' alpha must not make the road see-through");
        Assert.Equal(new Color(1, 1, 1, 1), m.lamp.emission);
        Assert.Equal(NightLook.CityLighting[0].ambientSkyColor, host.Engine.RenderSettings.ambientSkyColor);
        Assert.Equal(Built.sky.nightSky, host.Engine.RenderSettings.skyColor);
        Assert.Equal(TownLook.MoonIntensity, town.sun.GetComponent<Light>()!.intensity, 3);

        // Dawn changes nothing; the day brings the day look back.
        Built.sky.hour = 6.5f;
        host.Run(1.5);
        Assert.True(dn.isNight);
        // At 6.5 the night look outlasted 1.5 seconds of running, while from 6.99 the same run
        // brings the day. The change therefore comes close to 7.
        Built.sky.hour = 6.99f;
        host.Run(1.5);
        Assert.True(dn.isDay);
        Assert.False(town.lampGlow!.activeSelf);
        Assert.Equal(dayRoad, m.road.color);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_clock_runs_by_itself_and_goes_on_from_scene_to_scene()
    {
        using var host = Career(SceneNames.city);
        var sky = Built.sky;
        Assert.Equal(CareerEnvironment.City.StartHour, sky.hour, 2);
        host.Run(30);
        // DayLength is the number of seconds in a full 24 hours of sky time. With a DayLength of
        // 720, for example, 30 seconds would move the clock by 30 * 24 / 720 = 1 hour.
        var hourPerSecond = 24f / CareerEnvironment.City.DayLength;
        Assert.Equal(CareerEnvironment.City.StartHour + 30 * hourPerSecond, sky.hour, 1);
        var reached = sky.hour;

        host.Load(SceneNames.offroad);
        host.Run(0.1);
        // The lower bound proves that the hour is carried over the load, and the upper one leaves
        // a tenth of an hour for the clock to run on.
        Assert.InRange(Built.sky.hour, reached, reached + 0.1f);
        // Without this the range check could pass by chance, if the country's own start hour lay
        // near the hour reached.
        Assert.NotEqual(CareerEnvironment.Offroad.StartHour, Built.sky.hour, 1);
    }

    [Fact]
    public void Country_lamps_light_as_soon_as_the_day_ends_and_highway_lamps_at_night()
    {
        using var host = Career(SceneNames.offroad);
        host.Run(1.2);
        var country = Built.town;
        Assert.False(country.stationLights.activeSelf);
        Assert.False(country.lampGlow!.activeSelf);
        Assert.InRange(country.lampGlow!.transform.childCount, 8, 40);
        // The city still wore its day look at dusk; here the same part of the day must already
        // light the lamps.
        Built.sky.hour = 18.5f; // dusk
        host.Run(1.2);
        Assert.True(country.stationLights.activeSelf);
        Assert.True(country.lampGlow!.activeSelf);
        // The country town has no DayNightController, so its lamps are switched without one.
        Assert.Null(DayNightController.instance);

        host.Load(SceneNames.highway);
        host.Run(0.5);
        // The country's objects belong to the scene just left, so the town is taken afresh from
        // Built.
        var highway = Built.town;
        Assert.False(highway.stationLights.activeSelf);
        Assert.False(highway.lampGlow!.activeSelf);
        // Carried on from the country's dusk into the night.
        Built.sky.hour = 21f;
        host.Run(0.5);
        Assert.True(highway.stationLights.activeSelf);
        Assert.True(highway.lampGlow!.activeSelf);
        Assert.All(highway.materials.walls, w => Assert.Equal(NightLook.WindowsNight, w.texture));
        Assert.Equal(TownLook.NightAmbientSky, host.Engine.RenderSettings.ambientSkyColor);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_run_forced_to_day_keeps_the_day_look_at_midnight()
    {
        using var host = Career(SceneNames.city, ForcedTimeOfDay.Day);
        // Midnight is the hour at which an unforced city would show its night look, so a day look
        // after two seconds can only come from the forced time.
        Built.sky.hour = 0f;
        host.Run(2);
        Assert.True(Built.dayNight!.isDay);
        Assert.False(Built.town.lampGlow!.activeSelf);
        Assert.Equal(Built.sky.daySky, host.Engine.RenderSettings.skyColor);
        Assert.Equal(TownLook.SunIntensity, Built.town.sun.GetComponent<Light>()!.intensity, 3);
    }
}
