using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// On each traffic car: the boosted rickshaw (or a bomb) blasts it out of the way and counts it; the ambulance
/// ("Car_Body6") is never blasted but clears the cars it hits; the ramp car ("Car_Body7") throws the rickshaw
/// into its jump.
/// </summary>
public class TrafficBlastTrigger : Behaviour
{
    public static TrafficBlastTrigger? instance;
    /// <summary>Cars blasted in this run (the police start at 3).</summary>
    public static int destroy;

    public const string Ambulance = "Car_Body6", RampCar = "Car_Body7";

    // Set in the scene.
    public Rigidbody? rb;
    public EndlessTrafficCar? contrl;
    public GameObject? Explosion;
    public bool isBlastTraffic = true;

    public BoxCollider? bodyCollider;
    public Vector3 target;
    public bool isTrigger;
    public Vector3 pos;
    public float PosY;
    public Animator? TxtAnim;
    public GameObject? camera;
    public bool isAmblanceInRange;

    private static readonly WaitForSeconds LerpBack = new(2f), HitAfter = new(1.26f), ShakeAfter = new(0.1f), HideAfter = new(1f);

    private static EndlessPlayer? Player => EndlessPlayer.instance;

    public override void Awake() => instance = this;

    public override void Start()
    {
        camera = GameObject.FindWithTag("MainCamera");
        PosY = transform.root.position.Y;
        TxtAnim = EndlessDashboard.instance != null ? EndlessDashboard.instance.destroyedText : null;
        bodyCollider = GetComponent<BoxCollider>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        var player = Player;
        var isAmbulance = gameObject.name == Ambulance;
        if ((go.CompareTag("Player") || go.CompareTag("FX")) && !isAmbulance && player != null && player.CanDestroy)
        {
            if (rb != null) rb.mass = 10f;
            FreezePlayer(true);
            Blast();
            destroy++;
            if (TxtAnim != null) TxtAnim.Play("TextAnim");
            if (player.permanentGas) player.maxspeed = 80f;
            CancelInvoke(nameof(IsTriggerFalse));
            Invoke(nameof(IsTriggerFalse), 2.5f);
        }
        if (isAmbulance && go.CompareTag("Player"))
        {
            isAmblanceInRange = true;
            if (contrl != null) StartCoroutine(LerpOffFor2());
        }
        if (go.name == Ambulance && !isAmbulance)
        {
            if (isBlastTraffic)
            {
                if (rb != null) rb.mass = 1f;
                Blast();
                Invoke(nameof(IsTriggerFalse), 2f);
            }
            else
            {
                if (rb != null) rb.gameObject.SetActive(false);
                Invoke(nameof(setTrue), 0.5f);
            }
        }
        if (gameObject.name == RampCar && go.CompareTag("Player"))
        {
            if (rb != null) rb.mass = 10f;
            FreezePlayer(true);
            Blast();
            Invoke(nameof(IsTriggerFalse), 0.5f);
            var tricks = AnimatorControllerForRotation.Instance;
            if (!tricks.rikshawRotate)
            {
                tricks.JumpRikshaw();
                if (EndlessGameplay.instance != null) EndlessGameplay.instance.EffetcSounds(0);
            }
            StartCoroutine(HitSequence());
        }
    }

    private IEnumerator LerpOffFor2()
    {
        var car = contrl;
        if (car == null) yield break;
        car.isLerpTrue = false;
        yield return LerpBack;
        car.isLerpTrue = true;
    }

    private IEnumerator HitSequence()
    {
        yield return HitAfter;
        var hit = Player != null ? Player.hitEffect : null;
        if (hit != null) hit.SetActive(true);
        App.Vibrate();
        if (EndlessGameplay.instance != null) EndlessGameplay.instance.EffetcSounds(1);
        yield return ShakeAfter;
        var shake = camera != null ? camera.GetComponent<CameraShake>() : null;
        if (shake != null) shake.shaketrue = true;
        yield return HideAfter;
        if (hit != null) hit.SetActive(false);
    }

    private static void FreezePlayer(bool on)
    {
        var player = Player;
        if (player == null || player.rb == null) return;
        player.rb.constraints = on ? RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None;
    }

    private void Blast()
    {
        if (rb == null) return;
        pos = rb.transform.position;
        if (contrl != null) contrl.enabled = false;
        var point = GameObject.FindWithTag("pos");
        target = point != null ? point.transform.position : pos + new Vector3(0, 12f, 30f);
        if (Explosion != null) Explosion.SetActive(true);
        isTrigger = true;
        if (bodyCollider != null) bodyCollider.enabled = false;
    }

    public override void Update()
    {
        if (!isTrigger || rb == null) return;
        rb.transform.position = Vector3.Lerp(rb.transform.position, target, MathF.Min(2f * Time.deltaTime, 1f));
    }

    /// <summary>
    /// The blasted car comes back to where it was and drives on, when that is well behind the camera (where the
    /// pool would take it away anyway). A spot in view or just behind it (a car the ambulance hit ahead of a fast
    /// rickshaw, or one coming back behind a slow one faster than it goes) would have it drop out of nowhere onto
    /// the rickshaw, so the pool places it ahead instead, out of sight, as it places any car.
    /// </summary>
    public void IsTriggerFalse()
    {
        var player = Player;
        if (player != null && player.permanentGas) player.maxspeed = PickUpCollision.NitroSpeed;
        isTrigger = false;
        FreezePlayer(false);
        if (rb != null) rb.transform.position = pos;
        if (contrl != null) { contrl.enabled = true; contrl.OnReAligned(); }
        var pool = CarPooling.instance;
        if (rb != null && contrl != null)
        {
            if (pool != null && pool.reference != null && Near(pool.reference)) pool.ReAlignTraffic(contrl);
            // With no pool to place it, a car coming back where the rickshaw now is waits out of the way.
            else if (OnPlayer(contrl)) rb.gameObject.SetActive(false);
        }
        if (bodyCollider != null) bodyCollider.enabled = true;
        var root = transform.root;
        var rp = root.position;
        root.position = new Vector3(rp.X, PosY, rp.Z);
        if (Explosion != null) Explosion.SetActive(false);
    }

    /// <summary>Whether the spot the car comes back to is ahead of the camera or less than the pool's margin behind it.</summary>
    private bool Near(Transform camera) => pos.Z > camera.position.Z - CarPooling.Behind;

    private static bool OnPlayer(EndlessTrafficCar car)
    {
        var player = Player;
        if (player == null) return false;
        var b = car.VolumeBounds();
        var p = player.transform.position;
        return p.X > b.min.X - 2f && p.X < b.max.X + 2f && p.Z > b.min.Z - 6f && p.Z < b.max.Z + 4f;
    }

    /// <summary>A car the ambulance removed stays gone.</summary>
    public void setTrue()
    {
        if (rb != null) rb.gameObject.SetActive(false);
    }
}
