/*
 * Start collects the racers' ShowPosition components by tag and schedules Rank. Rank sorts Riders
 * in place, highest PositionCounter first, and writes each place into PositionNumber, so an index
 * in Riders is a place, not a fixed racer.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Ranks the passenger-race racers by the markers they have passed, ten times a second.</summary>
public class PositionManger : Behaviour
{
    public ShowPosition?[] Riders = Array.Empty<ShowPosition?>();

    public override void Start()
    {
        if (levels_Things.instance != null && levels_Things.instance.is_Two_Opponent)
        {
            Riders = new ShowPosition?[3];
            Riders[2] = Tagged("opponent2");
        }
        if (Riders.Length < 2) Array.Resize(ref Riders, 2);
        Riders[0] = Tagged("myPlayer");
        Riders[1] = Tagged("opponent");
        InvokeRepeating(Rank, 1f, 0.1f);
    }

    private static ShowPosition? Tagged(string tag)
    {
        var go = GameObject.FindWithTag(tag);
        return go != null ? go.GetComponent<ShowPosition>() : null;
    }

    public void Rank()
    {
        var r = Riders;
        // Insertion sort; the strict comparison lets tied racers keep their order. Counters 4, 7,
        // 7 become 7, 7, 4.
        for (var i = 1; i < r.Length; i++)
        {
            var x = r[i];
            var j = i - 1;
            while (j >= 0 && Counter(r[j]) < Counter(x))
            {
                r[j + 1] = r[j];
                j--;
            }
            r[j + 1] = x;
        }
        for (var i = 0; i < r.Length; i++)
        {
            var racer = r[i];
            if (racer != null) racer.PositionNumber = i + 1;
        }
    }

    /// <summary>
    /// A missing racer sorts behind the others.
    /// </summary>
    private static int Counter(ShowPosition? p) => p != null ? p.PositionCounter : int.MinValue;
}
