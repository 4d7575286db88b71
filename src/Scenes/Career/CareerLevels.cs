using System.Numerics;
using Rickshaw.Game;

namespace Rickshaw.Scenes;

/// <summary>One passenger group: where the customer waits and where the ride ends.</summary>
public readonly record struct PassengerGroup(Vector3 Pickup, float PickupYaw, Vector3 DropOff, float DropOffYaw);

/// <summary>A career level of the town as data: the scene builder places its objects from this.</summary>
public sealed record CareerLevel(
    int Index,
    Vector3 Start,
    float StartYaw,
    /// <summary>Tank fill authored for the level; the controller fills the tank itself on levels 0 and 1.</summary>
    float Fuel,
    /// <summary>The station the level sends the player to first (levels from index 2), or null.</summary>
    Vector3? FuelStation,
    PassengerGroup[] Groups,
    /// <summary>The parking slot, for the levels that end with parking.</summary>
    Vector3? Parking)
{
    /// <summary>Whether the level starts with a part-filled tank and the pump first.</summary>
    public bool PumpFirst => Index >= 2;

    /// <summary>Passengers carried, as the fare slip counts them.</summary>
    public int Passengers => 2 * Groups.Length;
}

/// <summary>
/// The ten levels of the town and its free-roam layout. Positions are on the town's street grid
/// (<see cref="Block"/> metres between crossings, origin at the depot crossing, +Z north, +X east);
/// the scene builder snaps them to the kerb it builds.
/// </summary>
public static class CareerLevels
{
    public const float Block = 60f;
    /// <summary>A drop-off in free roam pays this much (city only).</summary>
    public const int FreeRoamDropPay = readyToGo.FreeRoamPay;

    private static Vector3 At(float blocksEast, float blocksNorth) => new(blocksEast * Block, 0f, blocksNorth * Block);
    private static PassengerGroup Ride(float pe, float pn, float pyaw, float de, float dn, float dyaw) => new(At(pe, pn), pyaw, At(de, dn), dyaw);

    /// <summary>Whether a level of the town ends with parking: from index 5 on, and always in free roam.</summary>
    public static bool EndsWithParking(int index, bool freeRoam = false) => freeRoam || index >= 5;

    public static readonly Vector3 Depot = At(0, 0);
    public static readonly Vector3[] FuelStations = { At(1.5f, 1), At(-2, 3.5f), At(3, -2.5f) };
    public static readonly Vector3 ParkingSlot = At(0.5f, -0.5f);

    public static readonly CareerLevel[] City =
    {
        new(0, Depot, 0, 1f, null, new[] { Ride(0, 2, 90, 2, 4, 0) }, null),
        new(1, Depot, 0, 1f, null, new[] { Ride(-1, 3, 180, -3, 1, 270) }, null),
        new(2, Depot, 0, 0.3f, FuelStations[0], new[] { Ride(3, 2, 0, 4, 5, 90) }, null),
        new(3, Depot, 0, 0.28f, FuelStations[1], new[] { Ride(-3, 4, 90, 1, 6, 0) }, null),
        new(4, Depot, 0, 0.26f, FuelStations[2], new[] { Ride(2, -3, 270, -2, -4, 180), Ride(-3, -2, 0, 0, 3, 90) }, null),
        new(5, Depot, 0, 0.25f, FuelStations[0], new[] { Ride(2, 1, 90, 5, 3, 0), Ride(4, 4, 180, 1, 5, 270) }, ParkingSlot),
        new(6, Depot, 0, 0.22f, FuelStations[1], new[] { Ride(-2, 5, 0, -5, 2, 90), Ride(-4, 1, 270, -1, -3, 180) }, ParkingSlot),
        new(7, Depot, 0, 0.2f, FuelStations[2], new[] { Ride(4, -1, 180, 1, -5, 270), Ride(-1, -4, 90, 3, 0, 0) }, ParkingSlot),
        new(8, Depot, 0, 0.18f, FuelStations[0], new[] { Ride(3, 3, 270, -4, 4, 0), Ride(-5, 3, 180, -2, -2, 90) }, ParkingSlot),
        new(9, Depot, 0, 0.15f, FuelStations[2], new[] { Ride(5, -3, 0, 5, 5, 180), Ride(4, 6, 270, -5, 5, 90) }, ParkingSlot),
    };

    /// <summary>Free roam: a full tank, rides one after another, then parking.</summary>
    public static readonly CareerLevel FreeRoam =
        new(-1, Depot, 0, 1f, null, new[] { Ride(1, 2, 90, 4, 1, 0), Ride(3, -2, 180, -3, -3, 270), Ride(-4, 2, 0, 0, 5, 90) }, ParkingSlot);
}
