/*
 * Builds the five stunt levels as plain data, with no riding logic of its own. Two small helpers
 * turn map coordinates into vectors and headed spots, and the compass constants supply the
 * headings. In these levels the Route begins at the Spawn position and ends at the bay that the
 * Destination names, so those entries have to be moved together. The list is filled once, when the
 * class is initialised, and looks up its bays in CityMap at that moment. The build indices must
 * agree with the level menu, whose Stunts group starts at index 10 and so stands for 11 to 15.
 */
using System.Numerics;

namespace Curbline.Content;

/// <summary>The stunt levels (group 0, build indices 11 to 15), each with an idea of its own: a line of
/// jumps along Ring Road North; a slalom of gates across both lanes of Ring Road East; the ramp up onto the
/// raised Terrace; a jump out on the pier with the harbour water either side; and a final run through all
/// of it round the north-west. Each has one big jump (<see cref="Jump.Big"/>) that flies for a second at
/// the stunt riding speed, and a parking bay at the end of its checkpoint chain. Routes keep to the
/// right-hand lane, 3.5 metres right of a road's centre line, except where a slalom takes both lanes.</summary>
public static class StuntLevels
{
    /// <summary>
    /// Takes the height last so that points on the ground can leave it out: P(86, 100, 4) means x
    /// 86, z 100 and height 4, at the top of the Terrace ramp, and is stored as the vector (86, 4,
    /// 100). Swapped arguments still compile and put the point far off the map's surface.
    /// </summary>
    private static Vector3 P(float x, float z, float y = 0) => new(x, y, z);
    /// <summary>
    /// Adds a heading in degrees to a position. The height comes after the heading here, so three
    /// arguments give a spot on the ground.
    /// </summary>
    private static Spot S(float x, float z, float heading, float y = 0) => new(new Vector3(x, y, z), heading);

    /// <summary>
    /// Size of the parking area that the five destinations share. It must stay declared above All:
    /// static fields are initialised in the order they are written, so a list built earlier would
    /// copy a size of zero by zero.
    /// </summary>
    private static readonly Vector2 BikeBay = new(3.3f, 5.6f);

    /// <summary>
    /// Degrees clockwise from north, with x growing to the east and z to the north. The lane
    /// positions follow from this: on a road centred on z 240 the right-hand lane is z 236.5 going
    /// east and 243.5 going west, and on one centred on x 240 it is x 243.5 going north.
    /// </summary>
    private const float East = 90, West = 270, North = 0, South = 180;

    /// <summary>Width of a slalom gate: one lane.</summary>
    private const float SlalomGate = 6f;

