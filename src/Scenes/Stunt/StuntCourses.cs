using System.Numerics;

namespace Rickshaw.Scenes.Stunt;

/// <summary>What a parkour step lays along its lane.</summary>
public enum StepKind
{
    /// <summary>Flat ground: A metres.</summary>
    Run,
    /// <summary>A kicker A metres high, then B metres of flat landing.</summary>
    Kicker,
    /// <summary>A table top: up to A metres, B metres of top, down again, then 20 metres to land.</summary>
    Table,
    /// <summary>A kicker A metres high over a pit B metres wide onto a platform, and down again.</summary>
    Gap,
    /// <summary>A beam A metres high, B metres long, C metres wide, with a ramp at each end.</summary>
    Beam,
    /// <summary>A containers across alternate halves of the lane, to weave between (every other one stacked).</summary>
    Slalom,
    /// <summary>A fire pits in alternate halves of the lane, to dodge.</summary>
    Fire,
}

/// <summary>One stretch of a parkour lane, and whether a checkpoint stands where it ends.</summary>
public readonly record struct ParkourStep(StepKind Kind, float A, float B = 0f, float C = 0f, bool Checkpoint = false);

/// <summary>A parkour course: a lane of the park's west field, run along +Z from its start line to its finish.</summary>
public sealed record ParkourCourse(int Index, ParkourStep[] Steps)
{
    /// <summary>Middle of the lane across the field.</summary>
    public float LaneX => StuntCourses.FirstLaneX + StuntCourses.LaneSpacing * Index;
}

/// <summary>A time-trial level: where it starts and the checkpoints to collect in order, on the ground.</summary>
public sealed record TimeTrialLevel(int Index, Vector2 Start, float StartYaw, int Seconds, Vector2[] Checkpoints);

/// <summary>A street X level: where it starts, its boxes on the ground, the time it gives and the score that fills its bar.</summary>
public sealed record StreetXLevel(int Index, Vector2 Start, float StartYaw, int Seconds, int Fill, Vector2[] Yellow, Vector2[] Red);

/// <summary>
/// The thirty stunt levels, as data: ten parkour lanes, each harder than the last, ten time trials over the
/// open field and the speed road, ten street X fields of boxes. Positions are (x, z) in metres on the park.
/// </summary>
public static class StuntCourses
{
    public const float FirstLaneX = -290f, LaneSpacing = 21f, LaneStartZ = 40f, LaneWidth = 14f;

    private static ParkourStep Run(float m, bool cp = false) => new(StepKind.Run, m, Checkpoint: cp);
    private static ParkourStep Kick(float h, float land, bool cp = false) => new(StepKind.Kicker, h, land, Checkpoint: cp);
    private static ParkourStep Table(float h, float top, bool cp = false) => new(StepKind.Table, h, top, Checkpoint: cp);
    private static ParkourStep Gap(float h, float gap, bool cp = false) => new(StepKind.Gap, h, gap, Checkpoint: cp);
    private static ParkourStep Beam(float h, float length, float width, bool cp = false) => new(StepKind.Beam, h, length, width, cp);
    private static ParkourStep Slalom(int n, bool cp = false) => new(StepKind.Slalom, n, Checkpoint: cp);
    private static ParkourStep Fire(int n, bool cp = false) => new(StepKind.Fire, n, Checkpoint: cp);

    public static readonly ParkourCourse[] Parkour =
    {
        new(0, new[] { Run(15), Kick(1.2f, 30, cp: true), Run(10), Kick(1.5f, 30, cp: true), Run(12) }),
        new(1, new[] { Run(15), Kick(1.5f, 30, cp: true), Slalom(3, cp: true), Kick(2f, 30), Run(12) }),
        new(2, new[] { Run(15), Table(2f, 10, cp: true), Slalom(4, cp: true), Kick(2.5f, 30), Run(12) }),
        new(3, new[] { Run(15), Beam(1f, 25, 3.2f, cp: true), Kick(2f, 30, cp: true), Fire(3, cp: true), Run(12) }),
        new(4, new[] { Run(25), Gap(1.5f, 6, cp: true), Slalom(4, cp: true), Table(2.5f, 12), Run(12) }),
        new(5, new[] { Run(10), Beam(1.2f, 30, 2.8f, cp: true), Gap(2f, 8, cp: true), Fire(4, cp: true), Run(12) }),
        new(6, new[] { Run(10), Table(3f, 14, cp: true), Beam(1.5f, 28, 2.6f, cp: true), Slalom(3, cp: true), Run(10) }),
        new(7, new[] { Run(25), Gap(2f, 10, cp: true), Beam(1.5f, 28, 2.4f, cp: true), Fire(3, cp: true), Kick(3f, 30), Run(8) }),
        new(8, new[] { Run(25), Beam(1.8f, 28, 2.2f, cp: true), Run(25), Gap(2.5f, 10, cp: true), Slalom(3, cp: true), Run(8) }),
        new(9, new[] { Run(25), Gap(2.5f, 11, cp: true), Beam(2f, 30, 2f, cp: true), Run(25), Gap(3f, 11), Run(5) }),
    };

