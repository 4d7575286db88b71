using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>What tells the eight rickshaws apart: name, price, four paints and the shape of the body.</summary>
public sealed record RickshawStyle(
    string Name,
    int Price,
    Color[] Paints,
    Color Trim,
    Color Seat,
    float BodyLength = 1.25f,
    float NoseSize = 0.8f,
    float CanopyHeight = 1.9f,
    bool RoofRack = false,
    bool Spoiler = false,
    bool TwinLights = false,
    bool SideStripe = true,
    bool Mudguards = false);

/// <summary>A built rickshaw: its root and the body material the paint buttons recolour.</summary>
public sealed record RickshawLook(GameObject Root, Material Body, RickshawStyle Style);

/// <summary>
/// Builds the game's rickshaws from primitives, about 2.6 m long, 1.3 m wide and 1.8 m high, facing +Z with
/// the wheels on y = 0. Part sizes are full extents in metres (cylinders stand along Y).
/// </summary>
public static class RickshawModel
{
    public const int Count = 8;

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>The garage's eight rickshaws, index = rickshaw number. Prices are what the garage sells them for.</summary>
    public static readonly RickshawStyle[] Styles =
    {
        new("Classic", 0, new[] { C("#F5C518"), C("#2E9E4F"), C("#E8E2D0"), C("#1F6FB2") }, C("#2E9E4F"), C("#7A1F1F")),
        new("Monsoon", 5000, new[] { C("#2E9E4F"), C("#F5C518"), C("#3DB7C4"), C("#8C8C8C") }, C("#F5C518"), C("#3B3B3B"),
            NoseSize: 0.95f, Mudguards: true),
        new("City Cruiser", 10000, new[] { C("#1F6FB2"), C("#D9D9D9"), C("#C0392B"), C("#F5C518") }, C("#D9D9D9"), C("#1C2833"),
            BodyLength: 1.45f, TwinLights: true),
        new("Desert Runner", 15000, new[] { C("#E67E22"), C("#C9A66B"), C("#6E4B2A"), C("#F5C518") }, C("#6E4B2A"), C("#5C3A1E"),
            RoofRack: true, Mudguards: true),
        new("Royal", 25000, new[] { C("#6C3483"), C("#1B2631"), C("#922B21"), C("#117864") }, C("#D4AC0D"), C("#D4AC0D"),
            CanopyHeight: 1.98f, TwinLights: true),
        new("Neon Night", 35000, new[] { C("#1C1C1C"), C("#0B3D91"), C("#4A235A"), C("#0E6251") }, C("#00E5FF"), C("#00B8D4"),
            Spoiler: true),
        new("Thunder", 50000, new[] { C("#C0392B"), C("#F4F6F7"), C("#17202A"), C("#F39C12") }, C("#17202A"), C("#17202A"),
            BodyLength: 1.35f, NoseSize: 0.7f, Spoiler: true, SideStripe: true),
        new("Golden Chariot", 75000, new[] { C("#D4AC0D"), C("#F4F6F7"), C("#E59866"), C("#A04000") }, C("#7D6608"), C("#922B21"),
            CanopyHeight: 1.98f, RoofRack: true, TwinLights: true, Mudguards: true),
    };

    private static readonly Material Black = new(C("#151515"), "RickshawCanopy");
    private static readonly Material Tyre = new(C("#202020"), "RickshawTyre");
    private static readonly Material Metal = new(C("#9AA3A8"), "RickshawMetal");
    private static readonly Material Glass = new(new Color(0.7f, 0.85f, 0.95f, 0.45f), "RickshawGlass");
    private static readonly Material Skin = new(C("#C68642"), "DriverSkin");
    private static readonly Material Shirt = new(C("#C8B88A"), "DriverShirt");
    private static readonly Material Trousers = new(C("#3E3A36"), "DriverTrousers");

