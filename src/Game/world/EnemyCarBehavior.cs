using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A car that backs along its own axis at a fixed speed.</summary>
public class EnemyCarBehavior : Behaviour
{
    public static EnemyCarBehavior? Instance;
    public float carSpeed = 10f;

    public override void Start()
    {
        if (Instance == null) Instance = this;
    }

    public override void Update() => transform.position -= transform.forward * (carSpeed * Time.deltaTime);
}
