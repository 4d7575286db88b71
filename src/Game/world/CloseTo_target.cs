using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Keeps its object on the navigation surface next to the driven rickshaw of a career level.</summary>
public class CloseTo_target : Behaviour
{
    public Transform? targett;
    private readonly WaitForSeconds _tick = new(0.1f);
    private readonly WaitForSeconds _first = new(0.1f);

    public override void OnEnable() => StartCoroutine(Follow());

    private IEnumerator Follow()
    {
        yield return _first;
        var rickshaw = CareerKit.CurrentRickshaw();
        if (rickshaw) targett = rickshaw!.transform;
        if (!rickshaw || !rickshaw!.activeInHierarchy) yield break;
        while (true)
        {
            if (targett && NavMesh.SamplePosition(targett!.position, out var hit, 500f, NavMesh.AllAreas)) transform.position = hit.position;
            yield return _tick;
        }
    }
}
