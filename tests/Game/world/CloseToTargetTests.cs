/*
 * Checks that an object with CloseTo_target is brought to the driven rickshaw at intervals and set
 * down at ground height, in a career scene with the intro skipped.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Tests.Game.career;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.world;

public class CloseToTargetTests
{
    [Fact]
    public void A_follower_keeps_to_the_walkable_ground_next_to_the_driven_rickshaw()
    {
        using var host = Host(new CareerSetup());
        SkipIntro(host);
        var rickshaw = G.players[0].transform;
        var follower = new GameObject("follower");
        follower.transform.position = new Vector3(30, 8, -40);
        follower.AddComponent<CloseTo_target>();
        // After 0.05 s the follower has not moved, after 0.25 s it has: it is placed at intervals,
        // not in each frame.
        host.Run(0.05);
        Assert.Equal(new Vector3(30, 8, -40), follower.transform.position);
        host.Run(0.2);
        Assert.True(Vector2.Distance(new Vector2(rickshaw.position.X, rickshaw.position.Z), new Vector2(follower.transform.position.X, follower.transform.position.Z)) < 1f);
        // It started 8 m up, so height 0 shows it is put on the ground; the distance above
        // compares only X and Z.
        Assert.Equal(0f, follower.transform.position.Y, 1);
        // It keeps up as the rickshaw moves.
        G.players[0].GetComponent<Rigidbody>()!.position = rickshaw.position + new Vector3(0, 0, 20);
        host.Run(0.2);
        Assert.True(Vector2.Distance(new Vector2(rickshaw.position.X, rickshaw.position.Z), new Vector2(follower.transform.position.X, follower.transform.position.Z)) < 1f);
    }
}
