using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// A parkour course: its start marker and its checkpoints in order, one shown at a time. Passing the shown
/// one shows the next; the finish line (tagged "Complete") ends the course, not the last checkpoint.
/// </summary>
public class LevelManagerParkOur : Behaviour
{
    public GameObject? startPos;
    public GameObject[] checkPoints = Array.Empty<GameObject>();

    /// <summary>The checkpoint shown now: the number passed, until the last one.</summary>
    public int currentCheckPoint;
    public stuntfun.Manager? manager;

    public override void Awake() => manager = stuntfun.Manager.instance;

    public override void OnEnable()
    {
        currentCheckPoint = 0;
        StuntKit.PlaceAt(manager, startPos);
        if (checkPoints.Length > 0) StuntKit.SetActive(checkPoints[0], true);
        ResetAll();
    }

    public override void OnDisable() => ResetAll();

    public void ResetAll()
    {
        currentCheckPoint = 0;
        if (checkPoints.Length > 0) StuntKit.SetActive(checkPoints[0], true);
    }

    public void checkPointsfunc()
    {
        StuntKit.Pass(checkPoints, ref currentCheckPoint);
    }
}
