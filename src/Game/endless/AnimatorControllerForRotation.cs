/*
 * Drives the rickshaw's roll, jump and winged flight. Start finds the animation component on the
 * tagged model, and each trick refuses to begin while a clip is still playing on it. A roll or
 * jump plays its clip and sets a flag, whereas FlyRikshaw also changes collision layers, body
 * constraints, boost flags and pickup slots, then starts Flight, which winds the flight down in
 * stages. Stopping Flight early leaves the launch state in place, so Start resets the boost flags,
 * isFly and the passed layers.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The rickshaw's tricks: the sideways roll, the jump off the ramp car, and the 18-second flight with wings
/// that the three letters launch. Plays the clips on the object tagged "RotatingRikshaw".
/// </summary>
public class AnimatorControllerForRotation : Behaviour
{
    public const int PlayerLayer = 18;
    public static readonly int[] PassedLayers = { 17, 22, 24 };
    public const int FlightColliderLayer = 23;
    public const float CameraHeight = 2.5f;

    private static AnimatorControllerForRotation? s_instance;

    public bool isFly, isjump, rikshawRotate;
    public LegacyAnimation? animator;
    public AudioSource? audioSource;
    public Routine? co;

    /// <summary>
    /// The waits add up: the boost ends at 12 seconds, isFly drops at 14, and wheels, collisions
    /// and pickups return at 18.
    /// </summary>
    private static readonly WaitForSeconds BoostTime = new(12f), Landing = new(2f), Settle = new(4f);

    /// <summary>The single instance, found in the scene when none is known yet.</summary>
    public static AnimatorControllerForRotation Instance
    {
        // Flying reads the field directly, because this getter may search the scene and throws
        // when it finds nothing.
        get
        {
            if (s_instance == null) s_instance = GameObject.FindObjectOfType<AnimatorControllerForRotation>();
            if (s_instance == null) throw new InvalidOperationException("no trick controller in this scene");
            return s_instance;
        }
    }

    /// <summary>A flight is on (false in scenes without tricks).</summary>
    public static bool Flying => s_instance != null && s_instance.isFly;

    private static EndlessPlayer? Player => EndlessPlayer.instance;

    public override void Awake() => s_instance = this;

    public override void Start()
    {
        var target = GameObject.FindWithTag("RotatingRikshaw");
        if (target != null)
        {
            animator = target.GetComponent<LegacyAnimation>();
            audioSource = target.GetComponent<AudioSource>();
        }
        if (co != null) StopCoroutine(co);
        // The boost flags are static and layer rules are global, so without this reset a run cut
        // short in mid-flight would hand them on to the next one.
        AddForceToPlayer.isBoost3 = AddForceToPlayer.isBoost4 = false;
        isFly = false;
        foreach (var l in PassedLayers) Physics.IgnoreLayerCollision(PlayerLayer, l, false);
        if (EndlessCamera.instance != null) EndlessCamera.instance.height = CameraHeight;
    }

    private bool ClipPlaying => animator != null && animator.isPlaying;

    public void RotatingRikshaw()
    {
        if (ClipPlaying || animator == null) return;
        rikshawRotate = true;
        animator.Play("RollLeft");
        if (Player != null) Player.TiresMeshHandlingOnFLy();
    }

    public void JumpRikshaw()
    {
        // A roll blocks jumps for as long as rikshawRotate stays true, not just while its clip
        // plays.
        if (ClipPlaying || rikshawRotate || animator == null) return;
        animator.Play("Jumap");
        isjump = true;
        if (Player != null) Player.TiresMeshHandlingOnFLy();
    }

    public void FlyRikshaw()
    {
        if (ClipPlaying || animator == null) return;
        animator.Play("FLy");
        isFly = true;
        SetPoolEntries(hidden: true);
        foreach (var l in PassedLayers) Physics.IgnoreLayerCollision(PlayerLayer, l, true);
        Physics.IgnoreLayerCollision(0, FlightColliderLayer, true);
        var player = Player;
        // Holds the body at its current height and stops it from turning, while X and Z stay free
        // for driving and steering.
        if (player != null && player.rb != null)
            player.rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        AddForceToPlayer.isBoost3 = AddForceToPlayer.isBoost4 = true;
        if (player != null)
        {
            if (player.wingsLeft != null) player.wingsLeft.Play("WingsLeft");
            if (player.wingsRight != null) player.wingsRight.Play("WingsRight");
            Show(player.flyAir, true);
            Show(player.flyNitro, true);
            Show(player.flyNitro1, true);
            player.TiresMeshHandlingOnFLy();
            Show(player.collidrForFly, true);
        }
        // A relaunch restarts the clock, and the older routine cannot end the new flight early:
        // launched at 0 and again at 10, the boost lasts until 22 and the routine finishes at 28.
        if (co != null) StopCoroutine(co);
        co = StartCoroutine(Flight());
    }

    private IEnumerator Flight()
    {
        yield return BoostTime;
        AddForceToPlayer.isBoost3 = AddForceToPlayer.isBoost4 = false;
        yield return Landing;
        isFly = false;
        var player = Player;
        if (player != null)
        {
            if (player.wingsLeft != null) player.wingsLeft.Play("WingsLeftEnd");
            if (player.wingsRight != null) player.wingsRight.Play("WingsRightEnd");
            Show(player.flyAir, false);
            Show(player.flyNitro, false);
            Show(player.flyNitro1, false);
            Show(player.collidrForFly, false);
            if (player.rb != null) player.rb.constraints = RigidbodyConstraints.None;
        }
        yield return Settle;
        if (Player != null) Player.TiresMeshHandlingOffFly();
        // Collisions return 4 seconds after the body is unfrozen, so it can settle before the
        // passed layers are solid to it again.
        foreach (var l in PassedLayers) Physics.IgnoreLayerCollision(PlayerLayer, l, false);
        if (EndlessCamera.instance != null) EndlessCamera.instance.height = CameraHeight;
        SetPoolEntries(hidden: false);
        co = null;
    }

    private static void SetPoolEntries(bool hidden)
    {
        var pool = PickupPool.instance;
        if (pool == null) return;
        // Slots 0 and 9 are suspended at launch and resumed at the end; both calls go through
        // here, so the pair stays the same.
        pool.Suspend(0, hidden);
        pool.Suspend(9, hidden);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
