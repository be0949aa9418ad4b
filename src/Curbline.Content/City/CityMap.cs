using System.Numerics;

namespace Curbline.Content;

/// <summary>A position on the ground with the heading a vehicle faces there (degrees about Y, 0 = +Z north,
/// 90 = +X east).</summary>
public readonly record struct Spot(Vector3 Position, float Heading)
{
    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), 0, MathF.Cos(Heading * MathF.PI / 180f));

    /// <summary>The spot moved along its own forward (and right) direction.</summary>
    public Spot Ahead(float metres, float right = 0f)
    {
        var f = Forward;
        var r = new Vector3(f.Z, 0, -f.X);
        return this with { Position = Position + f * metres + r * right };
    }
}

/// <summary>A road junction of the city grid.</summary>
public sealed record Junction(string Name, float X, float Z)
{
    public Vector3 Position => new(X, 0, Z);
}

/// <summary>A straight road between two junctions.</summary>
public sealed record Road(string Name, Junction From, Junction To, float Width);

/// <summary>Which edge of a city block something sits on.</summary>
public enum Side { North, South, East, West }

/// <summary>A gap in a block's pavement where a driveway meets the road.</summary>
public sealed record Driveway(Side Side, float At, float Width);

/// <summary>A row of marked parking bays. Bay 1 is at <see cref="First"/>; the others follow towards the
/// row's right-hand side (seen facing <see cref="Heading"/>), <see cref="Pitch"/> metres apart.
/// <see cref="Heading"/> is the direction a vehicle faces once parked nose-in.</summary>
public sealed record BayRow(string Lot, int FirstNumber, Vector3 First, float Heading, int Count, float Pitch, float Depth)
{
    public Spot Bay(int number)
    {
        int i = number - FirstNumber;
        if (i < 0 || i >= Count) throw new ArgumentOutOfRangeException(nameof(number), $"{Lot} has no bay {number}.");
        return new Spot(First, Heading).Ahead(0, i * Pitch);
    }

    public bool Has(int number) => number >= FirstNumber && number < FirstNumber + Count;
}

/// <summary>A paved parking area inside a block, with its bay rows.</summary>
public sealed record ParkingLot(string Name, Vector3 Min, Vector3 Max, BayRow[] Rows, bool Raised = false);

/// <summary>What fills a city block.</summary>
public enum BlockUse { Buildings, Lot, Square, Park, Terrace, Warehouses, Houses }

/// <summary>A block between four roads: its paved interior (inside the pavements) and its use.</summary>
public sealed record Block(string Name, int Col, int Row, float MinX, float MaxX, float MinZ, float MaxZ, BlockUse Use, Driveway[] Driveways)
{
    public Vector3 Centre => new((MinX + MaxX) / 2, 0, (MinZ + MaxZ) / 2);
}

/// <summary>The city shared by every level: a grid of roads between six avenues and five streets, blocks
/// between them, the harbour to the south with a pier, and the named spots the levels refer to.
/// X grows east, Z grows north, the ground is at Y = 0 and the harbour water lies below it.</summary>
public static class CityMap
{
    public const float Pavement = 3f;
    public const float KerbHeight = 0.12f;
    public const float QuayEdgeZ = -178f;
    public const float WaterLevel = -1.2f;
    public const float SeaBed = -6f;
    public const float TerraceHeight = 4f;

    /// <summary>Land extent (the harbour lies south of <see cref="QuayEdgeZ"/>).</summary>
    public static readonly Vector2 LandMin = new(-330, QuayEdgeZ), LandMax = new(330, 330);
    public static readonly Vector2 WaterMin = new(-330, -380), WaterMax = new(330, QuayEdgeZ);

    /// <summary>The walls closing the land on the west, north and east (the harbour closes the south).</summary>
    public const float BoundaryWallHeight = 3.2f, BoundaryWallThickness = 1.5f;

    /// <summary>The space a vehicle can be in: the land and the harbour, from just below the sea bed up. A
    /// vehicle outside it has left the world (fallen off its edge or through it).</summary>
    public static readonly Vector3 WorldMin = new(-330, SeaBed - 1.5f, -380), WorldMax = new(330, 400, 330);

