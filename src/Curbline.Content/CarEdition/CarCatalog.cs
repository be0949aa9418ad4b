using System.Globalization;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>One car of the car edition: its menu texts and price, its body, and its drivetrain.</summary>
public sealed record PlayerCarSpec(
    int Index,
    string Name,
    int Price,
    Color Paint,
    Color[] PaintOptions,
    Vector3 BodySize,
    float CabinLength,
    float Mass,
    float EngineTorque,
    float TopSpeed,
    float[] Gears,
    CarDriveType Drive,
    float MaxSteer)
{
    public string TopSpeedText => TopSpeed.ToString("0", CultureInfo.InvariantCulture) + " km/h";
    public string AccelerationText => (EngineTorque / Mass * 40f).ToString("0.0", CultureInfo.InvariantCulture);
    public string HandlingText => (MaxSteer / 4f + (Drive == CarDriveType.AllWheels ? 1.5f : 0f)).ToString("0.0", CultureInfo.InvariantCulture);

    public CarFrame Frame => new(BodySize, Mass, Wheelbase: BodySize.Z - 1.55f, Track: BodySize.X - 0.25f);
}

/// <summary>The car edition's cars, indices 0 to 3, in the menu's order and every car level's vehicle list:
/// a city hatchback, a family saloon, a hot coupe and an all-wheel-drive rally car. The first has to be
/// bought too; the first-run cash covers it and the next, the others take a few cleared levels.</summary>
public static class CarCatalog
{
    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    public static readonly IReadOnlyList<PlayerCarSpec> All =
    [
        new(0, "City Hatch", 2500, C(214, 64, 52), [C(214, 64, 52), C(240, 240, 236), C(40, 110, 200), C(250, 190, 40)],
            new Vector3(1.7f, 0.75f, 3.9f), 2.0f, 1050f, 200f, 165f, [3.4f, 2.1f, 1.45f, 1.1f, 0.9f], CarDriveType.FrontWheels, 36f),
        new(1, "Saloon", 6000, C(40, 70, 130), [C(40, 70, 130), C(30, 30, 34), C(190, 192, 196), C(120, 20, 30)],
            new Vector3(1.85f, 0.75f, 4.6f), 2.3f, 1350f, 300f, 185f, [3.3f, 2.1f, 1.5f, 1.15f, 0.92f], CarDriveType.RearWheels, 33f),
        new(2, "Coupe GT", 14000, C(250, 170, 20), [C(250, 170, 20), C(20, 20, 24), C(200, 30, 30), C(60, 170, 90)],
            new Vector3(1.9f, 0.62f, 4.4f), 1.8f, 1300f, 420f, 230f, [3.1f, 2.2f, 1.65f, 1.3f, 1.05f, 0.86f], CarDriveType.RearWheels, 32f),
        new(3, "Rally 4x4", 22000, C(245, 245, 245), [C(245, 245, 245), C(20, 60, 160), C(230, 90, 20), C(30, 30, 30)],
            new Vector3(1.8f, 0.8f, 4.1f), 1.9f, 1250f, 380f, 210f, [3.3f, 2.3f, 1.7f, 1.3f, 1.05f, 0.88f], CarDriveType.AllWheels, 35f),
    ];

    public static int Count => All.Count;
}
