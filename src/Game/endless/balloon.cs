using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A balloon that drifts up (or down) to its end height and starts over every 5 seconds once there.</summary>
public class balloon : Behaviour
{
    public float speed = 5f;
    public float startPosY, endPosY;

    private static readonly WaitForSecondsRealtime Check = new(5f);

    public override void Start() => StartCoroutine(StartOver());

    public override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, MathX.MoveTowards(p.Y, endPosY, speed * Time.deltaTime), p.Z);
    }

    private IEnumerator StartOver()
    {
        while (true)
        {
            yield return Check;
            var p = transform.position;
            if (p.Y == endPosY) transform.position = new Vector3(p.X, startPosY, p.Z);
        }
    }
}
