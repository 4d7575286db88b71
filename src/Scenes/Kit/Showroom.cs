/*
 * Lays out the look-check scene in one call and keeps no reference to it. Rickshaws stand along x
 * at z 0, six standing figures at z 3.5 and three walkers circle round z 7. After Build returns,
 * the walkers are driven by their PathMover and the camera by ShowroomCamera.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>
/// A look-check scene: the eight rickshaws in a row, people of every build standing, walking and seated,
/// and a camera circling them once a minute (front views first, the backs half a minute in).
/// </summary>
public static class Showroom
{
    public const string SceneName = "showroom";

    public static void Build()
    {
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(6, 1, 4);
        ground.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Plane; r.material = new Material(Color.Hex("#4A4C52"), "ShowroomFloor"); });
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => l.intensity = 1f);
        sun.transform.localRotation = MathX.Euler(50, -30, 0);

        for (var i = 0; i < RickshawModel.Count; i++)
        {
            // Even indexes get a driver; odd ones have an empty front and two seated passengers
            // instead.
            var look = RickshawModel.Build(i, null, 0, "Rickshaw" + i, withDriver: i % 2 == 0);
            // 3.5 is the middle of indexes 0 to 7, so the row runs from x -8.4 to 8.4. It must
            // change if the number of rickshaws does.
            look.Root.transform.localPosition = new Vector3((i - 3.5f) * 2.4f, 0, 0);
            if (i % 2 == 1)
                for (var p = 0; p < 2; p++)
                    PersonModel.Build("Passenger" + p, look.Root.transform, new Material(Color.Hex(p == 0 ? "#C0392B" : "#2E86C1"), "ShowroomClothes"),
                        PersonPose.Sit, i + p, local: RickshawModel.PassengerSeats[p]);
        }
        var clothes = new[] { "#2E86C1", "#C0392B", "#7D3C98", "#D68910", "#229954", "#E8E2D0" };
        for (var k = 0; k < 6; k++)
            PersonModel.Build("Standing" + k, null, new Material(Color.Hex(clothes[k]), "ShowroomClothes"), PersonPose.Stand, k, local: new Vector3((k - 2.5f) * 1.1f, 0, 3.5f));
        for (var k = 0; k < 3; k++)
        {
            var walker = new GameObject("Walker" + k);
            // An ellipse of 24 points, 3 + k metres to each side and 1.5 m in depth: walker 1
            // covers x -4 to 4 and z 5.5 to 8.5. Point 0 is not repeated at the end, so the
            // mover's loop mode has to join point 23 to it.
            var ring = Enumerable.Range(0, 24).Select(n => new Vector3(MathF.Sin(n * MathF.Tau / 24) * (3f + k), 0, 7f + MathF.Cos(n * MathF.Tau / 24) * 1.5f)).ToArray();
            // Points 0, 8 and 16 start the walkers a third of a turn apart.
            walker.transform.position = ring[k * 8];
            PersonModel.Build("figure", walker.transform, new Material(Color.Hex(clothes[k + 3]), "ShowroomClothes"), PersonPose.Stand, k + 6);
            walker.AddComponent<PathMover>(m => { m.points = ring; m.speed = 1.2f + 0.2f * k; m.loop = PathLoop.Loop; }).SnapToNearest();
        }
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.55f, 0.68f, 0.82f);
        });
        cam.AddComponent<ShowroomCamera>();
    }
}
