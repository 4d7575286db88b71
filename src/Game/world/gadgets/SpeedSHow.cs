using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A speed board by the track showing the player's speed.</summary>
public class SpeedSHow : Behaviour
{
    public TextMesh3D? racerSpeed;

    private static readonly string[] Numbers = Enumerable.Range(0, 400).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private VehicleController? _player;
    private int _shown = -1;

    public override void Update()
    {
        if (_player == null)
        {
            var tagged = GameObject.FindWithTag("Player");
            if (tagged != null) _player = tagged.GetComponentInParent<VehicleController>();
        }
        if (_player == null || racerSpeed == null) return;
        var s = (int)_player.speed;
        if (s == _shown) return;
        _shown = s;
        racerSpeed.text = s >= 0 && s < Numbers.Length ? Numbers[s] : s.ToString(CultureInfo.InvariantCulture);
    }
}
