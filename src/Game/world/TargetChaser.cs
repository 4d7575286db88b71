/*
 * Moves a police car after one of two tagged target points, not after the player directly. Start
 * launches a delayed lookup of scene objects, and FixedUpdate does nothing until that has finished
 * and enough cars are blasted. Touching the player switches to the low-speed target and a slower
 * follow; leaving contact restores time at once and schedules ResetCopCarValues for the rest. The
 * trigger handlers and FixedUpdate communicate through target, followSpeed and distance.
 */
using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The police car of the endless road: still until the player has blasted three cars, then it chases, and
/// catching the rickshaw slows time, shakes the camera and shows the hit effect. It stops at game over.
/// </summary>
public class TargetChaser : Behaviour
{
    public static TargetChaser? Instance;
    public const int StartAfterBlasts = 3;
    public const float SwitchBackDistance = 6f, ResetDistance = 5f, ResetDelay = 5f;

    // Set in the scene.
    public AudioSource? copCarAudio;
    public AudioClip?[] copCarClips = new AudioClip?[2];
    public Material?[] copCarMats = new Material?[2];
    public float followSpeed = 5f, rotationSped = 4f;

    public Transform? target, highSpeedTarget, lowSpeedTarget;
    public MeshRenderer[] copCarMeshes = System.Array.Empty<MeshRenderer>();
    public Vector3 chaseDirection;
    public float distance;
    public Transform? copCarBody;
    public GameObject? camera;
    public CameraShake? cameraShake;
    public bool isPlaying, isShaking, stopChasing, triggerOnce;
    private bool _ready;

    private static readonly WaitForSeconds Collect = new(1f);

    public override void Start()
    {
        if (Instance == null) Instance = this;
        StartCoroutine(CollectData());
    }

    /// <summary>
    /// Sets _ready last, so FixedUpdate can rely on copCarBody being non-null; a car without
    /// children serves as its own body.
    /// </summary>
    private IEnumerator CollectData()
    {
        yield return Collect;
        copCarMeshes = GetComponentsInChildren<MeshRenderer>();
        var hs = GameObject.FindWithTag("CopCarTargetHS");
        var ls = GameObject.FindWithTag("CopCarTargetLS");
        highSpeedTarget = hs != null ? hs!.transform : null;
        lowSpeedTarget = ls != null ? ls!.transform : null;
        target = highSpeedTarget;
        copCarBody = transform.childCount > 0 ? transform.GetChild(0) : transform;
        camera = GameObject.FindWithTag("MainCamera");
        cameraShake = camera != null ? camera!.GetComponent<CameraShake>() : null;
        _ready = true;
    }

    public override void FixedUpdate()
    {
        if (TrafficBlastTrigger.destroy < StartAfterBlasts || stopChasing || !_ready || target == null) return;
        var dt = Time.fixedDeltaTime;
        var to = target!.position - transform.position;
        chaseDirection = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        // Measured from the body to the target in use before any switch; ResetCopCarValues later
        // reads this stored value.
        distance = Vector3.Distance(target.position, copCarBody!.position);
        // After a catch the low-speed target stays in use until the body is 6 or more units from
        // it.
        if (distance >= SwitchBackDistance && highSpeedTarget != null) target = highSpeedTarget;
        // With a 0.02 s step, followSpeed 5 closes 0.1 of the remaining gap and followSpeed 2 only
        // 0.04; the clamp prevents overshooting on long steps.
        transform.position = Vector3.Lerp(transform.position, target!.position, MathX.Clamp01(followSpeed * dt));
        if (chaseDirection != Vector3.Zero)
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, MathX.LookRotation(chaseDirection, Vector3.UnitY), MathX.Clamp01(rotationSped * dt)));
        // Nothing in this class clears isPlaying, so the siren routine starts on the first chasing
        // step only.
        if (!isPlaying)
        {
            isPlaying = true;
            Log.Info("Police chase started");
            StartCoroutine(Siren());
        }
    }

    private IEnumerator Siren()
    {
        if (copCarAudio == null) yield break;
        var first = copCarClips.Length > 0 ? copCarClips[0] : null;
        if (first != null)
        {
            copCarAudio!.clip = first;
            copCarAudio.Play();
            // Waits out the first clip, because assigning the second straight away would cut it
            // off.
            yield return new WaitForSeconds(first!.length);
        }
        if (copCarClips.Length > 1 && copCarClips[1] != null)
        {
            copCarAudio!.clip = copCarClips[1];
            copCarAudio.Play();
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        // triggerOnce stays set until the player exits, so further player colliders entering
        // meanwhile don't repeat the catch effects.
        if (other.CompareTag("Player") && !triggerOnce)
        {
            Time.timeScale = 0.75f;
            triggerOnce = true;
            if (lowSpeedTarget != null) target = lowSpeedTarget;
            followSpeed = 2f;
            var hit = EndlessPlayer.instance != null ? EndlessPlayer.instance!.hitEffect : null;
            if (hit != null) hit!.SetActive(true);
            if (EndlessGameplay.instance != null) EndlessGameplay.instance!.EffetcSounds(2);
            if (copCarAudio != null) copCarAudio!.mute = true;
            if (!isShaking)
            {
                if (cameraShake != null) cameraShake!.shaketrue = true;
                App.Vibrate();
            }
            isShaking = true;
        }
        if (other.CompareTag("vehicle")) Paint(1);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") && triggerOnce)
        {
            triggerOnce = false;
            isShaking = false;
            Time.timeScale = 1f;
            var hit = EndlessPlayer.instance != null ? EndlessPlayer.instance!.hitEffect : null;
            if (hit != null) hit!.SetActive(false);
            // Drops a reset still pending from an earlier exit, so the full delay counts from the
            // latest one.
            CancelInvoke(nameof(ResetCopCarValues));
            Invoke(nameof(ResetCopCarValues), ResetDelay);
        }
        if (other.CompareTag("vehicle")) Paint(0);
    }

    public void ResetCopCarValues()
    {
        if (copCarAudio != null) copCarAudio!.mute = false;
        // Full speed returns only if the last measured distance is at least 5; a closer car stays
        // at 2 until a later reset finds it farther away.
        if (distance >= ResetDistance) followSpeed = 5f;
        isShaking = false;
    }

    /// <summary>
    /// Index 1 is worn from touching a vehicle until leaving one, then index 0; before the lookup
    /// the mesh array is empty and nothing changes.
    /// </summary>
    private void Paint(int index)
    {
        if (index >= copCarMats.Length || copCarMats[index] == null) return;
        foreach (var m in copCarMeshes) m.material = copCarMats[index]!;
    }
}
