namespace Rickshaw.Platform;

/// <summary>The phases of the day the sky reports.</summary>
public enum DayPhase { Night, Dawn, Day, Dusk }

/// <summary>An override of the sky's clock, chosen by the host for the whole run.</summary>
public enum ForcedTimeOfDay { None, Day, Night }

/// <summary>What the sky is doing besides the time of day.</summary>
public enum Weather { Clear, Cloudy, Rain, Fog }

/// <summary>
/// The engine's side of the sky: which sky is live in the scene and whether the host forces day or night.
/// The override outlives scene loads; the live sky does not, but the hour it reached does, so a sky that
/// carries the clock on goes on from there in the next scene.
/// </summary>
public sealed class SkyClock : IEngineModule
{
    private SkyWeather? _sky;

    /// <summary>Day or night for every scene of this run, whatever the sky's own clock says.</summary>
    public ForcedTimeOfDay Force { get; set; }

    /// <summary>The scene's sky, if it has one.</summary>
    public SkyWeather? Sky => _sky != null ? _sky : null;

    /// <summary>The hour the last sky of this run had reached, or null before any sky ran.</summary>
    public float? LastHour { get; private set; }

    internal void Register(SkyWeather sky) => _sky = sky;

    internal void Unregister(SkyWeather sky)
    {
        if (!ReferenceEquals(_sky, sky)) return;
        LastHour = sky.hour;
        _sky = null;
    }

    internal void Reached(float hour) => LastHour = hour;

    /// <summary>The phase now: the forced one, else the live sky's; null when the scene has no sky and nothing is forced.</summary>
    public DayPhase? Phase => Force switch
    {
        ForcedTimeOfDay.Day => DayPhase.Day,
        ForcedTimeOfDay.Night => DayPhase.Night,
        _ => _sky != null ? _sky.ClockPhase : null,
    };

    void IEngineModule.SceneUnloaded()
    {
        if (_sky != null) LastHour = _sky.hour;
        _sky = null;
    }
}

/// <summary>
/// The scene's sky and weather: a clock that runs through a day in <see cref="cycleLength"/> seconds of scaled
/// time and reports its phase. As it goes it blends the sky and fog colour, the sun's strength and colour and,
/// when the scene gives them, the ambient colours, from day through twilight to night. The host can force day
/// or night (<see cref="SkyClock.Force"/>); the report and the look then say so and the clock keeps running
/// underneath.
/// </summary>
public sealed class SkyWeather : Behaviour
{
    /// <summary>Seconds of scaled time for a whole day; 0 or less stops the clock.</summary>
    public float cycleLength = 600f;
    /// <summary>Hour of the day, 0 to 24.</summary>
    public float hour = 12f;
    /// <summary>Go on from the hour the previous scene's sky reached, so the day runs through a session.</summary>
    public bool carryClock;
    public float dawnStart = 5f;
    public float dayStart = 7f;
    public float duskStart = 18f;
    public float nightStart = 20f;
    public Weather weather = Weather.Clear;
    /// <summary>The sun; its intensity and colour follow the hour. Optional.</summary>
    public Light? sun;
    public float sunIntensity = 1.1f;
    public float moonIntensity = 0.15f;
    public Color sunColor = new(1f, 0.95f, 0.85f);
    public Color moonColor = new(0.45f, 0.52f, 0.75f);
    public Color daySky = new(0.53f, 0.75f, 0.95f);
    public Color nightSky = new(0.03f, 0.04f, 0.1f);
    public Color twilightSky = new(0.85f, 0.5f, 0.35f);
    /// <summary>Blend the ambient colours too; off where a scene switches baked lighting sets itself.</summary>
    public bool driveAmbient;
    public Color dayAmbientSky = new(0.6f, 0.68f, 0.8f);
    public Color dayAmbientGround = new(0.36f, 0.33f, 0.28f);
    public Color nightAmbientSky = new(0.2f, 0.24f, 0.42f);
    public Color nightAmbientGround = new(0.06f, 0.06f, 0.1f);

    /// <summary>The time of day that the scene's components see (a forced phase wins).</summary>
    public static DayPhase? Report => Engine.Current?.FindModule<SkyClock>()?.Phase;

    /// <summary>True when the time of day reported now is day.</summary>
    public static bool IsDay => Report == DayPhase.Day;

    /// <summary>True when the time of day reported now is night.</summary>
    public static bool IsNight => Report == DayPhase.Night;

    /// <summary>The phase now, forced or not.</summary>
    public DayPhase phase => Engine.Current?.FindModule<SkyClock>()?.Phase ?? ClockPhase;

    /// <summary>The phase of this sky's own clock.</summary>
    public DayPhase ClockPhase => PhaseAt(hour);

    /// <summary>How much daylight the look shows now: 1 by day, 0 by night, between at dawn and dusk (a forced phase wins).</summary>
    public float daylight => (Engine.Current?.FindModule<SkyClock>()?.Force ?? ForcedTimeOfDay.None) switch
    {
        ForcedTimeOfDay.Day => 1f,
        ForcedTimeOfDay.Night => 0f,
        _ => DaylightAt(hour),
    };