    public static readonly (string Key, string Name, float X, float Width)[] Avenues =
    [
        ("RW", "Ring Road West", -240, 14),
        ("W", "West Avenue", -150, 12),
        ("M", "Mill Avenue", -50, 12),
        ("C", "Centre Avenue", 50, 12),
        ("E", "East Avenue", 150, 12),
        ("RE", "Ring Road East", 240, 14),
    ];

    public static readonly (int Key, string Name, float Z, float Width)[] Streets =
    [
        (1, "Harbour Road", -150, 14),
        (2, "Market Street", -50, 12),
        (3, "Park Street", 50, 12),
        (4, "North Street", 150, 12),
        (5, "Ring Road North", 240, 14),
    ];

    // What each inner block holds (the ring blocks outside them carry buildings).
    private static readonly Dictionary<(int, int), (string Name, BlockUse Use, Driveway[] Ways)> BlockPlan = new()
    {
        [(1, 0)] = ("Depot Yard", BlockUse.Warehouses, [new(Side.East, -100, 12)]),
        [(2, 0)] = ("Fish Market", BlockUse.Buildings, []),
        [(3, 0)] = ("Dockside", BlockUse.Warehouses, []),
        [(1, 1)] = ("Market Lot", BlockUse.Lot, [new(Side.South, -100, 12)]),
        [(2, 1)] = ("Town Square", BlockUse.Square, [new(Side.North, -30, 12)]),
        [(3, 1)] = ("Office Row", BlockUse.Buildings, []),
        [(1, 2)] = ("Mill Houses", BlockUse.Houses, []),
        [(2, 2)] = ("City Park", BlockUse.Park, []),
        [(3, 2)] = ("Terrace", BlockUse.Terrace, [new(Side.West, 100, 12)]),
    };

    public static readonly IReadOnlyDictionary<string, Junction> Junctions = BuildJunctions();
    public static readonly IReadOnlyList<Road> Roads = BuildRoads();
    public static readonly IReadOnlyList<Block> Blocks = BuildBlocks();

    // The pier: a deck from the quay out into the water, widening into a head with bays.
    public static readonly Vector3 PierMin = new(-6, -1, -240), PierMax = new(6, 0, QuayEdgeZ);
    public static readonly Vector3 PierHeadMin = new(-16, -1, -266), PierHeadMax = new(16, 0, -240);

    // The Depot Yard's loading dock: a platform at lorry-floor height between the warehouses' roller doors and
    // the heads of the loading bays.
    public static readonly Vector3 DepotDockMin = new(-111, 0, -113), DepotDockMax = new(-105, 1.2f, -82);

    // The raised car park on the Terrace block, reached by a ramp from Centre Avenue.
    public static readonly Vector3 TerraceMin = new(86, 0, 59), TerraceMax = new(141, TerraceHeight, 141);
    public static readonly Vector3 TerraceRampMin = new(59, 0, 94), TerraceRampMax = new(86, TerraceHeight, 106);

    public static readonly IReadOnlyList<ParkingLot> Lots =
    [
        // Block (1,1), entered from Market Street at X = -100.
        new("Market Lot", new(-141, 0, -41), new(-59, 0, 41),
        [
            new("Market Lot", 1, new(-117.5f, 0, 2), 0, 10, 3.5f, 6),
            new("Market Lot", 11, new(-86f, 0, 8), 180, 10, 3.5f, 6),
        ]),
        // Block (3,2), on the terrace.
        new("Terrace Lot", new(86, TerraceHeight, 59), new(141, TerraceHeight, 141),
        [
            new("Terrace Lot", 1, new(135, TerraceHeight, 128), 90, 12, 3.5f, 6),
        ], Raised: true),
        // Block (2,1), pull-through bays across the square's north part.
        new("Square Bays", new(-41, 0, 6), new(41, 0, 41),
        [
            new("Square Bays", 1, new(-15.75f, 0, 23), 0, 10, 3.5f, 6),
        ]),
        // Block (1,0), long loading bays facing west, closed at their heads by the loading dock
        // (DepotDock): a trailer goes in tail first.
        new("Depot Yard", new(-141, 0, -140), new(-59, 0, -59),
        [
            new("Depot Yard", 1, new(-99, 0, -109), 270, 6, 4.5f, 12),
        ]),
        // The pier head.
        new("Pier Bays", new(-16, 0, -266), new(16, 0, -240),
        [
            new("Pier Bays", 1, new(10.5f, 0, -259), 180, 7, 3.5f, 6),
        ]),
        // Rest areas outside the ring road, for the speed runs.
        new("North Rest Area", new(160, 0, 250), new(232, 0, 300),
        [
            new("North Rest Area", 1, new(186, 0, 276), 0, 10, 3.5f, 6),
        ]),
        new("East Rest Area", new(250, 0, 150), new(300, 0, 230),
        [
            new("East Rest Area", 1, new(276, 0, 221), 90, 10, 3.5f, 6),
        ]),
        new("West Rest Area", new(-300, 0, -40), new(-250, 0, 40),
        [
            new("West Rest Area", 1, new(-276, 0, -14), 270, 10, 3.5f, 6),
        ]),
    ];

