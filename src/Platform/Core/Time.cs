/*
 * Keeps the engine's clocks as doubles and hands most of them out as floats, so float rounding
 * does not build up from frame to frame. BeginFrame moves them on from the real time it is given:
 * the real clock takes all of it, the scaled clock a capped and scaled share. While InFixedStep is
 * set, time and deltaTime read the fixed clock instead. The static Time class forwards to the
 * running engine's TimeState.
 */
namespace Rickshaw.Platform;

/// <summary>The engine's clocks. Scaled time stops while <see cref="timeScale"/> is 0; real time does not.</summary>
public sealed class TimeState
{
    /// <summary>Longest real frame the game sees; a longer stall is cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public int MaxPhysicsStepsPerFrame { get; set; } = 16;

    internal double deltaTimePrecise;
    internal double unscaledDeltaTimePrecise;
    internal double timePrecise;
    internal double fixedTimePrecise;
    internal double realtimeSinceStartupPrecise;
    internal double levelLoadTime;
    internal double FixedAccumulator;
    internal bool InFixedStep;
    internal long PhysicsStepCount;

    public long frameCount { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public float deltaTime => InFixedStep ? fixedDeltaTime : (float)deltaTimePrecise;
    public float unscaledDeltaTime => (float)unscaledDeltaTimePrecise;
    public float time => InFixedStep ? (float)fixedTimePrecise : (float)timePrecise;
    public float fixedTime => (float)fixedTimePrecise;
    public float unscaledTime => (float)realtimeSinceStartupPrecise;
    public float realtimeSinceStartup => (float)realtimeSinceStartupPrecise;
    public float timeSinceLevelLoad => (float)(timePrecise - levelLoadTime);
    public double TimeSinceLevelLoadPrecise => timePrecise - levelLoadTime;
    public double TimePrecise => timePrecise;
    public double RealtimePrecise => realtimeSinceStartupPrecise;

    internal void BeginFrame(double realDt)
    {
        frameCount++;
        unscaledDeltaTimePrecise = realDt;
        realtimeSinceStartupPrecise += realDt;
        // The cap touches only scaled time: after a 0.5 s stall at scale 1, unscaledDeltaTime is
        // 0.5 but time grows by the default cap of 1/3. A negative scale counts as 0.
        var capped = Math.Min(realDt, maximumDeltaTime);
        deltaTimePrecise = capped * Math.Max(0f, timeScale);
        timePrecise += deltaTimePrecise;
    }

    internal void EndFrame() { }

    /// <summary>
    /// LoadNow calls this before the scene's builder runs, so timeSinceLevelLoad reads 0 during the
    /// build.
    /// </summary>
    internal void MarkLevelLoaded() => levelLoadTime = timePrecise;
}

/// <summary>The running engine's clocks.</summary>
public static class Time
{
    private static TimeState S => Engine.Require().Time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static float timeSinceLevelLoad => S.timeSinceLevelLoad;
    public static float fixedTime => S.fixedTime;
    public static long frameCount => S.frameCount;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    /// <summary>
    /// A negative scale is stored as 0 here, while TimeState's own setter stores it as given.
    /// </summary>
    public static float timeScale { get => S.timeScale; set => S.timeScale = value < 0f ? 0f : value; }
}
