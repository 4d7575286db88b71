using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The train's start trigger: once driven through, the camera follows in the chase style.</summary>
public class startLocomotive : Behaviour
{
    public static startLocomotive? instance;
    public bool isLocomotive;

    public override void Awake() => instance = this;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) isLocomotive = true;
    }

    public override void Update()
    {
        if (isLocomotive && EndlessModeManager.instance != null) EndlessModeManager.instance!.CameraFollow = true;
    }
}