    public DayPhase PhaseAt(float h)
    {
        h = Wrap(h);
        if (h >= nightStart || h < dawnStart) return DayPhase.Night;
        if (h < dayStart) return DayPhase.Dawn;
        if (h < duskStart) return DayPhase.Day;
        return DayPhase.Dusk;
    }

    /// <summary>Daylight at an hour: rising through the dawn, falling through the dusk, smoothly.</summary>
    public float DaylightAt(float h)
    {
        h = Wrap(h);
        var t = PhaseAt(h) switch
        {
            DayPhase.Day => 1f,
            DayPhase.Night => 0f,
            DayPhase.Dawn => (h - dawnStart) / MathF.Max(0.01f, dayStart - dawnStart),
            _ => 1f - (h - duskStart) / MathF.Max(0.01f, nightStart - duskStart),
        };
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public override void Awake()
    {
        var clock = Engine.Current?.GetModule<SkyClock>();
        if (clock is null) return;
        if (carryClock && clock.LastHour is { } last) hour = last;
        hour = Wrap(hour);
        clock.Register(this);
        ApplyLook();
    }

    public override void OnDestroy() => Engine.Current?.FindModule<SkyClock>()?.Unregister(this);

    public override void Update()
    {
        if (cycleLength > 0f) hour = Wrap(hour + 24f * Time.deltaTime / cycleLength);
        Engine.Current?.FindModule<SkyClock>()?.Reached(hour);
        ApplyLook();
    }

    private void ApplyLook()
    {
        var e = Engine.Current;
        if (e is null) return;
        var d = daylight;
        // Twilight colours the sky most halfway between night and day.
        var sky = d >= 1f ? daySky : d <= 0f ? nightSky : Color.Lerp(Color.Lerp(nightSky, daySky, d), twilightSky, 0.6f * (1f - MathF.Abs(2f * d - 1f)));
        if (weather is Weather.Cloudy or Weather.Rain) sky = Color.Lerp(sky, Color.grey, 0.5f);
        var rs = e.RenderSettings;
        rs.skyColor = sky;
        rs.fogColor = sky;
        // The scene's own fog stays; fog and rain bring it in where the scene has none.
        if (weather is Weather.Fog or Weather.Rain) rs.fog = true;
        if (driveAmbient)
        {
            rs.ambientSkyColor = d >= 1f ? dayAmbientSky : d <= 0f ? nightAmbientSky : Color.Lerp(nightAmbientSky, dayAmbientSky, d);
            rs.ambientGroundColor = d >= 1f ? dayAmbientGround : d <= 0f ? nightAmbientGround : Color.Lerp(nightAmbientGround, dayAmbientGround, d);
            rs.ambientEquatorColor = rs.ambientGroundColor;
        }
        if (sun != null)
        {
            sun.intensity = moonIntensity + (sunIntensity - moonIntensity) * d;
            sun.color = d >= 1f ? sunColor : d <= 0f ? moonColor : Color.Lerp(moonColor, sunColor, d);
        }
    }

    private static float Wrap(float h)
    {
        h %= 24f;
        return h < 0f ? h + 24f : h;
    }
}

/// <summary>One set of baked lighting: the ambient colours a scene is lit with.</summary>
public sealed record LightingScenario(string name, Color ambientSkyColor, Color ambientGroundColor)
{
    /// <summary>A dark blue night.</summary>
    public static readonly LightingScenario Night = new("night", new Color(0.1f, 0.13f, 0.28f), new Color(0.05f, 0.05f, 0.1f));
    /// <summary>A warm sky over a brown ground.</summary>
    public static readonly LightingScenario Day = new("day", new Color(0.62f, 0.7f, 0.8f), new Color(0.35f, 0.32f, 0.28f));
}

/// <summary>
/// Switches a scene between its sets of baked lighting. An index outside the list is logged and changes nothing.
/// </summary>
public sealed class LightingScenarioSwitcher : Behaviour
{
    public LightingScenario[] lightingScenarios = Array.Empty<LightingScenario>();
    /// <summary>The set in use; -1 before the first switch.</summary>
    public int currentLightingScenario { get; private set; } = -1;

    public void LoadLightingScenario(int index)
    {
        if (index < 0 || index >= lightingScenarios.Length)
        {
            Log.Warning($"No lighting scenario {index} on '{gameObject.name}'");
            return;
        }
        var s = lightingScenarios[index];
        var e = Engine.Current;
        if (e is not null)
        {
            e.RenderSettings.ambientSkyColor = s.ambientSkyColor;
            e.RenderSettings.ambientGroundColor = s.ambientGroundColor;
        }
        currentLightingScenario = index;
    }
}

/// <summary>Marks a camera that draws the sun's lens flare; disabling it hides the flare for that camera.</summary>
public sealed class LensFlareLayer : Behaviour
{
}
