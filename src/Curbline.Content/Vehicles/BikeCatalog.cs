using Curbline.Platform;

namespace Curbline.Content;

/// <summary>What kind of frame a bike has; decides the body shapes.</summary>
public enum BikeStyle { Standard, Scooter, Sport, Dirt, Cruiser, Superbike }

/// <summary>One motorbike of the game: looks, handling figures for the controller, menu texts and price.</summary>
public sealed record BikeSpec(
    int Index,
    string Name,
    BikeStyle Style,
    int Price,
    float Wheelbase,
    float FrontRadius,
    float RearRadius,
    float SeatHeight,
    float Mass,
    float TopSpeed,
    float EngineTorque,
    float MaxSteerAngle,
    Color Paint,
    Color[] PaintOptions,
    string TopSpeedText,
    string AccelerationText,
    string HandlingText);

/// <summary>The six motorbikes, indices 0 to 5, in the order of the menu's list and every level's
/// <c>truckArray</c>. Prices rise with the index; the cheapest purchase (5000) is within reach after two or
/// three cleared levels from the 2000 a new player starts with.</summary>
public static class BikeCatalog
{
    private static Color[] Paints(params (byte R, byte G, byte B)[] c) => c.Select(x => Color.FromBytes(x.R, x.G, x.B)).ToArray();

    private static readonly Color[] CommonPaints = Paints((200, 30, 30), (30, 90, 190), (240, 240, 240), (30, 30, 34), (250, 190, 30), (40, 150, 80));

    public static readonly IReadOnlyList<BikeSpec> All =
    [
        new(0, "Street 125", BikeStyle.Standard, 0, 1.32f, 0.31f, 0.31f, 0.80f, 150, 115, 620, 34,
            Color.FromBytes(200, 40, 40), CommonPaints, "115 km/h", "0-100 in 9.8 s", "Easy"),
        new(1, "Lido Primo", BikeStyle.Scooter, 5000, 1.22f, 0.23f, 0.23f, 0.78f, 120, 95, 480, 36,
            Color.FromBytes(120, 200, 190), Paints((120, 200, 190), (250, 240, 220), (230, 90, 70), (250, 200, 60), (90, 120, 200), (40, 40, 44)), "95 km/h", "0-80 in 8.5 s", "Nimble"),
        new(2, "Falco 600", BikeStyle.Sport, 8000, 1.40f, 0.32f, 0.32f, 0.84f, 185, 175, 900, 30,
            Color.FromBytes(30, 90, 190), CommonPaints, "175 km/h", "0-100 in 4.6 s", "Sharp"),
        new(3, "Ridge 250", BikeStyle.Dirt, 11000, 1.46f, 0.36f, 0.34f, 0.92f, 130, 130, 760, 36,
            Color.FromBytes(240, 120, 20), Paints((240, 120, 20), (40, 160, 60), (240, 240, 240), (200, 30, 30), (30, 90, 190), (250, 210, 40)), "130 km/h", "0-100 in 6.9 s", "Forgiving"),
        new(4, "Dakota 1200", BikeStyle.Cruiser, 15000, 1.62f, 0.33f, 0.34f, 0.70f, 260, 160, 1150, 28,
            Color.FromBytes(30, 30, 34), Paints((30, 30, 34), (120, 20, 24), (200, 200, 206), (20, 60, 50), (140, 90, 40), (230, 230, 230)), "160 km/h", "0-100 in 5.4 s", "Steady"),
        new(5, "Raptor 1000R", BikeStyle.Superbike, 22000, 1.42f, 0.32f, 0.32f, 0.86f, 200, 225, 1300, 28,
            Color.FromBytes(250, 190, 30), CommonPaints, "225 km/h", "0-100 in 3.1 s", "Razor"),
    ];

    public static int Count => All.Count;
}
