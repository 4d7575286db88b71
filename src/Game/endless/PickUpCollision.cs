/*
 * Applies the effect of each tagged pickup the rickshaw touches. OnTriggerEnter chooses the effect
 * by tag and does nothing while there is no EndlessPlayer. Slow motion, nitro and magnet switch
 * their state on at once and leave a coroutine to switch it off; the coroutine's handle is kept so
 * that another pickup of the same kind stops the old timer and starts a full one. TNT goes through
 * Fire, which draws bombs and flashes from two pools where an inactive object counts as free.
 */
using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The power-ups the rickshaw drives through: "timer" (slow motion), "nitro" (a 30-second boost that smashes
/// traffic), "magnet" (pulls coins for 10 seconds) and "tnt" (fires a bomb ahead). Also the time pickups of
/// time attack ("time").
/// </summary>
public class PickUpCollision : Behaviour
{
    public static PickUpCollision? instance;

    public const float NitroSpeed = 150f, NormalSpeed = 110f, NitroFov = 60f, BaseFov = 50f;
    /// <summary>
    /// At 0.005 physics runs 200 steps per game second instead of 50, which keeps movement
    /// fine-grained while time is slowed.
    /// </summary>
    public const float SlowMoStep = 0.005f, NormalStep = 0.02f;
    public const float BombForce = 5000f;

    // Set in the scene.
    public GameObject? BoostParticles;
    public AudioSource? NitroSource;
    public AudioClip? NitroClipEnd;
    public Transform? spawnLocator, spawnLocatorMuzzleFlare;
    public GameObject? bombTemplate, muzzleflare;

    public bool firing, isMagnet;
    // Bombs and flashes are made once and used again, so firing creates nothing after the first shots.
    private readonly List<GameObject> _bombs = new(), _flares = new();
    private static readonly WaitForSeconds BombLife = new(3f), FlareLife = new(1f);
    /// <summary>
    /// Handles of the running nitro (co) and magnet (co1) timers, set back to null when a timer
    /// runs out.
    /// </summary>
    public Routine? co, co1;
    private Routine? _slowMo;

    /// <summary>
    /// Nitro waits 28 + 2 seconds so that its looping sound can end two seconds before the boost
    /// does.
    /// </summary>
    private static readonly WaitForSeconds NitroFirst = new(28f), NitroLast = new(2f), MagnetTime = new(10f);
    /// <summary>
    /// Counted in real time, so slowed game time does not stretch the five seconds.
    /// </summary>
    private static readonly WaitForSecondsRealtime SlowMoTime = new(5f);

    private static EndlessPlayer? Player => EndlessPlayer.instance;
    private static EndlessDashboard? Dash => EndlessDashboard.instance;
    private static bool Night => DayNightController.instance != null && DayNightController.instance.isLights;

    public override void Start()
    {
        instance = this;
        // A run left in slow motion (restart, menu) must not hand its fine step on.
        Time.fixedDeltaTime = NormalStep;
        var cam = Camera.main;
        if (BoostParticles == null && cam != null && cam.transform.childCount > 0) BoostParticles = cam.transform.GetChild(0).gameObject;
        var src = NitroSource == null ? GameObject.FindWithTag("nitroSrc") : null;
        if (src != null) NitroSource = src.GetComponent<AudioSource>();
        // With 512 or less of graphics memory this check never starts and the nitro pickup skips
        // the particles too.
        if (Device.graphicsMemorySize > 512) InvokeRepeating(CheckParticles, 1f, 1f);
        // The first bomb and flash made now, put away: the first TNT of a run makes nothing mid-drive.
        Stock(_bombs, bombTemplate, spawnLocator);
        Stock(_flares, muzzleflare, spawnLocatorMuzzleFlare);
    }

    private static void Stock(List<GameObject> pool, GameObject? template, Transform? at)
    {
        if (template == null || at == null || pool.Count > 0) return;
        // Take hands the object out active, so it is switched off here to count as free for the
        // first shot.
        Take(pool, template, at).SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        var player = Player;
        if (player == null) return;
        if (go.CompareTag("timer"))
        {
            go.SetActive(false);
            Restart(Dash != null ? Dash.TimerEffect : null);
            player.SlowMo = true;
            Time.fixedDeltaTime = SlowMoStep;
            Fill(Dash != null ? Dash.timeFill : null);
            // A timer left running would cut the new slow motion short: with pickups at 0 and 3
            // real seconds it must end at 8, not 5.
            if (_slowMo != null) StopCoroutine(_slowMo);
            _slowMo = StartCoroutine(EndSlowMo());
        }
        if (go.CompareTag("nitro"))
        {
            player.permanentGas = true;
            player.maxspeed = NitroSpeed;
            go.SetActive(false);
            if (co != null) StopCoroutine(co);
            // Looping is set again because a pickup in the last two seconds of a boost finds it
            // already cleared by Nitro.
            if (NitroSource != null) { NitroSource.loop = true; NitroSource.Play(); }
            Restart(Dash != null ? Dash.NitroEffect : null);
            Fill(Dash != null ? Dash.NitroFill : null);
            player.CanDestroy = true;
            var cam = EndlessCamera.instance;
            // Raised only from 50, so a second nitro during a boost leaves it at 60, and the one
            // timer that finishes brings it back to 60 - 10 = 50.
            if (cam != null && cam.topFOV == BaseFov) cam.topFOV = NitroFov;
            if (Device.graphicsMemorySize > 512 && BoostParticles != null && !Night) BoostParticles.SetActive(true);
            co = StartCoroutine(Nitro());
        }
        if (go.CompareTag("magnet"))
        {
            go.SetActive(false);
            isMagnet = true;
            Restart(Dash != null ? Dash.MagnetEffect : null);
            if (co1 != null) StopCoroutine(co1);
            Fill(Dash != null ? Dash.MagnetFill : null);
            co1 = StartCoroutine(Magnet());
        }
        if (go.CompareTag("tnt") && !firing)
        {
            firing = true;
            Fire();
        }
        if (go.CompareTag("time"))
        {
            go.SetActive(false);
            if (EndlessGameplay.instance != null) EndlessGameplay.instance.AddTime(EndlessGameplay.TimePickupSeconds);
        }
    }

    private IEnumerator EndSlowMo()
    {
        yield return SlowMoTime;
        if (Player != null) Player.SlowMo = false;
        // The step goes back with the slow motion, so the rest of the run costs what it did.
        Time.fixedDeltaTime = NormalStep;
        _slowMo = null;
    }

    private IEnumerator Nitro()
    {
        yield return NitroFirst;
        if (NitroSource != null)
        {
            NitroSource.loop = false;
            if (NitroClipEnd != null) NitroSource.PlayOneShot(NitroClipEnd);
        }
        yield return NitroLast;
        var cam = EndlessCamera.instance;
        if (cam != null) cam.topFOV -= 10f;
        var player = Player;
        if (player != null)
        {
            player.permanentGas = false;
            player.CanDestroy = false;
            // While isFly is set the speed limit is left alone, though the rest of the boost still
            // ends.
            if (!AnimatorControllerForRotation.Instance.isFly) player.maxspeed = NormalSpeed;
        }
        // This comes after CanDestroy is cleared; otherwise the next CheckParticles could switch
        // the particles on again.
        if (BoostParticles != null) BoostParticles.SetActive(false);
        co = null;
    }

    private IEnumerator Magnet()
    {
        yield return MagnetTime;
        isMagnet = false;
        co1 = null;
    }

    private void Fire()
    {
        if (EndlessGameplay.instance != null) EndlessGameplay.instance.EffetcSounds(1);
        firing = false;
        if (muzzleflare != null && spawnLocatorMuzzleFlare != null)
            StartCoroutine(Live(Take(_flares, muzzleflare, spawnLocatorMuzzleFlare), FlareLife));
        if (bombTemplate == null || spawnLocator == null) return;
        var bomb = Take(_bombs, bombTemplate, spawnLocator);
        var rb = bomb.GetComponent<Rigidbody>();
        if (rb != null)
        {
            // A reused bomb may still carry speed from its last shot, which would add to the new
            // push.
            rb.velocity = Vector3.Zero;
            rb.AddForce(spawnLocator.forward * BombForce);
        }
        StartCoroutine(Live(bomb, BombLife));
    }

    /// <summary>
    /// Returns the first inactive object, moved to the locator, and skips destroyed entries. It
    /// makes a new one only when none is free: two shots within three seconds need two bombs, while
    /// a later shot reuses one.
    /// </summary>
    private static GameObject Take(List<GameObject> pool, GameObject template, Transform at)
    {
        GameObject? go = null;
        foreach (var g in pool)
            if (g != null && !g.activeSelf) { go = g; break; }
        if (go == null)
        {
            go = GameObject.Instantiate(template, at.position, at.rotation);
            pool.Add(go);
        }
        else go.transform.SetPositionAndRotation(at.position, at.rotation);
        go.SetActive(true);
        return go;
    }

    private static IEnumerator Live(GameObject go, WaitForSeconds life)
    {
        yield return life;
        // Switching the object off gives it back to its pool; it may have been destroyed during
        // the wait.
        if (go != null) go.SetActive(false);
    }

    /// <summary>Speed lines at day while smashing, never at night.</summary>
    private void CheckParticles()
    {
        if (BoostParticles == null || Player == null) return;
        // Night falling during a boost hides the particles at the next one-second check, and
        // daylight brings them back while CanDestroy holds.
        if (Night) BoostParticles.SetActive(false);
        else if (Player.CanDestroy) BoostParticles.SetActive(true);
    }

    private static void Restart(GameObject? effect)
    {
        if (effect == null) return;
        // Enabling an object that is already active does nothing, so it goes off first to make a
        // running effect start over.
        effect.SetActive(false);
        effect.SetActive(true);
    }

    private static void Fill(Image? fill)
    {
        if (fill == null) return;
        fill.fillAmount = 1f;
        var p = fill.transform.parent;
        if (p != null) p.gameObject.SetActive(true);
    }
}
