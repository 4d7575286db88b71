/*
 * Checks that BreakApart keeps its pieces inactive until Burst, throws them outward from the given
 * point and puts them away again once the lifetime is over. The World constructor runs the scene
 * callback, so the captured component is set before the first assertion, and Run then advances the
 * simulated time.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Physics;

public class BreakApartTests
{
    [Fact]
    public void A_burst_scatters_the_pieces_outward_and_gathers_them_after_their_lifetime()
    {
        BreakApart b = null!;
        using var w = new World(() =>
        {
            World.Ground();
            var go = new GameObject("burst");
            for (var i = 0; i < 6; i++)
            {
                var p = new GameObject("piece" + i, go.transform);
                p.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                p.AddComponent<BoxCollider>(c => c.size = new Vector3(0.5f, 0.5f, 0.5f));
                p.AddComponent<Rigidbody>(r => r.mass = 4f);
            }
            b = go.AddComponent<BreakApart>(x => x.lifetime = 2f);
        });
        Assert.All(b.pieces, p => Assert.False(p.gameObject.activeSelf));
        var at = new Vector3(5, 0.8f, 5);
        b.Burst(at);
        w.Run(0.3);
        // Only 0.3 s of the 2 s lifetime has gone here; the later run brings the total to 2.3 s,
        // just past it.
        Assert.All(b.pieces, p =>
        {
            Assert.True(p.gameObject.activeSelf);
            Assert.True(Vector3.Distance(Flat(p.position), Flat(at)) > 0.8f, $"{p.name} flew out ({p.position})");
            Assert.True(float.IsFinite(p.position.Y));
        });
        w.Run(2);
        Assert.All(b.pieces, p => Assert.False(p.gameObject.activeSelf));
    }

    /// <summary>
    /// Drops the height, so that falling or rising does not count as flying outward.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
