using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Catch-up on a computer car: far behind the player it may go faster, far ahead it is held back. The race
/// driver keeps what this allows within its car's real top speed and margin.
/// </summary>
public class AIHelper : Behaviour
{
    public GameObject? player;
    public const float Gap = 150f, BehindSpeed = 350f, AheadSpeed = 200f;

    private VehicleController? _vehicle;

    public override void Start() => _vehicle = GetComponent<VehicleController>();

    public override void Update()
    {
        if (player == null) player = GameObject.FindWithTag("Player");
        if (player == null || _vehicle == null) return;
        var d = Vector3.Dot(transform.position - player.transform.position, transform.forward);
        if (d < -Gap) _vehicle.maxspeed = BehindSpeed;
        else if (d > Gap) _vehicle.maxspeed = AheadSpeed;
    }
}
