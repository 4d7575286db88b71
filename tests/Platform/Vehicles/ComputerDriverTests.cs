/*
 * Drives vehicles with ComputerDriver in a simulated world and judges them by measured speed and
 * position. The first test follows a closed square for a minute, gathering extremes frame by
 * frame, then stops and restarts the vehicle, once through the driver and once directly on the
 * vehicle. The second gives an open path and expects the driver to finish it by itself.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Tests.Platform.Physics;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Platform.Vehicles;

public class ComputerDriverTests(ITestOutputHelper output)
{
    private static readonly Vector3[] Square =
    {
        new(0, 0, 0), new(0, 0, 40), new(0, 0, 80), new(40, 0, 80), new(80, 0, 80), new(80, 0, 40), new(80, 0, 0), new(40, 0, 0),
    };

    [Theory]
    [InlineData(false)] // a car
    [InlineData(true)]  // a computer-driven rickshaw
    public void It_laps_a_square_slowing_for_the_corners(bool rickshaw)
    {
        VehicleController v = null!;
        ComputerDriver driver = null!;
        using var w = new World(() =>
        {
            World.Ground(1000);
            v = rickshaw ? VehiclePresets.Rickshaw("ai", new Vector3(0, 0.8f, 0)) : VehiclePresets.Car("ai", new Vector3(0, 0.8f, 0));
            driver = v.gameObject.AddComponent<ComputerDriver>(d => { d.path = Square; d.targetSpeed = 60f; });
        });
        // The corner speed starts high and the straight speed at zero, so if either place is never
        // sampled the checks after the loop fail.
        float straight = 0f, corner = 200f, worstOff = 0f;
        var laps = 0;
        var last = 0;
        for (var i = 0; i < 60 * 60; i++)
        {
            w.Run(1.0 / 60);
            var p = v.transform.position;
            // Distance from the square's outline.
            var off = MathF.Min(MathF.Min(MathF.Abs(p.X), MathF.Abs(p.X - 80)), MathF.Min(MathF.Abs(p.Z), MathF.Abs(p.Z - 80)));
            // The distance above is to endless lines, so a point such as (0, 200) would read as 0.
            // Being more than 5 m outside the square therefore records 99, which breaks the 12 m
            // limit.
            if (p.X is > -5 and < 85 && p.Z is > -5 and < 85) worstOff = MathF.Max(worstOff, off);
            else worstOff = MathF.Max(worstOff, 99f);
            var nearCorner = (MathF.Abs(p.X) < 6 || MathF.Abs(p.X - 80) < 6) && (MathF.Abs(p.Z) < 6 || MathF.Abs(p.Z - 80) < 6);
            // The first 600 frames, ten seconds, are left out so that pulling away from rest does
            // not count as a slow corner.
            if (i > 600 && nearCorner) corner = MathF.Min(corner, v.speed);
            if (i > 600 && !nearCorner && (MathF.Abs(p.X - 40) < 3 || MathF.Abs(p.Z - 40) < 3)) straight = MathF.Max(straight, v.speed);
            // The index falls when the path wraps, for example from 7 to 0, which marks one lap.
            if (driver.currentIndex < last) laps++;
            last = driver.currentIndex;
        }
        output.WriteLine($"laps={laps} straight={straight} corner={corner} off={worstOff} up={v.transform.up.Y}");
        Assert.True(laps >= 2);
        Assert.True(worstOff < 12f);
        Assert.True(straight > 45f);
        Assert.True(corner < straight * 0.75f);
        Assert.True(v.transform.up.Y > 0.95f);

        driver.Stop();
        Assert.False(v.engineRunning);
        Assert.Equal(1f, v.handbrakeInput);
        w.Run(6);
        Assert.True(v.speed < 0.5f);
        driver.Resume();
        w.Run(3);
        Assert.True(v.speed > 10f);

        // The game stops it directly on the vehicle (a finish line): the driver leaves it stopped.
        v.engineRunning = false;
        v.handbrakeInput = 1f;
        w.Run(6);
        Assert.True(v.speed < 0.5f);
        Assert.False(v.engineRunning);
        v.engineRunning = true;
        w.Run(3);
        Assert.True(v.speed > 10f);
    }

    [Fact]
    public void An_open_path_ends_in_a_stop_at_its_last_point()
    {
        VehicleController v = null!;
        ComputerDriver driver = null!;
        using var w = new World(() =>
        {
            World.Ground(1000);
            v = VehiclePresets.Car("ai", new Vector3(0, 0.8f, 0));
            driver = v.gameObject.AddComponent<ComputerDriver>(d => { d.path = new[] { new Vector3(0, 0, 30), new Vector3(0, 0, 90) }; d.loop = false; d.targetSpeed = 70f; });
        });
        w.Run(20);
        Assert.True(driver.finished);
        Assert.False(v.engineRunning);
        Assert.True(v.speed < 0.5f);
        // The last point is at Z = 90, so the car may stop up to 10 m short of it or past it.
        Assert.InRange(v.transform.position.Z, 80f, 100f);
    }
}
