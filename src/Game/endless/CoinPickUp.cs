using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A coin on the road: counted once per pass, pulled in by the magnet, back in place 2 seconds later.</summary>
public class CoinPickUp : Behaviour
{
    public static CoinPickUp? instance;
    public const float MagnetRadius = 13f, MagnetSpeed = 55f;

    // Set in the scene.
    public ParticleBurst? CoinParticles;
    public GameObject? obj;
    public Vector3 OriginalPos;

    public AudioSource? source;
    public GameObject? player;
    public int coinNum;
    public const float RespawnSeconds = 2f;
    /// <summary>Game time at which a taken coin shows again; below 0 while it shows. A timestamp, not a routine, so taking coins allocates nothing.</summary>
    private float _backAt = -1f;

    public override void Start()
    {
        instance = this;
        player = GameObject.FindWithTag("RotatingRikshaw");
        source = GetComponent<AudioSource>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || obj == null || !obj.activeSelf) return;
        coinNum++;
        EndlessModeManager.coins++;
        if (EndlessPlayer.instance != null) EndlessPlayer.instance.PickUp();
        if (source != null) source.Play();
        obj.SetActive(false);
        var destroying = EndlessPlayer.instance != null && EndlessPlayer.instance.CanDestroy;
        if (Device.graphicsMemorySize > 256 && !destroying && CoinParticles != null) { CoinParticles.Stop(); CoinParticles.Play(); }
        _backAt = Time.time + RespawnSeconds;
    }

    public override void FixedUpdate()
    {
        if (_backAt >= 0f && Time.time >= _backAt)
        {
            _backAt = -1f;
            transform.localPosition = OriginalPos;
            if (obj != null) obj.SetActive(true);
        }
        var magnet = PickUpCollision.instance != null && PickUpCollision.instance.isMagnet;
        if (!magnet)
        {
            if (Vector3.Distance(transform.localPosition, OriginalPos) > 0.00001f) transform.localPosition = OriginalPos;
            return;
        }
        if (player == null) return;
        var to = player.transform.position;
        var at = transform.position;
        if (Vector3.Distance(at, to) < MagnetRadius) transform.position = MathX.MoveTowards(at, to, MagnetSpeed * Time.fixedDeltaTime);
    }
}
