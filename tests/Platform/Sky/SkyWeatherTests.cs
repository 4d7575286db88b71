/*
 * Checks the time of day that the sky reports, who may override it, and the colours it gives the
 * scene. A SkyWeather component advances its own hour with scaled time, while the engine's
 * SkyClock module can force night or day over it. The static Report gives the result for the
 * current engine, or null when there is neither a sky nor a forced time. Most tests set an hour,
 * run frames and compare the phase.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Sky;

public class SkyWeatherTests
{
    /// <summary>
    /// Each phase includes its starting hour: dawn from 5, day from 7, dusk from 18, and night from
    /// 20 through midnight to 5. Hours outside the day are wrapped first, so 31 reads as 7 and -2
    /// as 22.
    /// </summary>
    [Theory]
    [InlineData(0f, DayPhase.Night)]
    [InlineData(4.99f, DayPhase.Night)]
    [InlineData(5f, DayPhase.Dawn)]
    [InlineData(7f, DayPhase.Day)]
    [InlineData(17.99f, DayPhase.Day)]
    [InlineData(18f, DayPhase.Dusk)]
    [InlineData(20f, DayPhase.Night)]
    [InlineData(31f, DayPhase.Day)]   // hours wrap round the day
    [InlineData(-2f, DayPhase.Night)]
    public void Phases_by_hour(float hour, DayPhase phase) => Assert.Equal(phase, new SkyWeather().PhaseAt(hour));

    [Fact]
    public void The_clock_runs_a_day_in_the_scene_set_length_on_scaled_time()
    {
        SkyWeather sky = null!;
        using var e = TestKit.EngineWith(() => sky = new GameObject("sky").AddComponent<SkyWeather>(s => { s.cycleLength = 48f; s.hour = 4f; }));
        Assert.Equal(DayPhase.Night, SkyWeather.Report);
        // 24 hours in 48 seconds gives 0.5 hours a second, so 3 seconds take the clock from 4 to
        // 5.5.
        e.Run(3.0); // half an hour a second
        Assert.Equal(5.5f, sky.hour, 2);
        Assert.Equal(DayPhase.Dawn, SkyWeather.Report);
        e.Time.timeScale = 0f;
        e.Run(10.0);
        Assert.Equal(5.5f, sky.hour, 2);
        e.Time.timeScale = 1f;
        // Adds 20 hours: 5.5 + 20 = 25.5, which wraps to 1.5.
        e.Run(40.0);
        Assert.Equal(1.5f, sky.hour, 2); // past midnight
        Assert.True(SkyWeather.IsNight);
    }

    [Fact]
    public void A_sky_with_no_cycle_length_stands_still()
    {
        SkyWeather sky = null!;
        using var e = TestKit.EngineWith(() => sky = new GameObject("sky").AddComponent<SkyWeather>(s => { s.cycleLength = 0f; s.hour = 12f; }));
        e.Run(5.0);
        // Compared without tolerance, since a cycle length of 0 must leave the hour untouched
        // rather than be divided by.
        Assert.Equal(12f, sky.hour);
        Assert.True(SkyWeather.IsDay);
    }

    [Fact]
    public void Forcing_wins_over_the_sky_and_reports_even_without_one()
    {
        using var e = TestKit.EngineWith(() => new GameObject("empty"));
        Assert.Null(SkyWeather.Report);
        var clock = e.GetModule<SkyClock>();
        // Fetching the module forces nothing by itself; Report stays null until Force is set.
        Assert.Null(SkyWeather.Report);
        clock.Force = ForcedTimeOfDay.Night;
        Assert.Equal(DayPhase.Night, SkyWeather.Report);

        var sky = new GameObject("sky").AddComponent<SkyWeather>(s => s.hour = 12f);
        // phase includes the forcing, while ClockPhase still follows the sky's own hour of 12.
        Assert.Equal(DayPhase.Night, sky.phase);
        Assert.Equal(DayPhase.Day, sky.ClockPhase);
        clock.Force = ForcedTimeOfDay.None;
        Assert.Equal(DayPhase.Day, SkyWeather.Report);
        clock.Force = ForcedTimeOfDay.Day;
        // At 23 the sky's own phase is night, so a report of day can only come from the forcing.
        sky.hour = 23f;
        Assert.Equal(DayPhase.Day, SkyWeather.Report);
    }

    [Fact]
    public void The_sky_leaves_with_its_scene_and_the_forcing_stays_for_the_run()
    {
        using var e = new Engine(new EngineOptions());
        e.SceneRegistry.Add("withSky", () => new GameObject("sky").AddComponent<SkyWeather>(s => s.hour = 12f));
        e.SceneRegistry.Add("bare", () => new GameObject("ground"));
        e.LoadNow("withSky");
        Assert.Equal(DayPhase.Day, SkyWeather.Report);
        e.LoadNow("bare");
        Assert.Null(SkyWeather.Report);
        // Set while no sky exists. The setting lives in the engine's module, not in the scene, so
        // it applies to the sky built by the next load.
        e.GetModule<SkyClock>().Force = ForcedTimeOfDay.Night;
        e.LoadNow("withSky");
        Assert.Equal(DayPhase.Night, SkyWeather.Report);
    }

    [Theory]
    [InlineData(ForcedTimeOfDay.Night, DayPhase.Night)]
    [InlineData(ForcedTimeOfDay.Day, DayPhase.Day)]
    public void The_host_option_forces_the_time_of_day(ForcedTimeOfDay force, DayPhase phase)
    {
        // Hour 19 is dusk, which is neither expected answer, so each case passes only if the
        // option reaches the clock.
        using var host = new GameHost(new HostOptions
        {
            TimeOfDay = force,
            RegisterScenes = r => r.Add("dusk", () => new GameObject("sky").AddComponent<SkyWeather>(s => s.hour = 19f)),
        });
        host.Start();
        host.Step(3);
        Assert.Equal(phase, SkyWeather.Report);
    }

    [Fact]
    public void The_sky_colours_the_scene_by_phase()
    {
        SkyWeather sky = null!;
        // A stopped cycle keeps the hour where the test puts it, so no drift can change the phase.
        using var e = TestKit.EngineWith(() => sky = new GameObject("sky").AddComponent<SkyWeather>(s => { s.cycleLength = 0f; s.hour = 23f; }));
        // The colour is written during a frame, so one must run after each change of hour before
        // it is read.
        e.Frame(TestKit.Frame);
        Assert.Equal(sky.nightSky, e.RenderSettings.skyColor);
        sky.hour = 12f;
        e.Frame(TestKit.Frame);
        Assert.Equal(sky.daySky, e.RenderSettings.skyColor);
    }

    [Fact]
    public void Lighting_scenarios_switch_the_ambient_and_a_missing_one_changes_nothing()
    {
        LightingScenarioSwitcher l = null!;
        using var e = TestKit.EngineWith(() => l = new GameObject("lightmaps").AddComponent<LightingScenarioSwitcher>(x =>
            x.lightingScenarios = new[] { LightingScenario.Night, LightingScenario.Day }));
        l.LoadLightingScenario(0);
        Assert.Equal((0, LightingScenario.Night.ambientSkyColor), (l.currentLightingScenario, e.RenderSettings.ambientSkyColor));
        // Only indexes 0 and 1 exist. Both bad calls must leave the index and the ambient colour
        // as scenario 0 set them.
        l.LoadLightingScenario(5);
        l.LoadLightingScenario(-1);
        Assert.Equal((0, LightingScenario.Night.ambientSkyColor), (l.currentLightingScenario, e.RenderSettings.ambientSkyColor));
        Assert.Contains(e.Log.Lines, x => x.Level == LogLevel.Warning && x.Text.Contains("No lighting scenario 5"));
    }
}
