using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

// The race rickshaws' boarding flags the career components read, until the passenger race is built.

/// <summary>The race rickshaws' boarding triggers.</summary>
public class sit_in_AI : Behaviour
{
    public static sit_in_AI? instance;
    public bool isReached;
    public override void Awake() => instance = this;
}

public class sit_in_AI2 : Behaviour
{
    public static sit_in_AI2? instance;
    public bool isReached;
    public override void Awake() => instance = this;
}

/// <summary>The passenger race's pickup flag.</summary>
public static class win_lose_checker
{
    public static bool isPicked;
}
