using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>How a person is built: upright (standing, walking when moved) or seated on a bench or a driver's seat.</summary>
public enum PersonPose
{
    /// <summary>Upright, arms down; the limbs swing whenever the figure moves (a walk cycle).</summary>
    Stand,
    /// <summary>Seated, hands on the lap.</summary>
    Sit,
    /// <summary>Seated with the arms reaching forward to a handlebar.</summary>
    Drive,
}

/// <summary>What a person wears: a shirt and trousers, a long tunic over light trousers, or a dress.</summary>
public enum PersonClothes { Shirt, Kurta, Dress }

/// <summary>
/// Builds people from primitives: about 1.7 m tall (a few body sizes), a torso with a neck and head, arms and
/// legs on joints. Upright figures have their origin at the feet; seated ones on the seat, under the hips,
/// facing +Z. The torso is the child named "body" and wears the clothes material: change it there and the
/// sleeves follow.
/// </summary>
public static class PersonModel
{
    private static Material M(string hex, string name) => new(Color.Hex(hex), name);

    private static readonly Material[] Skins = { M("#C68642", "PersonSkin0"), M("#8D5524", "PersonSkin1"), M("#E0AC69", "PersonSkin2"), M("#A8713F", "PersonSkin3") };
    private static readonly Material[] Hair = { M("#1B1512", "PersonHair0"), M("#3B2A20", "PersonHair1"), M("#8E8A86", "PersonHair2") };
    private static readonly Material[] Trousers = { M("#3E3A36", "PersonTrousers0"), M("#2C3E50", "PersonTrousers1"), M("#6E5B45", "PersonTrousers2"), M("#E8E2D0", "PersonTrousers3") };
    private static readonly Material Shoes = M("#241C17", "PersonShoes");

    // Heights of the joints of a 1.7 m person, in metres above the soles.
    private const float Hip = 0.9f, Shoulder = 1.40f, Thigh = 0.42f, Shin = 0.40f, UpperArm = 0.3f, Forearm = 0.26f;

    /// <summary>How high above its origin a seated figure's hips are (half a thigh's thickness).</summary>
    public const float SeatedHip = 0.07f;

