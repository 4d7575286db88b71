/*
 * Checks that a chosen scene and level reach the state the game reads, and that a new mode can be
 * added by registering a row. CreateHost applies a LevelChoice to static fields and preferences,
 * which the tests then read through LevelStarts, CareerEnvironment and CareerAutopilot. That state
 * and the table of rows are shared by the whole process, so a row added for a test must be taken
 * out again.
 */
using Rickshaw.Desktop;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.app;

public class LevelStartsTests
{
    public static TheoryData<string, int, bool> Choices() => new()
    {
        { SceneNames.city, 7, false }, { SceneNames.city, 3, true },
        { SceneNames.offroad, 4, false }, { SceneNames.highway, 9, false }, { SceneNames.highway, 2, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_writes_the_statics_its_scene_reads(string scene, int level, bool free)
    {
        using var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore() },
            start: new LevelChoice(scene, level, free) { Autopilot = true, AutopilotLevels = 3 });
        Assert.Equal(level, LevelStarts.CurrentLevel(scene));
        Assert.Equal(free, LevelStarts.InFreeRoam(scene));
        var env = CareerEnvironment.For(scene)!;
        Assert.Equal((level, free), (env.LevelNum(), env.FreeMode()));
        // The other towns keep their own level.
        foreach (var other in new[] { SceneNames.city, SceneNames.offroad, SceneNames.highway }.Where(s => s != scene))
            Assert.Equal((0, false), (LevelStarts.CurrentLevel(other), LevelStarts.InFreeRoam(other)));
        Assert.True(CareerAutopilot.On);
        Assert.Equal(3, CareerAutopilot.LevelsToPlay);
    }

    [Fact]
    public void The_career_rows_chain_the_towns_and_name_their_progress()
    {
        Assert.Equal(SceneNames.offroad, LevelStarts.Levelled(SceneNames.city)!.NextScene);
        Assert.Equal(SceneNames.highway, LevelStarts.Levelled(SceneNames.offroad)!.NextScene);
        Assert.Null(LevelStarts.Levelled(SceneNames.highway)!.NextScene);
        Assert.Equal(new[] { PrefKeys.levels, PrefKeys.offroadLevels, PrefKeys.highwaylevels },
            new[] { SceneNames.city, SceneNames.offroad, SceneNames.highway }.Select(s => LevelStarts.Levelled(s)!.ProgressKey));
        // Offroad has no free-roam row, so the lookup gives null; the choices above therefore pair
        // it only with false.
        Assert.Null(LevelStarts.Find(SceneNames.offroad, freeRoam: true));
        Assert.All(SceneNames.Gameplay, s => Assert.Contains(s, LevelStarts.Scenes));
    }

    private const string TestScene = "testMode";

    /// <summary>A mode registered the way a new one is: its own row and its own command-line option.</summary>
    private static void WithTestMode(Action body)
    {
        LevelStarts.Register(new LevelStart
        {
            Scene = TestScene,
            Mode = "test",
            Options = { new StartOption("--test-kind", "K", "the kind to play", v => v is "a" or "b" ? null : "a or b") },
            Extra = c => Prefs.SetString(PrefKeys.RaceType, c.Option("--test-kind") ?? "a"),
        });
        try { body(); }
        finally { LevelStarts.Unregister(TestScene, false); }
    }

    [Fact]
    public void A_mode_s_own_option_is_parsed_checked_and_applied_without_touching_the_parser()
    {
        WithTestMode(() =>
        {
            var o = CommandLine.Parse(new[] { "--test-kind", "b" });
            // No scene was named: the option alone selects the mode that owns it.
            Assert.Equal(TestScene, o.Scene);
            Assert.Contains("--test-kind K", CommandLine.Usage);
            var prefs = new MemoryPreferenceStore();
            using var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs }, start: o.Start);
            Assert.Equal("b", prefs.GetString(PrefKeys.RaceType));

            // In order: a value the check refuses, a missing value, the option used with another
            // scene, and a level for a mode whose row declares none.
            foreach (var bad in new[] { new[] { "--test-kind", "c" }, new[] { "--test-kind" }, new[] { "--scene", "city", "--test-kind", "a" }, new[] { "--scene", TestScene, "--level", "1" } })
            {
                var e = Assert.Throws<UsageException>(() => CommandLine.Parse(bad));
                Assert.DoesNotContain('\n', e.Message);
            }
        });
        // With the row gone, the option must disappear from the usage text and be refused like an
        // unknown one, which shows that both are read from the table at each call.
        Assert.DoesNotContain("--test-kind", CommandLine.Usage);
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--test-kind", "a" }));
    }
}
