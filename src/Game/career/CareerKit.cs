using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Small helpers the career components share: the ad facade when present, tags, the current rickshaw.</summary>
internal static class CareerKit
{
    public static void Ads(Action<AdsHandler> call)
    {
        if (AdsHandler.instance != null) call(AdsHandler.instance);
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go) go.SetActive(on);
    }

    public static void SetActive(Component? c, bool on)
    {
        if (c) c.gameObject.SetActive(on);
    }

    public static bool IsPlayer(Collider other) => other && other.CompareTag("Player");

    public static string SceneName => Scenes.ActiveSceneName;

    public static bool SoundOn => Prefs.GetInt(PrefKeys.sound) == 0;

    /// <summary>The current rickshaw's object in the controller's list, or null.</summary>
    public static GameObject? CurrentRickshaw()
    {
        var g = gameplay.instace;
        return g == null ? null : gameplay.CurrentOf(g.players);
    }

    public static VehicleController? CurrentVehicle()
    {
        var r = CurrentRickshaw();
        return r ? r.GetComponent<VehicleController>() : null;
    }

    /// <summary>Shows or hides the drawn model of an object (its renderers), keeping the object itself active.</summary>
    public static void ShowModel(GameObject? go, bool on)
    {
        if (!go) return;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = on;
    }

    public static void DestroyTagged(string tag)
    {
        var go = GameObject.FindWithTag(tag);
        if (go) EngineObject.Destroy(go);
    }

    /// <summary>
    /// Holds the rickshaw in place: no horizontal movement, engine off. It is moved onto the spot given unless
    /// another moving body (a car passing the kerb) stands there: put into it, the rickshaw would be thrown over,
    /// so it stops where it is.
    /// </summary>
    public static void Park(GameObject? rickshaw, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (!rickshaw) return;
        var body = rickshaw.GetComponent<Rigidbody>();
        if (!SpotTaken(rickshaw, body, position - rickshaw.transform.position)) rickshaw.transform.SetPositionAndRotation(position, rotation);
        if (body != null)
        {
            body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            body.velocity = System.Numerics.Vector3.Zero;
        }
        var v = rickshaw.GetComponent<VehicleController>();
        if (v) v.engineRunning = false;
    }

    private static readonly List<Collider> Near = new();
    private const float ParkMargin = 0.3f;

    /// <summary>Whether the rickshaw's solid volumes, moved by <paramref name="shift"/>, would stand in another moving body's.</summary>
    internal static bool SpotTaken(GameObject rickshaw, Rigidbody? body, System.Numerics.Vector3 shift)
    {
        foreach (var own in rickshaw.GetComponentsInChildren<Collider>())
        {
            if (own.isTrigger || !own.isActiveAndEnabled) continue;
            var b = own.bounds;
            var min = b.min + shift - new System.Numerics.Vector3(ParkMargin);
            var max = b.max + shift + new System.Numerics.Vector3(ParkMargin);
            Physics.OverlapSphereNonAlloc((min + max) * 0.5f, ((max - min) * 0.5f).Length(), Near, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            foreach (var c in Near)
            {
                var other = c.attachedRigidbody;
                if (other == null || other == body) continue;
                var o = c.bounds;
                if (o.min.X < max.X && o.max.X > min.X && o.min.Y < max.Y && o.max.Y > min.Y && o.min.Z < max.Z && o.max.Z > min.Z) return true;
            }
        }
        return false;
    }

    public static void Release(GameObject? rickshaw)
    {
        if (!rickshaw) return;
        var body = rickshaw.GetComponent<Rigidbody>();
        if (body != null) body.constraints = RigidbodyConstraints.None;
        var v = rickshaw.GetComponent<VehicleController>();
        if (v) v.engineRunning = true;
    }

    public static void HoldCruise()
    {
        var c = CruiseController.instance;
        if (c != null && c.cruiseState == CruiseState.CruiseOn)
        {
            c.isCruiseForward = false;
            if (c.Gas) c.Gas.pressed = false;
        }
    }

    public static void EndNitro()
    {
        if (NOSManager.Instance != null) NOSManager.Instance.NOSEND();
    }

    /// <summary>Turns a camera pivot back to rest unless a fuel station holds the rickshaw.</summary>
    public static void RestPivot(Transform? cameraPivot)
    {
        if (fuelFilling.instance == null || fuelFilling.instance.isReached || !cameraPivot) return;
        var look = cameraPivot.GetComponent<LookAtTarget>();
        if (look) look.enabled = false;
        cameraPivot.localRotation = System.Numerics.Quaternion.Identity;
    }
}
