/*
 * Builds people and rickshaws in a test engine and measures the finished part trees: heights,
 * distances, joint rotations and materials. Building goes through TestKit.EngineWith, whose
 * delegate puts the built objects into captured locals, so measuring happens inside the delegate
 * or after the call. Parts are found by object name and sized from centre and scale, so renaming a
 * part or changing its primitive affects these tests. The walking and clothes tests also step the
 * returned engine before they look at the result.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Kit;

/// <summary>The people and the eight rickshaws: proportions, poses, the walk cycle and what tells the rickshaws apart.</summary>
public class ModelTests
{
    private static readonly Material Cloth = new(Color.white, "TestClothes");

    // Cylinders are drawn 2 m tall at scale 1, boxes and spheres 1 m.
    private static float Half(Transform t) => t.lossyScale.Y * (t.GetComponent<MeshRenderer>()!.primitive == PrimitiveType.Cylinder ? 1f : 0.5f);
    /// <summary>
    /// Adds half the world height to the centre, which is exact for an upright part; a tilted one
    /// is measured as if it stood straight. A cylinder centred at 1 m with a Y scale of 0.3 has its
    /// top at 1.3 m, a box of that scale at 1.15 m.
    /// </summary>
    private static float Top(Transform t) => t.position.Y + Half(t);
    private static float Bottom(Transform t) => t.position.Y - Half(t);
    /// <summary>
    /// First gives a single match even for a name that occurs twice, such as shoe, and throws when
    /// the name is missing, so a lost part fails the test at the lookup.
    /// </summary>
    private static Transform Part(GameObject root, string name) =>
        root.GetComponentsInChildren<MeshRenderer>(true).First(r => r.gameObject.name == name).transform;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_standing_person_is_about_1_7_m_with_the_head_on_the_neck(int variant)
    {
        GameObject? p = null;
        TestKit.EngineWith(() => p = PersonModel.Build("P", null, Cloth, PersonPose.Stand, variant));
        var head = Part(p!, "head");
        var neck = Part(p!, "neck");
        var body = Part(p!, "body");
        Assert.InRange(Top(Part(p!, "hair")), 1.55f, 1.85f);
        // The neck reaches into the head and stands on the torso: nothing floats.
        Assert.InRange(Top(neck), Bottom(head) + 0.01f, head.position.Y);
        // Together with the check above, this makes the neck overlap the part above and the part
        // below it.
        Assert.True(Bottom(neck) < Top(body));
        var shoes = p!.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name == "shoe").ToArray();
        Assert.Equal(2, shoes.Length);
        Assert.All(shoes, s => Assert.InRange(s.transform.position.Y, 0f, 0.08f));
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other_and_stopping_brings_them_to_rest()
    {
        // The figure hangs under a parent that the test moves by hand; no walk method is called,
        // so the swing has to come from the movement.
        GameObject? walker = null;
        var e = TestKit.EngineWith(() =>
        {
            walker = new GameObject("W");
            PersonModel.Build("figure", walker.transform, Cloth);
        });
        var fig = walker!.GetComponentInChildren<PersonFigure>()!;
        var hipL = walker.transform.Find("figure")!.Find("hipL")!;
        var hipR = walker.transform.Find("figure")!.Find("hipR")!;
        var seenApart = 0f;
        // Each pass moves the parent about 0.023 m before the frame runs, 2.8 m in all.
        for (var i = 0; i < 120; i++)
        {
            walker.transform.position += new Vector3(0, 0, 1.4f / 60f);
            e.Frame(TestKit.Frame);
            // Turning a straight-down vector by the hip's rotation gives the direction of the
            // thigh; its Z is the reach forward per metre of leg, 0.5 at 30 degrees.
            var l = Vector3.Transform(-Vector3.UnitY, hipL.localRotation).Z;
            var r = Vector3.Transform(-Vector3.UnitY, hipR.localRotation).Z;
            // The product is negative only while one leg is ahead and the other behind. With 0.2
            // and -0.2 the distance is 0.4, and the largest one seen is kept.
            if (l * r < 0) seenApart = MathF.Max(seenApart, MathF.Abs(l - r));
        }
        Assert.True(fig.Swing > 0.8f);
        Assert.True(seenApart > 0.3f, $"the feet were at most {seenApart} m apart");
        // The parent stays put from here on, so the swing has to die away by itself.
        e.Run(2);
        Assert.True(fig.Swing < 0.05f);
        // A Y below -0.99 means the thigh is within about 8 degrees of vertical.
        Assert.True(Vector3.Transform(-Vector3.UnitY, hipL.localRotation).Y < -0.99f);
    }

    [Fact]
    public void Seated_people_sit_on_the_seat_with_feet_on_the_rickshaws_floor()
    {
        GameObject? r = null, driver = null, rider = null;
        TestKit.EngineWith(() =>
        {
            // Built without its own driver, so the seat is free for the figure placed below.
            r = RickshawModel.Build(0, null, withDriver: false).Root;
            driver = PersonModel.Build("D", r.transform, Cloth, PersonPose.Drive, 0, local: RickshawModel.DriverSeat);
            rider = PersonModel.Build("R", r.transform, Cloth, PersonPose.Sit, 2, local: RickshawModel.PassengerSeats[0]);
        });
        var floor = Top(Part(r!, "Floor"));
        var canopy = Bottom(Part(r!, "Canopy"));
        foreach (var p in new[] { driver!, rider! })
        {
            foreach (var shoe in p.GetComponentsInChildren<MeshRenderer>().Where(m => m.gameObject.name == "shoe"))
                Assert.InRange(shoe.transform.position.Y, floor, floor + 0.12f);
            Assert.True(Top(Part(p, "hair")) < canopy, $"{p.name}'s head goes through the hood");
            // Knees point forward along the seat.
            Assert.True(p.transform.Find("hipL")!.Find("knee")!.position.Z > p.transform.position.Z + 0.3f);
        }
        // The driver's hands reach the handlebar.
        var bar = Part(r!, "Handlebar").position;
        // X is dropped from both points, so the 0.2 m limit covers height and reach but not how
        // far the hand is from the middle of the bar.
        var hand = driver!.transform.Find("shoulderR")!.Find("elbow")!.Find("hand")!.position;
        Assert.True(Vector3.Distance(hand with { X = 0 }, bar with { X = 0 }) < 0.2f, $"hand at {hand}, bar at {bar}");
    }

    [Fact]
    public void Sleeves_follow_a_change_of_the_bodys_clothes()
    {
        GameObject? p = null;
        var e = TestKit.EngineWith(() => p = PersonModel.Build("P", null, Cloth, PersonPose.Stand, 1, PersonClothes.Kurta));
        var look = new Material(Color.red, "Look");
        p!.transform.Find("body")!.GetComponent<MeshRenderer>()!.material = look;
        // The body alone was given the new material; this frame lets the figure pass it on to the
        // sleeves and tunic.
        e.Frame(TestKit.Frame);
        // Same compares references, so an equal-looking copy of the material would not do.
        Assert.Same(look, Part(p, "upperArm").GetComponent<MeshRenderer>()!.material);
        Assert.Same(look, Part(p, "tunic").GetComponent<MeshRenderer>()!.material);
    }

    [Fact]
    public void Every_rickshaw_has_the_parts_of_a_rickshaw_and_a_shape_of_its_own()
    {
        var shapes = new List<string>();
        TestKit.EngineWith(() =>
        {
            for (var i = 0; i < RickshawModel.Count; i++)
            {
                var root = RickshawModel.Build(i, null, paint: 1).Root;
                var parts = root.GetComponentsInChildren<MeshRenderer>(true).Select(m => m.gameObject.name).ToList();
                foreach (var needed in new[] { "FrontWheel", "RearWheelL", "RearWheelR", "Headlight", "TailLight", "NumberPlate", "Canopy", "Handlebar", "Bench", "FrontGuard", "Nose" })
                    Assert.Contains(needed, parts);
                // These are centres, so the spans below are smaller than the outer size of the
                // vehicle.
                var centres = root.GetComponentsInChildren<MeshRenderer>(true).Where(m => m.gameObject.name != "disc").Select(m => m.transform.position).ToArray();
                Assert.InRange(centres.Max(c => c.Z) - centres.Min(c => c.Z), 2.1f, 2.9f);
                Assert.InRange(centres.Max(c => c.X) - centres.Min(c => c.X), 1.1f, 1.45f);
                Assert.InRange(centres.Max(c => c.Y), 1.75f, 2.3f);
                // What it looks like beyond its paint: which parts and how they are sized.
                var rs = RickshawModel.Styles[i];
                // Sorting the names makes build order irrelevant, while repeated names still
                // count. Paint is left out, so two rickshaws that differ in colour alone would
                // give the same string.
                shapes.Add(string.Join(",", parts.Order()) + $"|{rs.RearLength}|{rs.CanopyRise}|{rs.WheelRadius}");
                Assert.Equal(rs.Paints[1], root.GetComponentsInChildren<MeshRenderer>(true).First(m => m.gameObject.name == "Nose").material.color);
            }
        });
        // Two equal strings would make the distinct count one short.
        Assert.Equal(RickshawModel.Count, shapes.Distinct().Count());
    }
}
