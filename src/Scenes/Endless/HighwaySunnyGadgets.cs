using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The helicopter's nitro drop, the coast's cargo ship and the desert train's triggers.</summary>
public static partial class HighwaySunnyScene
{
    private static readonly Material HeliPaint = M("#E0A526", "HeliPaint");
    private static readonly Material HeliDark = M("#2E3338", "HeliDark");
    private static readonly Material NitroPaint = new(Color.Hex("#FF5722"), "DropNitro") { emission = Color.Hex("#732710") };
    private static readonly Material ShipHull = M("#8E2F2A", "ShipHull");
    private static readonly Material ShipDeck = M("#EDEDED", "ShipDeck");
    private static readonly Material[] ShipBoxes = { M("#2E7D32", "ShipBoxGreen"), M("#1565C0", "ShipBoxBlue"), M("#F9A825", "ShipBoxYellow") };

    /// <summary>A nitro canister the rickshaw takes by driving under or into it.</summary>
    private static GameObject NitroCanister(Transform parent, string name, float reach)
    {
        var go = new GameObject(name, parent) { tag = "nitro" };
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2.2f, reach, 2.2f); b.center = new Vector3(0, -reach / 2 + 0.6f, 0); });
        EndlessEnvironments.Part("Can", go.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.6f, 0.7f), NitroPaint);
        var label = new GameObject("Label", go.transform);
        label.transform.localPosition = new Vector3(0, 1f, 0);
        label.AddComponent<TextMesh3D>(t => { t.text = "NITRO"; t.characterSize = 0.4f; t.color = Color.white; });
        return go;
    }

    /// <summary>Now and then a helicopter flies ahead over a lane and lets a nitro canister go above the road.</summary>
    private static void BuildHeli(EndlessRoad road, Transform player)
    {
        var heli = new GameObject("Helicopter", null, active: false);
        // Backwards along its own axis is forwards along the road, slower than the rickshaw.
        heli.transform.rotation = MathX.Euler(0, 180, 0);
        heli.AddComponent<ShumpAIController>(s => s.patchSpeed = 8f);
        EndlessEnvironments.Part("Cabin", heli.transform, PrimitiveType.Sphere, new Vector3(0, 0.6f, 0), new Vector3(2.2f, 1.8f, 3.8f), HeliPaint);
        EndlessEnvironments.Part("Glass", heli.transform, PrimitiveType.Sphere, new Vector3(0, 0.8f, -1.2f), new Vector3(1.6f, 1.1f, 1.6f), Glass);
        EndlessEnvironments.Part("Tail", heli.transform, PrimitiveType.Box, new Vector3(0, 0.8f, 3.2f), new Vector3(0.35f, 0.35f, 4f), HeliPaint);
        EndlessEnvironments.Part("Fin", heli.transform, PrimitiveType.Box, new Vector3(0, 1.4f, 5f), new Vector3(0.1f, 1.2f, 0.8f), HeliDark);
        EndlessEnvironments.Part("Mast", heli.transform, PrimitiveType.Cylinder, new Vector3(0, 1.65f, 0), new Vector3(0.2f, 0.25f, 0.2f), HeliDark);
        EndlessEnvironments.Part("Rotor", heli.transform, PrimitiveType.Box, new Vector3(0, 1.9f, 0), new Vector3(0.3f, 0.05f, 9f), HeliDark, new Vector3(0, 30, 0));
        EndlessEnvironments.Part("Rotor2", heli.transform, PrimitiveType.Box, new Vector3(0, 1.9f, 0), new Vector3(0.3f, 0.05f, 9f), HeliDark, new Vector3(0, 120, 0));
        foreach (var x in new[] { -0.9f, 0.9f })
            EndlessEnvironments.Part("Skid", heli.transform, PrimitiveType.Box, new Vector3(x, -0.45f, 0), new Vector3(0.12f, 0.12f, 3.4f), HeliDark);
        var door = new GameObject("Door", heli.transform);
        door.transform.localPosition = new Vector3(0, -0.2f, 0);
        // Reaching down to the rickshaw's roof, so driving under it takes it.
        var can = NitroCanister(door.transform, "DropNitro", 4.5f);
        can.transform.localPosition = HeliController.DoorOffset;
        can.GetComponent<BoxCollider>()!.enabled = false;
        heli.AddComponent<HeliController>(h => { h.dropFly = can; h.dor = door.transform; });
        var clips = heli.AddComponent<LegacyAnimation>(a =>
        {
            a.playAutomatically = false;
            a.AddClip(new AnimationClip("HeliDrop", 14f).WithEvent(0f, "DropFly").WithEvent(3f, "DropFlyEnd").WithEvent(13f, "ResetTransforms"));
        });
        var moved = 0;
        var prev = road.onPatchMoved;
        road.onPatchMoved = patch =>
        {
            prev?.Invoke(patch);
            // Every sixth patch (300 m), when the last drop is over.
            if (++moved % 6 != 0 || heli.activeSelf) return;
            var lane = EndlessEnvironments.Lanes[moved / 6 % EndlessEnvironments.Lanes.Length];
            heli.transform.position = new Vector3(lane, 4.6f, player.position.Z + 200f);
            can.SetActive(true);
            heli.SetActive(true);
            clips.Play("HeliDrop");
        };
    }

    /// <summary>A container ship out at sea, steaming along the coast at the speed its slider holds.</summary>
    private static void BuildShip(EndlessRoad road)
    {
        var ship = new GameObject("CargoShip");
        ship.transform.position = new Vector3(-70f, -0.3f, 120f);
        ship.transform.rotation = MathX.Euler(0, 180, 0);
        EndlessEnvironments.Part("Hull", ship.transform, PrimitiveType.Box, new Vector3(0, 1f, 0), new Vector3(8f, 2.4f, 36f), ShipHull);
        EndlessEnvironments.Part("Bridge", ship.transform, PrimitiveType.Box, new Vector3(0, 4f, 13f), new Vector3(7f, 4f, 5f), ShipDeck);
        for (var k = 0; k < 6; k++)
            EndlessEnvironments.Part("Container", ship.transform, PrimitiveType.Box, new Vector3(k % 2 == 0 ? -1.6f : 1.6f, 3.2f, -12f + k / 2 * 7f),
                new Vector3(3f, 2.2f, 6f), ShipBoxes[k % ShipBoxes.Length]);
        var slider = new GameObject("ShipSpeed", ship.transform, active: false).AddComponent<Slider>(s => s.value = 0.6f);
        ship.AddComponent<EnvironmentController>(e => e.speedSlider = slider);
        var prev = road.onPatchMoved;
        road.onPatchMoved = patch =>
        {
            prev?.Invoke(patch);
            var reference = road.reference;
            if (reference == null) return;
            // Left behind, it comes up again ahead.
            if (ship.transform.position.Z < reference!.position.Z - 60f)
                ship.transform.position = new Vector3(-70f, -0.3f, reference.position.Z + 260f);
        };
    }

    /// <summary>
    /// The train's triggers, along the road beside it: passing its tail the camera takes the follow style,
    /// passing the locomotive shows a nitro ahead of it, and a guide strip keeps the rickshaw off the track side.
    /// </summary>
    private static GameObject AddTrainTriggers(Transform train, float length)
    {
        // The train is turned round: its local x and z run against the world's.
        var roadX = EndlessEnvironments.TrackX;
        GameObject Trigger(string name, Vector3 at, Vector3 size)
        {
            var go = new GameObject(name, train);
            go.transform.localPosition = at;
            go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; b.center = new Vector3(0, 1f, 0); });
            return go;
        }
        Trigger("LocomotiveStart", new Vector3(roadX, 0, length), new Vector3(EndlessEnvironments.RoadHalfWidth * 2, 2f, 2f)).AddComponent<startLocomotive>();
        var bonus = NitroCanister(train, "TrainNitro", 2.4f);
        bonus.transform.localPosition = new Vector3(roadX - EndlessEnvironments.Lanes[2], 1.2f, -25f);
        bonus.SetActive(false);
        Trigger("LocomotivePassed", new Vector3(roadX, 0, -2f), new Vector3(EndlessEnvironments.RoadHalfWidth * 2, 2f, 2f))
            .AddComponent<TrainPickUpHandling>(t => t.objects = new GameObject?[] { bonus });
        Trigger("Line1", new Vector3(roadX - EndlessEnvironments.RoadHalfWidth + 0.3f, 0, length / 2), new Vector3(0.4f, 2f, length));
        return bonus;
    }
}