    /// <summary>Builds rickshaw <paramref name="index"/> under <paramref name="parent"/> in paint <paramref name="paint"/>.</summary>
    public static RickshawLook Build(int index, Transform? parent, int paint = 0, string? name = null, bool withDriver = true)
    {
        var style = Styles[Math.Clamp(index, 0, Count - 1)];
        var body = new Material(style.Paints[Math.Clamp(paint, 0, style.Paints.Length - 1)], $"RickshawBody{index}");
        var trim = new Material(style.Trim, $"RickshawTrim{index}");
        var seat = new Material(style.Seat, $"RickshawSeat{index}");
        var light = new Material(new Color(1f, 0.95f, 0.7f), "Headlight") { emission = new Color(1f, 0.9f, 0.6f), unlit = true };

        var root = new GameObject(name ?? "Rickshaw" + index, parent);
        var t = root.transform;
        var len = style.BodyLength;

        // Chassis and the rounded body: a rear cabin, a rounded back and a rounded nose.
        Part("Chassis", t, PrimitiveType.Box, new Vector3(0, 0.42f, -0.2f), new Vector3(1.1f, 0.12f, 1.9f), Tyre);
        Part("Cabin", t, PrimitiveType.Box, new Vector3(0, 0.73f, -0.45f), new Vector3(1.3f, 0.55f, len), body);
        Part("Back", t, PrimitiveType.Capsule, new Vector3(0, 0.73f, -0.45f - len / 2f), new Vector3(0.55f, 1.3f, 0.5f), body,
            new Vector3(0, 0, 90));
        Part("Nose", t, PrimitiveType.Sphere, new Vector3(0, 0.8f, 0.72f), new Vector3(style.NoseSize, 0.9f, 0.8f), body);
        Part("Footboard", t, PrimitiveType.Box, new Vector3(0, 0.55f, 0.3f), new Vector3(1.0f, 0.08f, 0.7f), trim);
        if (style.SideStripe)
        {
            Part("StripeL", t, PrimitiveType.Box, new Vector3(-0.66f, 0.85f, -0.45f), new Vector3(0.02f, 0.1f, len * 0.95f), trim);
            Part("StripeR", t, PrimitiveType.Box, new Vector3(0.66f, 0.85f, -0.45f), new Vector3(0.02f, 0.1f, len * 0.95f), trim);
        }

        // Seats: the driver's in front, the passengers' bench behind.
        Part("DriverSeat", t, PrimitiveType.Box, new Vector3(0, 1.05f, 0.2f), new Vector3(0.45f, 0.12f, 0.4f), seat);
        Part("Bench", t, PrimitiveType.Box, new Vector3(0, 1.07f, -0.6f), new Vector3(1.15f, 0.16f, 0.5f), seat);
        Part("BenchBack", t, PrimitiveType.Box, new Vector3(0, 1.32f, -0.9f), new Vector3(1.15f, 0.45f, 0.12f), seat);

        // The black canopy on four posts, with the windscreen in front.
        var top = style.CanopyHeight;
        Part("Canopy", t, PrimitiveType.Box, new Vector3(0, top, -0.25f), new Vector3(1.36f, 0.08f, 1.95f), Black);
        Part("CanopyBack", t, PrimitiveType.Box, new Vector3(0, (top + 1.55f) / 2f, -1.2f), new Vector3(1.34f, top - 1.55f, 0.06f), Black);
        var postH = top - 1.0f;
        foreach (var (px, pz) in new[] { (-0.64f, 0.68f), (0.64f, 0.68f), (-0.64f, -1.15f), (0.64f, -1.15f) })
            Part("Post", t, PrimitiveType.Cylinder, new Vector3(px, 1.0f + postH / 2f, pz), new Vector3(0.05f, postH, 0.05f), Black);
        Part("Windscreen", t, PrimitiveType.Box, new Vector3(0, top - 0.3f, 0.7f), new Vector3(1.2f, 0.5f, 0.03f), Glass, new Vector3(-12, 0, 0));
        if (style.RoofRack)
        {
            Part("Rack", t, PrimitiveType.Box, new Vector3(0, top + 0.1f, -0.35f), new Vector3(1.1f, 0.04f, 1.2f), Metal);
            Part("Luggage", t, PrimitiveType.Box, new Vector3(0.15f, top + 0.25f, -0.4f), new Vector3(0.6f, 0.25f, 0.5f), trim);
        }
        if (style.Spoiler)
            Part("Spoiler", t, PrimitiveType.Box, new Vector3(0, top + 0.08f, -1.2f), new Vector3(1.4f, 0.05f, 0.3f), trim, new Vector3(10, 0, 0));

        // One front wheel under the handlebar, two rear wheels.
        Wheel("FrontWheel", t, new Vector3(0, 0.24f, 1.05f));
        Wheel("RearWheelL", t, new Vector3(-0.62f, 0.24f, -0.8f));
        Wheel("RearWheelR", t, new Vector3(0.62f, 0.24f, -0.8f));
        if (style.Mudguards)
        {
            Part("FrontGuard", t, PrimitiveType.Box, new Vector3(0, 0.52f, 1.05f), new Vector3(0.22f, 0.05f, 0.55f), body);
            Part("RearGuardL", t, PrimitiveType.Box, new Vector3(-0.62f, 0.52f, -0.8f), new Vector3(0.22f, 0.05f, 0.55f), body);
            Part("RearGuardR", t, PrimitiveType.Box, new Vector3(0.62f, 0.52f, -0.8f), new Vector3(0.22f, 0.05f, 0.55f), body);
        }
        Part("Fork", t, PrimitiveType.Box, new Vector3(0, 0.78f, 0.9f), new Vector3(0.06f, 1.05f, 0.06f), Metal, new Vector3(-15, 0, 0));
        Part("Handlebar", t, PrimitiveType.Cylinder, new Vector3(0, 1.3f, 0.62f), new Vector3(0.04f, 0.7f, 0.04f), Metal, new Vector3(0, 0, 90));

        // Headlights on the nose.
        if (style.TwinLights)
        {
            Part("HeadlightL", t, PrimitiveType.Sphere, new Vector3(-0.22f, 0.95f, 1.02f), new Vector3(0.16f, 0.16f, 0.08f), light);
            Part("HeadlightR", t, PrimitiveType.Sphere, new Vector3(0.22f, 0.95f, 1.02f), new Vector3(0.16f, 0.16f, 0.08f), light);
        }
        else Part("Headlight", t, PrimitiveType.Sphere, new Vector3(0, 0.98f, 1.1f), new Vector3(0.2f, 0.2f, 0.1f), light);

        if (withDriver) Driver(t);
        return new RickshawLook(root, body, style);
    }

