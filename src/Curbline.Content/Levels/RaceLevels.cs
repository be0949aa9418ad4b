using System.Numerics;

namespace Curbline.Content;

/// <summary>The race levels (group 3, build indices 16 to 20): the rider against a computer-driven car along
/// the ring roads and the harbour front to a finish line. The rider keeps to the right-hand lane, 3.5 metres
/// right of a ring road's centre line; the opponent starts beside the rider in the other lane, a car's length
/// ahead so that it is in view from the grid, and swings wide through the corners. The opponent's torque
/// rises from level to level.</summary>
public static class RaceLevels
{
    private static Vector3 P(float x, float z, float y = 0) => new(x, y, z);
    private static Spot S(float x, float z, float heading, float y = 0) => new(new Vector3(x, y, z), heading);

    private static readonly Vector2 PullUp = new(14f, 8f);

    private const float East = 90, West = 270, North = 0, South = 180;

    public static readonly IReadOnlyList<LevelLayout> All =
    [
        new(16, "Ring Road Duel", "Race the rival along Ring Road North. First over the finish line wins!", LevelKind.Race,
            Spawn: S(-225, 236.5f, East),
            Route: [P(-225, 236.5f), P(130, 236.5f)],
            Destination: new(S(130, 236.5f, East), PullUp),
            ResetPoints: [P(-150, 236.5f), P(-50, 236.5f), P(50, 236.5f)],
            ResetVolumes: [],
            SpeedTraps: [],
            Race: new(S(110, 240, East), [P(-217, 242.5f), P(180, 242.5f)], OpponentTorque: 500f)),

        new(17, "East Side Duel", "A longer drag up Ring Road East. Beat the rival to the line by the East Rest Area.", LevelKind.Race,
            Spawn: S(243.5f, -140, North),
            Route: [P(243.5f, -140), P(243.5f, 185)],
            Destination: new(S(243.5f, 185, North), PullUp),
            ResetPoints: [P(243.5f, -60), P(243.5f, 40), P(243.5f, 140)],
            ResetVolumes: [],
            SpeedTraps: [],
            Race: new(S(240, 165, North), [P(237.5f, -132), P(237.5f, 215)], OpponentTorque: 560f)),

        new(18, "Harbour Chase", "West along Harbour Road, then right up Ring Road West. The rival knows the corner: brake late!", LevelKind.Race,
            Spawn: S(230, -146.5f, West),
            Route: [P(230, -146.5f), P(-234, -146.5f), P(-236.5f, -144), P(-236.5f, -50)],
            Destination: new(S(-236.5f, -50, North), PullUp),
            ResetPoints: [P(150, -146.5f), P(0, -146.5f), P(-150, -146.5f), P(-236.5f, -100)],
            ResetVolumes: [],
            SpeedTraps: [],
            Race: new(S(-240, -70, North), [P(222, -152.5f), P(-242.5f, -152.5f), P(-242.5f, -20)], OpponentTorque: 800f, OpponentCornerSpeed: 38f)),

        new(19, "Corner Duel", "Along Ring Road North and right down Ring Road East: hold the rival off to the line.", LevelKind.Race,
            Spawn: S(-225, 236.5f, East),
            Route: [P(-225, 236.5f), P(234, 236.5f), P(236.5f, 234), P(236.5f, 60)],
            Destination: new(S(236.5f, 60, South), PullUp),
            ResetPoints: [P(-150, 236.5f), P(0, 236.5f), P(150, 236.5f), P(236.5f, 150)],
            ResetVolumes: [],
            SpeedTraps: [],
            Race: new(S(240, 80, South), [P(-217, 242.5f), P(242.5f, 242.5f), P(242.5f, 30)], OpponentTorque: 950f, OpponentCornerSpeed: 40f)),

        new(20, "Grand Prix", "The big one: up Ring Road West, along Ring Road North and down Ring Road East. The rival is at its fastest.", LevelKind.Race,
            Spawn: S(-236.5f, -100, North),
            Route: [P(-236.5f, -100), P(-236.5f, 234), P(-234, 236.5f), P(234, 236.5f), P(236.5f, 234), P(236.5f, 40)],
            Destination: new(S(236.5f, 40, South), PullUp),
            ResetPoints: [P(-236.5f, 0), P(-236.5f, 150), P(-100, 236.5f), P(100, 236.5f), P(236.5f, 150)],
            ResetVolumes: [],
            SpeedTraps: [],
            Race: new(S(240, 60, South), [P(-242.5f, -92), P(-242.5f, 242.5f), P(242.5f, 242.5f), P(242.5f, 10)], OpponentTorque: 1100f, OpponentCornerSpeed: 38f)),
    ];
}
