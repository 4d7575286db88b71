using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>
/// Where a laid parkour course puts its start, checkpoints, fire pits and finish line, and the line a driver
/// takes down it (round the containers and the fires).
/// </summary>
public sealed record ParkourLayout(Vector3 Start, Vector3[] Checkpoints, Vector3[] Fires, Vector3 Finish, Vector3[] Line, float[] Speeds);

/// <summary>
/// Lays a parkour course along its fenced lane of the west field: every obstacle spans the lane, and the
/// ground between two platforms is a pit closed by the fences, so a fall there costs a respawn.
/// </summary>
public static class ParkourLane
{
    /// <summary>Ramp slope of the courses, in degrees.</summary>
    public const float Slope = 15f;
    public const float FenceHeight = 1.6f;
    /// <summary>Speed of the line between containers and fires, in km/h.</summary>
    public const float WeaveKmh = 24f;
    /// <summary>Speed along a beam, in km/h: slow enough to stay on it.</summary>
    public const float BeamKmh = 35f;

    /// <summary>Slope of the kickers that throw the rickshaw over a pit: steeper, for the distance.</summary>
    public const float GapSlope = 18f;

    public static float RampLength(float height, float slope = Slope) => height / MathF.Tan(slope * MathX.Deg2Rad);

    /// <summary>Length of a step along the lane.</summary>
    public static float Length(ParkourStep s) => s.Kind switch
    {
        StepKind.Run => s.A,
        StepKind.Kicker => RampLength(s.A) + s.B,
        StepKind.Table => 2 * RampLength(s.A) + s.B + 20f,
        StepKind.Gap => RampLength(s.A, GapSlope) + s.B + 14f + RampLength(s.A) + 12f,
        StepKind.Beam => 2 * RampLength(s.A) + 8f + s.B + 10f + 12f,
        StepKind.Slalom => 18f * s.A + 10f,
        StepKind.Fire => 15f * s.A + 10f,
        _ => 0f,
    };

    public static float Length(ParkourCourse c) => c.Steps.Sum(Length);

