using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>
/// What makes the park look like a venue rather than a field: ground of several surfaces (tarmac pads, a dirt
/// track with tyre marks, grass verges with kerbs), stands with their crowds, floodlight masts, flags, sponsor
/// boards, tyre stacks, cones, coloured container stacks, painted arrows up the ramps, and hills and trees
/// beyond the walls. Painted ground and small things lie anywhere; anything solid keeps clear of every line a
/// challenge drives (<see cref="Clear"/>), so the courses stay as they were.
/// </summary>
public static class StuntScenery
{
    private static readonly Material TrackDirt = new(Color.Hex("#7E5E3E"), "TrackDirt") { texture = "noise", textureScale = new Vector2(2, 12) };
    private static readonly Material TyreMark = new(Color.Hex("#5E4A38"), "TyreMark");
    private static readonly Material Paint = new(Color.Hex("#F2F2EE"), "GroundPaint");
    private static readonly Material PaintYellow = new(Color.Hex("#F4C20D"), "GroundPaintYellow");
    private static readonly Material Verge = new(Color.Hex("#4F8A36"), "Verge") { texture = "grass", textureScale = new Vector2(4, 30) };
    private static readonly Material Kerb = new(Color.Hex("#D93A2B"), "Kerb") { texture = "stripes", textureScale = new Vector2(1, 20) };
    private static readonly Material Pole = new(Color.Hex("#C9CDD2"), "MastPole");
    private static readonly Material LampHead = new(Color.Hex("#2A2E33"), "LampHead");
    private static readonly Material Lamp = new(Color.Hex("#FFF6D0"), "Lamp") { emission = new Color(0.9f, 0.85f, 0.6f) };
    private static readonly Material Tyre = new(Color.Hex("#1C1C1E"), "Tyre");
    private static readonly Material TyreBand = new(Color.Hex("#F2F2EE"), "TyreBand");
    private static readonly Material Cone = new(Color.Hex("#FF6A13"), "Cone");
    private static readonly Material StandSeat = new(Color.Hex("#5A6270"), "StandSeat");
    private static readonly Material StandRoof = new(Color.Hex("#E9ECEF"), "StandRoof");
    private static readonly Material Hill = new(Color.Hex("#5C8F41"), "Hill") { texture = "grass", textureScale = new Vector2(8, 8) };
    private static readonly Material HillFar = new(Color.Hex("#6E9A5C"), "HillFar");
    private static readonly Material Skin = new(Color.Hex("#C68642"), "CrowdSkin");

    private static readonly Material[] Bright =
    {
        new(Color.Hex("#E53935"), "BrightRed"), new(Color.Hex("#1E88E5"), "BrightBlue"), new(Color.Hex("#FDD835"), "BrightYellow"),
        new(Color.Hex("#43A047"), "BrightGreen"), new(Color.Hex("#8E24AA"), "BrightPurple"), new(Color.Hex("#FB8C00"), "BrightOrange"),
        new(Color.Hex("#00ACC1"), "BrightTeal"), new(Color.Hex("#F5F5F5"), "BrightWhite"),
    };

    /// <summary>Sponsor boards: the board's colour, then its emblem's.</summary>
    private static readonly (Material Board, Material Mark)[] Sponsors =
    {
        (new(Color.Hex("#C62828"), "SponsorRed") { texture = "stripes", textureScale = new Vector2(6, 1) }, Bright[2]),
        (new(Color.Hex("#1565C0"), "SponsorBlue"), Bright[7]),
        (new(Color.Hex("#212121"), "SponsorBlack") { texture = "checker", textureScale = new Vector2(8, 1) }, Bright[5]),
        (new(Color.Hex("#F9A825"), "SponsorYellow"), Bright[0]),
        (new(Color.Hex("#2E7D32"), "SponsorGreen"), Bright[7]),
    };

    /// <summary>The street X and time-trial field (the dirt under their courses): x, z of its corners.</summary>
    private const float FieldW = -285f, FieldE = -45f, FieldS = -175f, FieldN = 25f;

    public static void Build(Transform park)
    {
        var s = StuntPieces.Group("scenery", park).transform;
        FieldGround(s);
        Hub(s);
        FieldProps(s);
        Stands(s);
        RoadSide(s);
        Hills(s);
    }

    // ---- Ground ----

