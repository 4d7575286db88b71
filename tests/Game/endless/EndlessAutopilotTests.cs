using Rickshaw.Game;
using Xunit;
using static Rickshaw.Tests.Game.endless.EndlessWorld;

namespace Rickshaw.Tests.Game.endless;

public class EndlessAutopilotTests
{
    public const double Minute = 60;

    /// <summary>
    /// Kind, environment, seed and the free kind's traffic: every kind, every environment, light and heavy traffic,
    /// then runs that once crashed: the nitro running out in traffic, a car the ambulance blasted dropping back in
    /// front, slow motion with the nitro ending, the ramp car taken for an obstacle, slow motion begun behind a
    /// car with another alongside (the traffic then crawls slower than the rickshaw can go).
    /// </summary>
    public static TheoryData<int, int, ulong, float> Runs => new()
    {
        { 0, 0, 3, 2f },
        { 0, 3, 22, 2f },
        { 1, 1, 1, 2f },
        { 1, 2, 18, 2f },
        { 1, 3, 65, 2f },
        { 2, 2, 27, 2f },
        { 3, 0, 8, 10f },
        { 3, 1, 64, 3f },
        { 0, 1, 548, 2f },
        { 2, 0, 626, 2f },
        { 3, 3, 575, 10f },
        { 1, 1, 789, 2f },
        { 3, 2, 1051, 4f },
        { 1, 0, 1649, 2f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_autopilot_drives_a_minute_without_a_crash_keeping_up_its_speed(int kind, int env, ulong seed, float traffic)
    {
        using var host = Host(new EndlessSetup { Kind = kind, Env = env, Seed = seed, Traffic = traffic, Autopilot = true });
        var frames = 0;
        var oncoming = 0;
        host.RunUntil(() =>
        {
            frames++;
            if (Player.transform.position.X < -0.9f) oncoming++;
            return Run.isGameOver;
        }, Minute);
        // The time attack may run out of time; nothing else ends the run.
        Assert.True(!Run.isGameOver || Run.timeUp, $"crashed after {Run.distance:F0} m");
        Assert.True(Run.distance > 600f, $"only {Run.distance:F0} m");
        // On a two-way road the oncoming side is only a way out of trouble.
        if (kind == 1) Assert.True(oncoming < frames / 10, $"{oncoming} of {frames} frames on the oncoming side");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