    public static readonly TimeTrialLevel[] TimeTrail =
    {
        new(0, new(-50, -10), -90f, 45, new Vector2[] { new(-95, -10), new(-140, -30), new(-180, -65), new(-200, -110), new(-165, -145) }),
        new(1, new(-50, -10), -90f, 45, new Vector2[] { new(-100, 0), new(-150, 10), new(-200, -10), new(-240, -50), new(-230, -100), new(-190, -130) }),
        new(2, new(0, -55), 180f, 42, new Vector2[] { new(0, -100), new(0, -150), new(-30, -195), new(-90, -200), new(-150, -180), new(-200, -140) }),
        new(3, new(-50, -10), -90f, 52, new Vector2[] { new(-110, -40), new(-160, -90), new(-120, -140), new(-60, -160), new(-30, -120), new(-70, -80), new(-120, -60) }),
        new(4, new(0, -55), 180f, 48, new Vector2[] { new(0, -130), new(30, -195), new(90, -200), new(150, -200), new(210, -200), new(270, -200), new(260, -245) }),
        new(5, new(-50, -10), -90f, 48, new Vector2[] { new(-100, -10), new(-160, -20), new(-220, -40), new(-260, -90), new(-250, -150), new(-190, -170), new(-130, -150), new(-80, -110) }),
        new(6, new(0, -55), 180f, 47, new Vector2[] { new(0, -140), new(-30, -198), new(-100, -200), new(-170, -200), new(-240, -200), new(-290, -170), new(-270, -110), new(-220, -80) }),
        new(7, new(-50, -10), -90f, 58, new Vector2[] { new(-90, -40), new(-130, -10), new(-170, -40), new(-210, -10), new(-250, -40), new(-270, -90), new(-230, -120), new(-190, -90), new(-150, -120) }),
        new(8, new(0, -55), 180f, 62, new Vector2[] { new(0, -130), new(-40, -190), new(-120, -200), new(-200, -200), new(-270, -180), new(-280, -110), new(-240, -60), new(-180, -30), new(-120, -60), new(-70, -100) }),
        new(9, new(-50, -10), -90f, 64, new Vector2[] { new(-100, -30), new(-150, -60), new(-200, -30), new(-250, -60), new(-270, -120), new(-230, -170), new(-160, -190), new(-90, -200), new(-20, -200), new(40, -200), new(100, -205), new(160, -200) }),
    };

