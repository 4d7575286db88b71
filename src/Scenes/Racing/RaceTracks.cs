using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Racing;

/// <summary>How one circuit looks and where its pieces stand, as distances along the lap.</summary>
public sealed record TrackLayout(
    string Scene,
    string Title,
    /// <summary>Control points of the centreline (x, z), in driving order; the start line is at the first.</summary>
    Vector2[] Control,
    float HalfWidth,
    Color Ground, Color RunOff, Color Sky, Color Barrier, Color KerbA, Color KerbB,
    /// <summary>Metres along the lap of the nitro pickups.</summary>
    float[] Nitro,
    /// <summary>Metres along the lap of the snowmen (snow track) or hens (green track), and their side (+1 right).</summary>
    (float At, float Side)[] Gadgets,
    bool Snow,
    /// <summary>Steepest banking of the bends, in degrees (0: flat).</summary>
    float BankDegrees = 0f)
{
    public RaceTrack Build()
    {
        var t = RaceTrack.Through(Control, HalfWidth);
        if (BankDegrees > 0f) t.Bank(BankDegrees, TrackGeometry.RunOff);
        return t;
    }
}

/// <summary>The two circuits: the snow track of "CarRace" and the green track of "CarRaceGreen".</summary>
public static class RaceTracks
{
    /// <summary>Snow: a long start straight, a fast kink, a wide sweeper, a hairpin, a chicane and a long double-apex bend home.</summary>
    public static readonly TrackLayout Snow = new(
        SceneNames.CarRace, "Snow Track",
        new Vector2[]
        {
            new(0, -120), new(0, 40), new(0, 200), new(25, 290), new(110, 340), new(220, 350), new(320, 320),
            new(370, 250), new(360, 180), new(300, 160), new(250, 120), new(255, 40), new(300, -20), new(380, -60),
            new(420, -150), new(390, -240), new(300, -290), new(180, -300), new(80, -280), new(20, -220),
        },
        7.5f,
        new Color(0.93f, 0.95f, 0.98f), new Color(0.8f, 0.84f, 0.9f), new Color(0.72f, 0.8f, 0.9f),
        new Color(0.2f, 0.35f, 0.75f), new Color(0.85f, 0.1f, 0.1f), Color.white,
        new[] { 120f, 700f, 1300f },
        new[] { (520f, 1f), (900f, -1f), (1500f, 1f), (1850f, -1f) },
        Snow: true, BankDegrees: 5f);

    /// <summary>Green: a back straight into a tight hairpin, esses through the woods and a fast final bend.</summary>
    public static readonly TrackLayout Green = new(
        SceneNames.CarRaceGreen, "Green Track",
        new Vector2[]
        {
            new(0, -150), new(0, 20), new(0, 190), new(-30, 270), new(-110, 300), new(-190, 270), new(-215, 200),
            new(-175, 140), new(-130, 90), new(-150, 20), new(-220, -10), new(-300, -20), new(-360, -70),
            new(-370, -160), new(-330, -240), new(-250, -280), new(-160, -290), new(-70, -270), new(-15, -220),
        },
        7.5f,
        new Color(0.36f, 0.62f, 0.3f), new Color(0.76f, 0.68f, 0.5f), new Color(0.55f, 0.75f, 0.95f),
        new Color(0.9f, 0.9f, 0.9f), new Color(0.85f, 0.1f, 0.1f), Color.white,
        new[] { 100f, 650f, 1250f },
        new[] { (420f, 1f), (560f, -1f), (1100f, 1f), (1600f, -1f) },
        Snow: false, BankDegrees: 6f);

    public static TrackLayout For(string scene) => scene == SceneNames.CarRaceGreen ? Green : Snow;
}