    /// <summary>A drawn patch lying on the ground at yaw <paramref name="yaw"/>.</summary>
    private static void Patch(string name, Transform parent, Vector2 at, Vector2 size, Material mat, float lift, float yaw = 0f) =>
        StuntPieces.Deco(name, parent, PrimitiveType.Box, new Vector3(at.X, lift, at.Y), new Vector3(size.X, 0.02f, size.Y), mat, yaw);

    private static void FieldGround(Transform s)
    {
        var g = StuntPieces.Group("fieldGround", s).transform;
        // A dirt oval round the middle of the field, worn by wheels.
        var centre = new Vector2((FieldW + FieldE) * 0.5f, (FieldS + FieldN) * 0.5f);
        const int sides = 28;
        for (var i = 0; i < sides; i++)
        {
            var a = Oval(centre, i, sides);
            var b = Oval(centre, i + 1, sides);
            var dir = b - a;
            var len = dir.Length() + 1.2f;
            var yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg;
            var mid = (a + b) * 0.5f;
            Patch("track", g, mid, new Vector2(10f, len), TrackDirt, 0.016f, yaw);
            var side = new Vector2(dir.Y, -dir.X) / dir.Length();
            // Two wheel lines, and a second pair drifting wide on every third piece.
            foreach (var off in i % 3 == 0 ? new[] { -1.8f, -0.5f, 1.2f, 2.6f } : new[] { -0.7f, 0.7f })
                Patch("tyreMark", g, mid + side * off, new Vector2(0.28f, len), TyreMark, 0.02f, yaw + (i % 3 == 0 ? 3f : 0f));
        }
        // Tarmac pads with painted boxes and arrows, where the courses start and turn.
        foreach (var (at, size, yaw) in new[] { (new Vector2(-75, -40), new Vector2(34, 26), 0f), (new Vector2(-150, 5), new Vector2(40, 22), 0f),
                     (new Vector2(-235, -140), new Vector2(36, 30), 20f), (new Vector2(-120, -150), new Vector2(30, 24), -12f), (new Vector2(-255, -45), new Vector2(26, 36), 0f) })
        {
            Patch("pad", g, at, size, StuntPieces.Asphalt, 0.022f, yaw);
            var r = MathX.Euler(0, yaw, 0);
            Vector2 Local(float x, float z)
            {
                var v = Vector3.Transform(new Vector3(x, 0, z), r);
                return at + new Vector2(v.X, v.Z);
            }
            // A white border, a yellow centre line, and an arrow.
            Patch("padEdge", g, Local(0, size.Y * 0.5f - 0.6f), new Vector2(size.X - 1f, 0.35f), Paint, 0.028f, yaw);
            Patch("padEdge", g, Local(0, -size.Y * 0.5f + 0.6f), new Vector2(size.X - 1f, 0.35f), Paint, 0.028f, yaw);
            Patch("padEdge", g, Local(size.X * 0.5f - 0.6f, 0), new Vector2(0.35f, size.Y - 1f), Paint, 0.028f, yaw);
            Patch("padEdge", g, Local(-size.X * 0.5f + 0.6f, 0), new Vector2(0.35f, size.Y - 1f), Paint, 0.028f, yaw);
            Patch("padLine", g, at, new Vector2(0.3f, size.Y - 4f), PaintYellow, 0.028f, yaw);
            GroundArrow(g, Local(size.X * 0.25f, 0), yaw, 6f, Paint);
            GroundArrow(g, Local(-size.X * 0.25f, 0), yaw + 180f, 6f, Paint);
        }
        // Grass verges with kerbs along the field's edges.
        Patch("vergeNorth", g, new Vector2(centre.X, FieldN + 3f), new Vector2(FieldE - FieldW, 6f), Verge, 0.018f);
        Patch("vergeSouth", g, new Vector2(centre.X, FieldS - 3f), new Vector2(FieldE - FieldW, 6f), Verge, 0.018f);
        Patch("vergeWest", g, new Vector2(FieldW - 3f, centre.Y), new Vector2(6f, FieldN - FieldS), Verge, 0.018f);
        Patch("kerbNorth", g, new Vector2(centre.X, FieldN + 0.4f), new Vector2(FieldE - FieldW, 0.8f), Kerb, 0.03f, 0f);
        Patch("kerbSouth", g, new Vector2(centre.X, FieldS - 0.4f), new Vector2(FieldE - FieldW, 0.8f), Kerb, 0.03f, 0f);
        Patch("kerbWest", g, new Vector2(FieldW - 0.4f, centre.Y), new Vector2(0.8f, FieldN - FieldS), Kerb, 0.03f, 0f);
        // Grass islands in the dirt, lying flat: nothing to hit.
        foreach (var at in new Vector2[] { new(-200, -20), new(-95, -115), new(-185, -160), new(-270, -85), new(-60, 10) })
            Patch("island", g, at, new Vector2(14, 9), Verge, 0.024f, at.X * 0.7f % 60f);
    }

