/*
 * Turns one entry of the style table into a tree of primitive meshes under a single root object.
 * Build clamps the two indexes, makes the materials that belong to this one vehicle, derives the
 * rear edge, roof height and wheel radius from the style, and places parts from those numbers;
 * optional extras are branches that add more parts. The vehicle's own meshes go through Part,
 * which turns sizes in metres into scales, with Wheel and Headlight grouping several such calls.
 * PersonModel supplies the driver, seated at the same point that positions the driver's seat.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>
/// What tells the eight rickshaws apart: name, price, four paints and the shape of the body (longer or taller,
/// bigger wheels, roof rack, cargo box, chrome trim, spoked wheels, side curtains, spoiler, bull bar...).
/// </summary>
public sealed record RickshawStyle(
    string Name,
    int Price,
    Color[] Paints,
    Color Trim,
    Color Seat,
    float RearLength = 0f,
    float CanopyRise = 0f,
    float WheelRadius = 0.22f,
    string Canopy = "#161616",
    bool RoofRack = false,
    bool CargoBox = false,
    bool Chrome = false,
    bool SpokedWheels = false,
    bool SideCurtains = false,
    bool Spoiler = false,
    bool TwinLights = false,
    bool BigMudguards = false,
    bool BullBar = false,
    bool Underglow = false,
    bool SideStripe = true);

/// <summary>A built rickshaw: its root and the body material the paint buttons recolour.</summary>
public sealed record RickshawLook(GameObject Root, Material Body, RickshawStyle Style);

/// <summary>
/// Builds the game's rickshaws from primitives, about 2.6 m long, 1.3 m wide and 1.8 m high, facing +Z with
/// the wheels on y = 0: a sheet-metal nose with its headlight over the single front wheel, the driver's seat
/// and handlebar behind an open side, the passengers' bench at the back under a black hood on thin pillars,
/// two rear wheels, and a rear panel with tail lights and a number plate. Part sizes are full extents in
/// metres (cylinders stand along Y).
/// </summary>
public static class RickshawModel
{
    /// <summary>
    /// Must equal the length of Styles, because Build clamps the index with it: a larger value
    /// would let an index run past the table, a smaller one would make the last styles unreachable.
    /// </summary>
    public const int Count = 8;

    /// <summary>Where a seated driver's hips go (see <see cref="PersonModel"/>): the same in every model.</summary>
    public static readonly Vector3 DriverSeat = new(0f, 0.86f, 0.1f);

    /// <summary>Where the two passengers' hips go on the rear bench.</summary>
    public static readonly Vector3[] PassengerSeats = { new(-0.3f, 0.88f, -0.78f), new(0.3f, 0.88f, -0.78f) };

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>The garage's eight rickshaws, index = rickshaw number. Prices are what the garage sells them for.</summary>
    public static readonly RickshawStyle[] Styles =
    {
        new("Classic", 0, new[] { C("#F5C518"), C("#2E9E4F"), C("#E8E2D0"), C("#1F6FB2") }, C("#2E9E4F"), C("#7A1F1F")),
        new("Monsoon", 5000, new[] { C("#2E9E4F"), C("#F5C518"), C("#3DB7C4"), C("#8C8C8C") }, C("#F5C518"), C("#3B3B3B"),
            SideCurtains: true, BigMudguards: true, Canopy: "#1F3A2A"),
        new("City Cruiser", 10000, new[] { C("#1F6FB2"), C("#D9D9D9"), C("#C0392B"), C("#F5C518") }, C("#D9D9D9"), C("#1C2833"),
            RearLength: 0.22f, TwinLights: true, Chrome: true),
        new("Desert Runner", 15000, new[] { C("#E67E22"), C("#C9A66B"), C("#6E4B2A"), C("#F5C518") }, C("#6E4B2A"), C("#5C3A1E"),
            WheelRadius: 0.26f, RoofRack: true, CargoBox: true, BigMudguards: true, Canopy: "#4A3A2A"),
        new("Royal", 25000, new[] { C("#6C3483"), C("#1B2631"), C("#922B21"), C("#117864") }, C("#D4AC0D"), C("#D4AC0D"),
            CanopyRise: 0.1f, SpokedWheels: true, Chrome: true, SideCurtains: true, Canopy: "#3B1030"),
        new("Neon Night", 35000, new[] { C("#1C1C1C"), C("#0B3D91"), C("#4A235A"), C("#0E6251") }, C("#00E5FF"), C("#00B8D4"),
            Spoiler: true, TwinLights: true, Underglow: true),
        new("Thunder", 50000, new[] { C("#C0392B"), C("#F4F6F7"), C("#17202A"), C("#F39C12") }, C("#17202A"), C("#17202A"),
            RearLength: 0.12f, Spoiler: true, BullBar: true),
        new("Golden Chariot", 75000, new[] { C("#D4AC0D"), C("#F4F6F7"), C("#E59866"), C("#A04000") }, C("#7D6608"), C("#922B21"),
            CanopyRise: 0.14f, RearLength: 0.1f, RoofRack: true, SpokedWheels: true, Chrome: true, SideCurtains: true, TwinLights: true,
            Canopy: "#5B1A1A"),
    };

    /// <summary>
    /// The static materials from here down are shared by all rickshaws, so changing one at run time
    /// changes every vehicle built with it. Anything that must differ per vehicle is created inside
    /// Build instead. This one also covers the handlebar grips and the mud flaps.
    /// </summary>
    private static readonly Material Tyre = new(C("#1C1C1C"), "RickshawTyre");
    private static readonly Material Dark = new(C("#2B2B2B"), "RickshawDark");
    private static readonly Material Metal = new(C("#9AA3A8"), "RickshawMetal");
    /// <summary>
    /// Replaces Metal as the edge material on styles with Chrome set; the bull bar uses it whatever
    /// that flag says.
    /// </summary>
    private static readonly Material Shiny = new(C("#E3E7EA"), "RickshawChrome") { emission = new Color(0.08f, 0.08f, 0.09f) };
    private static readonly Material Glass = new(new Color(0.7f, 0.85f, 0.95f, 0.4f), "RickshawGlass");
    private static readonly Material RearWindow = new(C("#33414D"), "RickshawRearWindow");
    private static readonly Material Plate = new(C("#F2F2E6"), "RickshawPlate");
    private static readonly Material Lettering = new(C("#1A1A1A"), "RickshawPlateText");
    /// <summary>
    /// Also colours the speedometer needle, so a change meant for the tail lights shows on the
    /// dashboard too.
    /// </summary>
    private static readonly Material Tail = new(C("#D01818"), "RickshawTailLight") { emission = new Color(0.45f, 0.02f, 0.02f) };
    private static readonly Material Light = new(new Color(1f, 0.95f, 0.7f), "Headlight") { emission = new Color(1f, 0.9f, 0.6f), unlit = true };
    private static readonly Material Luggage = new(C("#7B4A26"), "RickshawLuggage");
    private static readonly Material DialFace = new(C("#F2EFE4"), "RickshawDial") { emission = new Color(0.25f, 0.24f, 0.2f) };
    private static readonly Material DriverShirt = new(C("#C8B88A"), "DriverShirt");

    /// <summary>Builds rickshaw <paramref name="index"/> under <paramref name="parent"/> in paint <paramref name="paint"/>.</summary>
    public static RickshawLook Build(int index, Transform? parent, int paint = 0, string? name = null, bool withDriver = true)
    {
        // An out-of-range index falls back to the nearest style: -1 gives Classic and 12 gives
        // Golden Chariot. The object and material names below still carry the index as it was
        // passed.
        var style = Styles[Math.Clamp(index, 0, Count - 1)];
        // A new material for each build, so repainting one rickshaw through RickshawLook.Body
        // leaves the others alone. Paints needs at least one entry, since Math.Clamp throws when
        // its upper bound is -1.
        var body = new Material(style.Paints[Math.Clamp(paint, 0, style.Paints.Length - 1)], $"RickshawBody{index}");
        var trim = new Material(style.Trim, $"RickshawTrim{index}");
        var seat = new Material(style.Seat, $"RickshawSeat{index}");
        var hood = new Material(C(style.Canopy), $"RickshawCanopy{index}");
        // The finish of the bumper, lamp rims, dial rim, roof rack and wheel spokes, chosen once
        // here so that they match.
        var edge = style.Chrome ? Shiny : Metal;

        var root = new GameObject(name ?? "Rickshaw" + index, parent);
        var t = root.transform;
        // The z of the rear panel, and the anchor for everything at the tail. RearLength moves
        // only this edge backwards: City Cruiser gets -1.22 - 0.22 = -1.44, while the nose, seats
        // and wheels keep their places.
        var back = -1.22f - style.RearLength;
        // The upper face of the flat hood. The windscreen, pillars and hood back get their heights
        // from it, so a CanopyRise of 0.14 raises the roof to 2.06 and stretches them to fit.
        var top = 1.92f + style.CanopyRise;
        var r = style.WheelRadius;

        // Floor and the passengers' tub: open at the top, side panels, a rear panel; the bench sits on its base.
        Part("Floor", t, PrimitiveType.Box, new Vector3(0, 0.42f, (back + 0.92f) / 2f), new Vector3(1.0f, 0.06f, 0.92f - back), Dark);
        // The tub runs from the rear panel to z = -0.3, just behind the driver's seat. With back
        // at -1.22 that is 0.92 long, centred on -0.76; both values must use the same front edge
        // or the sides drift off the rear panel.
        var tubLen = -0.3f - back;
        var tubZ = (back - 0.3f) / 2f;
        foreach (var x in new[] { -0.63f, 0.63f })
        {
            Part("TubSide", t, PrimitiveType.Box, new Vector3(x, 0.69f, tubZ), new Vector3(0.05f, 0.54f, tubLen), body);
            // Turned 90 degrees about X, so the cylinder's length, given as Y, runs along the
            // vehicle.
            Part("TubRim", t, PrimitiveType.Cylinder, new Vector3(x, 0.97f, tubZ), new Vector3(0.07f, tubLen, 0.07f), body, new Vector3(90, 0, 0));
            if (style.SideStripe)
                Part("Stripe", t, PrimitiveType.Box, new Vector3(x * 1.02f, 0.52f, tubZ), new Vector3(0.02f, 0.1f, tubLen), trim);
            // The strip's outer face lies at 0.63 * 1.03 + 0.01 = 0.659, about 4 mm beyond the
            // side panel's face at 0.655, which keeps it visible.
            if (style.Chrome)
                Part("ChromeStrip", t, PrimitiveType.Box, new Vector3(x * 1.03f, 0.82f, tubZ), new Vector3(0.02f, 0.035f, tubLen), Shiny);
            // The bar sits outside the floor's edge (0.567 against 0.5) and reaches 0.3 m past
            // each end of the tub. Its material is unlit and emits the trim colour, so it looks
            // the same at any hour.
            if (style.Underglow)
                Part("Glow", t, PrimitiveType.Box, new Vector3(x * 0.9f, 0.4f, tubZ), new Vector3(0.03f, 0.03f, tubLen + 0.6f),
                    new Material(style.Trim, "RickshawGlow") { emission = style.Trim, unlit = true });
        }
        Part("RearPanel", t, PrimitiveType.Box, new Vector3(0, 0.69f, back), new Vector3(1.31f, 0.54f, 0.06f), body);
        // The rear panel's outer face is at back - 0.03. The band, lights, plate and lettering
        // each reach a little further back, to 0.045, 0.055, 0.05 and 0.0545 behind the anchor, so
        // that no two overlapping faces share a plane and flicker.
        Part("RearBand", t, PrimitiveType.Box, new Vector3(0, 0.52f, back - 0.035f), new Vector3(1.31f, 0.12f, 0.02f), trim);
        Part("RearRim", t, PrimitiveType.Cylinder, new Vector3(0, 0.97f, back), new Vector3(0.07f, 1.33f, 0.07f), body, new Vector3(0, 0, 90));
        foreach (var x in new[] { -0.5f, 0.5f })
            Part("TailLight", t, PrimitiveType.Box, new Vector3(x, 0.8f, back - 0.04f), new Vector3(0.16f, 0.11f, 0.03f), Tail);
        Part("NumberPlate", t, PrimitiveType.Box, new Vector3(0, 0.7f, back - 0.04f), new Vector3(0.38f, 0.13f, 0.02f), Plate);
        Part("PlateText", t, PrimitiveType.Box, new Vector3(0, 0.72f, back - 0.052f), new Vector3(0.28f, 0.025f, 0.005f), Lettering);
        Part("PlateText", t, PrimitiveType.Box, new Vector3(0, 0.68f, back - 0.052f), new Vector3(0.3f, 0.025f, 0.005f), Lettering);
        Part("Bumper", t, PrimitiveType.Cylinder, new Vector3(0, 0.46f, back - 0.09f), new Vector3(0.05f, 1.2f, 0.05f), edge, new Vector3(0, 0, 90));
        Part("Engine", t, PrimitiveType.Box, new Vector3(0, 0.33f, -0.78f), new Vector3(0.6f, 0.22f, 0.55f), Dark);
        // Half a metre long and centred 0.1 in front of the rear edge, so its end sticks out 0.15
        // behind it, just past the bumper.
        Part("Exhaust", t, PrimitiveType.Cylinder, new Vector3(0.32f, 0.3f, back + 0.1f), new Vector3(0.06f, 0.5f, 0.06f), Metal, new Vector3(90, 0, 0));

        // The passengers' bench and the driver's seat with its small back.
        var bench = PassengerSeats[0];
        // The base reaches from the floor's top at 0.45 up into the cushion. One seat stands for
        // both here, so the two passenger seats must keep the same Y and Z.
        Part("BenchBase", t, PrimitiveType.Box, new Vector3(0, 0.635f, bench.Z - 0.05f), new Vector3(1.2f, 0.37f, 0.45f), Dark);
        // Half the cushion's thickness is subtracted so that its top lands at exactly 0.88, the
        // height where a seated figure has its origin. Changing the thickness alone would make
        // passengers sink in or float.
        Part("Bench", t, PrimitiveType.Box, new Vector3(0, bench.Y - 0.06f, bench.Z - 0.02f), new Vector3(1.2f, 0.12f, 0.5f), seat);
        Part("BenchBack", t, PrimitiveType.Box, new Vector3(0, bench.Y + 0.24f, bench.Z - 0.3f), new Vector3(1.2f, 0.46f, 0.1f), seat, new Vector3(-8, 0, 0));
        // The same rule as for the bench: 0.86 - 0.05 puts the centre at 0.81 and the cushion's
        // top at the driver's origin, 0.86.
        Part("DriverSeat", t, PrimitiveType.Box, new Vector3(0, DriverSeat.Y - 0.05f, DriverSeat.Z - 0.02f), new Vector3(0.5f, 0.1f, 0.38f), seat);
        Part("DriverSeatBase", t, PrimitiveType.Box, new Vector3(0, 0.6f, DriverSeat.Z - 0.02f), new Vector3(0.36f, 0.31f, 0.3f), Dark);
        Part("DriverBack", t, PrimitiveType.Box, new Vector3(0, DriverSeat.Y + 0.2f, DriverSeat.Z - 0.24f), new Vector3(0.5f, 0.34f, 0.07f), seat);

        // The nose: a narrow sheet-metal face over the front wheel, widening to the dashboard, with its headlight.
        Part("Nose", t, PrimitiveType.Box, new Vector3(0, 0.86f, 1.0f), new Vector3(0.62f, 0.66f, 0.1f), body, new Vector3(-12, 0, 0));
        Part("Dash", t, PrimitiveType.Box, new Vector3(0, 1.2f, 0.83f), new Vector3(1.06f, 0.1f, 0.36f), body);
        foreach (var x in new[] { -1f, 1f })
        {
            // The sign of x goes into both the position and the turn of 50 degrees, so the two
            // cheeks mirror each other.
            Part("Cheek", t, PrimitiveType.Box, new Vector3(0.41f * x, 0.86f, 0.86f), new Vector3(0.36f, 0.66f, 0.05f), body, new Vector3(-8, 50 * x, 0));
            Part("FootSide", t, PrimitiveType.Box, new Vector3(0.5f * x, 0.66f, 0.45f), new Vector3(0.04f, 0.36f, 0.58f), body);
        }
        Part("NoseBand", t, PrimitiveType.Box, new Vector3(0, 0.6f, 1.06f), new Vector3(0.5f, 0.09f, 0.02f), trim, new Vector3(-12, 0, 0));
        // The twin lamps are smaller, so that both fit on the nose: with its rim each one spans
        // 0.07 to 0.27 from the centre, and the nose ends at 0.31.
        if (style.TwinLights)
            foreach (var x in new[] { -0.17f, 0.17f }) Headlight(t, new Vector3(x, 1.02f, 1.05f), 0.15f, edge);
        else Headlight(t, new Vector3(0, 1.02f, 1.05f), 0.2f, edge);
        // Glass height from the dashboard's top at 1.25 to 0.12 below the roof: 0.55 for the
        // standard roof, 0.69 for Golden Chariot.
        var screenH = top - 0.12f - 1.25f;
        Part("Windscreen", t, PrimitiveType.Box, new Vector3(0, 1.25f + screenH / 2f, 0.9f), new Vector3(1.0f, screenH, 0.02f), Glass, new Vector3(-8, 0, 0));

        // The speedometer on the dash, facing the driver, its needle moved by the speed.
        var dial = new GameObject("Speedometer", t);
        dial.transform.localPosition = new Vector3(0, 1.27f, 0.8f);
        dial.transform.localRotation = MathX.Euler(-55, 0, 0);
        Part("SpeedoRim", dial.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.17f, 0.03f, 0.17f), edge);
        Part("SpeedoFace", dial.transform, PrimitiveType.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(0.14f, 0.02f, 0.14f), DialFace);
        // The needle hangs off a pivot at the dial's centre, and is itself shifted by half its
        // length (0.03 of 0.06). Turning the pivot therefore sweeps it around its base instead of
        // its middle. The pivot's height of 0.025 keeps it clear of the face, whose top is at
        // 0.02.
        var pivot = new GameObject("NeedlePivot", dial.transform);
        pivot.transform.localPosition = new Vector3(0, 0.025f, 0);
        Part("Needle", pivot.transform, PrimitiveType.Box, new Vector3(0, 0, 0.03f), new Vector3(0.01f, 0.006f, 0.06f), Tail);
        dial.AddComponent<Speedometer>(m => m.needle = pivot.transform);

        // Handlebar on its column, grips at the ends.
        Part("Column", t, PrimitiveType.Cylinder, new Vector3(0, 1.1f, 0.7f), new Vector3(0.045f, 0.3f, 0.045f), Metal, new Vector3(-35, 0, 0));
        Part("Handlebar", t, PrimitiveType.Cylinder, new Vector3(0, 1.22f, 0.6f), new Vector3(0.035f, 0.62f, 0.035f), Metal, new Vector3(0, 0, 90));
        foreach (var x in new[] { -0.3f, 0.3f })
            Part("Grip", t, PrimitiveType.Cylinder, new Vector3(x, 1.22f, 0.6f), new Vector3(0.05f, 0.12f, 0.05f), Tyre, new Vector3(0, 0, 90));

        // The hood: a thin arched top over driver and bench on thin pillars, closed at the back, its arch
        // showing from behind and in front.
        var hoodLen = 0.95f - back;
        // Midpoint between the rear edge and the hood's front at z = 0.95. The hood parts and the
        // roof rack hang on it, so they follow a longer body.
        var hoodZ = (0.95f + back) / 2f;
        Part("Canopy", t, PrimitiveType.Box, new Vector3(0, top - 0.02f, hoodZ), new Vector3(0.72f, 0.04f, hoodLen), hood);
        foreach (var x in new[] { -1f, 1f })
        {
            // The slope's sign follows the side, so the outer edge always falls. Each panel starts
            // under the edge of the flat top at 0.36 and ends near 0.67, about 0.15 lower, where
            // the valance takes over.
            Part("CanopySide", t, PrimitiveType.Box, new Vector3(0.51f * x, top - 0.09f, hoodZ), new Vector3(0.36f, 0.04f, hoodLen), hood, new Vector3(0, 0, -24 * x));
            Part("Valance", t, PrimitiveType.Box, new Vector3(0.68f * x, top - 0.22f, hoodZ), new Vector3(0.03f, 0.14f, hoodLen), hood);
        }
        // Turned to face along Z, the cylinder becomes a flat ellipse 1.38 wide and 0.3 high. Its
        // crest is at top - 0.01, just under the flat hood.
        foreach (var z in new[] { back + 0.06f, 0.93f })
            Part("Arch", t, PrimitiveType.Cylinder, new Vector3(0, top - 0.16f, z), new Vector3(1.38f, 0.05f, 0.3f), hood, new Vector3(90, 0, 0));
        // Closes the gap between the tub's rim at 0.97 and the middle of the rear arch, so the
        // wall's upper edge is hidden behind the arch's width.
        var backH = top - 0.16f - 0.97f;
        Part("CanopyBack", t, PrimitiveType.Box, new Vector3(0, 0.97f + backH / 2f, back + 0.06f), new Vector3(1.36f, backH, 0.05f), hood);
        Part("RearWindow", t, PrimitiveType.Box, new Vector3(0, top - 0.42f, back + 0.03f), new Vector3(0.56f, 0.2f, 0.02f), RearWindow);
        // Each entry is x, z and the height of the pillar's foot: the front pair stands on the
        // dashboard at 1.2, the others on the tub's rim at 0.97. Only the last pair moves with the
        // rear edge.
        foreach (var (x, z, from) in new[] { (-0.52f, 0.88f, 1.2f), (0.52f, 0.88f, 1.2f), (-0.64f, -0.32f, 0.97f), (0.64f, -0.32f, 0.97f), (-0.64f, back + 0.1f, 0.97f), (0.64f, back + 0.1f, 0.97f) })
        {
            var h = top - 0.15f - from;
            Part("Pillar", t, PrimitiveType.Cylinder, new Vector3(x, from + h / 2f, z), new Vector3(0.04f, h, 0.04f), style.Chrome ? Shiny : hood);
        }
        if (style.SideCurtains)
            foreach (var x in new[] { -0.67f, 0.67f })
            {
                Part("CurtainRoll", t, PrimitiveType.Cylinder, new Vector3(x, top - 0.3f, (back - 0.3f) / 2f), new Vector3(0.09f, -0.32f - back, 0.09f), seat, new Vector3(90, 0, 0));
                Part("Curtain", t, PrimitiveType.Box, new Vector3(x, top - 0.5f, back + 0.3f), new Vector3(0.02f, 0.42f, 0.4f), seat);
            }
        if (style.RoofRack)
        {
            foreach (var x in new[] { -0.5f, 0.5f })
                Part("RackRail", t, PrimitiveType.Box, new Vector3(x, top + 0.08f, hoodZ - 0.1f), new Vector3(0.04f, 0.04f, 1.5f), edge);
            foreach (var z in new[] { -0.7f, 0f, 0.6f })
                Part("RackBar", t, PrimitiveType.Box, new Vector3(0, top + 0.05f, hoodZ + z - 0.1f), new Vector3(1.04f, 0.03f, 0.04f), edge);
            // The luggage and the bundle overlap across the rack, so they are kept apart along it:
            // one spans hoodZ - 0.55 to hoodZ - 0.05, the other hoodZ + 0.08 to hoodZ + 0.32.
            Part("Luggage", t, PrimitiveType.Box, new Vector3(0.18f, top + 0.22f, hoodZ - 0.3f), new Vector3(0.55f, 0.26f, 0.5f), Luggage);
            Part("Bundle", t, PrimitiveType.Cylinder, new Vector3(-0.25f, top + 0.2f, hoodZ + 0.2f), new Vector3(0.24f, 0.7f, 0.24f), trim, new Vector3(0, 0, 90));
        }
        if (style.CargoBox)
        {
            // The carrier starts at the rear panel and adds 0.42 m behind the rear edge, so this
            // style is longer than its RearLength tells.
            Part("Carrier", t, PrimitiveType.Box, new Vector3(0, 1.0f, back - 0.22f), new Vector3(0.9f, 0.03f, 0.4f), Metal);
            Part("CargoBox", t, PrimitiveType.Box, new Vector3(0, 1.2f, back - 0.22f), new Vector3(0.84f, 0.38f, 0.36f), Luggage);
            Part("CargoLid", t, PrimitiveType.Box, new Vector3(0, 1.4f, back - 0.22f), new Vector3(0.88f, 0.04f, 0.4f), trim);
        }
        if (style.Spoiler)
        {
            foreach (var x in new[] { -0.45f, 0.45f })
                Part("SpoilerPost", t, PrimitiveType.Box, new Vector3(x, top + 0.06f, back + 0.2f), new Vector3(0.04f, 0.14f, 0.04f), Dark);
            Part("Spoiler", t, PrimitiveType.Box, new Vector3(0, top + 0.14f, back + 0.18f), new Vector3(1.36f, 0.04f, 0.3f), trim, new Vector3(8, 0, 0));
        }
        if (style.BullBar)
        {
            Part("BullBar", t, PrimitiveType.Cylinder, new Vector3(0, 0.68f, 1.2f), new Vector3(0.05f, 0.72f, 0.05f), Shiny, new Vector3(0, 0, 90));
            foreach (var x in new[] { -0.34f, 0.34f })
                Part("BullPost", t, PrimitiveType.Cylinder, new Vector3(x, 0.82f, 1.14f), new Vector3(0.045f, 0.36f, 0.045f), Shiny, new Vector3(-12, 0, 0));
        }

        // One front wheel under the nose, two rear wheels under the tub, with their mudguards.
        Wheel("FrontWheel", t, new Vector3(0, r, 1.0f), r, style.SpokedWheels, edge);
        // The centre is one radius above the ground, so any WheelRadius leaves the tyre touching y
        // = 0.
        Wheel("RearWheelL", t, new Vector3(-0.56f, r, -0.78f), r, style.SpokedWheels, edge);
        Wheel("RearWheelR", t, new Vector3(0.56f, r, -0.78f), r, style.SpokedWheels, edge);
        // Set from the tyre's top at 2 * r, which leaves 3 cm of clearance below the guard for any
        // wheel size.
        Part("FrontGuard", t, PrimitiveType.Box, new Vector3(0, 2 * r + 0.05f, 1.02f), new Vector3(0.2f, 0.04f, 0.5f), trim);
        Part("Fork", t, PrimitiveType.Box, new Vector3(0, r + 0.2f, 1.03f), new Vector3(0.17f, 0.45f, 0.05f), Metal, new Vector3(-12, 0, 0));
        if (style.BigMudguards)
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                Part("RearGuard", t, PrimitiveType.Box, new Vector3(x, 2 * r + 0.04f, -0.78f), new Vector3(0.24f, 0.04f, 0.62f), trim);
                Part("Flap", t, PrimitiveType.Box, new Vector3(x, r, -1.1f), new Vector3(0.22f, 0.3f, 0.02f), Tyre);
            }

        // The rickshaw's index doubles as the person's variant, so a given model always has the
        // same driver; PersonModel wraps the number.
        if (withDriver) PersonModel.Build("Driver", t, DriverShirt, PersonPose.Drive, index, PersonClothes.Shirt, DriverSeat);
        Shadows.Blob(t, 1.7f, 3f, 0.08f, new Vector3(0, 0, -0.1f));
        return new RickshawLook(root, body, style);
    }

    /// <summary>
    /// Builds one lamp as two tilted discs. The lens is pushed about 2 cm forward so it stands out
    /// of the rim, which is 5 cm wider and shows as a ring around it.
    /// </summary>
    private static void Headlight(Transform t, Vector3 at, float size, Material rim)
    {
        Part("HeadlightRim", t, PrimitiveType.Cylinder, at, new Vector3(size + 0.05f, 0.05f, size + 0.05f), rim, new Vector3(78, 0, 0));
        Part("Headlight", t, PrimitiveType.Cylinder, at + new Vector3(0, 0.005f, 0.02f), new Vector3(size, 0.04f, size), Light, new Vector3(78, 0, 0));
    }

    /// <summary>
    /// Builds a wheel whose tyre is the parent of its other parts, so they move and turn with it.
    /// Laying the cylinder on its side puts its local Y along the axle; child sizes are multiplied
    /// by the tyre's scale.
    /// </summary>
    private static void Wheel(string name, Transform parent, Vector3 at, float radius, bool spoked, Material shiny)
    {
        var w = Part(name, parent, PrimitiveType.Cylinder, at, new Vector3(2 * radius, 0.13f, 2 * radius), Tyre, new Vector3(0, 0, 90));
        // Children of the tyre are in its unit space (0.13 m along its axis, drawn two units tall).
        if (!spoked)
        {
            // A fraction of the tyre's diameter, 0.55, but wider than it along the axle: 2.3
            // halved by Part to 1.15, against the tyre's own 1, gives about 0.15 m against 0.13,
            // so the hub shows on both sides.
            Part("Hub", w.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.55f, 2.3f, 0.55f), Metal);
            return;
        }
        // Rim, spokes and cap grow wider along the axle, about 0.14, 0.15 and 0.16 m, so each one
        // shows in front of the one before.
        Part("Rim", w.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.78f, 2.15f, 0.78f), Dark);
        // Each box crosses the whole wheel, so three of them at 0, 60 and 120 degrees read as six
        // spokes. As a box it is not halved by Part: 2.3 times the tyre's Y scale of 0.065 is the
        // 0.15 m.
        for (var k = 0; k < 3; k++)
            Part("Spoke", w.transform, PrimitiveType.Box, Vector3.Zero, new Vector3(0.72f, 2.3f, 0.06f), shiny, new Vector3(0, 60 * k, 0));
        Part("Cap", w.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.2f, 2.5f, 0.2f), shiny);
    }

    /// <summary>
    /// Makes one mesh object and returns it so that others can be parented to it. The size applies
    /// along the part's own axes before the rotation, so a cylinder's length is always given as Y,
    /// however it is turned. Under a scaled parent both position and size are in that parent's
    /// units, not metres.
    /// </summary>
    private static GameObject Part(string name, Transform parent, PrimitiveType shape, Vector3 position, Vector3 scale, Material material,
        Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        // Sizes here are full extents; cylinders and capsules are drawn 2 m tall at scale 1.
        go.transform.localScale = shape is PrimitiveType.Cylinder or PrimitiveType.Capsule ? scale with { Y = scale.Y / 2f } : scale;
        if (euler is { } e) go.transform.localRotation = MathX.Euler(e);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.primitive = shape;
            r.material = material;
        });
        return go;
    }
}
