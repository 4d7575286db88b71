/*
 * Sets the road lights and window texture each frame from the sky's reported phase; a report other
 * than Day or Night changes nothing, so the last look stays.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Road lights and lit windows at night, dark windows by day.</summary>
public class NightTextures : Behaviour
{
    public GameObject? roadLights;
    public Material? winMat;
    public string? winTextureDay;
    public string? winTextureNight;
    public bool dayTextureApplied;

    public override void Update()
    {
        var phase = SkyWeather.Report;
        if (phase == DayPhase.Day)
        {
            if (roadLights != null) roadLights.SetActive(false);
            if (winMat is not null) winMat.texture = winTextureDay;
            // Only records which look was set last; the writes above repeat every frame regardless
            // of it.
            dayTextureApplied = true;
        }
        else if (phase == DayPhase.Night)
        {
            if (roadLights != null) roadLights.SetActive(true);
            if (winMat is not null) winMat.texture = winTextureNight;
            dayTextureApplied = false;
        }
    }
}
