using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Ready-made vehicles. The rickshaw is light and tall on three wheels (one steered in front, two driven at
/// the back); the car is a heavier four-wheeler for the computer drivers. Scenes add models as children.
/// </summary>
public static class VehiclePresets
{
    /// <summary>Builds a rickshaw: rigid body, chassis box, controller. Its root carries the controller.</summary>
    public static VehicleController Rickshaw(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<Rigidbody>(r => { r.mass = 350f; r.drag = 0.05f; r.angularDrag = 0.5f; });
        // Tall cabin over a low floor.
        go.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.3f, 1.3f, 2.6f); c.center = new Vector3(0, 0.55f, 0); c.friction = 0.3f; });
        return go.AddComponent<VehicleController>(v => ConfigureRickshaw(v));
    }

    public static void ConfigureRickshaw(VehicleController v)
    {
        v.wheels = new[]
        {
            new VehicleWheel { localPosition = new Vector3(0f, 0f, 1.0f), radius = 0.25f, steered = true },
            new VehicleWheel { localPosition = new Vector3(-0.55f, 0f, -0.8f), radius = 0.25f, driven = true },
            new VehicleWheel { localPosition = new Vector3(0.55f, 0f, -0.8f), radius = 0.25f, driven = true },
        };
        v.maxspeed = 70f;
        v.maxReverseSpeed = 18f;
        v.engineForce = 1500f;
        v.brakeForce = 5000f;
        v.maxSteerAngle = 35f;
        v.highSpeedSteerAngle = 9f;
        v.steerSpeed = 150f;
        v.suspensionLength = 0.3f;
        v.suspensionSpring = 12000f;
        v.suspensionDamper = 1100f;
        v.tyreGrip = 1.0f;
        v.handbrakeGrip = 0.35f;
        // Leans a good few degrees when flicked from lock to lock, and never tips on flat ground.
        v.rollInfluence = 0.5f;
        v.antiRoll = 3200f;
    }

    /// <summary>Builds a four-wheel car for a computer driver (inputs written by code).</summary>
    public static VehicleController Car(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.drag = 0.05f; r.angularDrag = 0.5f; });
        go.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.8f, 1.1f, 4.2f); c.center = new Vector3(0, 0.45f, 0); c.friction = 0.3f; });
        return go.AddComponent<VehicleController>(v => ConfigureCar(v));
    }

    public static void ConfigureCar(VehicleController v)
    {
        v.wheels = new[]
        {
            new VehicleWheel { localPosition = new Vector3(-0.8f, 0f, 1.35f), radius = 0.33f, steered = true },
            new VehicleWheel { localPosition = new Vector3(0.8f, 0f, 1.35f), radius = 0.33f, steered = true },
            new VehicleWheel { localPosition = new Vector3(-0.8f, 0f, -1.35f), radius = 0.33f, driven = true },
            new VehicleWheel { localPosition = new Vector3(0.8f, 0f, -1.35f), radius = 0.33f, driven = true },
        };
        v.externalController = true;
        v.canControl = false;
        v.useSounds = false;
        v.maxspeed = 120f;
        v.maxReverseSpeed = 20f;
        v.engineForce = 6500f;
        v.brakeForce = 14000f;
        v.maxSteerAngle = 32f;
        v.highSpeedSteerAngle = 7f;
        v.steerSpeed = 120f;
        v.suspensionLength = 0.3f;
        v.suspensionSpring = 30000f;
        v.suspensionDamper = 2700f;
        v.tyreGrip = 1.05f;
        v.rollInfluence = 0.8f;
        v.antiRoll = 12000f;
    }
}
