using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Keeps a set of materials on the decal of one, acting only when it changes.</summary>
public sealed class TextureFollower : Behaviour
{
    public Material? source;
    public Material[] followers = Array.Empty<Material>();
    private string? _texture;
    private bool _started;

    public override void LateUpdate()
    {
        if (source is null || (_started && source.texture == _texture)) return;
        _started = true;
        _texture = source.texture;
        foreach (var f in followers) f.texture = _texture;
    }
}

/// <summary>
/// Switches the driven rickshaw's head light on as dusk falls and off at dawn; in between the light button
/// is the player's, and the next turn of the sky switches it again.
/// </summary>
public sealed class HeadLightAtDusk : Behaviour
{
    public GameObject?[] lights = Array.Empty<GameObject?>();
    private int _dark = -1;
    private GameObject? _light;

    public override void LateUpdate()
    {
        var index = Prefs.GetInt(PrefKeys.currentPlayer);
        var light = index >= 0 && index < lights.Length ? lights[index] : null;
        var dark = SkyWeather.Report is DayPhase.Dusk or DayPhase.Night ? 1 : 0;
        if (dark == _dark && ReferenceEquals(light, _light)) return;
        _dark = dark;
        _light = light;
        if (light != null) light.SetActive(dark == 1);
    }
}
