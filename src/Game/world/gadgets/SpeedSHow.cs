using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A 3D sign showing the speed of the player's vehicle (the object tagged "Player"), in whole km/h.</summary>
public class SpeedSHow : Behaviour
{
    public TextMesh3D? racerSpeed;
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
        racerSpeed!.text = kmh.ToString(CultureInfo.InvariantCulture);
    }
}
