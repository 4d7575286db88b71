using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Starts its object's particle effect whenever the object is shown (explosions, the hit flash).</summary>
public class PlayOnEnable : Behaviour
{
    private ParticleBurst? _burst;

    public override void OnEnable()
    {
        if (_burst == null) _burst = GetComponent<ParticleBurst>();
        if (_burst != null) { _burst.Stop(); _burst.Play(); }
    }
}
