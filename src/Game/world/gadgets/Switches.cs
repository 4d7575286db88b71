using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Makes its renderers see-through (alpha 0.6) while the rickshaw is inside its trigger.</summary>
public class AutoTransparent : Behaviour
{
    public const string SeeThrough = "Transparent/Diffuse";
    public MeshRenderer[] _renderer = Array.Empty<MeshRenderer>();
    public string[] shaders = Array.Empty<string>();
    private Color[] _colours = Array.Empty<Color>();
    private bool _seeThrough;

    // The rickshaw's collider is a child of the body tagged "myPlayer" in the career towns.
    private static bool IsPlayer(Collider other)
    {
        if (other.CompareTag("myPlayer")) return true;
        var body = other.attachedRigidbody;
        return body != null && body.gameObject.CompareTag("myPlayer");
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A second entry would remember the see-through shader as the one to restore.
        if (_seeThrough || !IsPlayer(other)) return;
        _seeThrough = true;
        if (shaders.Length != _renderer.Length) shaders = new string[_renderer.Length];
        if (_colours.Length != _renderer.Length) _colours = new Color[_renderer.Length];
        // All remembered before any is switched: renderers may share a material.
        for (var i = 0; i < _renderer.Length; i++)
        {
            var r = _renderer[i];
            shaders[i] = r != null ? r.material.shader : null!;
            if (r != null) _colours[i] = r.material.color;
        }
        for (var i = 0; i < _renderer.Length; i++)
        {
            var r = _renderer[i];
            if (r == null) continue;
            r.material.shader = SeeThrough;
            r.material.color = _colours[i].WithAlpha(0.6f);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!_seeThrough || !IsPlayer(other)) return;
        _seeThrough = false;
        for (var i = 0; i < _renderer.Length && i < shaders.Length; i++)
        {
            var r = _renderer[i];
            if (r == null || shaders[i] is null) continue;
            r.material.shader = shaders[i];
            // The drawing has no such shader: the colour's alpha goes back with it.
            r.material.color = _colours[i];
        }
    }
}

/// <summary>Combines the object and its children for static batching: the window may draw them merged.</summary>
public class StaticBatching : Behaviour
{
    public bool batched { get; private set; }

    public override void Start()
    {
        StaticBatchingUtility.Combine(gameObject);
        batched = true;
    }
}

/// <summary>Collects its direct children and batches them with itself as the root.</summary>
public class Batcher : Behaviour
{
    public List<GameObject> children = new();

    public override void Start()
    {
        children.Clear();
        for (var i = 0; i < transform.childCount; i++) children.Add(transform.GetChild(i).gameObject);
        StaticBatchingUtility.Combine(children, gameObject);
    }
}

/// <summary>A gate that opens for anything in its trigger (hiding its other half) and closes 3 s after it has gone.</summary>
public class openGate : Behaviour
{
    public Animator? gateAnim;
    public GameObject? otherGate;

    public override void Start()
    {
        if (gateAnim != null) gateAnim.Play("idle");
    }

    public override void OnTriggerEnter(Collider other)
    {
        CancelInvoke(nameof(close));
        if (gateAnim != null) gateAnim.Play("gateAnimation");
        if (otherGate != null) otherGate.SetActive(false);
    }

    public override void OnTriggerExit(Collider other) => Invoke(nameof(close), 3f);

    public void close()
    {
        if (gateAnim != null) gateAnim.Play("closeGate");
        if (otherGate != null) otherGate.SetActive(true);
    }
}

/// <summary>Sets the animator's "state" to 1 while the rickshaw is inside its trigger and 2 once it leaves.</summary>
public class GateScript : Behaviour
{
    public Animator? anim;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && anim != null) anim.SetInteger("state", 1);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") && anim != null) anim.SetInteger("state", 2);
    }
}

/// <summary>Shows its first child and plays that child's sound when the rickshaw drives in.</summary>
public class planeColider : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("myPlayer") || transform.childCount == 0) return;
        var child = transform.GetChild(0).gameObject;
        child.SetActive(true);
        var audio = child.GetComponent<AudioSource>();
        if (audio != null) audio.Play();
    }
}

/// <summary>Switches a waterfall's objects when the rickshaw drives into its trigger.</summary>
public class handleWaterFall : Behaviour
{
    public GameObject[] waterfall_to_Active = Array.Empty<GameObject>();
    public GameObject[] waterfall_to_deActive = Array.Empty<GameObject>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var g in waterfall_to_Active) if (g != null) g.SetActive(true);
        foreach (var g in waterfall_to_deActive) if (g != null) g.SetActive(false);
    }
}

