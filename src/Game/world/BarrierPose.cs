using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Shows a barrier's or gate's animator on its arm: turned open in the open states, back down otherwise.</summary>
public sealed class BarrierPose : Behaviour
{
    public Animator? anim;
    /// <summary>States in which it stands open; without any, an integer "state" of 1 opens it.</summary>
    public string[] openStates = Array.Empty<string>();
    public Vector3 openAngle = new(0, 0, 80f);
    private float _open;

    public override void Update()
    {
        if (anim == null) return;
        var open = openStates.Length > 0 ? Array.IndexOf(openStates, anim.CurrentState) >= 0 : anim.GetInteger("state") == 1;
        _open = MathX.MoveTowards(_open, open ? 1f : 0f, Time.deltaTime * 1.5f);
        transform.localRotation = MathX.Euler(openAngle * _open);
    }
}
