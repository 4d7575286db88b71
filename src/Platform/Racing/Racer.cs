using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// One racer's record, kept by the <see cref="RaceManager"/>: its place, laps, checkpoints, lap times and
/// whether it has finished or is out. It sits on the root of the racer's vehicle.
/// </summary>
public sealed class Racer : Behaviour
{
    public string racerName = "";
    public bool isPlayer;

    /// <summary>1 = leading.</summary>
    public int rank { get; internal set; } = 1;
    /// <summary>Completed laps (-1 on the grid, before the first crossing of the start line).</summary>
    public int lap { get; internal set; } = -1;
    /// <summary>Checkpoints passed on the current lap.</summary>
    public int checkpoint { get; internal set; }
    public float distanceToNext { get; internal set; }
    /// <summary>Distance covered since the start line, laps included: what ranks racers still running.</summary>
    public float progress { get; internal set; }
    /// <summary>Nearest centreline point.</summary>
    public int trackIndex { get; internal set; } = -1;
    public float lateral { get; internal set; }
    public float lastLapTime { get; internal set; }
    /// <summary>Best lap of this race in seconds, 0 before the first lap.</summary>
    public float bestLapTime { get; internal set; }
    /// <summary>Seconds since the start signal, frozen at the finish.</summary>
    public float totalTime { get; internal set; }
    public bool finished { get; internal set; }
    public bool knockedOut { get; internal set; }
    public int finishOrder { get; internal set; }
    /// <summary>Times the racer was put back on the track.</summary>
    public int respawns { get; internal set; }
    internal float LapStart;
    /// <summary>Race time at which the current lap began.</summary>
    public float lapStartTime => LapStart;
    internal int OutOrder;
    internal float FlipTime, OffTime, StuckTime, StuckFrom;

    private VehicleController? _vehicle;
    public VehicleController? vehicle => _vehicle != null ? _vehicle : _vehicle = GetComponent<VehicleController>();

    private string? _finalTime;

    /// <summary>The total race time as the screen shows it ("mm:ss:cc"; to the tenth while the race runs).</summary>
    public string totalRaceTime
    {
        get
        {
            if (!finished) return RaceManager.TimeText(totalTime);
            if (_finalTime is null)
            {
                var c = new char[8];
                RaceManager.Format(totalTime, c);
                _finalTime = new string(c);
            }
            return _finalTime;
        }
    }

    public bool running => !finished && !knockedOut;

    public Vector3 position => transform.position;
}