    /// <summary>The seated driver, hands on the handlebar.</summary>
    private static void Driver(Transform t)
    {
        var d = new GameObject("Driver", t).transform;
        Part("Torso", d, PrimitiveType.Capsule, new Vector3(0, 1.35f, 0.2f), new Vector3(0.4f, 0.55f, 0.3f), Shirt);
        Part("Head", d, PrimitiveType.Sphere, new Vector3(0, 1.72f, 0.22f), new Vector3(0.22f, 0.24f, 0.22f), Skin);
        Part("Thighs", d, PrimitiveType.Box, new Vector3(0, 1.12f, 0.38f), new Vector3(0.36f, 0.14f, 0.42f), Trousers);
        Part("Shins", d, PrimitiveType.Box, new Vector3(0, 0.82f, 0.58f), new Vector3(0.32f, 0.5f, 0.12f), Trousers);
        Part("ArmL", d, PrimitiveType.Capsule, new Vector3(-0.2f, 1.4f, 0.42f), new Vector3(0.09f, 0.45f, 0.09f), Shirt, new Vector3(60, 0, 10));
        Part("ArmR", d, PrimitiveType.Capsule, new Vector3(0.2f, 1.4f, 0.42f), new Vector3(0.09f, 0.45f, 0.09f), Shirt, new Vector3(60, 0, -10));
    }

    private static void Wheel(string name, Transform parent, Vector3 at)
    {
        var w = Part(name, parent, PrimitiveType.Cylinder, at, new Vector3(0.48f, 0.16f, 0.48f), Tyre, new Vector3(0, 0, 90));
        Part("Hub", w.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.45f, 2.4f, 0.45f), Metal);
    }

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
