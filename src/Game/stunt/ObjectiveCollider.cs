/*
 * Turns the rickshaw's trigger contacts into stunt events. Start caches the manager and the rigid
 * body, and while the manager is null both trigger handlers do nothing. Entering an objective
 * point goes through Offer, which shows its panel and refreshes the reward texts; leaving it hides
 * that panel. Checkpoint and box contacts go to level controllers looked up at the moment of
 * contact, with sounds played from the manager.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// On the stunt rickshaw, beside its rigid body: hands the triggers it drives into to the stunt manager and
/// the level controllers, by the trigger's tag (objective points, finish line, checkpoints, boxes, fire).
/// </summary>
public class ObjectiveCollider : Behaviour
{
    public const float FireForce = 400000f;

    public stuntfun.Manager? manager;
    private Rigidbody? _rigid;

    public override void Start()
    {
        manager = stuntfun.Manager.instance;
        _rigid = GetComponent<Rigidbody>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (manager == null || !other) return;
        var m = manager!;
        switch (other.tag)
        {
            case "parkour": Offer(m.parkourObjectivePanel, PrefKeys.parkourLevel); break;
            case "streetX": Offer(m.streetObjectivePanel, PrefKeys.streetXlLevel); break;
            case "timeTrail": Offer(m.timeTrailObjectivePanel, PrefKeys.timeTrailLevel); break;
            case "Complete": m.Complete(); break;
            case "checkPoint":
                // Mode 1 passes the checkpoint to the active parkour course and mode 3 to the time
                // trail. The sound below depends on neither, so it plays even when no controller
                // took the checkpoint.
                var parkour = m.mode == 1 ? m.ActiveParkour() : null;
                if (parkour != null) parkour!.checkPointsfunc();
                else if (m.mode == 3 && LevelManagerTimeTrail.instance != null) LevelManagerTimeTrail.instance!.checkPointsfunc();
                if (m.audioSource != null && m.pickCheckPointSound != null) m.audioSource!.PlayOneShot(m.pickCheckPointSound!);
                break;
            case "hitYellow":
                if (LevelManagerStreetX.instance != null) LevelManagerStreetX.instance!.HitYellowObjects(other);
                if (m.boxBreaking != null) m.boxBreaking!.Play();
                break;
            case "hitRed":
                if (LevelManagerStreetX.instance != null) LevelManagerStreetX.instance!.HitRed(other);
                if (m.boxBreaking != null) m.boxBreaking!.Play();
                App.Vibrate();
                break;
            case "Fire":
                // The rickshaw's own position, not the fire's, is used for both the force and the
                // effect.
                var at = transform.position;
                if (_rigid != null) _rigid!.AddExplosionForce(FireForce, at, 1f, 1f);
                StuntKit.PlayAt(m.explodsEffect, at);
                // Switching off the parent takes the whole fire object away; a trigger without a
                // parent stays active and can go off again.
                if (other.transform.parent != null) other.transform.parent!.gameObject.SetActive(false);
                if (m.ExplodsSound != null) m.ExplodsSound!.Play();
                break;
        }
    }

    // Driving out of an objective point takes its offer away.
    public override void OnTriggerExit(Collider other)
    {
        if (manager == null || !other) return;
        var m = manager!;
        switch (other.tag)
        {
            case "parkour": StuntKit.SetActive(m.parkourObjectivePanel, false); break;
            case "streetX": StuntKit.SetActive(m.streetObjectivePanel, false); break;
            case "timeTrail": StuntKit.SetActive(m.timeTrailObjectivePanel, false); break;
        }
    }

    private void Offer(GameObject? panel, string key)
    {
        StuntKit.SetActive(panel, true);
        // The manager is not checked here, so call this only after OnTriggerEnter's null check.
        manager!.RewardedTextsByLevel(Prefs.GetInt(key));
    }
}
