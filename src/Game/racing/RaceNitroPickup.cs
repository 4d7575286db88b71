using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>On the player's race vehicle: driving through a nitro pickup fills the nitro bars.</summary>
public class RaceNitroPickup : Behaviour
{
    /// <summary>Speed lines shown while the boost is on.</summary>
    public GameObject? nitroParticlesLines;

    public const float RespawnSeconds = 5f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag("nitro")) return;
        var c = RaceSceneController.instance;
        if (c == null) return;
        foreach (var bar in c.fillImagNitro) if (bar != null) bar.fillAmount = 1f;
        c.isNitro = true;
        var pickup = other.gameObject;
        RaceSceneController.BurstAt(c.nitroPickParticles, pickup.transform.position);
        if (c.nitroPick != null) c.nitroPick.Play();
        pickup.SetActive(false);
        c.Invoke(() => { if (pickup != null) pickup.SetActive(true); }, RespawnSeconds);
    }
}
