using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A trigger on a traffic car: touching it lets the car off its lane for 2 seconds.</summary>
public class BoosterForPolice : Behaviour
{
    public EndlessTrafficCar? contrl;
    private static readonly WaitForSeconds Back = new(2f);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || contrl == null) return;
        contrl!.isLerpTrue = false;
        StartCoroutine(SetBack());
    }

    private IEnumerator SetBack()
    {
        yield return Back;
        if (contrl != null) contrl!.isLerpTrue = true;
    }
}