    /// <summary>
    /// Gates are listed in riding order, as the Route is. In Jump Line they stand 80 metres apart
    /// with the jumps midway: gate at x -170, jump at -130, gate at -90. Slalom gates sit 3 metres
    /// either side of the centre line, so at x 237 and 243 they cover 234 to 240 and 240 to 246,
    /// and the Route passes through their centres. In Terrace Climb the two drop zones stop at
    /// height 2, below the deck at 4, and leave z 93.5 to 106.5 free for the ramp.
    /// </summary>
    public static readonly IReadOnlyList<LevelLayout> All =
    [
        new(11, "Jump Line", "Four jumps in a row along Ring Road North, the third the biggest: keep the speed up, ride through the gates in order, then park in the North Rest Area.", LevelKind.Checkpoints,
            Spawn: S(-225, 236.5f, East),
            Route: [P(-225, 236.5f), P(190, 236.5f), P(200, 246), CityMap.Bay("North Rest Area", 5).Position],
            Destination: new(CityMap.Bay("North Rest Area", 5), BikeBay),
            ResetPoints: [P(-150, 236.5f), P(0, 236.5f), P(150, 236.5f), P(200, 260)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(-170, 240), East), new(P(-90, 240), East), new(P(-10, 240), East), new(P(70, 240), East), new(P(150, 240), East)],
                Jumps: [new(P(-130, 236.5f), East), new(P(-50, 236.5f), East), Jump.Big(P(30, 236.5f), East), new(P(110, 236.5f), East)],
                Boosts: [],
                Signs: [new(P(-155, 240), East, "JUMP LINE")],
                Rings: [new(P(-200, 236.5f), East)],
                Barriers: [])),

        new(12, "Slalom", "Ring Road East: the big jump first, then weave through the slalom, one gate in each lane, and park in the East Rest Area.", LevelKind.Checkpoints,
            Spawn: S(243.5f, -140, North),
            Route: [P(243.5f, -140), P(243.5f, -60), P(237, -30), P(243, 10), P(237, 50), P(243, 90), P(237, 130), P(243, 170), P(243.5f, 192), P(252, 200), CityMap.Bay("East Rest Area", 7).Position],
            Destination: new(CityMap.Bay("East Rest Area", 7), BikeBay),
            ResetPoints: [P(243.5f, -60), P(243.5f, 60), P(243.5f, 170), P(262, 200)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(240, -115), North), new(P(237, -30), North, SlalomGate), new(P(243, 10), North, SlalomGate), new(P(237, 50), North, SlalomGate),
                    new(P(243, 90), North, SlalomGate), new(P(237, 130), North, SlalomGate), new(P(243, 170), North, SlalomGate)],
                Jumps: [Jump.Big(P(243.5f, -80), North)],
                Boosts: [],
                Signs: [new(P(240, -50), North, "SLALOM")],
                Rings: [],
                Barriers: [])),

        new(13, "Terrace Climb", "Along Park Street over the big jump, up Centre Avenue and the ramp onto the Terrace: take every gate and park on the top deck. Mind the drop beside the ramp.", LevelKind.Checkpoints,
            Spawn: S(-120, 46.5f, East),
            Route: [P(-120, 46.5f), P(40, 46.5f), P(53.5f, 58), P(53.5f, 94), P(58, 100), P(86, 100, 4), CityMap.Bay("Terrace Lot", 9).Position],
            Destination: new(CityMap.Bay("Terrace Lot", 9), BikeBay),
            ResetPoints: [P(-60, 46.5f), P(20, 46.5f), P(53.5f, 75), P(110, 100, 4)],
            ResetVolumes:
            [
                new("Drop zone south", P(59, 59, 0), P(85.5f, 93.5f, 2f)),
                new("Drop zone north", P(59, 106.5f, 0), P(85.5f, 141, 2f)),
            ],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(-90, 50), East), new(P(10, 50), East), new(P(50, 80), North), new(P(100, 100, 4), East, 10f)],
                Jumps: [Jump.Big(P(-40, 46.5f), East)],
                Boosts: [],
                Signs: [new(P(-105, 50), East, "BIG JUMP"), new(P(50, 62), North, "RAMP UP")],
                Rings: [],
                Barriers: [])),

        new(14, "Pier Leap", "West along Harbour Road, then out on the pier for the big jump, the harbour water either side: land it straight and park at the pier head.", LevelKind.Checkpoints,
            Spawn: S(150, -146.5f, West),
            Route: [P(150, -146.5f), P(8, -146.5f), P(0, -155), P(0, -250), CityMap.Bay("Pier Bays", 4).Position],
            Destination: new(CityMap.Bay("Pier Bays", 4), BikeBay),
            ResetPoints: [P(100, -146.5f), P(40, -146.5f), P(0, -170), P(0, -230)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(110, -150), West), new(P(50, -150), West), new(P(0, -182), South, 10f), new(P(0, -232), South, 10f)],
                Jumps: [new(P(80, -146.5f), West), Jump.Big(P(0, -205.25f), South)],
                Boosts: [],
                Signs: [new(P(125, -150), West, "PIER LEAP"), new(P(30, -150), West, "TURN LEFT")],
                Rings: [],
                Barriers: [])),

        new(15, "Grand Stunt Tour", "The whole north-west: a jump line and boost strips along Ring Road North, then the slalom down Ring Road West, and park in the West Rest Area.", LevelKind.Checkpoints,
            Spawn: S(230, 243.5f, West),
            Route: [P(230, 243.5f), P(-234, 243.5f), P(-243.5f, 234), P(-243.5f, 190), P(-237, 160), P(-243, 120), P(-237, 80), P(-243.5f, 50), P(-243.5f, 8), P(-252, 0), CityMap.Bay("West Rest Area", 5).Position],
            Destination: new(CityMap.Bay("West Rest Area", 5), BikeBay),
            ResetPoints: [P(150, 243.5f), P(0, 243.5f), P(-150, 243.5f), P(-243.5f, 150), P(-243.5f, 50), P(-262, 0)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(180, 240), West), new(P(90, 240), West), new(P(0, 240), West), new(P(-90, 240), West), new(P(-180, 240), West),
                    new(P(-237, 160), South, SlalomGate), new(P(-243, 120), South, SlalomGate), new(P(-237, 80), South, SlalomGate), new(P(-240, 30), South)],
                Jumps: [new(P(135, 243.5f), West), Jump.Big(P(-45, 243.5f), West), new(P(-135, 243.5f), West)],
                Boosts: [new(P(45, 243.5f), West), new(P(-100, 243.5f), West)],
                Signs: [new(P(200, 240), West, "GRAND TOUR"), new(P(-215, 240), West, "TURN SOUTH"), new(P(-240, 200), South, "SLALOM")],
                Rings: [new(P(-243.5f, 215), South)],
                Barriers: [new(P(-249, 0), West)])),
    ];
}
