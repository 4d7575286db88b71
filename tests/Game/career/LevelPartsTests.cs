/*
 * Checks the pieces a level is built from: the objects and light it switches on at load, the
 * passengers' materials, the pickup after refuelling, the typed text, the table of city levels and
 * the boarding of a race passenger. Some tests load a career scene and add their own objects to
 * it, while the material and table tests call static code with no host. UI_Controller's level
 * fields are static and outlive a test, so a test that sets them has to put them back.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class LevelPartsTests
{
    [Fact]
    public void A_level_switches_its_objects_and_applies_its_light_when_it_loads()
    {
        using var host = Host(new CareerSetup());
        // Each object starts in the state opposite to the one expected, so an object the level
        // failed to touch would show up.
        var on = new GameObject("On", null, false);
        var off = new GameObject("Off");
        var start = new GameObject("StartObj", null, false);
        var sun = new GameObject("Sun", null, false);
        var sky = new Material(Color.blue, "sky");
        // Kept inactive while the components are added, so that they wake with their fields
        // already filled in; activating it further down sets both off together.
        var root = new GameObject("Extra Level", null, false);
        root.AddComponent<levels_Things>(t =>
        {
            t.startObj = start;
            t.activate = new[] { on };
            t.de_activate = new[] { off };
        });
        root.AddComponent<Level_Settings>(s =>
        {
            s.Sky_color = Color.red;
            s.Equator_Color = Color.green;
            s.Sky = sky;
            s.Directional_Light = sun;
            s.IsLight = true;
        });
        root.SetActive(true);
        Assert.Same(root.GetComponent<levels_Things>(), levels_Things.instance);
        Assert.Equal(Color.red, host.Engine.RenderSettings.ambientSkyColor);
        Assert.Equal(Color.green, host.Engine.RenderSettings.ambientEquatorColor);
        Assert.Same(sky, host.Engine.RenderSettings.skybox);
        Assert.True(sun.activeSelf);
        // The instance and the light are right as soon as the root is activated, but the object
        // lists are checked only after a step.
        host.Step();
        Assert.True(on.activeSelf && start.activeSelf);
        Assert.False(off.activeSelf);
    }

    /// <summary>
    /// The last column is the material index, with -1 for no material. In the offroad rows with
    /// level 0 the result goes 0, 2, -1 as the offroad number goes 0, 2, 7, so that number matters
    /// there. The highway gives 0 even at level 9.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.city, 0, 0, false, 0)]
    [InlineData(SceneNames.city, 4, 0, false, 1)]
    [InlineData(SceneNames.city, 8, 0, false, 2)]
    [InlineData(SceneNames.city, 12, 0, false, 2)]
    [InlineData(SceneNames.city, 4, 0, true, -1)]
    [InlineData(SceneNames.highway, 9, 0, false, 0)]
    [InlineData(SceneNames.offroad, 0, 0, false, 0)]
    [InlineData(SceneNames.offroad, 4, 5, false, 1)]
    [InlineData(SceneNames.offroad, 0, 2, false, 2)]
    [InlineData(SceneNames.offroad, 0, 7, false, -1)]
    public void Passengers_dress_by_the_level(string scene, int level, int offroadLevel, bool free, int material)
    {
        UI_Controller.levelNum = level;
        UI_Controller.offroadLevelNum = offroadLevel;
        UI_Controller.freeMode = free;
        Assert.Equal(material, changePassengerTexture.MaterialFor(scene));
        // Puts the static fields back to their defaults for the tests that follow.
        UI_Controller.levelNum = 0;
        UI_Controller.offroadLevelNum = 0;
        UI_Controller.freeMode = false;
    }

    [Fact]
    public void On_a_low_tank_level_the_pickup_appears_once_after_refuelling_and_the_pump_route_goes()
    {
        using var host = Host(new CareerSetup { Level = 2 });
        SkipIntro(host);
        Assert.True(GameObject.FindWithTag("path") != null);
        Assert.DoesNotContain(host.All<readyToSit>(), r => r.gameObject.activeInHierarchy);
        // Raises the flag that stands for a finished refuelling. It is cleared within the next two
        // steps, so the pickup is opened once and not on every frame.
        activePickUpPoint.activePickPoint = true;
        host.Step(2);
        Assert.False(activePickUpPoint.activePickPoint);
        Assert.Single(host.All<readyToSit>(), r => r.gameObject.activeInHierarchy);
        Assert.True(GameObject.FindWithTag("path") == null);
    }

    [Fact]
    public void A_typing_cut_short_types_the_whole_text_again_next_time()
    {
        using var host = Host(new CareerSetup());
        var label = new GameObject("Typed").AddComponent<Text>();
        label.gameObject.AddComponent<typeWriter>(t =>
        {
            t.myText = label;
            t.str = "Can you pick me up?";
        });
        host.Run(3);
        label.gameObject.SetActive(false);
        // The label is emptied by hand, so the full text at the end must come from a fresh typing
        // that starts at the first letter.
        label.text = "";
        label.gameObject.SetActive(true);
        host.Run(20);
        Assert.Equal("Can you pick me up?", label.text);
    }
}

/// <summary>
/// Holds the table of city levels to the rules that other code relies on, such as the passenger
/// count on the fare slip, so a changed row that breaks one is caught without playing the level.
/// </summary>
public class CareerLevelTableTests
{
    [Fact]
    public void The_town_levels_follow_the_career_rules()
    {
        var levels = Rickshaw.Scenes.CareerLevels.City;
        Assert.Equal(Enumerable.Range(0, 10), levels.Select(l => l.Index));
        foreach (var l in levels)
        {
            // Parking ends the levels from index 5 on. The next line holds EndsWithParking to the
            // same answer, so the rule and the table cannot drift apart.
            Assert.Equal(l.Index >= 5, l.Parking is not null);
            Assert.Equal(Rickshaw.Scenes.CareerLevels.EndsWithParking(l.Index), l.Parking is not null);
            Assert.Equal(l.PumpFirst, l.FuelStation is not null);
            Assert.Equal(l.Index > 3 ? 4 : 2, l.Passengers); // what the fare slip counts
            if (l.PumpFirst) Assert.InRange(l.Fuel, 0.01f, 0.75f); // low enough for the station to serve
            Assert.All(l.Groups, g => Assert.NotEqual(g.Pickup, g.DropOff));
        }
        // Index 0 has no parking in the career, so the true here comes from the free roam argument
        // alone.
        Assert.True(Rickshaw.Scenes.CareerLevels.EndsWithParking(0, freeRoam: true));
        Assert.NotNull(Rickshaw.Scenes.CareerLevels.FreeRoam.Parking);
    }
}

public class RacePassengerTests
{
    [Fact]
    public void A_race_passenger_walks_while_the_rickshaw_waits_and_boards_after_five_seconds()
    {
        using var host = Host(new CareerSetup());
        var seat = new GameObject("Seat");
        seat.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var trigger = seat.AddComponent<sit_in_AI>();
        var walker = new GameObject("RacePassenger");
        // At speed 4 the 10 units to the seat take 2.5 s.
        walker.AddComponent<NavMeshAgent>(a => a.speed = 4f);
        var anim = walker.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("walk", 1f, true)).AddClip(new AnimationClip("sitting", 1f)));
        var p = walker.AddComponent<AI_Passenger>(a =>
        {
            a.destination = seat.transform;
            a.myAnim = anim;
        });
        // The rickshaw has not arrived yet, so the walker must stay at the origin; these 2 s still
        // count towards the 5 s before boarding.
        host.Run(2);
        Assert.Equal(System.Numerics.Vector3.Zero, walker.transform.position);
        trigger.isReached = true;
        host.Run(2.5); // there by now, but not allowed in before 5 s
        Assert.False(p.isOnce);
        Assert.True(anim.IsPlaying("walk"));
        // 2 + 2.5 + 0.6 = 5.1 s since the start, just past the limit. Counted from the rickshaw's
        // arrival it would be only 3.1 s.
        host.Run(0.6);
        Assert.True(p.isOnce);
        // Boarding also clears the seat's flag, so the arrival is used up.
        Assert.False(trigger.isReached);
        Assert.True(anim.IsPlaying("sitting"));
    }
}