    /// <summary>
    /// Builds a person named <paramref name="name"/> under <paramref name="parent"/> at <paramref name="local"/>.
    /// <paramref name="variant"/> picks the body size, skin, hair and trousers (any number; it wraps).
    /// </summary>
    public static GameObject Build(string name, Transform? parent, Material clothes, PersonPose pose = PersonPose.Stand, int variant = 0,
        PersonClothes? wear = null, Vector3 local = default)
    {
        var v = Math.Abs(variant);
        var kind = wear ?? (PersonClothes)(v % 3);
        var size = new[] { 1f, 0.95f, 1.05f, 0.92f, 1.02f }[v % 5];
        var girth = new[] { 1f, 1.12f, 0.94f, 1.06f }[v / 2 % 4];
        var skin = Skins[v % Skins.Length];
        var hair = Hair[v / 3 % Hair.Length];
        var legs = kind == PersonClothes.Kurta ? Trousers[3] : Trousers[v % 3];
        var seated = pose != PersonPose.Stand;

        var root = new GameObject(name, parent);
        root.transform.localPosition = local;
        root.transform.localScale = new Vector3(size);
        var t = root.transform;
        // Seated figures are the same body lowered so the hips rest on the origin.
        var y0 = seated ? SeatedHip - Hip : 0f;

        var fig = root.AddComponent<PersonFigure>();
        fig.seated = seated;
        var body = Part("body", t, PrimitiveType.Box, new Vector3(0, y0 + 1.22f, 0), new Vector3(0.37f * girth, 0.46f, 0.22f * girth), clothes);
        var clothed = new List<MeshRenderer> { body };
        Part("hips", t, PrimitiveType.Box, new Vector3(0, y0 + 0.94f, 0), new Vector3(0.33f * girth, 0.16f, 0.21f * girth), legs);
        Part("neck", t, PrimitiveType.Cylinder, new Vector3(0, y0 + 1.49f, 0), new Vector3(0.09f, 0.12f, 0.09f), skin);
        Part("head", t, PrimitiveType.Sphere, new Vector3(0, y0 + 1.61f, 0.01f), new Vector3(0.2f, 0.24f, 0.22f), skin);
        Part("hair", t, PrimitiveType.Sphere, new Vector3(0, y0 + 1.67f, -0.015f), new Vector3(0.215f, 0.15f, 0.23f), hair);
        if (kind == PersonClothes.Kurta)
            clothed.Add(Part("tunic", t, PrimitiveType.Box, new Vector3(0, y0 + (seated ? 0.9f : 0.83f), seated ? 0.06f : 0), new Vector3(0.35f * girth, seated ? 0.12f : 0.36f, 0.235f * girth), clothes));
        if (kind == PersonClothes.Dress && !seated)
            clothed.Add(Part("skirt", t, PrimitiveType.Cylinder, new Vector3(0, y0 + 0.78f, 0), new Vector3(0.4f * girth, 0.44f, 0.3f * girth), clothes));

        // Limbs hang from joints the walk cycle turns: a hip and a knee, a shoulder and an elbow on each side.
        for (var s = 0; s < 2; s++)
        {
            var x = s == 0 ? -1f : 1f;
            var hip = Joint(s == 0 ? "hipL" : "hipR", t, new Vector3(0.09f * x * girth, y0 + Hip, 0));
            Part("thigh", hip, PrimitiveType.Cylinder, new Vector3(0, -Thigh / 2, 0), new Vector3(0.14f, Thigh, 0.14f), kind == PersonClothes.Dress && seated ? clothes : legs);
            var knee = Joint("knee", hip, new Vector3(0, -Thigh, 0));
            Part("shin", knee, PrimitiveType.Cylinder, new Vector3(0, -Shin / 2, 0), new Vector3(0.11f, Shin, 0.11f), kind == PersonClothes.Dress ? skin : legs);
            Part("shoe", knee, PrimitiveType.Box, new Vector3(0, -Shin - 0.045f, 0.05f), new Vector3(0.1f, 0.075f, 0.23f), Shoes);

            var shoulder = Joint(s == 0 ? "shoulderL" : "shoulderR", t, new Vector3(0.235f * x * girth, y0 + Shoulder, 0));
            clothed.Add(Part("shoulder", shoulder, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), clothes));
            clothed.Add(Part("upperArm", shoulder, PrimitiveType.Cylinder, new Vector3(0, -UpperArm / 2, 0), new Vector3(0.09f, UpperArm, 0.09f), clothes));
            var elbow = Joint("elbow", shoulder, new Vector3(0, -UpperArm, 0));
            Part("forearm", elbow, PrimitiveType.Cylinder, new Vector3(0, -Forearm / 2, 0), new Vector3(0.072f, Forearm, 0.072f), kind == PersonClothes.Kurta ? clothes : skin);
            Part("hand", elbow, PrimitiveType.Sphere, new Vector3(0, -Forearm - 0.03f, 0), new Vector3(0.085f, 0.1f, 0.085f), skin);
            if (s == 0) { fig.hipL = hip; fig.kneeL = knee; fig.shoulderL = shoulder; fig.elbowL = elbow; }
            else { fig.hipR = hip; fig.kneeR = knee; fig.shoulderR = shoulder; fig.elbowR = elbow; }
        }
        fig.clothed = clothed.ToArray();
        fig.armsForward = pose == PersonPose.Drive;
        fig.ApplyRest();
        if (!seated) Shadows.Blob(t, 0.55f, 0.4f, 0.02f);
        return root;
    }

    private static Transform Joint(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static MeshRenderer Part(string name, Transform parent, PrimitiveType shape, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        // Sizes are full extents; cylinders are drawn 2 m tall at scale 1.
        go.transform.localScale = shape == PrimitiveType.Cylinder ? size with { Y = size.Y / 2f } : size;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.primitive = shape;
            r.material = material;
        });
    }
}
