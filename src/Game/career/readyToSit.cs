/*
 * Runs the passenger pickup. When the player's rickshaw enters the trigger, readyToSit parks it,
 * raises isReached and schedules hideCollider, which ends the hold 8.5 seconds later by releasing
 * the rickshaw, swapping walking models for seated ones and destroying the trigger's parent. Each
 * passengerBehaviour polls isReached from its physics step, walks to the object tagged
 * "destination" and lowers the flag on arrival. AI_Passenger follows the same pattern against
 * sit_in_AI. The remaining classes are small and independent: one reveals the pickup point, one
 * chooses a passenger's material, one starts a walker.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The pickup point's trigger: holds the rickshaw while the passengers walk up and board.</summary>
public class readyToSit : Behaviour
{
    public static readyToSit? instance;

    public GameObject[] walkingPassengers = Array.Empty<GameObject>();
    public VehicleCamera? vehicleCamera;
    public Transform? cameraPivot;
    public GameObject? dropPoint, pickUpPathData, dropoffPathData, parkingObj;
    public GameObject?[] sittingPassengers = new GameObject?[2];

    public GameObject? myPlayer;
    /// <summary>
    /// isReached is the signal passengers poll: raised on entry, lowered by a passenger arriving,
    /// by the rickshaw leaving, or by hideCollider.
    /// </summary>
    public bool isReached, isOnce;
    public NavMeshObstacle? obstacle;

    /// <summary>
    /// The hold ends on this clock, not on the passengers' arrival, so a longer walk or boarding
    /// clip needs a larger value.
    /// </summary>
    public const float BoardingHold = 8.5f;
    public const string DropOffText = "Now go and drop the passengers at their destination.";

    public override void Start()
    {
        instance = this;
        sittingPassengers[0] = GameObject.FindWithTag("passenger");
        sittingPassengers[1] = GameObject.FindWithTag("passenger1");
        myPlayer = CareerKit.CurrentRickshaw();
    }

    private static bool ObstacleScene => CareerKit.SceneName is SceneNames.offroad or SceneNames.highway;

    public override void OnTriggerEnter(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        if (!myPlayer) myPlayer = CareerKit.CurrentRickshaw();
        isReached = true;
        CareerKit.EndNitro();
        CareerKit.HoldCruise();
        if (distanceCalculator.instance != null) distanceCalculator.instance.savePos();
        distanceCalculator.start_Calculate = true;

        var scene = CareerKit.SceneName;
        var g = gameplay.instace;
        if (scene != SceneNames.multiPlayer && g != null) g.fadeOut();
        // hideUI must run before hideCollider, which switches the HUD on again, so this delay has
        // to stay below BoardingHold.
        Invoke(hideUI, 1f);
        ShowRoute(false);

        var spot = GameObject.FindWithTag("pickUp");
        var parent = transform.parent;
        // The position comes from the "pickUp" object but the heading from this trigger's parent.
        // Without a spot nothing is parked, yet the boarding sequence still runs.
        if (spot && myPlayer)
            CareerKit.Park(myPlayer, spot.transform.position, parent != null ? parent.rotation : transform.rotation);
        CareerKit.SetActive(parkingObj, false);
        var box = GetComponent<BoxCollider>();
        // With the box off, a second entry cannot schedule another hideCollider during the hold.
        if (box) box.enabled = false;
        Invoke(hideCollider, BoardingHold);

        if (ObstacleScene && myPlayer)
        {
            // An enabled NavMeshObstacle makes agents steer around it, which would hinder
            // passengers from reaching the rickshaw; hideCollider enables it again.
            obstacle = myPlayer.GetComponent<NavMeshObstacle>();
            if (obstacle) obstacle.enabled = false;
        }
        var spawner = CheckpointSpawner.Instance;
        if (spawner != null)
        {
            // The index comes from spawnPoints but is used on checkpointsList, hence both bounds:
            // 5 points give index 4, which needs at least 5 checkpoints, and 0 points give -1,
            // which is skipped.
            var last = spawner.spawnPoints.Length - 1;
            if (last >= 0 && last < spawner.checkpointsList.Count && spawner.checkpointsList[last])
                spawner.checkpointsList[last].gameObject.SetActive(true);
        }
        if (scene == SceneNames.multiPlayer) win_lose_checker.isPicked = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (CareerKit.IsPlayer(other)) isReached = false;
    }

    private static void ShowRoute(bool on)
    {
        var things = levels_Things.instance;
        if (things != null && things.checkPointsPath) things.checkPointsPath.enabled = on;
    }

    public void hideUI()
    {
        var g = gameplay.instace;
        if (g != null) CareerKit.SetActive(g.HUDPanel, false);
        CareerKit.SetActive(pickUpPathData, false);
        CareerKit.SetActive(dropoffPathData, true);
    }

    public void hideCollider()
    {
        isReached = false;
        if (ObstacleScene && obstacle) obstacle.enabled = true;
        var scene = CareerKit.SceneName;
        var g = gameplay.instace;
        if (scene != SceneNames.multiPlayer)
        {
            if (g != null) g.fadeOut();
            var banner = notificationView.instance;
            if (banner != null)
            {
                banner.viewNotification();
                banner.OnCruise();
                if (banner.description) banner.description.text = DropOffText;
            }
            CareerKit.SetActive(dropPoint, true);
        }
        CareerKit.Release(myPlayer);
        if (vehicleCamera) vehicleCamera.enabled = true;
        if (g != null) CareerKit.SetActive(g.HUDPanel, true);
        ShowRoute(true);
        foreach (var p in walkingPassengers) CareerKit.SetActive(p, false);
        // Shows both seats whatever sitPlz has done so far, which covers the rickshaws for which
        // hideObj does not start it.
        foreach (var s in sittingPassengers) CareerKit.ShowModel(s, true);
        isOnce = false;
        // This trigger goes with its parent, so a pickup point serves once; without a parent it
        // stays, but its box is still off.
        if (transform.parent != null) Destroy(transform.parent.gameObject);
        if (scene != SceneNames.multiPlayer) CareerKit.DestroyTagged("path");
    }

    public override void Update()
    {
        if (!myPlayer) myPlayer = CareerKit.CurrentRickshaw();
        if (isReached) isOnce = true;
        else CareerKit.RestPivot(cameraPivot);
    }

    public void activeSittingPassengers() => StartCoroutine(sitPlz());

    /// <summary>
    /// Fills slot 1 at once and slot 0 after 2.95 seconds of real time, so a changed time scale
    /// does not alter the gap. Each boarding passenger may start it; a repeat only shows the same
    /// models again.
    /// </summary>
    public IEnumerator sitPlz()
    {
        CareerKit.ShowModel(sittingPassengers[1], true);
        yield return new WaitForSecondsRealtime(2.95f);
        CareerKit.ShowModel(sittingPassengers[0], true);
    }

    public void stopCam()
    {
        if (vehicleCamera) vehicleCamera.enabled = false;
    }
}

/// <summary>A passenger walking from the pickup point to the rickshaw and boarding.</summary>
public class passengerBehaviour : Behaviour
{
    public Transform? destination;
    public NavMeshAgent? agent;
    public LegacyAnimation? myAnim;
    public bool once2, isOnce;

    public override void Start()
    {
        var spot = GameObject.FindWithTag("destination");
        destination = spot ? spot.transform : null;
        agent = GetComponent<NavMeshAgent>();
        if (agent)
        {
            if (destination) agent.destination = destination.position;
            agent.isStopped = true;
        }
        myAnim = GetComponent<LegacyAnimation>();
        // Arrival is ignored for the first 5 seconds, because remainingDistance can read 0 before
        // a path has been worked out.
        Invoke(Fazool, 5f);
    }

    public void Fazool() => once2 = true;

    public override void FixedUpdate()
    {
        var trigger = readyToSit.instance;
        if (!destination || trigger == null || !agent) return;
        if (trigger.isReached)
        {
            PlayOnce(myAnim, "walk");
            agent.destination = destination.position;
            agent.isStopped = false;
        }
        // Tested outside the isReached block so that a second passenger, already walking, can
        // still board after the first one lowered the flag.
        if (agent.remainingDistance <= 0.2f && once2 && !isOnce)
        {
            if (myAnim) myAnim.Play("entering");
            Log.Info("<color=cyan>Sitting : </color>" + agent.remainingDistance);
            isOnce = true;
            agent.isStopped = true;
            // Left raised, the flag would make the next step replay "walk" and set this agent
            // moving again.
            trigger.isReached = false;
            Invoke(hideObj, 2f);
        }
    }

    /// <summary>Starts a clip unless it already plays, so a walk repeated every step keeps moving.</summary>
    internal static void PlayOnce(LegacyAnimation? anim, string clip)
    {
        if (anim && anim.GetClip(clip) != null && !anim.IsPlaying(clip)) anim.Play(clip);
    }

    public void hideObj()
    {
        var cp = Prefs.GetInt(PrefKeys.currentPlayer);
        // The coroutine runs on the trigger because this passenger is deactivated on the next
        // line. For other currentPlayer values the seats are filled by hideCollider alone.
        if ((cp == 5 || cp == 7) && readyToSit.instance != null) readyToSit.instance.activeSittingPassengers();
        gameObject.SetActive(false);
    }
}

/// <summary>A passenger boarding a computer-driven rickshaw in the passenger race.</summary>
public class AI_Passenger : Behaviour
{
    public Transform? destination;
    public LegacyAnimation? myAnim;
    /// <summary>The model's sitting clip.</summary>
    public string sitClip = "sitting";
    public NavMeshAgent? agent;
    public bool once2, isOnce;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent)
        {
            if (destination) agent.destination = destination.position;
            agent.isStopped = true;
        }
        Invoke(Fazool, 5f);
    }

    public void Fazool() => once2 = true;

    public override void FixedUpdate()
    {
        var seat = sit_in_AI.instance;
        if (seat == null || !agent) return;
        if (seat.isReached)
        {
            passengerBehaviour.PlayOnce(myAnim, "walk");
            if (destination) agent.destination = destination.position;
            agent.isStopped = false;
        }
        // A pending path has no usable remainingDistance, so it is not taken as an arrival.
        if (!agent.pathPending && agent.remainingDistance <= 1.2f && once2 && !isOnce)
        {
            if (myAnim && myAnim.GetClip(sitClip) != null) myAnim.Play(sitClip);
            isOnce = true;
            agent.isStopped = true;
            seat.isReached = false;
            if (sit_in_AI2.instance != null) sit_in_AI2.instance.isReached = false;
        }
    }
}

/// <summary>Reveals the level's pickup point once a fuel station has released the rickshaw.</summary>
public partial class activePickUpPoint
{
    public static activePickUpPoint? instance;
    public GameObject? pickPoint;
    public bool isOnce;

    public override void Awake() => instance = this;

    public override void Update()
    {
        // Consumes activePickPoint once: after that, isOnce makes later requests do nothing, and
        // they leave the flag raised.
        if (!activePickPoint || isOnce) return;
        isOnce = true;
        activePickPoint = false;
        CareerKit.SetActive(pickPoint, true);
        CareerKit.DestroyTagged("path");
    }
}

/// <summary>Dresses a passenger model for the level.</summary>
public class changePassengerTexture : Behaviour
{
    public Material[] m_material = Array.Empty<Material>();

    public override void Start()
    {
        var index = MaterialFor(CareerKit.SceneName);
        var r = GetComponent<MeshRenderer>();
        if (index >= 0 && index < m_material.Length && r) r.material = m_material[index];
    }

    /// <summary>Which of the three looks the level uses, or -1 to keep the authored one.</summary>
    public static int MaterialFor(string scene)
    {
        var lv = UI_Controller.levelNum;
        if (scene is SceneNames.city or SceneNames.highway)
        {
            if (UI_Controller.freeMode) return -1;
            // Levels 0 to 9 cycle through the looks, so 7 gives 1 and 8 gives 2. Anything past 9
            // falls to 2: level 10 gives 2, where a plain modulo would give 1.
            return lv is 0 or 3 or 6 or 9 ? 0 : lv is 1 or 4 or 7 ? 1 : 2;
        }
        var off = UI_Controller.offroadLevelNum;
        // Order decides when the two numbers disagree: offroad level 1 with level 3 returns 0
        // here, before the next line is reached.
        if (off == 0 || lv == 3) return 0;
        if (off == 1 || lv == 4) return 1;
        if (off == 2) return 2;
        return -1;
    }
}

/// <summary>A walker that heads for its goal half a second after it starts.</summary>
public class destination : Behaviour
{
    public Transform? goal;
    public NavMeshAgent? agent;
    public LegacyAnimation? anim;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<LegacyAnimation>();
        if (agent)
        {
            // The goal's position is read once, so a goal that moves later is not followed.
            if (goal) agent.destination = goal.position;
            agent.isStopped = true;
        }
        Invoke(walk, 0.5f);
    }

    public void walk()
    {
        if (anim) anim.Play("walk");
        if (agent) agent.isStopped = false;
    }
}
