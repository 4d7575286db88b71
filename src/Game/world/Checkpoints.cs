using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Builds a level's chain of route checkpoints and lights the first one.</summary>
public class CheckpointSpawner : Behaviour
{
    public static CheckpointSpawner? Instance;

    public Prefab? checkPoint, destinationCheckpoint;
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public List<Transform> checkpointsList = new();
    public Transform? checkpoint;

    public override void Start()
    {
        if (Instance == null) Instance = this;
        CheckpointBehavior.triggerCount = 0;
        foreach (var spot in spawnPoints)
        {
            if (spot == null) continue;
            var isDestination = spot.gameObject.name.Contains("Destination");
            var template = isDestination ? destinationCheckpoint : checkPoint;
            if (template == null) continue;
            var copy = template.Instantiate(spot.position, spot.rotation, transform);
            checkpointsList.Add(copy.transform);
            if (isDestination) copy.SetActive(true);
            checkpoint = copy.transform;
        }
        if (checkpointsList.Count > 0) checkpointsList[^1].gameObject.SetActive(false);
        Invoke(EnableFirstCP, 0.5f);
    }

    public void EnableFirstCP()
    {
        if (checkpointsList.Count > 0 && checkpointsList[0]) checkpointsList[0].gameObject.SetActive(true);
    }
}

/// <summary>One route checkpoint: passing it lights the next.</summary>
public class CheckpointBehavior : Behaviour
{
    public static int triggerCount;

    public bool triggered;
    public GameObject? firstChild;
    public CheckpointSpawner? checkpointSpawner;
    public AudioSource? checkpointCollection;

    public override void OnEnable()
    {
        if (checkpointSpawner != null) return;
        var inParent = GetComponentInParent<CheckpointSpawner>();
        checkpointSpawner = inParent != null ? inParent : CheckpointSpawner.Instance;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!CareerKit.IsPlayer(other) || triggered) return;
        triggered = true;
        var spawner = checkpointSpawner;
        if (spawner == null) return;
        var list = spawner!.checkpointsList;
        if (triggerCount >= list.Count - 1)
        {
            triggerCount = 0;
            return;
        }
        triggerCount += 1;
        foreach (var cp in list)
            if (cp && !cp.gameObject.name.Contains("Destination")) cp.gameObject.SetActive(false);
        var at = list.IndexOf(transform);
        if (at >= 0 && at < list.Count - 1 && list[at + 1]) list[at + 1].gameObject.SetActive(true);
        if (checkpointCollection && checkpointCollection!.clip != null) checkpointCollection.PlayOneShot(checkpointCollection.clip);
        CareerKit.SetActive(firstChild, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!CareerKit.IsPlayer(other) || !triggered) return;
        triggered = false;
        gameObject.SetActive(false);
    }
}
