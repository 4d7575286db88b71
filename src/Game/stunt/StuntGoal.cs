/*
 * Chooses a point to drive to from the manager's mode and the level controllers' present state.
 * Nothing is kept between calls, so the chosen box can change as the rickshaw moves.
 * StuntAutopilot asks on its fixed steps outside mode 1, and does not steer when the answer is
 * null.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Where the running challenge wants the rickshaw next: the checkpoint shown, the finish line, or a yellow box.</summary>
public static class StuntGoal
{
    /// <summary>The goal from <paramref name="from"/>, or null in free driving or when nothing is left.</summary>
    public static Vector3? Next(stuntfun.Manager m, Vector3 from, float redClearance = 3.5f)
    {
        switch (m.mode)
        {
            case 3:
                {
                    var tt = LevelManagerTimeTrail.instance;
                    if (tt == null || tt!.currentCheckPoint >= tt.checkPoints.Length) return null;
                    var cp = tt.checkPoints[tt.currentCheckPoint];
                    return cp && cp!.activeInHierarchy ? cp.transform.position : null;
                }
            case 2:
                return LevelManagerStreetX.instance != null ? NextBox(LevelManagerStreetX.instance!, from, redClearance) : null;
            case 1:
                {
                    var p = m.ActiveParkour();
                    if (p == null) return null;
                    var i = p!.currentCheckPoint;
                    // StuntKit.Pass leaves the index on the last checkpoint after hiding it. With
                    // three checkpoints passed that way the index stays 2, so it is the active
                    // check that moves the goal on to the finish line.
                    if (i >= 0 && i < p.checkPoints.Length && p.checkPoints[i] && p.checkPoints[i].activeInHierarchy) return p.checkPoints[i].transform.position;
                    var finish = p.transform.Find("FinishLine");
                    return finish != null ? finish!.position : null;
                }
        }
        return null;
    }

    /// <summary>The nearest yellow box whose straight line passes clear of every red one (else simply the nearest).</summary>
    public static Vector3? NextBox(LevelManagerStreetX sx, Vector3 from, float redClearance)
    {
        // Two minima run side by side. With a clearance of 3.5, a yellow box 10 m away with a red
        // one 2 m off its line sets only best; a clear one at 18 m sets clear and wins.
        Vector3? best = null, clear = null;
        var bestD = float.MaxValue;
        var clearD = float.MaxValue;
        foreach (var box in sx.allHitingObjects)
        {
            if (!box || !box.activeInHierarchy || !box.CompareTag("hitYellow")) continue;
            var at = box.transform.position;
            var d = Flat(at - from).Length();
            if (d < bestD) { bestD = d; best = at; }
            if (d < clearD && PathClear(sx, from, at, redClearance)) { clearD = d; clear = at; }
        }
        return clear ?? best;
    }

    private static bool PathClear(LevelManagerStreetX sx, Vector3 a, Vector3 b, float clearance)
    {
        foreach (var box in sx.allHitingObjects)
        {
            if (!box || !box.activeInHierarchy || !box.CompareTag("hitRed")) continue;
            // A red box within the clearance of the starting point blocks every path, and NextBox
            // then falls back to the nearest yellow.
            if (MathX.DistanceToSegment(Flat(box.transform.position), Flat(a), Flat(b)) < clearance) return false;
        }
        return true;
    }

    /// <summary>
    /// Drops height, so distances are measured along the ground.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
