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

    /// <summary>Holds the rickshaw in place: no horizontal movement, engine off.</summary>
    public static void Park(GameObject? rickshaw, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (!rickshaw) return;
        rickshaw.transform.SetPositionAndRotation(position, rotation);
        var body = rickshaw.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            body.velocity = System.Numerics.Vector3.Zero;
        }
        var v = rickshaw.GetComponent<VehicleController>();
        if (v) v.engineRunning = false;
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
