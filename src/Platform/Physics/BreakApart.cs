using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Pieces that fly apart: its child objects, each a small rigid body kept switched off, are set round a
/// point and blown outward by an explosion force when <see cref="Burst"/> is called, then switched off again
/// after <see cref="lifetime"/> seconds. A broken box is this: the box goes, its pieces scatter.
/// </summary>
public sealed class BreakApart : Behaviour
{
    /// <summary>Impulse given to a piece at the point itself (less further out).</summary>
    public float force = 30f;
    public float radius = 3f;
    public float upwardsModifier = 1f;
    public float lifetime = 2.5f;
    /// <summary>How far round the point the pieces start.</summary>
    public float spread = 0.35f;

    private Rigidbody[] _pieces = Array.Empty<Rigidbody>();

    public IReadOnlyList<Rigidbody> pieces => _pieces;

    public override void Awake()
    {
        var list = new List<Rigidbody>();
        foreach (var child in transform.children)
        {
            var rb = child.gameObject.GetComponent<Rigidbody>();
            if (rb != null) list.Add(rb);
        }
        _pieces = list.ToArray();
        foreach (var p in _pieces) p.gameObject.SetActive(false);
    }

    public void Burst(Vector3 at)
    {
        CancelInvoke(nameof(Gather));
        var n = _pieces.Length;
        for (var i = 0; i < n; i++)
        {
            var p = _pieces[i];
            // Spread evenly round the point, alternating high and low, so no two start inside each other.
            var a = i * MathF.Tau / Math.Max(1, n);
            var offset = new Vector3(MathF.Cos(a) * spread, (i % 2 == 0 ? 0.2f : -0.1f) + spread * 0.5f, MathF.Sin(a) * spread);
            p.gameObject.SetActive(true);
            p.transform.SetPositionAndRotation(at + offset, MathX.Euler(i * 37f, i * 53f, 0f));
            p.position = at + offset;
            p.velocity = Vector3.Zero;
            p.angularVelocity = Vector3.Zero;
            p.AddExplosionForce(force, at, radius, upwardsModifier, ForceMode.Impulse);
        }
        Invoke(Gather, lifetime);
    }

    private void Gather()
    {
        foreach (var p in _pieces) p.gameObject.SetActive(false);
    }
}
