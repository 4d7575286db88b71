/*
 * Looks up the object tagged Player once, half a second after Start, then turns and moves the
 * rigidbody towards it each frame; Update returns early while either reference is null.
 */
using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A simple pursuer that drives its body straight at the player.</summary>
public class PoliceChase : Behaviour
{
    public Transform? thiefCar;
    public float chaseSpeed = 50f;
    public Rigidbody? policeRigidbody;
    private static readonly WaitForSeconds Wait = new(0.5f);

    public override void Start()
    {
        policeRigidbody = GetComponent<Rigidbody>();
        StartCoroutine(FindThief());
    }

    private IEnumerator FindThief()
    {
        yield return Wait;
        var thief = GameObject.FindWithTag("Player");
        if (thief != null) thiefCar = thief!.transform;
    }

    public override void Update()
    {
        if (thiefCar == null || policeRigidbody == null) return;
        var to = thiefCar!.position - transform.position;
        // Normalizing a zero vector would give NaN, so closer than 0.00001 units the direction is
        // zero and the body keeps its rotation and place.
        var dir = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        if (dir != Vector3.Zero) policeRigidbody!.MoveRotation(MathX.LookRotation(dir, Vector3.UnitY));
        policeRigidbody!.MovePosition(transform.position + dir * chaseSpeed * Time.deltaTime);
    }
}
