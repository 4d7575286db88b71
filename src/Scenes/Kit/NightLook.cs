using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The city's materials that change between day and night, shared by every renderer that uses them.</summary>
public sealed record CityMaterials(Material Walls, Material Roads, Material Roofs, Material WindowGlow, Material Windows);

/// <summary>
/// Builders for the sky and the night look of a career scene: the sky clock, the city's day/night switch
/// with its two lighting sets, street-light groups and lit windows.
/// </summary>
public static class NightLook
{
    public static readonly string[] CityTextures = { "city_walls_day", "city_roads_day", "city_walls_night", "city_roads_night" };
    public const string WindowsDay = "windows_day";
    public const string WindowsNight = "windows_night";

    /// <summary>The scene's sky: a day of <paramref name="cycleLength"/> seconds starting at <paramref name="startHour"/>.</summary>
    public static SkyWeather Sky(float cycleLength, float startHour, Weather weather = Weather.Clear)
    {
        var go = new GameObject("weatherAndSkyData");
        var sun = new GameObject("sun", go.transform);
        sun.transform.localRotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>(l => l.type = LightType.Directional);
        return go.AddComponent<SkyWeather>(s => { s.cycleLength = cycleLength; s.hour = startHour; s.weather = weather; s.sun = light; });
    }

    public static CityMaterials NewCityMaterials() => new(
        new Material(new Color(0.78f, 0.72f, 0.62f), "cityWalls") { texture = CityTextures[0] },
        new Material(new Color(0.25f, 0.25f, 0.27f), "cityRoads") { texture = CityTextures[1] },
        new Material(new Color(0.5f, 0.42f, 0.36f), "cityRoofs"),
        new Material(new Color(0.95f, 0.85f, 0.55f), "windowGlow"),
        new Material(new Color(0.8f, 0.85f, 0.9f), "windows") { texture = WindowsDay });

    /// <summary>The city's day/night switch over <paramref name="m"/>, with night at lighting set 0 and day at 1.</summary>
    public static DayNightController CitySwitch(CityMaterials m)
    {
        var go = new GameObject("dayNightController");
        var sets = go.AddComponent<LightingScenarioSwitcher>(l => l.lightingScenarios = new[] { LightingScenario.Night, LightingScenario.Day });
        return go.AddComponent<DayNightController>(d =>
        {
            d.cityMaterials = new Material?[] { m.Walls, m.Roads, m.Roofs };
            d.newCityEmissiveMaterials = new Material?[] { m.WindowGlow };
            d.cityTextures = CityTextures;
            d.lightingScenarios = sets;
        });
    }

    /// <summary>
    /// A group of street lamps: the poles stand always, the lamp heads (children of the group) light with the
    /// night. Returns the group's switch.
    /// </summary>
    public static LightsHandler StreetLights(string name, Transform? parent, IEnumerable<Vector3> positions)
    {
        var poles = new GameObject(name + "Poles", parent);
        var group = new GameObject(name, parent);
        var pole = new Material(new Color(0.2f, 0.2f, 0.22f), "lampPole");
        var lamp = new Material(new Color(1f, 0.9f, 0.6f), "lampHead") { emission = new Color(1f, 0.85f, 0.5f), unlit = true };
        var k = 0;
        foreach (var p in positions)
        {
            var post = new GameObject("pole" + k, poles.transform);
            post.transform.position = p + new Vector3(0, 2.5f, 0);
            post.transform.localScale = new Vector3(0.15f, 5f, 0.15f);
            post.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Cylinder; r.material = pole; });
            var head = new GameObject("lamp" + k, group.transform);
            head.transform.position = p + new Vector3(0, 5.1f, 0);
            head.transform.localScale = new Vector3(0.5f, 0.35f, 0.5f);
            head.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = lamp; r.castShadows = false; });
            head.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.85f, 0.55f); l.range = 14f; l.intensity = 1.4f; });
            k++;
        }
        return group.AddComponent<LightsHandler>();
    }

    /// <summary>Lit windows and road lights for the night, dark windows by day.</summary>
    public static NightTextures Windows(CityMaterials m, GameObject? roadLights) =>
        new GameObject("nightTextures").AddComponent<NightTextures>(n =>
        {
            n.roadLights = roadLights;
            n.winMat = m.Windows;
            n.winTextureDay = WindowsDay;
            n.winTextureNight = WindowsNight;
        });
}
