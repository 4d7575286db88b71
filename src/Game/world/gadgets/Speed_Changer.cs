using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>On an opponent rickshaw of the passenger race: keeps its top speed near the player's, a little above when behind, below when ahead.</summary>
public class Speed_Changer : Behaviour
{
    public const float Step = 20f;

    private VehicleController? _own;
    private ShowPosition? _ownPosition;

    public override void Start()
    {
        _own = GetComponent<VehicleController>();
        _ownPosition = GetComponent<ShowPosition>();
        InvokeRepeating(Compare, 3f, 3f);
    }

    public void Compare()
    {
        var player = CareerKit.CurrentRickshaw();
        if (player == null || _own == null || _ownPosition == null) return;
        var theirs = player.GetComponent<ShowPosition>();
        var pv = player.GetComponent<VehicleController>();
        if (theirs == null || pv == null || theirs.PositionCounter == _ownPosition.PositionCounter) return;
        _own.maxspeed = _ownPosition.PositionCounter < theirs.PositionCounter ? pv.maxspeed + Step : pv.maxspeed - Step;
    }
}
