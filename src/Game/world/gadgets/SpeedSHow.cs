using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A 3D sign showing the speed of the player's vehicle (the object tagged "Player"), in whole km/h.</summary>
public class SpeedSHow : Behaviour
{
    public TextMesh3D? racerSpeed;
    // Whole km/h as text, made once: the sign changes nearly every frame at racing speed.
    private static readonly string[] Numbers = Enumerable.Range(0, 400).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private VehicleController? _player;
    private int _shown = -1;

    public override void Update()
    {
        if (racerSpeed == null) return;
        if (_player == null)
        {
            var tagged = GameObject.FindWithTag("Player");
            if (tagged) _player = tagged!.GetComponentInParent<VehicleController>();
            if (_player == null) return;
        }
        var kmh = (int)_player!.speed;
        if (kmh == _shown) return;
        _shown = kmh;
        racerSpeed!.text = kmh >= 0 && kmh < Numbers.Length ? Numbers[kmh] : kmh.ToString(CultureInfo.InvariantCulture);
    }
}
