/*
 * Checks the racing rules that need no running race: track geometry, the speed plan, race type
 * names, lap time text and stored best laps. The geometry tests build the same Stadium track and
 * look up points on it by position, so they do not depend on how its points are numbered. The best
 * lap test needs an engine host, since its results are read back from the host's preferences.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Racing;

public class RaceFrameworkTests
{
    // A rounded rectangle: two 200 m straights joined by half circles of 50 m.
    private static RaceTrack Stadium()
    {
        // The points run up the side at x = 50, round the far bend, down the other side and back.
        // An angle step of 3/50 on a radius of 50 gives arcs of 3 m, matching the step on the
        // straights. The start point is not repeated at the end.
        var pts = new List<Vector3>();
        for (var z = -100f; z < 100f; z += 3f) pts.Add(new Vector3(50, 0, z));
        for (var a = 0f; a < MathF.PI; a += 3f / 50f) pts.Add(new Vector3(50 * MathF.Cos(a), 0, 100 + 50 * MathF.Sin(a)));
        for (var z = 100f; z > -100f; z -= 3f) pts.Add(new Vector3(-50, 0, z));
        for (var a = MathF.PI; a < 2 * MathF.PI; a += 3f / 50f) pts.Add(new Vector3(50 * MathF.Cos(a), 0, -100 + 50 * MathF.Sin(a)));
        return new RaceTrack(pts.ToArray(), 7f);
    }

    [Fact]
    public void The_speed_profile_brakes_before_a_bend_and_holds_the_corner_limit_in_it()
    {
        var t = Stadium();
        var v = t.SpeedProfile(7f, 6f, 4f, 44f);
        var bend = t.Nearest(new Vector3(0, 0, 150));
        var straightEnd = t.Nearest(new Vector3(50, 0, 95));
        var straightMid = t.Nearest(new Vector3(50, 0, 0));
        Assert.InRange(v[bend], 15f, 26f); // about sqrt(7 * 55) on a line that uses the width
        Assert.True(v[straightEnd] < v[straightMid]);
        Assert.True(v[straightMid] > 30f);
        // Nowhere does the plan ask for more braking than it has.
        for (var i = 0; i < t.Count; i++)
        {
            // The index wraps, so the step from the last point back to the first is checked too.
            var next = v[(i + 1) % t.Count];
            // Braking at a over a distance d changes the squared speed by 2ad; the factor 1.2
            // leaves a fifth of slack. With points 3 m apart the limit is 43.2, so 30 m/s may drop
            // to about 29.3 at the next point.
            Assert.True(v[i] * v[i] - next * next <= 2f * 6f * t.spacing * 1.2f + 1e-3f);
        }
    }

    [Fact]
    public void The_racing_line_stays_inside_the_edges_and_cuts_the_apex()
    {
        var t = Stadium();
        Assert.All(t.lineOffset, o => Assert.InRange(o, -t.halfWidth + 1.5f, t.halfWidth - 1.5f));
        // The bends turn left, so the apex is on the left (negative offset).
        Assert.True(t.lineOffset[t.Nearest(new Vector3(0, 0, 150))] < -3f);
    }

    [Fact]
    public void Progress_along_the_lap_wraps_at_the_start_line()
    {
        var t = Stadium();
        // The lap starts at z = -100, so 1 m past it reads about 1, and 1 m before it reads almost
        // the full length instead of -1.
        Assert.InRange(t.Along(new Vector3(50, 0, -99), 0), 0f, 2f);
        Assert.InRange(t.Along(new Vector3(50, 0, -101), 0), t.length - 2f, t.length);
    }

    [Fact]
    public void Race_types_are_read_by_their_names_and_anything_else_is_a_circuit()
    {
        Assert.Equal(RaceType.LapKnockout, RaceManager.ParseType("Lap Knockout"));
        Assert.Equal(RaceType.Elimination, RaceManager.ParseType("Elimination"));
        Assert.Equal(RaceType.Circuit, RaceManager.ParseType("Circuit"));
        Assert.Equal(RaceType.Circuit, RaceManager.ParseType(""));
    }

    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(65.5f, "01:05:50")]
    [InlineData(600.25f, "10:00:25")]
    public void Lap_times_read_minutes_seconds_and_hundredths(float seconds, string shown)
    {
        // Eight characters hold exactly two digits, a colon, two digits, a colon and two digits.
        var chars = new char[8];
        RaceManager.Format(seconds, chars);
        Assert.Equal(shown, new string(chars));
    }

    [Fact]
    public void The_best_lap_is_stored_only_when_beaten()
    {
        using var host = TestKit.EngineWith(() => { });
        Assert.True(RaceManager.StoreBestLap("CarRace", 70.5f));
        Assert.False(RaceManager.StoreBestLap("CarRace", 71f));
        // Equalling the record does not beat it, so nothing is stored.
        Assert.False(RaceManager.StoreBestLap("CarRace", 70.5f));
        Assert.Equal("01:10:50", host.Prefs.GetString("BestTimeCarRace"));
        Assert.True(RaceManager.StoreBestLap("CarRace", 64.25f));
        Assert.Equal("01:04:25", host.Prefs.GetString("BestTimeCarRace"));
        Assert.Equal(64.25f, host.Prefs.GetFloat("BestTimeFloatCarRace"));
        Assert.False(host.Prefs.HasKey("BestTimeCarRaceGreen"));
    }
}
