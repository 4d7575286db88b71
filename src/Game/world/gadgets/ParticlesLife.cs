using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>An effect that removes itself 5 seconds after it starts.</summary>
public class ParticlesLife : Behaviour
{
    public float life = 5f;

    public override void Update()
    {
        life -= Time.deltaTime;
        if (life < 0f) Destroy(gameObject);
    }
}
