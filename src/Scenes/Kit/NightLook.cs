using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;

namespace Rickshaw.Scenes;

/// <summary>
/// The sky of a career scene and the day/night switches over its town: in "city" the city's own switch
/// (road, pavement and stone tints and textures, baked lighting, glowing lamp heads) with the street lamps
/// as a light group; in "offroad" light groups for the lamps and the canopies; elsewhere the lamps follow
/// the night directly. Lit windows everywhere.
/// </summary>
public static class NightLook
{
    /// <summary>
    /// The city materials' textures: road and pavement by day at 0 and 1, by night at 2 and 3. They cover their
    /// colour, so the switch's tints keep the road dark and the paving light as the town's look wants.
    /// </summary>
    public static readonly string[] CityTextures = { "cityAsphalt", "cityPaving", "cityAsphalt", "cityPaving" };
    public const string WindowsDay = "windows";
    public const string WindowsNight = "windowsLit";

    /// <summary>The city's baked lighting: night at 0, day at 1, as its switch expects.</summary>
    public static readonly LightingScenario[] CityLighting =
    {
        new("night", TownLook.NightAmbientSky, TownLook.NightAmbientGround),
        new("day", TownLook.DayAmbientSky, TownLook.DayAmbientGround),
    };

    /// <summary>
    /// The scene's sky over <paramref name="town"/>: a day of <paramref name="cycleLength"/> seconds that starts at
    /// <paramref name="startHour"/> in the first scene of a run and goes on from the last scene's hour after that.
    /// </summary>
    public static SkyWeather Sky(BuiltTown town, TownLook day, TownLook night, float cycleLength, float startHour, bool driveAmbient)
    {
        var go = new GameObject("Sky", town.root.transform);
        return go.AddComponent<SkyWeather>(s =>
        {
            s.cycleLength = cycleLength;
            s.hour = startHour;
            s.carryClock = true;
            s.sun = town.sun.GetComponent<Light>();
            s.sunIntensity = TownLook.SunIntensity;
            s.moonIntensity = TownLook.MoonIntensity;
            s.sunColor = TownLook.SunColor;
            s.moonColor = TownLook.MoonColor;
            s.daySky = day.sky;
            s.nightSky = night.sky;
            s.twilightSky = new Color(0.86f, 0.56f, 0.42f);
            s.driveAmbient = driveAmbient;
            s.dayAmbientSky = TownLook.DayAmbientSky;
            s.dayAmbientGround = TownLook.DayAmbientGround;
            s.nightAmbientSky = TownLook.NightAmbientSky;
            s.nightAmbientGround = TownLook.NightAmbientGround;
        });
    }

    /// <summary>
    /// Puts the day/night switches of scene <paramref name="scene"/> over <paramref name="town"/>; returns the
    /// city's day/night controller, or null in the other scenes.
    /// </summary>
    public static DayNightController? Wire(string scene, BuiltTown town)
    {
        var m = town.materials;
        var root = new GameObject("dayNight", town.root.transform);
        // Every wall takes the window decal of one master material.
        var master = new Material(Color.white, "windowsMaster") { texture = WindowsDay };
        root.AddComponent<TextureFollower>(f => { f.source = master; f.followers = m.walls.ToArray(); });

        DayNightController? city = null;
        // A light group starts switched on, so that its check gets going and switches it for the hour.
        void Group(GameObject g)
        {
            g.SetActive(true);
            g.AddComponent<LightsHandler>();
        }
        NightTextures Windows(GameObject? lights, Material? mat) =>
            new GameObject("nightTextures", root.transform).AddComponent<NightTextures>(n =>
            {
                n.roadLights = lights;
                n.winMat = mat;
                n.winTextureDay = WindowsDay;
                n.winTextureNight = WindowsNight;
            });

        if (scene == SceneNames.city)
        {
            // The city's tints carry an alpha of no meaning, so these stay solid.
            Material[] tinted = { m.road, m.pavement, m.stone };
            foreach (var t in tinted) t.opaque = true;
            var sets = root.AddComponent<LightingScenarioSwitcher>(l => l.lightingScenarios = CityLighting);
            city = root.AddComponent<DayNightController>(d =>
            {
                d.cityMaterials = tinted;
                d.newCityEmissiveMaterials = new Material?[] { m.lamp };
                d.cityTextures = CityTextures;
                d.lightingScenarios = sets;
            });
            if (town.lampGlow != null) Group(town.lampGlow);
            Windows(town.stationLights, master);
        }
        else if (scene == SceneNames.offroad)
        {
            if (town.lampGlow != null) Group(town.lampGlow);
            Group(town.stationLights);
            Windows(null, master);
        }
        else
        {
            Windows(town.lampGlow, master);
            Windows(town.stationLights, null);
        }
        return city;
    }
}