    /// <summary>The hub's paint: a border, parking bays under the parked cars, and arrows from the start to each objective point.</summary>
    private static void Hub(Transform s)
    {
        var g = StuntPieces.Group("hubPaint", s).transform;
        const float half = 45f;
        Patch("hubEdge", g, new Vector2(0, half), new Vector2(2 * half, 0.4f), Paint, 0.03f);
        Patch("hubEdge", g, new Vector2(-half, 0), new Vector2(0.4f, 2 * half), Paint, 0.03f);
        Patch("hubEdge", g, new Vector2(half, 0), new Vector2(0.4f, 2 * half), Paint, 0.03f);
        // The south edge leaves the road to the speed road open.
        foreach (var side in new[] { -1f, 1f })
            Patch("hubEdge", g, new Vector2(side * (half + 7f) * 0.5f, -half), new Vector2(half - 7f, 0.4f), Paint, 0.03f);
        for (var i = 0; i <= 8; i++)
            Patch("bay", g, new Vector2(-36f - 5.15f + i * 10.3f, 40f), new Vector2(0.25f, 7f), Paint, 0.03f);
        var start = new Vector2(StuntPark.Spawn.X, StuntPark.Spawn.Z);
        foreach (var p in new[] { StuntPark.ParkourPoint, StuntPark.StreetXPoint, StuntPark.TimeTrailPoint })
        {
            var to = new Vector2(p.X, p.Z) - start;
            var yaw = MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg;
            var dir = Vector2.Normalize(to);
            GroundArrow(g, start + dir * 12f, yaw, 6f, PaintYellow);
            GroundArrow(g, start + dir * 24f, yaw, 6f, PaintYellow);
        }
    }

    private static Vector2 Oval(Vector2 centre, int i, int sides)
    {
        var a = i * MathF.Tau / sides;
        return centre + new Vector2(MathF.Cos(a) * 88f, MathF.Sin(a) * 62f);
    }

