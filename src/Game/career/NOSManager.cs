/*
 * Raises the career rickshaw's top speed, throttle, camera view, overlay and sound together for a
 * boost, and puts them back afterwards. Start finds the current rickshaw through gameplay, NOS
 * begins the boost and NOSEND ends it. No timer here links the two, so a boost lasts until
 * something calls NOSEND, as CruiseController does before it takes over the top speed.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The career boost button: a short burst above the rickshaw's usual top speed.</summary>
public class NOSManager : Behaviour
{
    public static NOSManager? Instance;

    /// <summary>The career rickshaw's top speed with the boost, and without it.</summary>
    public const float BoostSpeed = 60f, NormalSpeed = 45f;
    private const float NormalFov = 45f;

    /// <summary>The on-screen boost overlay.</summary>
    public CanvasGroup? NOSEffect;
    public AudioSource? NOSSound;
    public VehicleController? myPlayer;
    public VehicleCamera? vehicleCamera;
    /// <summary>The boost is on.</summary>
    public bool isFillReducing;

    public override void Start()
    {
        if (Instance == null) Instance = this;
        var game = gameplay.instace;
        if (game == null) return;
        var rickshaw = gameplay.CurrentOf(game.players);
        if (rickshaw != null)
        {
            var v = rickshaw.GetComponent<VehicleController>();
            if (v != null) myPlayer = v;
        }
    }

    public void NOS()
    {
        if (myPlayer != null)
        {
            myPlayer.maxspeed = BoostSpeed;
            myPlayer.throttleInput = 1f;
            myPlayer.permanentGas = true;
        }
        // The frame time is capped at 1, so the view lands between 60 and 70; a frame of 0.02 s
        // gives 60.2.
        SetFov(60f + 10f * MathF.Min(Time.deltaTime, 1f));
        if (NOSEffect != null) NOSEffect.alpha = 1f;
        if (NOSSound != null && !NOSSound.isPlaying) NOSSound.Play();
        isFillReducing = true;
    }

    public void NOSEND()
    {
        if (myPlayer != null)
        {
            var cruise = CruiseController.instance;
            var game = gameplay.instace;
            var cruising = cruise != null && cruise!.isCruiseForward && game != null;
            // During a cruise the speed returns to tempSpeed. While cruise is only being switched
            // on its flag is still false, so 45 is written here before CruiseController reads the
            // speed it will restore later.
            myPlayer!.maxspeed = cruising ? game!.tempSpeed : NormalSpeed;
            myPlayer.throttleInput = 0f;
            myPlayer.permanentGas = false;
        }
        SetFov(NormalFov);
        if (NOSEffect != null) NOSEffect!.alpha = 0f;
        if (NOSSound != null && NOSSound!.isPlaying) NOSSound.Stop();
        isFillReducing = false;
    }

    private void SetFov(float fov)
    {
        if (vehicleCamera == null) return;
        vehicleCamera.minimumFOV = fov;
        vehicleCamera.maximumFOV = fov;
    }
}
