using Rickshaw.Game;

namespace Rickshaw.Scenes;

/// <summary>One passenger group: the site where the customers wait and the site where the ride ends.</summary>
public readonly record struct PassengerGroup(string Pickup, string DropOff);

/// <summary>A career level of the town as data: the scene builder places its objects at these named sites.</summary>
public sealed record CareerLevel(
    int Index,
    /// <summary>Tank fill authored for the level; the controller fills the tank itself on levels 0 and 1.</summary>
    float Fuel,
    /// <summary>The station the level sends the player to first (levels from index 2), or null.</summary>
    string? FuelStation,
    PassengerGroup[] Groups,
    /// <summary>The parking bay, for the levels that end with parking.</summary>
    string? Parking)
{
    /// <summary>Whether the level starts with a part-filled tank and the pump first.</summary>
    public bool PumpFirst => Index >= 2;

    /// <summary>Passengers carried, as the fare slip counts them.</summary>
    public int Passengers => 2 * Groups.Length;
}

/// <summary>
/// The ten levels of the town and its free-roam layout, by the town's site, station and bay names. Every
/// level starts at <see cref="Home"/>; the first ones stay near it, the later ones cross the town.
/// </summary>
public static class CareerLevels
{
    /// <summary>A drop-off in free roam pays this much (city only).</summary>
    public const int FreeRoamDropPay = readyToGo.FreeRoamPay;

    public const string Home = "home";

    /// <summary>Whether a level of the town ends with parking: from index 5 on, and always in free roam.</summary>
    public static bool EndsWithParking(int index, bool freeRoam = false) => CareerEnvironment.City.EndsWithParking(index, freeRoam);

    private static PassengerGroup R(string pickup, string dropOff) => new(pickup, dropOff);

    public static readonly CareerLevel[] City =
    {
        new(0, 1f, null, new[] { R("college", "university") }, null),
        new(1, 1f, null, new[] { R("hotel", "market") }, null),
        new(2, 0.3f, "fuel_west", new[] { R("garden", "library") }, null),
        new(3, 0.28f, "fuel_west", new[] { R("bank", "hospital") }, null),
        new(4, 0.26f, "fuel_south", new[] { R("cinema", "mall"), R("museum", "school") }, null),
        new(5, 0.25f, "fuel_east", new[] { R("office", "temple"), R("harbour", "stadium") }, "parking_centre_0"),
        new(6, 0.22f, "fuel_west", new[] { R("lakeside", "railway"), R("hotel", "bank") }, "parking_north_0"),
        new(7, 0.2f, "fuel_south", new[] { R("busStand", "zoo"), R("school", "cinema") }, "parking_home_0"),
        new(8, 0.18f, "fuel_east", new[] { R("temple", "factory"), R("university", "hospital") }, "parking_centre_1"),
        new(9, 0.15f, "fuel_south", new[] { R("factory", "harbour"), R("railway", "museum") }, "parking_north_1"),
    };

    /// <summary>Free roam: a full tank, rides one after another, then parking.</summary>
    public static readonly CareerLevel FreeRoam =
        new(-1, 1f, null, new[] { R("market", "mall"), R("college", "zoo"), R("stadium", "garden") }, "parking_home_1");

    /// <summary>The country levels of Cloud City, by its site, station and bay names.</summary>
    public static readonly CareerLevel[] Offroad =
    {
        new(0, 1f, null, new[] { R("post", "farm") }, null),
        new(1, 1f, null, new[] { R("bazaar", "quarry") }, null),
        new(2, 0.3f, "fuel_south", new[] { R("dairy", "mill") }, null),
        new(3, 0.28f, "fuel_north", new[] { R("inn", "lake") }, null),
        new(4, 0.26f, "fuel_south", new[] { R("barn", "orchard") }, "parking_village_0"),
        new(5, 0.25f, "fuel_north", new[] { R("clinic", "chapel"), R("ranch", "dairy") }, "parking_village_1"),
        new(6, 0.22f, "fuel_south", new[] { R("mill", "post"), R("farm", "ranch") }, "parking_home_0"),
        new(7, 0.2f, "fuel_north", new[] { R("lake", "bazaar"), R("quarry", "inn") }, "parking_village_2"),
        new(8, 0.18f, "fuel_south", new[] { R("chapel", "dairy"), R("orchard", "clinic") }, "parking_home_1"),
        new(9, 0.15f, "fuel_north", new[] { R("ranch", "post"), R("barn", "lake") }, "parking_village_3"),
    };

    /// <summary>The highway levels of South Park: the same end rule as the town's (parking from index 5).</summary>
    public static readonly CareerLevel[] Highway =
    {
        new(0, 1f, null, new[] { R("diner", "depot") }, null),
        new(1, 1f, null, new[] { R("hospital", "motel") }, null),
        new(2, 0.3f, "fuel_south", new[] { R("warehouse", "outlet") }, null),
        new(3, 0.28f, "fuel_centre", new[] { R("showroom", "college") }, null),
        new(4, 0.26f, "fuel_south", new[] { R("market", "diner"), R("depot", "stadium") }, null),
        new(5, 0.25f, "fuel_centre", new[] { R("college", "factory"), R("tollPlaza", "outlet") }, "parking_outlet_0"),
        new(6, 0.22f, "fuel_south", new[] { R("airport", "stadium"), R("truckStop", "showroom") }, "parking_home_0"),
        new(7, 0.2f, "fuel_south", new[] { R("motel", "college"), R("factory", "outlet") }, "parking_outlet_1"),
        new(8, 0.18f, "fuel_south", new[] { R("stadium", "airport"), R("outlet", "depot") }, "parking_outlet_2"),
        new(9, 0.15f, "fuel_south", new[] { R("tollPlaza", "warehouse"), R("airport", "home") }, "parking_home_1"),
    };

    /// <summary>Highway free roam: rides up and down the highway, then parking.</summary>
    public static readonly CareerLevel HighwayFreeRoam =
        new(-1, 1f, null, new[] { R("depot", "motel"), R("college", "truckStop"), R("airport", "diner") }, "parking_home_2");
}