    /// <summary>Lays the course's obstacles under <paramref name="park"/> (null: only works out the places).</summary>
    public static ParkourLayout Lay(ParkourCourse course, Transform? park)
    {
        var x = course.LaneX;
        var w = StuntCourses.LaneWidth;
        var z = StuntCourses.LaneStartZ;
        var cps = new List<Vector3>();
        var fires = new List<Vector3>();
        var line = new List<Vector3> { new(x, 0, z) };
        var speeds = new List<float> { 0f };
        // Round the containers and the fires the line is taken slowly.
        void Point(Vector3 p, float kmh)
        {
            line.Add(p);
            speeds.Add(kmh);
        }
        var lane = park != null ? StuntPieces.Group("ParkourLane" + course.Index, park).transform : null;
        var n = 0;
        string Name(string what) => $"{what}{course.Index}_{n++}";
        var mat = course.Index % 2 == 0 ? StuntPieces.RampBlue : StuntPieces.RampOrange;

        void Ramp(float foot, float h, bool down = false, float y = 0f)
        {
            if (lane == null) return;
            var len = RampLength(h);
            // A ramp down is a ramp up turned round, its foot at the far end.
            if (down) StuntPieces.Ramp(Name("rampDown"), lane, new Vector3(x, y, foot + len), 180f, len, h, w, mat);
            else
            {
                StuntPieces.Ramp(Name("ramp"), lane, new Vector3(x, y, foot), 0f, len, h, w, mat);
                StuntScenery.RampArrows(lane, new Vector3(x, y, foot), 0f, len, h, w);
            }
        }
        void Platform(float from, float length, float h)
        {
            if (lane != null) StuntPieces.Slab(Name("platform"), lane, new Vector3(x, 0, from + length * 0.5f), new Vector3(w, h, length), StuntPieces.Concrete);
        }

        foreach (var s in course.Steps)
        {
            var start = z;
            var cpAt = new Vector3(x, 0, start + Length(s));
            switch (s.Kind)
            {
                case StepKind.Kicker:
                    Ramp(z, s.A);
                    break;
                case StepKind.Table:
                    {
                        var len = RampLength(s.A);
                        Ramp(z, s.A);
                        Platform(z + len, s.B, s.A);
                        Ramp(z + len + s.B, s.A, down: true);
                        break;
                    }
                case StepKind.Gap:
                    {
                        // Off the kicker's lip straight over the pit onto the far platform.
                        var len = RampLength(s.A, GapSlope);
                        if (lane != null) StuntPieces.Ramp(Name("gapKicker"), lane, new Vector3(x, 0, z), 0f, len, s.A, w, StuntPieces.RampOrange);
                        var b = z + len + s.B;
                        Platform(b, 14f, s.A);
                        Ramp(b + 14f, s.A, down: true);
                        cpAt = new Vector3(x, s.A, b + 9f);
                        break;
                    }
                case StepKind.Beam:
                    {
                        var len = RampLength(s.A);
                        Ramp(z, s.A);
                        Platform(z + len, 8f, s.A);
                        var b = z + len + 8f;
                        if (lane != null) StuntPieces.Slab(Name("beam"), lane, new Vector3(x, 0, b + s.B * 0.5f), new Vector3(s.C, s.A, s.B), StuntPieces.Beam);
                        Platform(b + s.B, 10f, s.A);
                        Ramp(b + s.B + 10f, s.A, down: true);
                        cpAt = new Vector3(x, s.A, b + s.B + 6f);
                        break;
                    }
                case StepKind.Slalom:
                    for (var i = 0; i < (int)s.A; i++)
                    {
                        var side = i % 2 == 0 ? -1f : 1f;
                        var at = new Vector3(x + side * 3.6f, 0, z + 12f + 18f * i);
                        Point(new Vector3(x - side * 3.4f, 0, at.Z), WeaveKmh);
                        if (lane == null) continue;
                        StuntPieces.Container(Name("container"), lane, at, 90f, course.Index + i);
                        if (i % 2 == 1) StuntPieces.Container(Name("stacked"), lane, at + new Vector3(0, 2.6f, 0), 90f, course.Index + i + 1);
                    }
                    break;
                case StepKind.Fire:
                    for (var i = 0; i < (int)s.A; i++)
                    {
                        var side = i % 2 == 0 ? -1f : 1f;
                        fires.Add(new Vector3(x + side * 3.5f, 0, z + 10f + 15f * i));
                        Point(new Vector3(x - side * 3.5f, 0, z + 10f + 15f * i), WeaveKmh);
                    }
                    break;
            }
            z = start + Length(s);
            if (s.Checkpoint) cps.Add(cpAt);
            Point(new Vector3(x, 0, z), s.Kind switch { StepKind.Slalom or StepKind.Fire => WeaveKmh, StepKind.Beam => BeamKmh, _ => 0f });
        }

        if (lane != null)
        {
            // Fences down both sides, open at the start and the finish.
            var length = z - StuntCourses.LaneStartZ;
            foreach (var side in new[] { -1f, 1f })
                StuntPieces.Slab(Name("fence"), lane, new Vector3(x + side * (w * 0.5f + 0.3f), 0, StuntCourses.LaneStartZ + length * 0.5f),
                    new Vector3(0.5f, FenceHeight, length), StuntPieces.Wall);
            StuntPieces.Deco(Name("startLine"), lane, PrimitiveType.Box, new Vector3(x, 0.02f, StuntCourses.LaneStartZ), new Vector3(w, 0.02f, 1.2f), StuntPieces.Edge);
        }
        Point(new Vector3(x, 0, z + 15f), 0f);
        return new ParkourLayout(new Vector3(x, 0, StuntCourses.LaneStartZ - 8f), cps.ToArray(), fires.ToArray(), new Vector3(x, 0, z), line.ToArray(), speeds.ToArray());
    }
}
