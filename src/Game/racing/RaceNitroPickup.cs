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
        // The tracks give their pickups one when they are built, so taking one makes nothing mid-race.
        var respawn = pickup.GetComponent<PickupRespawn>();
        if (respawn == null) respawn = pickup.AddComponent<PickupRespawn>();
        respawn.Take(RespawnSeconds);
    }
}

/// <summary>On a pickup: taken, it is put away and comes back a few seconds later, through one call made with it.</summary>
public class PickupRespawn : Behaviour
{
    private readonly Action _show;

    public PickupRespawn() => _show = Show;

    public void Take(float seconds)
    {
        gameObject.SetActive(false);
        // Scheduled calls go on while their object is put away.
        Invoke(_show, seconds);
    }

    private void Show() => gameObject.SetActive(true);
}
