using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The city's day and night looks: textures, material tints, baked lighting and the glow of windows. The
/// first day or night report decides the look; after that it changes only at the other extreme, so dawn
/// and dusk keep whatever was last shown.
/// </summary>
public class DayNightController : Behaviour
{
    public static DayNightController? instance;

    public Material?[] cityMaterials = System.Array.Empty<Material?>();
    public Material?[] newCityEmissiveMaterials = System.Array.Empty<Material?>();
    /// <summary>Day textures at 0 and 1, night textures at 2 and 3.</summary>
    public string?[] cityTextures = System.Array.Empty<string?>();
    public LightingScenarioSwitcher? lightingScenarios;

    /// <summary>Street and window lights are on.</summary>
    public bool isLights;
    public bool isNight;
    public bool isDay;

    private static readonly Color NightTint0 = new(0.78431374f, 0.78431374f, 0.78431374f, 0f);
    private static readonly Color NightTint1 = new(0.78431374f, 0.78431374f, 0.78431374f, 0f);
    private static readonly Color NightTint2 = new(0.29411766f, 0.29411766f, 0.29411766f, 1f);
    private static readonly Color DayTint0 = new(0.39215687f, 0.39215687f, 0.39215687f, 0f);
    private static readonly Color DayTint1 = new(0.36862746f, 0.36862746f, 0.36862746f, 0f);
    private static readonly Color DayTint2 = new(0.6039216f, 0.6039216f, 0.6039216f, 1f);

    public override void OnEnable() => instance = this;

    public override void Update()
    {
        if (Scenes.ActiveSceneName != SceneNames.city || lightingScenarios == null) return;
        var phase = SkyWeather.Report;
        if (phase == DayPhase.Night && !isNight) ToNight();
        else if (phase == DayPhase.Day && !isDay) ToDay();
    }

    private void ToNight()
    {
        SetTexture(0, 2);
        SetTexture(1, 3);
        lightingScenarios!.LoadLightingScenario(0);
        SetColor(0, NightTint0);
        SetColor(1, NightTint1);
        SetColor(2, NightTint2);
        isLights = true;
        SetEmission(true);
        isDay = false;
        isNight = true;
    }

    private void ToDay()
    {
        SetTexture(0, 0);
        SetTexture(1, 1);
        lightingScenarios!.LoadLightingScenario(1);
        SetColor(0, DayTint0);
        SetColor(1, DayTint1);
        SetColor(2, DayTint2);
        isLights = false;
        SetEmission(false);
        isDay = true;
        isNight = false;
    }

    private Material? CityMaterial(int index) => index < cityMaterials.Length ? cityMaterials[index] : null;

    private void SetTexture(int material, int texture)
    {
        var m = CityMaterial(material);
        if (m is not null && texture < cityTextures.Length) m.texture = cityTextures[texture];
    }

    private void SetColor(int material, Color c)
    {
        var m = CityMaterial(material);
        if (m is not null) m.color = c;
    }

    // The renderer glows any material whose emission is not black, so the colour alone switches it.
    private void SetEmission(bool on)
    {
        var m = newCityEmissiveMaterials.Length > 0 ? newCityEmissiveMaterials[0] : null;
        if (m is not null) m.emission = on ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 1f);
    }
}