/// <summary>When enabled, hides all its objects and shows the first or the second, even odds.</summary>
public class RandomActive : Behaviour
{
    public GameObject[] objects = Array.Empty<GameObject>();

    public override void OnEnable()
    {
        foreach (var o in objects) if (o != null) o.SetActive(false);
        if (objects.Length == 0) return;
        var pick = Rand.Range(0, 2);
        if (pick < objects.Length && objects[pick] != null) objects[pick].SetActive(true);
    }
}

/// <summary>Shows one of its starting positions, chosen at random, when it starts.</summary>
public class takeStartPosition : Behaviour
{
    public GameObject[] startingPos = Array.Empty<GameObject>();

    public override void Start()
    {
        if (startingPos.Length == 0) return;
        var p = startingPos[Rand.Range(0, startingPos.Length)];
        if (p != null) p.SetActive(true);
    }
}

/// <summary>Hides <see cref="obj"/> <see cref="time"/> seconds after it starts.</summary>
public class showAfterTime : Behaviour
{
    public float time;
    public GameObject? obj;

    public override void Start() => Invoke(nameof(hide), time);

    public void hide()
    {
        if (obj != null) obj.SetActive(false);
    }
}

/// <summary>When enabled: waits <see cref="otherTime"/>, then <see cref="time"/> more, then hides its own object.</summary>
public class hideAfterTime : Behaviour
{
    public float time;
    public float otherTime;

    public override void OnEnable() => StartCoroutine(Wait());

    private System.Collections.IEnumerator Wait()
    {
        yield return new WaitForSeconds(otherTime);
        yield return new WaitForSeconds(time);
        gameObject.SetActive(false);
    }

    public void hideTime() => gameObject.SetActive(false);
}

/// <summary>Destroys its own object when the pickup and drop-off sequences are done with it.</summary>
public class destroyGameObj : Behaviour
{
    public void destroyThis() => GameObject.Destroy(gameObject);
}

/// <summary>Shows the rickshaw picked in the garage among the extra rickshaws, unless the driven one is it.</summary>
public class extraAuto : Behaviour
{
    public GameObject[] extraAutos = Array.Empty<GameObject>();

    public override void Start()
    {
        var i = Prefs.GetInt(PrefKeys.currentPlayer);
        if (i < 0 || i >= extraAutos.Length || extraAutos[i] == null) return;
        extraAutos[i].SetActive(true);
        var g = gameplay.instace;
        if (g != null && i < g!.players.Length && g.players[i] != null && g.players[i].activeInHierarchy) extraAutos[i].SetActive(false);
    }
}

/// <summary>Loads the town piece named by <see cref="city"/> from the registered pieces and creates it.</summary>
public class InitializeCity : Behaviour
{
    /// <summary>Pieces a scene can load by path.</summary>
    public static readonly Dictionary<string, Func<GameObject>> Resources = new();
    public string city = "";

    public override void Start()
    {
        if (Resources.TryGetValue(city, out var make)) make();
        else Log.Warning($"InitializeCity: no resource '{city}'");
    }
}

/// <summary>Numbers the objects under it ("1", "2", ...) once, the first time it runs.</summary>
public class RenameChildSp : Behaviour
{
    public List<Transform> childs = new();

    public override void Update()
    {
        if (childs.Count > 0) return;
        Log.Info("run run run");
        childs.AddRange(GetComponentsInChildren<Transform>(true));
        for (var i = 1; i < childs.Count; i++) childs[i].gameObject.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Puts its interface anchor at (-76, 1.5) when enabled.</summary>
public class BrakePosFixer : Behaviour
{
    public static readonly Vector2 Position = new(-76f, 1.5f);

    public override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = Position;
    }
}

/// <summary>Scene-authored reactions to a collision with wheat and to the rickshaw entering or leaving its trigger.</summary>
public class CollisionEvents : Behaviour
{
    public Transform? spawnPoint;
    public GameObject? triggeredObject;
    public Action<GameObject>? onCollision, onEnter, onExit;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Wheat")) onCollision?.Invoke(collision.gameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        triggeredObject = other.gameObject;
        onEnter?.Invoke(other.gameObject);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        triggeredObject = other.gameObject;
        onExit?.Invoke(other.gameObject);
    }

    public void SpawnPatch(GameObject patch)
    {
        if (patch == null) return;
        patch.SetActive(!patch.activeSelf);
        if (spawnPoint != null) patch.transform.position = spawnPoint.position;
    }
}
