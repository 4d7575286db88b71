using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Racing;

/// <summary>One passenger race: where along the village road it starts, how long it runs, where each racer's passengers wait.</summary>
public sealed record PassengerRaceLevel(int Index, float Start, float Length, float PlayerPickup, float OpponentPickup, float Opponent2Pickup,
    bool TwoOpponents, float OpponentSpeed)
{
    /// <summary>Metres between two position markers.</summary>
    public const float MarkerGap = 40f;
    public int Markers => (int)(Length / MarkerGap);
    public float Finish => Start + Length;
}

/// <summary>The ten passenger races on the village road.</summary>
public static class MultiPlayerLevels
{
    /// <summary>The village road: a long loop of straights, sweepers and two tight corners through the fields.</summary>
    public static readonly TrackLayout Village = new(
        SceneNames.multiPlayer, "Village Road",
        new Vector2[]
        {
            new(0, -200), new(0, 100), new(30, 260), new(140, 330), new(300, 320), new(420, 240), new(450, 100), new(400, -20),
            new(300, -60), new(250, -150), new(300, -260), new(260, -380), new(120, -430), new(-20, -400), new(-40, -300),
        },
        6f,
        new Color(0.45f, 0.66f, 0.32f), new Color(0.62f, 0.52f, 0.36f), new Color(0.6f, 0.78f, 0.95f),
        new Color(0.75f, 0.72f, 0.66f), new Color(0.85f, 0.1f, 0.1f), Color.white,
        Array.Empty<float>(), Array.Empty<(float, float)>(), Snow: false);

    /// <summary>Levels 3, 5, 7, 9 and 10 bring a second opponent.</summary>
    public static readonly PassengerRaceLevel[] All = Enumerable.Range(0, 10).Select(i =>
    {
        var length = 1400f + 60f * i;
        var two = i is 2 or 4 or 6 or 8 or 9;
        return new PassengerRaceLevel(i, Start: 300f * i, Length: length,
            PlayerPickup: length * (0.3f + 0.02f * (i % 3)), OpponentPickup: length * 0.28f, Opponent2Pickup: length * 0.34f,
            TwoOpponents: two, OpponentSpeed: 34f + 1.2f * i);
    }).ToArray();
}
