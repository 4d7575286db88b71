/*
 * Stops an opponent's vehicle when its collider enters the trigger, then frees it and removes the
 * pickup point. OnTriggerEnter does the stopping and schedules hideCollider, which undoes it after
 * BoardingHold seconds. sit_in_AI2 reuses this sequence and changes only the tags, the static it
 * registers in and the use of the obstacle.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The first opponent's pickup point: holds it for 3 seconds while its passengers board.</summary>
public class sit_in_AI : Behaviour
{
    public static sit_in_AI? instance;

    public GameObject? AI;
    public GameObject? parkingObj;
    public bool isReached;
    public NavMeshObstacle? obstacle;

    public const float BoardingHold = 3f;

    protected virtual string OpponentTag => "opponent";
    protected virtual string ColliderTag => "AI";
    protected virtual bool UsesObstacle => true;

    public override void Awake() => Register();

    /// <summary>
    /// Overridden in sit_in_AI2 to fill its own static, so the two points don't overwrite each
    /// other's instance.
    /// </summary>
    protected virtual void Register() => instance = this;

    public override void Update()
    {
        if (AI == null) AI = GameObject.FindWithTag(OpponentTag);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag(ColliderTag)) return;
        // The trigger can fire before Update has found the opponent, so the lookup is repeated
        // here.
        if (AI == null) AI = GameObject.FindWithTag(OpponentTag);
        isReached = true;
        win_lose_checker.isOpponentPicked = true;
        if (AI != null)
        {
            var body = AI.GetComponent<Rigidbody>();
            // Only sideways movement is frozen; the body can still move in height and turn.
            if (body != null) body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            var v = AI.GetComponent<VehicleController>();
            if (v != null) v.engineRunning = false;
        }
        CareerKit.SetActive(parkingObj, false);
        if (UsesObstacle && AI != null)
        {
            obstacle = AI.GetComponent<NavMeshObstacle>();
            // The component stays in the field so that hideCollider can switch it back on.
            if (obstacle != null) obstacle.enabled = false;
        }
        Invoke(hideCollider, BoardingHold);
    }

    public void hideCollider()
    {
        isReached = false;
        if (obstacle != null) obstacle.enabled = true;
        if (AI != null)
        {
            var body = AI.GetComponent<Rigidbody>();
            if (body != null) body.constraints = RigidbodyConstraints.None;
            var v = AI.GetComponent<VehicleController>();
            if (v != null) v.engineRunning = true;
        }
        // The parent takes this pickup point with it, so the opponent boards here once.
        if (transform.parent != null) Destroy(transform.parent.gameObject);
        CareerKit.DestroyTagged("path");
    }
}

/// <summary>The second opponent's pickup point.</summary>
public class sit_in_AI2 : sit_in_AI
{
    public static new sit_in_AI2? instance;

    protected override string OpponentTag => "opponent2";
    protected override string ColliderTag => "AI2";
    protected override bool UsesObstacle => false;
    protected override void Register() => instance = this;
}
