using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>Each environment's ten levels, driven one after another by the autopilot, as a player goes through them.</summary>
[Trait("Category", "Slow")]
public class WholeCareerTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("city", 0)]
    [InlineData("offroad", 0)]
    [InlineData("highway", 0)]
    public void Every_level_of_an_environment_can_be_driven_to_its_fare_slip(string scene, int towsAtMost)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, 20000);
        using var host = GameSetup.StartLevel(new LevelChoice(scene) { Autopilot = true, AutopilotLevels = 0 },
            new HostOptions { Prefs = prefs, FrameTime = 1.0 / 30.0 });
        int Level() => LevelStarts.CurrentLevel(scene);
        // Game seconds each level took, to compare runs.
        var times = new List<string>();
        var level = Level();
        var since = host.Seconds;
        var ok = host.RunUntil(() =>
        {
            if (Level() != level)
            {
                times.Add($"{host.Seconds - since:F0}");
                level = Level();
                since = host.Seconds;
            }
            return Level() >= 10;
        }, 4000);
        output.WriteLine($"{scene}: levels took {string.Join(", ", times)} s, {host.Seconds:F0} s in all, {CareerAutopilot.Tows} tows");
        foreach (var line in host.LogLines) if (line.Text.Contains("towed")) output.WriteLine(line.Text);
        Assert.True(ok, $"stuck on level {Level() + 1}; rickshaw at {CareerScenes.RickshawAt()}");
        Assert.Equal(9, prefs.GetInt(LevelStarts.Levelled(scene)!.ProgressKey!));
        // Ten fares in, some fuel out (in traffic the levels take longer, and the autopilot fills up early).
        Assert.True(prefs.GetInt(PrefKeys.cash) > 20000 + 10 * slipDetails.FareMin - 10 * 900, $"cash {prefs.GetInt(PrefKeys.cash)}");
        // The tow is a last resort, for a rickshaw wedged or tipped over.
        Assert.InRange(CareerAutopilot.Tows, 0, towsAtMost);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
