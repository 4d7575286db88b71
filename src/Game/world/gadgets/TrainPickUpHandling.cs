using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The train's end trigger: shows its objects and lets the camera style go.</summary>
public class TrainPickUpHandling : Behaviour
{
    public GameObject?[] objects = System.Array.Empty<GameObject?>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var o in objects)
            if (o != null) o!.SetActive(true);
        if (startLocomotive.instance != null) startLocomotive.instance!.isLocomotive = false;
    }
}
