/*
 * Runs small scenes in a headless engine and checks what day and night do to the city's materials,
 * lighting scenario, windows, road lights and street light groups. Load registers a single scene
 * and loads it, and the build callback creates the objects and hands them back through captured
 * locals. Time of day comes either from a SkyWeather whose hour moves with engine time or from
 * SkyClock.Force, which overrides it. Reactions are not immediate everywhere: the window test
 * needs one frame, while the light groups are given up to a second, so tests run the engine before
 * they assert.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.Career.Controls;

public class DayNightAndLightsTests
{
    /// <summary>An engine whose only scene, named <paramref name="scene"/>, is built and loaded.</summary>
    private static Engine Load(string scene, Action build)
    {
        // Statics such as DayNightController.instance outlive an engine, so they are restored
        // before the new one is built.
        StaticState.Restore(typeof(gameplay).Assembly);
        var e = new Engine(new EngineOptions());
        e.SceneRegistry.Add(scene, build);
        // Index 0 is the scene just added, the only one in the registry.
        e.LoadNow(0);
        return e;
    }

    /// <summary>
    /// The fields start as null and are filled by BuildCity, which runs only while the scene loads.
    /// </summary>
    private sealed class City
    {
        public SkyWeather Sky = null!;
        public DayNightController DayNight = null!;
        public LightingScenarioSwitcher Lighting = null!;
        public Material[] Mats = null!;
        public Material Glow = null!;
    }

    /// <summary>A city whose sky runs an hour a second from <paramref name="hour"/>.</summary>
    private static City BuildCity(float hour, bool withScenarios = true)
    {
        var c = new City();
        // A 24 second cycle makes one second equal one hour, so a start at 5.5 reaches 7:00 after
        // 1.5 seconds.
        c.Sky = new GameObject("sky").AddComponent<SkyWeather>(s => { s.cycleLength = 24f; s.hour = hour; });
        // The order matters to LookOf, which expects scenario index 0 at night and 1 by day.
        c.Lighting = new GameObject("lightmaps").AddComponent<LightingScenarioSwitcher>(l =>
            l.lightingScenarios = new[] { LightingScenario.Night, LightingScenario.Day });
        c.Mats = new[] { new Material(Color.grey, "walls"), new Material(Color.grey, "roads"), new Material(Color.grey, "roofs") };
        c.Glow = new Material(Color.white, "windows");
        c.DayNight = new GameObject("dayNight").AddComponent<DayNightController>(d =>
        {
            d.cityMaterials = c.Mats;
            d.newCityEmissiveMaterials = new Material?[] { c.Glow };
            // The first two names are the day textures and the last two the night ones, for walls
            // and roads. The third material, the roofs, has no texture here and changes only in
            // colour.
            d.cityTextures = new string?[] { "walls_day", "roads_day", "walls_night", "roads_night" };
            d.lightingScenarios = withScenarios ? c.Lighting : null;
        });
        return c;
    }

    private enum Look { Undecided, Day, Night }

    /// <summary>
    /// Sorts the city into one of three looks and fails if its parts disagree, for example night
    /// textures under the day scenario. A look counts only when textures, colours, window emission,
    /// lighting scenario and the controller's three flags all match, so a half-finished switch
    /// cannot pass as day or night.
    /// </summary>
    private static Look LookOf(City c)
    {
        var day = c.Mats[0].texture == "walls_day" && c.Mats[1].texture == "roads_day" && c.Lighting.currentLightingScenario == 1
            && c.Mats[0].color == new Color(100 / 255f, 100 / 255f, 100 / 255f, 0) && c.Mats[1].color == new Color(94 / 255f, 94 / 255f, 94 / 255f, 0)
            && c.Mats[2].color == new Color(154 / 255f, 154 / 255f, 154 / 255f, 1) && c.Glow.emission == new Color(0, 0, 0, 1)
            && c.DayNight is { isDay: true, isNight: false, isLights: false };
        var night = c.Mats[0].texture == "walls_night" && c.Mats[1].texture == "roads_night" && c.Lighting.currentLightingScenario == 0
            && c.Mats[0].color == new Color(200 / 255f, 200 / 255f, 200 / 255f, 0) && c.Mats[1].color == new Color(200 / 255f, 200 / 255f, 200 / 255f, 0)
            && c.Mats[2].color == new Color(75 / 255f, 75 / 255f, 75 / 255f, 1) && c.Glow.emission == new Color(1, 1, 1, 1)
            && c.DayNight is { isDay: false, isNight: true, isLights: true };
        // Untouched means as BuildCity left it: grey, no textures, no scenario chosen (-1) and all
        // flags false.
        var untouched = c.Mats.All(m => m.texture is null && m.color == Color.grey) && c.Lighting.currentLightingScenario == -1
            && c.DayNight is { isDay: false, isNight: false, isLights: false };
        Assert.True(day || night || untouched, "the city shows a mixed look");
        return day ? Look.Day : night ? Look.Night : Look.Undecided;
    }

    [Fact]
    public void The_city_look_is_decided_by_the_first_day_or_night_and_changes_only_at_the_other_extreme()
    {
        // Assigned by the build callback during Load, so it is usable from the next statement on.
        City c = null!;
        using var e = Load(SceneNames.city, () => c = BuildCity(5.5f));
        // Hour by hour from dawn; the sky clock moves an hour a second.
        var expected = new (double Until, Look Look)[]
        {
            (1.4, Look.Undecided), // dawn: no report yet
            (1.6, Look.Day),       // 7:00
            (14.4, Look.Day),      // through dusk at 18:00
            (14.6, Look.Night),    // 20:00
            (25.4, Look.Night),    // through the next dawn
            (25.6, Look.Day),
        };
        var t = 0.0;
        foreach (var (until, look) in expected)
        {
            // The table holds times since the start, so only the difference is run: the second row
            // adds 0.2 seconds, taking the clock from 6.9 to 7.1.
            e.Run(until - t);
            t = until;
            // The time is part of both tuples only so that a failure message shows which row
            // broke.
            Assert.Equal((until, look), (until, LookOf(c)));
        }
    }

    [Fact]
    public void A_city_that_starts_at_night_shows_the_night_look_from_its_first_frame()
    {
        City c = null!;
        using var e = Load(SceneNames.city, () => c = BuildCity(22f));
        // One frame is enough because 22:00 is already night, with no dawn or dusk to wait
        // through.
        e.Frame(TestKit.Frame);
        Assert.Equal(Look.Night, LookOf(c));
    }

    [Theory]
    [InlineData(SceneNames.highway, true)]
    [InlineData(SceneNames.city, false)]
    public void The_look_switches_only_in_the_city_and_only_with_its_lighting_sets(string scene, bool withScenarios)
    {
        City c = null!;
        // Noon would give the day look in a city with scenarios, so an undecided result after a
        // second shows that the scene name or the missing scenarios held the switch back.
        using var e = Load(scene, () => c = BuildCity(12f, withScenarios));
        e.Run(1.0);
        Assert.Equal(Look.Undecided, LookOf(c));
        // The controller still registers itself as the instance when it leaves the look alone;
        // light groups in other scenes read their flag from a controller.
        Assert.Same(c.DayNight, DayNightController.instance);
    }

    [Fact]
    public void Windows_and_road_lights_follow_day_and_night_and_keep_still_in_between()
    {
        NightTextures n = null!;
        var win = new Material(Color.white, "windows");
        // The scene is not the city, and the windows still switch: NightTextures does not share
        // the city-only rule of DayNightController.
        using var e = Load("town", () =>
        {
            var lights = new GameObject("roadLights");
            n = new GameObject("nightTextures").AddComponent<NightTextures>(x =>
            {
                x.roadLights = lights; x.winMat = win; x.winTextureDay = "win_day"; x.winTextureNight = "win_night";
            });
        });
        // There is no SkyWeather in this scene, so the forced value alone decides between day and
        // night.
        var sky = e.GetModule<SkyClock>();
        sky.Force = ForcedTimeOfDay.Day;
        e.Frame(TestKit.Frame);
        Assert.Equal((false, "win_day", true), (n.roadLights!.activeSelf, win.texture, n.dayTextureApplied));
        sky.Force = ForcedTimeOfDay.Night;
        e.Frame(TestKit.Frame);
        Assert.Equal((true, "win_night", false), (n.roadLights.activeSelf, win.texture, n.dayTextureApplied));
    }

    // ---------------------------------------------------------------- light groups

    private sealed class Group
    {
        public LightsHandler Handler = null!;
        public MeshRenderer Parent = null!;
        public MeshRenderer[] Children = null!;
        public GameObject Object => Handler.gameObject;
    }

    /// <summary>
    /// Builds a parent with its own renderer and three child lamps, then adds the handler last,
    /// when the meshes it may collect already exist.
    /// </summary>
    private static Group BuildGroup()
    {
        var g = new Group();
        var go = new GameObject("streetLights");
        g.Parent = go.AddComponent<MeshRenderer>();
        g.Children = Enumerable.Range(0, 3).Select(k => new GameObject("lamp" + k, go.transform).AddComponent<MeshRenderer>()).ToArray();
        g.Handler = go.AddComponent<LightsHandler>();
        return g;
    }

    /// <summary>
    /// True only if the parent and all three lamps are visible; its negation would not prove that
    /// all are hidden.
    /// </summary>
    private static bool MeshesShown(Group g) => g.Parent.enabled && g.Children.All(r => r.enabled);

    [Fact]
    public void In_the_city_a_change_to_night_lights_the_street_lights_within_a_second()
    {
        City c = null!;
        Group g = null!;
        using var e = Load(SceneNames.city, () => { c = BuildCity(12f); g = BuildGroup(); });
        e.Run(0.2);
        Assert.False(g.Object.activeSelf);
        e.GetModule<SkyClock>().Force = ForcedTimeOfDay.Night;
        // The group is inactive at this point, so its check has to go on while its object is off,
        // or it could not light up again.
        e.Run(1.0);
        Assert.True(c.DayNight.isLights);
        Assert.True(g.Object.activeSelf);
        Assert.Empty(g.Handler.lightsRenders); // only the stunt scene and offroad collect the meshes
    }

    [Fact]
    public void Offroad_groups_are_on_whenever_it_is_not_day_and_keep_checking_while_off()
    {
        Group g = null!;
        SkyWeather sky = null!;
        using var e = Load(SceneNames.offroad, () =>
        {
            // A cycle length of 0 leaves the hour to the loop below, which assigns it by hand.
            sky = new GameObject("sky").AddComponent<SkyWeather>(s => { s.cycleLength = 0f; s.hour = 12f; });
            g = BuildGroup();
        });
        e.Run(0.2);
        Assert.False(g.Object.activeSelf);
        // The group has four renderers counting the parent's, and the list holds three.
        Assert.Equal(3, g.Handler.lightsRenders.Count);
        // Hours 6 and 19 are dawn and dusk and already count as lit. The step from 12 to 19 makes
        // an inactive group wake up, and the last one, to 8, turns it off again.
        foreach (var (hour, on) in new[] { (6f, true), (12f, false), (19f, true), (23f, true), (8f, false) })
        {
            sky.hour = hour;
            e.Run(1.0);
            Assert.Equal((hour, on), (hour, g.Object.activeSelf));
        }
    }

    [Fact]
    public void A_stunt_scene_group_stays_active_by_day_with_its_meshes_hidden()
    {
        Group g = null!;
        using var e = Load(SceneNames.StuntFun, () => g = BuildGroup());
        var sky = e.GetModule<SkyClock>();
        sky.Force = ForcedTimeOfDay.Day;
        e.Run(0.2);
        // The two visibility checks are joined with "or", so false means that not one mesh is
        // showing.
        Assert.Equal((true, false), (g.Object.activeSelf, g.Parent.enabled || g.Children.Any(r => r.enabled)));
        sky.Force = ForcedTimeOfDay.Night;
        e.Run(1.0);
        Assert.True(g.Object.activeSelf);
        Assert.True(MeshesShown(g));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Elsewhere_a_group_follows_the_city_lights_flag(bool lights)
    {
        Group g = null!;
        DayNightController d = null!;
        // On the highway the controller does not switch the look by itself, so isLights keeps the
        // value the test gives it.
        using var e = Load(SceneNames.highway, () => { g = BuildGroup(); d = new GameObject("dayNight").AddComponent<DayNightController>(); });
        d.isLights = lights;
        e.Run(0.2);
        Assert.Equal(lights, g.Object.activeSelf);
        // Flipping the flag covers both directions: a lit group going off and an inactive one
        // coming back on.
        d.isLights = !lights;
        e.Run(1.0);
        Assert.Equal(!lights, g.Object.activeSelf);
    }

    [Fact]
    public void Without_a_day_night_controller_a_group_is_left_as_authored()
    {
        Group g = null!;
        using var e = Load(SceneNames.highway, () => g = BuildGroup());
        e.GetModule<SkyClock>().Force = ForcedTimeOfDay.Night;
        // Longer than the second in which the other groups react, so a late change would still be
        // seen.
        e.Run(1.5);
        Assert.True(g.Object.activeSelf);
        Assert.True(MeshesShown(g));
    }
}