    public static readonly StreetXLevel[] StreetX =
    {
        new(0, new(-45, -20), -90f, 50, 5,
            new Vector2[] { new(-91.1f, -29.6f), new(-104.1f, -47.7f), new(-112.3f, -64.3f), new(-120.5f, -80.6f), new(-127.5f, -97.8f), new(-125.1f, -119.1f) },
            new Vector2[] { new(-104.2f, -33.9f) }),
        new(1, new(-45, -60), -90f, 45, 6,
            new Vector2[] { new(-91.5f, -68.2f), new(-113.5f, -63.2f), new(-139.2f, -60.9f), new(-160.9f, -73), new(-174.4f, -86.6f), new(-180, -106.3f), new(-192.4f, -121.2f) },
            new Vector2[] { new(-100.8f, -58.2f), new(-127.1f, -69.8f) }),
        new(2, new(-45, -100), -90f, 50, 7,
            new Vector2[] { new(-88.5f, -98.7f), new(-105.1f, -109.2f), new(-125.6f, -115.6f), new(-144.7f, -127.7f), new(-161.1f, -139.8f), new(-184.2f, -144.9f), new(-203.1f, -157.2f), new(-224.5f, -170.2f) },
            new Vector2[] { new(-101, -97.2f), new(-113.2f, -119.1f), new(-139.7f, -114.5f) }),
        new(3, new(-45, -20), -90f, 55, 8,
            new Vector2[] { new(-93.9f, -23), new(-111.2f, -36.4f), new(-116.1f, -59.2f), new(-129.1f, -77.7f), new(-148.2f, -85.3f), new(-170.8f, -87.2f), new(-192.5f, -86.4f), new(-214.2f, -72.9f), new(-234.4f, -61.4f) },
            new Vector2[] { new(-106.6f, -24.4f), new(-105.9f, -49.4f), new(-129, -63.9f), new(-135.5f, -89.4f) }),
        new(4, new(-45, -60), -90f, 50, 9,
            new Vector2[] { new(-89.8f, -67.2f), new(-107.9f, -68.6f), new(-127.1f, -71.3f), new(-140.4f, -84.1f), new(-158.5f, -90.1f), new(-174.1f, -104.3f), new(-192.6f, -106.8f), new(-214.5f, -111.5f), new(-237, -101.7f), new(-247.9f, -84.7f) },
            new Vector2[] { new(-99.4f, -60.6f), new(-116.5f, -77.1f), new(-139.5f, -71.7f), new(-146.8f, -95.1f), new(-170.9f, -92.2f) }),
        new(5, new(-45, -100), -90f, 50, 10,
            new Vector2[] { new(-87.8f, -108.9f), new(-107.8f, -119.6f), new(-119, -133.7f), new(-129.6f, -151.8f), new(-145, -172.3f), new(-135.4f, -152.4f), new(-121.1f, -133.8f), new(-124.1f, -108.8f), new(-115.1f, -85.4f), new(-98.8f, -72), new(-86.5f, -57.7f) },
            new Vector2[] { new(-101.4f, -107.4f), new(-108.2f, -130.8f), new(-130, -139.4f), new(-131.8f, -166.2f), new(-134, -165.3f), new(-133.9f, -138.7f) }),
        new(6, new(-45, -20), -90f, 70, 11,
            new Vector2[] { new(-81.7f, -35.2f), new(-80.1f, -56.1f), new(-105, -53.5f), new(-123.3f, -47.7f), new(-143.8f, -50.6f), new(-161.4f, -57.9f), new(-186.5f, -51.5f), new(-208, -47.5f), new(-223.8f, -57.7f), new(-236.9f, -72.9f), new(-255.6f, -77.9f), new(-266.4f, -101.1f) },
            new Vector2[] { new(-88.4f, -46.2f), new(-93.3f, -61.6f), new(-111.8f, -43.4f), new(-132.6f, -55.6f), new(-155.5f, -47.3f), new(-176, -62.9f), new(-195.8f, -41.4f) }),
        new(7, new(-45, -60), -90f, 60, 12,
            new Vector2[] { new(-88.7f, -69.3f), new(-99.6f, -90.9f), new(-111.8f, -111.9f), new(-115.7f, -131.3f), new(-134.2f, -149.3f), new(-158.6f, -151.4f), new(-179.3f, -139.4f), new(-201.4f, -139.4f), new(-218.9f, -144.5f), new(-226.4f, -163.3f), new(-239.9f, -144), new(-234.1f, -123.2f), new(-210.9f, -111.8f) },
            new Vector2[] { new(-101.7f, -76.4f), new(-99.4f, -105.1f), new(-120.5f, -120.2f), new(-120.1f, -145.3f), new(-147, -143.5f), new(-172.4f, -151.4f), new(-190.3f, -131.7f), new(-207.9f, -149.9f) }),
        new(8, new(-45, -100), -90f, 72, 13,
            new Vector2[] { new(-93.2f, -101), new(-108.9f, -90.9f), new(-124.8f, -71.2f), new(-127.2f, -47.3f), new(-130, -28.1f), new(-121.1f, -9.4f), new(-98.7f, 3.3f), new(-105.4f, -16.9f), new(-127.8f, -24.8f), new(-137.9f, -41), new(-134, -65.9f), new(-142.7f, -83), new(-166.2f, -93.8f), new(-186.9f, -96.2f) },
            new Vector2[] { new(-97, -89.5f), new(-122.1f, -85.3f), new(-119.5f, -58.6f), new(-136.9f, -38.9f), new(-118.5f, -22.1f), new(-113.6f, 3.5f), new(-110, -4.2f), new(-114.1f, -27.8f), new(-139.8f, -28.5f) }),
        new(9, new(-45, -20), -90f, 85, 14,
            new Vector2[] { new(-86.3f, -31.6f), new(-96, -49), new(-108.9f, -64.4f), new(-118.4f, -80.9f), new(-138.9f, -84.5f), new(-160.8f, -90.3f), new(-178.4f, -78.2f), new(-180.1f, -56.3f), new(-180.2f, -34.1f), new(-198.7f, -23.1f), new(-216.6f, -25.7f), new(-233.6f, -16.4f), new(-255.2f, -6.3f), new(-272.6f, 4.7f), new(-250.2f, 3) },
            new Vector2[] { new(-98.2f, -36.3f), new(-97.3f, -61), new(-120.3f, -68.9f), new(-127.5f, -89.6f), new(-151.7f, -80.6f), new(-174.2f, -90.9f), new(-171.8f, -66.7f), new(-187.8f, -45.2f), new(-185.4f, -21.7f), new(-206.5f, -32.6f) }),
    };
}