    /// <summary>Junction by name ("M2": Mill Avenue at Market Street).</summary>
    public static Junction J(string name) =>
        Junctions.TryGetValue(name, out var j) ? j : throw new ArgumentException($"No junction {name}.", nameof(name));

    public static ParkingLot Lot(string name) =>
        Lots.FirstOrDefault(l => l.Name == name) ?? throw new ArgumentException($"No parking lot {name}.", nameof(name));

    /// <summary>Bay <paramref name="number"/> of a lot: its centre on the ground and its nose-in heading.</summary>
    public static Spot Bay(string lot, int number)
    {
        foreach (var row in Lot(lot).Rows)
            if (row.Has(number)) return row.Bay(number);
        throw new ArgumentOutOfRangeException(nameof(number), $"{lot} has no bay {number}.");
    }

    public static Block BlockAt(int col, int row) => Blocks.First(b => b.Col == col && b.Row == row);

    /// <summary>A point on a road's centre line at <paramref name="x"/>, <paramref name="z"/> (ground height).</summary>
    public static Vector3 P(float x, float z, float y = 0) => new(x, y, z);

    private static Dictionary<string, Junction> BuildJunctions()
    {
        var d = new Dictionary<string, Junction>(StringComparer.Ordinal);
        foreach (var a in Avenues)
            foreach (var s in Streets)
                d[a.Key + s.Key] = new Junction(a.Key + s.Key, a.X, s.Z);
        return d;
    }

    private static List<Road> BuildRoads()
    {
        var list = new List<Road>();
        foreach (var s in Streets)
            for (int i = 0; i + 1 < Avenues.Length; i++)
                list.Add(new Road(s.Name, Junctions[Avenues[i].Key + s.Key], Junctions[Avenues[i + 1].Key + s.Key], s.Width));
        foreach (var a in Avenues)
            for (int i = 0; i + 1 < Streets.Length; i++)
                list.Add(new Road(a.Name, Junctions[a.Key + Streets[i].Key], Junctions[a.Key + Streets[i + 1].Key], a.Width));
        return list;
    }

    private static List<Block> BuildBlocks()
    {
        var list = new List<Block>();
        for (int c = 0; c + 1 < Avenues.Length; c++)
        {
            for (int r = 0; r + 1 < Streets.Length; r++)
            {
                float minX = Avenues[c].X + Avenues[c].Width / 2 + Pavement;
                float maxX = Avenues[c + 1].X - Avenues[c + 1].Width / 2 - Pavement;
                float minZ = Streets[r].Z + Streets[r].Width / 2 + Pavement;
                float maxZ = Streets[r + 1].Z - Streets[r + 1].Width / 2 - Pavement;
                var (name, use, ways) = BlockPlan.TryGetValue((c, r), out var plan)
                    ? plan
                    : ($"Block {Avenues[c].Key}{Streets[r].Key}", BlockUse.Buildings, Array.Empty<Driveway>());
                list.Add(new Block(name, c, r, minX, maxX, minZ, maxZ, use, ways));
            }
        }
        return list;
    }

    /// <summary>Driveways through the outer pavement (outside the ring and along the quay), by road side, with
    /// the lot each leads to.</summary>
    public static readonly (string Name, Vector3 Min, Vector3 Max, string Lot)[] OuterDriveways =
    [
        ("Pier access", new(-6, 0, -161), new(6, 0, -157), "Pier Bays"),
        ("North Rest Area access", new(194, 0, 247), new(206, 0, 250), "North Rest Area"),
        ("East Rest Area access", new(247, 0, 194), new(250, 0, 206), "East Rest Area"),
        ("West Rest Area access", new(-250, 0, -6), new(-247, 0, 6), "West Rest Area"),
    ];
}
