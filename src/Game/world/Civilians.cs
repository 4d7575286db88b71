using Rickshaw.Platform;

namespace Rickshaw.Game;

public enum animState { walikng = 0, dead = 1, idle = 2 }

public enum Gender { Male = 0, Female = 1 }

/// <summary>
/// A pedestrian walking a path with its group (the children of one group object). Run into by the rickshaw it
/// falls with a scream and is taken away 4 seconds later; the rest of its group walks on.
/// </summary>
public class civiliansScript : Behaviour
{
    /// <summary>The pedestrian created last: the stop triggers of every group go by it.</summary>
    public static civiliansScript? instance;

    public animState myanimState = animState.walikng;
    public Gender gender;

    public override void Awake()
    {
        instance = this;
        myanimState = animState.walikng;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (myanimState == animState.dead || !other.transform.root.CompareTag("myPlayer")) return;
        var anim = GetComponent<LegacyAnimation>();
        if (anim != null)
        {
            anim.Stop();
            anim.CrossFade("kill");
        }
        var mover = GetComponent<PathMover>();
        if (mover != null) mover.Pause();
        if (transform.childCount > 2) transform.GetChild(2).gameObject.SetActive(false);
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.enabled = false;
        if (SoundManagerForAudience.instance != null)
            SoundManagerForAudience.instance!.playAudio(gender == Gender.Female ? "Female" : "Male");
        myanimState = animState.dead;
        var group = transform.parent;
        if (group != null)
        {
            for (var i = 0; i < group.childCount; i++)
            {
                var other2 = group.GetChild(i).GetComponent<civiliansScript>();
                if (other2 == null || other2.myanimState == animState.dead) continue;
                var m = other2.GetComponent<PathMover>();
                if (m != null) m.Resume();
                var a = other2.GetComponent<LegacyAnimation>();
                if (a != null) a.CrossFade("walk", 0.3f);
            }
        }
        Invoke(nameof(destroyAI), 4f);
    }

    public void destroyAI() => gameObject.SetActive(false);
}

/// <summary>
/// A trigger volume in front of a pedestrian (its owner, the parent; the group is the grandparent): while the
/// rickshaw is inside, the group stands and its owner looks afraid; they walk on once it has gone.
/// </summary>
public class civiliansStopScript : Behaviour
{
    private static bool LastAlive => civiliansScript.instance != null && civiliansScript.instance!.myanimState != animState.dead;

    private Transform? Owner => transform.parent;
    private Transform? Group => transform.parent != null ? transform.parent!.parent : null;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !LastAlive) return;
        ForMembers((m, _) => m.Pause());
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || !LastAlive) return;
        ForMembers((m, a) =>
        {
            m.Pause();
            if (a != null) a.CrossFade("idle", 0.3f);
        });
        var owner = Owner != null ? Owner!.GetComponent<LegacyAnimation>() : null;
        if (owner != null) owner.CrossFade("afraid", 0.3f);
    }

    public override void OnTriggerExit(Collider other)
    {
        Invoke(nameof(moveAgain), 2f);
        // A scheduled call from the engine's pool, not a routine: the rickshaw leaves stop zones all day long.
        if (other.CompareTag("Player")) Invoke(_walkOn ??= WalkOn, 3f);
    }

    private Action? _walkOn;

    public void moveAgain()
    {
        if (!LastAlive || Owner == null) return;
        var m = Owner!.GetComponent<PathMover>();
        if (m != null) m.Resume();
        var a = Owner.GetComponent<LegacyAnimation>();
        if (a != null) a.CrossFade("walk", 0.2f);
    }

    private void WalkOn()
    {
        // As the routine it replaces, it does nothing once the zone's object was put away.
        if (!gameObject.activeInHierarchy) return;
        ForMembers((m, a) =>
        {
            m.Resume();
            if (a != null) a.CrossFade("walk", 0.3f);
        });
    }

    private void ForMembers(Action<PathMover, LegacyAnimation?> act)
    {
        var g = Group;
        if (g == null) return;
        for (var i = 0; i < g!.childCount; i++)
        {
            var c = g.GetChild(i);
            var m = c.GetComponent<PathMover>();
            if (m != null) act(m, c.GetComponent<LegacyAnimation>());
        }
    }
}

/// <summary>A walking character that sends itself along the navigation surface to its destination.</summary>
public class navmesMover : Behaviour
{
    public NavMeshAgent? agent;
    public Transform? destination;
    public Animator? myAnim;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent != null && destination != null) agent.SetDestination(destination.position);
        if (myAnim != null) myAnim.SetInteger("state", 1);
    }
}

/// <summary>
/// Scene-building helper on a pickup point: swaps its two placeholder passengers ("MaleCivilian",
/// "FemaleCivilian") for real ones made from <see cref="Citizens"/> and wires them into the point.
/// </summary>
public class ContextMenuGeneral : Behaviour
{
    public GameObject[] Citizens = Array.Empty<GameObject>();

    public void SetNewCitizens()
    {
        if (Citizens.Length < 2) return;
        var t = transform;
        var male = t.Find("MaleCivilian");
        var female = t.Find("FemaleCivilian");
        var made = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            made[i] = GameObject.Instantiate(Citizens[i], null, null, t);
            made[i].transform.localScale = new System.Numerics.Vector3(0.62f);
        }
        if (male != null) made[0].transform.SetPositionAndRotation(male.position, male.rotation);
        if (female != null)
        {
            made[1].transform.position = female.position;
            made[1].transform.rotation = System.Numerics.Quaternion.Identity;
        }
        var cube = t.Find("Cube");
        if (cube != null)
        {
            var sit = cube.GetComponent<readyToSit>();
            if (sit != null) sit.walkingPassengers = Wired(sit.walkingPassengers, made);
            var go = cube.GetComponent<readyToGo>();
            if (go != null) go.walkingPassengers = Wired(go.walkingPassengers, made);
        }
        var dest = t.Find("passengerDest");
        foreach (var p in made)
        {
            var d = p.GetComponent<destination>();
            if (d != null) d.goal = dest;
        }
        if (male != null) GameObject.Destroy(male.gameObject);
        if (female != null) GameObject.Destroy(female.gameObject);
    }

    private static GameObject[] Wired(GameObject[] current, GameObject[] made)
    {
        var list = current.Length >= 2 ? (GameObject[])current.Clone() : new GameObject[2];
        list[0] = made[0];
        list[1] = made[1];
        return list;
    }
}