    /// <summary>A painted arrow lying on flat ground, pointing along <paramref name="yaw"/>.</summary>
    private static void GroundArrow(Transform parent, Vector2 at, float yaw, float length, Material mat)
    {
        var r = MathX.Euler(0, yaw, 0);
        var f = Vector3.Transform(Vector3.UnitZ, r);
        var tip = new Vector2(at.X + f.X * length * 0.5f, at.Y + f.Z * length * 0.5f);
        Patch("arrowShaft", parent, at - new Vector2(f.X, f.Z) * 0.6f, new Vector2(0.8f, length - 1.2f), mat, 0.032f, yaw);
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = Vector3.Transform(new Vector3(side * 0.9f, 0, -0.9f), r);
            Patch("arrowHead", parent, tip + new Vector2(wing.X, wing.Z), new Vector2(0.8f, 2.8f), mat, 0.032f, yaw - side * 40f);
        }
    }

    /// <summary>
    /// Two chevrons painted up a ramp's slope, pointing the way to drive it (a ramp laid with
    /// <see cref="StuntPieces.Ramp"/> from <paramref name="foot"/> along <paramref name="yaw"/>).
    /// </summary>
    public static void RampArrows(Transform parent, Vector3 foot, float yaw, float length, float height, float width)
    {
        var slope = MathF.Atan2(height, length) * MathX.Rad2Deg;
        var turn = MathX.Euler(0, yaw, 0);
        var onSlope = MathX.Euler(0, yaw, 0) * MathX.Euler(-slope, 0, 0);
        var size = MathF.Min(width * 0.22f, 2.2f);
        foreach (var t in new[] { 0.35f, 0.65f })
        {
            var along = length * t;
            var mid = foot + Vector3.Transform(new Vector3(0, height * t + 0.04f, along), turn);
            foreach (var side in new[] { -1f, 1f })
            {
                var bar = new GameObject("rampArrow", parent);
                var local = Vector3.Transform(new Vector3(side * size * 0.42f, 0, -size * 0.3f), onSlope);
                bar.transform.SetPositionAndRotation(mid + local, onSlope * MathX.Euler(0, -side * 50f, 0));
                bar.transform.localScale = new Vector3(size * 0.3f, 0.03f, size * 1.3f);
                bar.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Box; r.material = Paint; });
            }
        }
    }

    // ---- Clear of the courses ----

    private static List<(Vector2 A, Vector2 B, float Pad)>? _lines;

    /// <summary>Every line a challenge drives, with how wide it runs: time-trial legs, the ways between street X boxes, the parkour lanes, the speed road.</summary>
    private static List<(Vector2 A, Vector2 B, float Pad)> Lines()
    {
        if (_lines != null) return _lines;
        var lines = new List<(Vector2, Vector2, float)>();
        foreach (var l in StuntCourses.TimeTrail)
        {
            var from = l.Start;
            // Round a checkpoint the rickshaw swings wide for the next one.
            foreach (var c in l.Checkpoints) { lines.Add((from, c, 8f)); lines.Add((c, c, 16f)); from = c; }
        }
        foreach (var l in StuntCourses.StreetX)
        {
            // The boxes may be taken in any order: every way between two near ones is a line.
            var pts = new[] { l.Start }.Concat(l.Yellow).Concat(l.Red).ToArray();
            for (var i = 0; i < pts.Length; i++)
                for (var j = i + 1; j < pts.Length; j++)
                    if (Vector2.Distance(pts[i], pts[j]) < 45f) lines.Add((pts[i], pts[j], 6f));
            foreach (var p in pts) lines.Add((p, p, 12f));
        }
        foreach (var c in StuntCourses.Parkour)
            lines.Add((new Vector2(c.LaneX, StuntCourses.LaneStartZ - 14f), new Vector2(c.LaneX, StuntCourses.LaneStartZ + ParkourLane.Length(c) + 20f), StuntCourses.LaneWidth * 0.5f + 1f));
        lines.Add((new Vector2(-StuntPark.Half, StuntPark.SpeedRoadZ), new Vector2(StuntPark.Half, StuntPark.SpeedRoadZ), StuntPark.SpeedRoadWidth * 0.5f + 4f));
        return _lines = lines;
    }

    /// <summary>Whether something solid <paramref name="radius"/> across at <paramref name="at"/> keeps off every course line.</summary>
    public static bool Clear(Vector2 at, float radius)
    {
        foreach (var (a, b, pad) in Lines())
        {
            var ab = b - a;
            var t = MathX.Clamp01(Vector2.Dot(at - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
            if (Vector2.Distance(at, a + ab * t) < pad + radius) return false;
        }
        return true;
    }

    // ---- Props ----

    /// <summary>A floodlight mast: a pole on a footing with a bank of lamps, facing <paramref name="yaw"/>.</summary>
    private static void Floodlight(Transform parent, Vector2 at, float yaw)
    {
        var m = StuntPieces.Slab("mastFoot", parent, new Vector3(at.X, 0, at.Y), new Vector3(1.4f, 0.8f, 1.4f), StuntPieces.Concrete);
        var mt = m.transform;
        var pole = new GameObject("mastPole", mt);
        pole.transform.position = new Vector3(at.X, 0.8f, at.Y);
        pole.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.6f, 18f, 0.6f); c.center = new Vector3(0, 9f, 0); });
        StuntPieces.Deco("pole", mt, PrimitiveType.Cylinder, new Vector3(at.X, 9.8f, at.Y), new Vector3(0.5f, 9f, 0.5f), Pole);
        StuntPieces.Deco("head", mt, PrimitiveType.Box, new Vector3(at.X, 19.2f, at.Y), new Vector3(4f, 2.2f, 0.5f), LampHead, yaw);
        var f = Vector3.Transform(new Vector3(0, 0, 0.3f), MathX.Euler(0, yaw, 0));
        StuntPieces.Deco("lamps", mt, PrimitiveType.Box, new Vector3(at.X + f.X, 19.2f, at.Y + f.Z), new Vector3(3.6f, 1.8f, 0.1f), Lamp, yaw);
    }

    /// <summary>A flag on a pole.</summary>
    private static void Flag(Transform parent, Vector2 at, float yaw, Material cloth)
    {
        StuntPieces.Deco("flagPole", parent, PrimitiveType.Cylinder, new Vector3(at.X, 4f, at.Y), new Vector3(0.16f, 4f, 0.16f), Pole);
        var r = MathX.Euler(0, yaw, 0);
        var off = Vector3.Transform(new Vector3(0.9f, 0, 0), r);
        StuntPieces.Deco("flag", parent, PrimitiveType.Box, new Vector3(at.X + off.X, 7.2f, at.Y + off.Z), new Vector3(1.8f, 1.1f, 0.05f), cloth, yaw);
    }

    /// <summary>A sponsor board on two legs, its face towards <paramref name="yaw"/>.</summary>
    private static void Board(Transform parent, Vector2 at, float yaw, int n, float width = 8f)
    {
        var (board, mark) = Sponsors[Math.Abs(n) % Sponsors.Length];
        var r = MathX.Euler(0, yaw, 0);
        var go = StuntPieces.Slab("sponsorBoard", parent, new Vector3(at.X, 0, at.Y), new Vector3(width, 3.2f, 0.4f), board, yaw);
        var face = Vector3.Transform(new Vector3(-width * 0.28f, 0, 0.22f), r);
        StuntPieces.Deco("emblem", go.transform, PrimitiveType.Cylinder, new Vector3(at.X + face.X, 1.9f, at.Y + face.Z), new Vector3(1.8f, 0.04f, 1.8f), mark, yaw)
            .transform.rotation = r * MathX.Euler(90, 0, 0);
        var stripe = Vector3.Transform(new Vector3(width * 0.14f, 0, 0.22f), r);
        StuntPieces.Deco("slogan", go.transform, PrimitiveType.Box, new Vector3(at.X + stripe.X, 1.9f, at.Y + stripe.Z), new Vector3(width * 0.5f, 0.5f, 0.04f), mark, yaw);
    }

    /// <summary>A stack of tyres, white banded, solid as one.</summary>
    private static void Tyres(Transform parent, Vector2 at, int high)
    {
        var h = 0.32f * high;
        var go = StuntPieces.Group("tyres", parent);
        go.transform.position = new Vector3(at.X, h * 0.5f, at.Y);
        go.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.9f, h, 0.9f); c.friction = 0.8f; });
        StuntPieces.Deco("stack", go.transform, PrimitiveType.Cylinder, new Vector3(at.X, h * 0.5f, at.Y), new Vector3(0.9f, h * 0.5f, 0.9f), Tyre);
        StuntPieces.Deco("band", go.transform, PrimitiveType.Cylinder, new Vector3(at.X, h * 0.6f, at.Y), new Vector3(0.92f, 0.08f, 0.92f), TyreBand);
    }

    /// <summary>A traffic cone (drawn only: it is a marker to steer by, not a wall).</summary>
    private static void ConeAt(Transform parent, Vector2 at)
    {
        StuntPieces.Deco("cone", parent, PrimitiveType.Cylinder, new Vector3(at.X, 0.38f, at.Y), new Vector3(0.32f, 0.38f, 0.32f), Cone);
        StuntPieces.Deco("coneBand", parent, PrimitiveType.Cylinder, new Vector3(at.X, 0.45f, at.Y), new Vector3(0.36f, 0.07f, 0.36f), TyreBand);
    }

    /// <summary>Floodlights, tyre walls, flags and boards through the field, wherever they keep clear of the courses; cones round the pads.</summary>
    private static void FieldProps(Transform s)
    {
        var f = StuntPieces.Group("fieldProps", s).transform;
        var n = 0;
        // Through the field and the ground round it, up to the walls and the lanes.
        for (var z = FieldS - 30f; z <= FieldN - 4f; z += 19f)
            for (var x = -StuntPark.Half + 12f; x <= FieldE + 6f; x += 19f)
            {
                var at = new Vector2(x + (n * 37 % 11) - 5f, z + (n * 53 % 9) - 4f);
                n++;
                switch (n % 4)
                {
                    case 0 when Clear(at, 2f): Floodlight(f, at, n * 47f % 360f); break;
                    case 1 when Clear(at, 3.5f):
                        for (var k = 0; k < 4; k++) Tyres(f, at + new Vector2(k * 0.95f - 1.4f, 0), 3 + k % 2);
                        break;
                    case 2 when Clear(at, 5f): Board(f, at, n * 29f % 360f, n); break;
                    case 3 when Clear(at, 1f): Flag(f, at, n * 61f % 360f, Bright[n % Bright.Length]); break;
                }
            }
        // Skids where wheels locked, all over the dirt.
        for (var i = 0; i < 36; i++)
        {
            var at = new Vector2(FieldW + 12f + (i * 67 % 216), FieldS + 10f + (i * 41 % 180));
            var yaw = i * 83f % 180f;
            var side = Vector3.Transform(new Vector3(0.7f, 0, 0), MathX.Euler(0, yaw, 0));
            var len = 8f + i * 13 % 14;
            foreach (var k in new[] { -1f, 1f })
                Patch("skid", f, at + new Vector2(side.X, side.Z) * k, new Vector2(0.22f, len), TyreMark, 0.026f, yaw + k * 2f);
        }
        // Cones along the oval's inner edge: they only mark the way.
        var centre = new Vector2((FieldW + FieldE) * 0.5f, (FieldS + FieldN) * 0.5f);
        for (var i = 0; i < 28; i += 2)
        {
            var p = Oval(centre, i, 28);
            ConeAt(f, centre + (p - centre) * 0.91f);
        }
    }

    /// <summary>A covered stand of seats with its crowd, <paramref name="length"/> long, facing <paramref name="yaw"/>.</summary>
    private static void Stand(Transform parent, Vector2 at, float yaw, float length, int seed)
    {
        if (!Clear(at, length * 0.5f)) return;
        var st = StuntPieces.Group("stand", parent).transform;
        var r = MathX.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float back)
        {
            var v = Vector3.Transform(new Vector3(x, 0, -back), r);
            return new Vector3(at.X + v.X, y, at.Y + v.Z);
        }
        for (var row = 0; row < 4; row++)
        {
            StuntPieces.Slab("standRow", st, P(0, 0, row * 1.6f), new Vector3(length, 0.7f + row * 0.7f, 1.6f), StuntPieces.Concrete, yaw);
            for (var k = 0; k < (int)(length / 2.2f); k++)
            {
                if ((k * 7 + row * 5 + seed) % 5 == 0) continue;
                var x = -length * 0.5f + 1.1f + k * 2.2f;
                var y = 0.7f + row * 0.7f;
                StuntPieces.Deco("fan", st, PrimitiveType.Capsule, P(x, y + 0.55f, row * 1.6f), new Vector3(0.55f, 0.45f, 0.45f), Bright[(k + row + seed) % Bright.Length], yaw);
                StuntPieces.Deco("fanHead", st, PrimitiveType.Sphere, P(x, y + 1.25f, row * 1.6f), new Vector3(0.3f, 0.3f, 0.3f), Skin);
            }
        }
        StuntPieces.Slab("standBack", st, P(0, 0, 4 * 1.6f - 0.4f), new Vector3(length, 6.5f, 0.4f), StandSeat, yaw);
        StuntPieces.Deco("standRoof", st, PrimitiveType.Box, P(0, 7.2f, 3.2f), new Vector3(length + 1f, 0.3f, 7.6f), StandRoof, yaw);
        foreach (var x in new[] { -length * 0.5f, length * 0.5f })
            StuntPieces.Deco("standPost", st, PrimitiveType.Box, P(x, 3.6f, 0.2f), new Vector3(0.3f, 7.2f, 0.3f), Pole, yaw);
        // A sponsor band along the roof's front.
        StuntPieces.Deco("standBanner", st, PrimitiveType.Box, P(0, 6.6f, -0.55f), new Vector3(length, 1.1f, 0.1f), Sponsors[seed % Sponsors.Length].Board, yaw);
    }

    /// <summary>Stands, flags and container stacks round the field: west of it, south of it, and between it and the hub.</summary>
    private static void Stands(Transform s)
    {
        var st = StuntPieces.Group("stands", s).transform;
        // West of the field, facing it.
        for (var i = 0; i < 3; i++) Stand(st, new Vector2(-312f, -130f + 62f * i), 90f, 40f, i);
        // Between the field and the hub road, facing the field.
        Stand(st, new Vector2(-28f, -82f), -90f, 44f, 3);
        // Containers stacked in colours behind the west stands and in the north-west corner.
        var n = 0;
        foreach (var at in new Vector2[] { new(-322, -180), new(-322, -158), new(-322, 70), new(-322, 130), new(-322, 190), new(-322, 250) })
        {
            var high = 1 + n % 3;
            for (var k = 0; k < high; k++)
                StuntPieces.Container("stackedBox", st, new Vector3(at.X, 2.6f * k, at.Y + (k % 2) * 1.2f), 0f, n + k);
            n++;
        }
        // Flags down the gaps between the parkour lanes, where the lanes start.
        for (var i = 0; i < StuntCourses.Parkour.Length - 1; i++)
        {
            var x = StuntCourses.Parkour[i].LaneX + StuntCourses.LaneSpacing * 0.5f;
            Flag(st, new Vector2(x, StuntCourses.LaneStartZ - 2f), 0f, Bright[i % Bright.Length]);
        }
        // Floodlights round the field's edge and along the hub.
        foreach (var at in new Vector2[] { new(-300, -190), new(-300, 20), new(-300, -85), new(-165, 34), new(-40, 30), new(-40, -150), new(52, -52), new(-52, 52), new(52, 52) })
            if (Clear(at, 2f)) Floodlight(st, at, MathF.Atan2(-165f - at.X, -75f - at.Y) * MathX.Rad2Deg);
        // Sponsor boards along the field's north and south edges, facing it, and flags between them.
        for (var x = FieldW + 20f; x < FieldE - 10f; x += 32f)
        {
            if (Clear(new Vector2(x, FieldN + 5f), 4f)) Board(st, new Vector2(x, FieldN + 5f), 180f, (int)x);
            if (Clear(new Vector2(x, FieldS - 6f), 4f)) Board(st, new Vector2(x, FieldS - 6f), 0f, (int)x + 1);
            if (Clear(new Vector2(x + 16f, FieldS - 5f), 1f)) Flag(st, new Vector2(x + 16f, FieldS - 5f), 0f, Bright[(int)-x % Bright.Length]);
        }
    }

    /// <summary>Along the speed road's far side: stands facing it, boards between them, floodlights; tyre walls at the road's ends.</summary>
    private static void RoadSide(Transform s)
    {
        var rs = StuntPieces.Group("roadSide", s).transform;
        var z = StuntPark.SpeedRoadZ - StuntPark.SpeedRoadWidth * 0.5f - 16f;
        for (var i = 0; i < 5; i++)
        {
            var x = -240f + 110f * i;
            Stand(rs, new Vector2(x, z), 0f, 40f, i + 1);
            var bx = x + 55f;
            if (bx < 300f && Clear(new Vector2(bx, z + 6f), 5f)) Board(rs, new Vector2(bx, z + 6f), 0f, i + 2, 10f);
            if (Clear(new Vector2(x + 30f, z + 4f), 2f)) Floodlight(rs, new Vector2(x + 30f, z + 4f), 0f);
        }
        // Tyre walls where the road meets the east and west walls.
        foreach (var end in new[] { -1f, 1f })
            for (var k = 0; k < 12; k++)
                Tyres(rs, new Vector2(end * (StuntPark.Half - 8f), StuntPark.SpeedRoadZ - 5.5f + k * 1f), 3);
    }

    /// <summary>Rolling hills and copses beyond the walls, so the park sits in country rather than at the world's edge.</summary>
    private static void Hills(Transform s)
    {
        var h = StuntPieces.Group("hills", s).transform;
        for (var i = 0; i < 28; i++)
        {
            var a = i * MathF.Tau / 28f + 0.13f * (i % 3);
            var w = 90f + 30f * (i * 5 % 4);
            var tall = 22f + 14f * (i * 3 % 5) / 4f;
            // Out on the square round the walls, far enough that none reaches inside.
            var at = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            at *= (StuntPark.Half + w * 0.5f + 12f + 25f * (i % 3)) / MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z));
            StuntPieces.Deco("hill", h, PrimitiveType.Sphere, at, new Vector3(w, tall * 2f, w * 0.8f), i % 2 == 0 ? Hill : HillFar, a * MathX.Rad2Deg);
            // A copse on the near slope.
            var inward = -Vector3.Normalize(at) * (w * 0.32f);
            for (var k = 0; k < 3; k++)
                StuntPieces.Tree(h, at + inward + new Vector3(k * 6f - 6f, tall * 0.55f, (k % 2) * 5f), 1.6f + 0.3f * k);
        }
    }
}
