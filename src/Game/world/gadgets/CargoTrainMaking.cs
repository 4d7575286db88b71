using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Couples a long cargo train: 50 wagons behind this one, 4 metres apart along the world z axis.</summary>
public class CargoTrainMaking : Behaviour
{
    public const int Wagons = 50;
    public const float Spacing = 4f;

    public GameObject? cargoBuggy;

    public override void OnEnable()
    {
        if (cargoBuggy == null) return;
        for (var i = 0; i < Wagons; i++)
        {
            var wagon = GameObject.Instantiate(cargoBuggy!, transform.position + new Vector3(0, 0, i * Spacing), transform.rotation, transform.parent);
            wagon.SetActive(true);
        }
    }
}
