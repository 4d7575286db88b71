using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// A street X level: a countdown and a bar filled by breaking yellow boxes and drained by red ones. A full
/// bar completes the level; the countdown reaching 00:00 fails it.
/// </summary>
public class LevelManagerStreetX : CountdownLevel
{
    public static LevelManagerStreetX? instance;

    public GameObject[] allHitingObjects = Array.Empty<GameObject>();
    public int totalPointsForFill = 10;
    public GameObject? objectsforBar;

    /// <summary>Yellow boxes broken less red boxes hit, never below 0.</summary>
    public float scoreValue;

    public override void OnEnable()
    {
        instance = this;
        seconds = totalSeconds;
        ShowTime(true);
        StuntKit.PlaceAt(manager, startPos);
        foreach (var box in allHitingObjects) StuntKit.SetActive(box, true);
    }

    public override void OnDisable() => onLeaveLevelStreetX();

    public void StartTimer()
    {
        StuntKit.SetActive(objectsforBar, true);
        StartCountdown();
    }

    public void HitYellowObjects(Collider other)
    {
        var box = other.gameObject;
        box.SetActive(false);
        if (manager != null) StuntKit.PlayAt(manager!.explodsParticles, box.transform.position);
        scoreValue += 1f;
        var fill = Fill();
        if (fill >= 1f)
        {
            if (manager != null) manager!.Complete();
            StopCountdown();
        }
    }

    public void HitRed(Collider other)
    {
        var box = other.gameObject;
        box.SetActive(false);
        if (manager != null) StuntKit.PlayAt(manager!.explodsParticlesRed, box.transform.position);
        if (scoreValue > 0f) scoreValue -= 1f;
        Fill();
    }

    private float Fill()
    {
        var fill = totalPointsForFill > 0 ? scoreValue / totalPointsForFill : 1f;
        if (manager != null && manager!.fillBar != null) manager.fillBar!.fillAmount = fill;
        return fill;
    }

    public void onLeaveLevelStreetX()
    {
        StopCountdown();
        ShowTime(false);
        StuntKit.SetActive(objectsforBar, false);
        scoreValue = 0f;
        if (manager != null && manager!.fillBar != null) manager.fillBar!.fillAmount = 0f;
        foreach (var box in allHitingObjects) StuntKit.SetActive(box, false);
    }
}
