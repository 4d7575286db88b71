// Stand-ins so the in-level controls build on their own: the vehicle physics controller's members they use,
// and the career level controller's fields they share. The real vehicle controller and the real
// career controller replace this file; delete it when they arrive.

namespace Rickshaw.Platform
{
    /// <summary>How the player steers on the driving screen.</summary>
    public enum MobileSteering
    {
        TouchScreen = 0,
        Tilt = 1,
        SteeringWheel = 2,
    }

    /// <summary>An on-screen pedal; code may hold it down too (the cruise control does).</summary>
    public sealed class VehiclePedal : Behaviour
    {
        public bool pressed;

        public override void OnDisable() => pressed = false;
    }

    /// <summary>The vehicle physics controller, reduced to what the controls touch.</summary>
    public sealed class VehicleController : Behaviour
    {
        /// <summary>Top speed in km/h.</summary>
        public float maxspeed = 70f;
        public VehiclePedal? gasPedal;
        public VehiclePedal? brakePedal;
        public MobileSteering steeringMode = MobileSteering.TouchScreen;
        public bool engineRunning;
        /// <summary>Full throttle regardless of input (a boost).</summary>
        public bool permanentGas;
        public float throttleInput;
        public float brakeInput;
        public float handbrakeInput;
    }

    /// <summary>The vehicle's camera rig: mode 0 chase view, mode 2 close view.</summary>
    public sealed class VehicleCamera : Behaviour
    {
        public const int ChaseView = 0;
        public const int TopView = 1;
        public const int CloseView = 2;

        public VehicleController? target;
        public int cameraMode;
        public float chaseDistance = 6f;
        public float chaseHeight = 2f;
        public float minimumFOV = 50f;
        public float maximumFOV = 70f;
    }
}

namespace Rickshaw.Game
{
    using Rickshaw.Platform;

    // The career controller's own fields that the in-level controls, the cruise control and the boost read.
    public partial class gameplay
    {
        public GameObject[] players = System.Array.Empty<GameObject>();
        public VehicleController? myPlayer;
        public Camera? mainCamera;
        public VehicleCamera? vehicleCamera;
        public GameObject? musicObj;
        public AudioSource? musicSrc;
        public AudioClip[] musicClips = System.Array.Empty<AudioClip>();
        public float tempSpeed = 20f;
        public float camDis;
        public float camHeight;
        public int i;
    }
}
