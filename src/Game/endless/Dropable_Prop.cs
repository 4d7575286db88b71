using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A roadside prop that drops its object when the rickshaw knocks it, and stands again 7 seconds later.</summary>
public class Dropable_Prop : Behaviour
{
    public GameObject? Obj;
    public MeshRenderer? mesh;
    public Collider? col;
    private static readonly WaitForSeconds Back = new(7f);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (mesh != null) mesh.enabled = false;
        if (col != null) col.enabled = false;
        if (Obj != null) GameObject.Instantiate(Obj, transform.position, transform.rotation).SetActive(true);
        StartCoroutine(StandAgain());
    }

    private IEnumerator StandAgain()
    {
        yield return Back;
        if (mesh != null) mesh.enabled = true;
        if (col != null) col.enabled = true;
    }
}
