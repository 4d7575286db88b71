/*
 * Runs one time-trial level through its enable and disable callbacks. Enabling refills the clock
 * and shows the first checkpoint, startTimer begins the inherited countdown, and checkPointsfunc
 * advances the chain until the last one completes the challenge. Disabling undoes it all, so
 * switching the level off and on is a full restart.
 */
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// A time-trial level: a countdown and a chain of checkpoints, one shown at a time. Collecting the last
/// one completes the level; the countdown reaching 00:00 fails it.
/// </summary>
public class LevelManagerTimeTrail : CountdownLevel
{
    public static LevelManagerTimeTrail? instance;

    public GameObject[] checkPoints = Array.Empty<GameObject>();
    public Text? checkPointsText, totalCheckpointsText;
    public GameObject? objectsForTime;

    public int currentCheckPoint;

    public override void OnEnable()
    {
        instance = this;
        // Only the clock is filled here; it starts to run in startTimer, once the player has
        // closed the objective popup.
        seconds = totalSeconds;
        ShowTime(true);
        Show(checkPointsText, true);
        Show(totalCheckpointsText, true);
        StuntKit.PlaceAt(manager, startPos);
        if (checkPoints.Length > 0) StuntKit.SetActive(checkPoints[0], true);
        if (totalCheckpointsText != null) totalCheckpointsText!.text = "/" + checkPoints.Length.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDisable() => onLeaveLevel();

    public void startTimer()
    {
        StuntKit.SetActive(objectsForTime, true);
        StartCountdown();
    }

    public void checkPointsfunc()
    {
        // Null means nothing was passed, false that more checkpoints follow, true that this was
        // the last.
        if (StuntKit.Pass(checkPoints, ref currentCheckPoint) is not { } last) return;
        if (!last)
        {
            if (checkPointsText != null) checkPointsText!.text = currentCheckPoint.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (checkPointsText != null) checkPointsText!.text = checkPoints.Length.ToString(CultureInfo.InvariantCulture);
            if (manager != null) manager!.Complete();
            // Stops the clock at the winning time, with its text left showing.
            StopCountdown();
        }
    }

    public void onLeaveLevel()
    {
        StopCountdown();
        currentCheckPoint = 0;
        if (checkPointsText != null)
        {
            checkPointsText!.text = "0";
            checkPointsText.gameObject.SetActive(false);
        }
        ShowTime(false);
        StuntKit.SetActive(objectsForTime, false);
        // Hides whichever checkpoint was showing, so the next OnEnable begins with only the first.
        foreach (var cp in checkPoints) StuntKit.SetActive(cp, false);
    }

    private static void Show(Text? t, bool on)
    {
        if (t != null) t!.gameObject.SetActive(on);
    }
}
