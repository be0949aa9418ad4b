/*
 * Holds the level table as plain data and finds a level in it by build index. The table is built
 * once, when the class is first used, from the ten layouts written out here and the lists of
 * StuntLevels and RaceLevels. Bays are fetched from CityMap by lot name and number, so a
 * destination follows the map if a lot is moved, while the hand-written route and reset points do
 * not. LevelUi reads a layout to decide which panels to build, and takes the highest build index
 * in the table as the last level.
 */
using System.Numerics;

namespace Curbline.Content;

/// <summary>The levels of the motorbike edition, by build index: 1 to 5 the campaign's parking levels
/// (group 2), 6 to 10 the speed runs (group 1), 11 to 15 the stunt levels of
/// <see cref="StuntLevels"/> (group 0), 16 to 20 the races of <see cref="RaceLevels"/> (group 3). Positions are on the city map of <see cref="CityMap"/>;
/// traffic keeps to the right, so routes ride 3 to 3.5 metres right of a road's centre line.</summary>
public static class Levels
{
    /// <summary>
    /// Takes the ground coordinates first and the height last, unlike Vector3, so that points on
    /// street level can leave it out: P(86, 100, 4) becomes the vector (86, 4, 100), four metres up
    /// on the terrace. Swapping in a plain Vector3 without reordering would put the point somewhere
    /// else.
    /// </summary>
    private static Vector3 P(float x, float z, float y = 0) => new(x, y, z);
    /// <summary>
    /// A position with a heading in degrees, clockwise from north, where north is +z: 0 rides
    /// towards +z, 90 towards +x, 180 towards -z and 270 towards -x. The first level starts at x
    /// -15 with heading 270 and its route runs on to x -92. Height again comes last, after the
    /// heading.
    /// </summary>
    private static Spot S(float x, float z, float heading, float y = 0) => new(new Vector3(x, y, z), heading);

    /// <summary>
    /// Size of the parking area shared by the motorbike bays; the trailer level gives its own,
    /// larger one. It must stay declared above All: static fields are initialised in the order they
    /// are written, so below it the layouts would be built with a size of zero.
    /// </summary>
    private static readonly Vector2 BikeBay = new(3.3f, 5.6f);

    /// <summary>
    /// Routes start at the spawn point and, apart from the trailer level, end at the destination
    /// bay. A camera's heading is the direction in which the route passes it. Objective texts are
    /// plain strings: a total named there, like the 370 of levels 7 and 9, which set no
    /// TargetSpeed, does not follow from any value in the layout. The last two entries copy in the
    /// other tables while this one is being built, so neither may read All in its own initialiser,
    /// where it would still be null.
    /// </summary>
    public static readonly IReadOnlyList<LevelLayout> All =
    [
        new(1, "First Ride", "Ride to the Market Lot and park in the marked bay.", LevelKind.Parking,
            Spawn: S(-15, -47, 270),
            Route: [P(-15, -47), P(-92, -47), P(-100, -40), P(-100, -20), CityMap.Bay("Market Lot", 6).Position],
            Destination: new(CityMap.Bay("Market Lot", 6), BikeBay),
            ResetPoints: [P(-30, -47), P(-80, -47), P(-100, -20)],
            ResetVolumes: [],
            SpeedTraps: [],
            CutSceneSeconds: 6),

        new(2, "Up on the Terrace", "Take the ramp up to the Terrace car park. Mind the drop beside the ramp.", LevelKind.Parking,
            Spawn: S(-20, 47, 90),
            Route: [P(-20, 47), P(40, 47), P(53, 58), P(53, 94), P(58, 100), P(86, 100, 4), CityMap.Bay("Terrace Lot", 9).Position],
            Destination: new(CityMap.Bay("Terrace Lot", 9), BikeBay),
            ResetPoints: [P(0, 47), P(53, 70), P(53, 100), P(110, 100, 4)],
            ResetVolumes:
            [
                new("Drop zone south", P(59, 59, 0), P(85.5f, 93.5f, 2f)),
                new("Drop zone north", P(59, 106.5f, 0), P(85.5f, 141, 2f)),
            ],
            SpeedTraps: []),

        new(3, "Facing Out", "Park in the bay on the square facing north, towards Park Street: come round from the south.", LevelKind.ReverseParking,
            Spawn: S(-110, 47, 90),
            Route: [P(-110, 47), P(-38, 47), P(-30, 40), P(-30, 12), P(-6, 2), P(1.75f, 10), CityMap.Bay("Square Bays", 6).Position],
            Destination: new(CityMap.Bay("Square Bays", 6), BikeBay, FacingRequired: true),
            ResetPoints: [P(-60, 47), P(-30, 30), P(-10, 5)],
            ResetVolumes: [],
            SpeedTraps: []),

        new(4, "Cargo Run", "Back the trailer up to the loading dock in the Depot Yard: ride in, swing round and reverse it into the glowing end of bay 3 (hold S).", LevelKind.TrailerParking,
            Spawn: S(-53, 10, 180),
            // Into the yard, round a loop south of the way in (the transporter pulls out to the north), and pulled
            // up facing out in line with bay 3.
            Route: [P(-53, 10), P(-53, -92), P(-60, -100), P(-64, -100), P(-70, -107), P(-74, -114), P(-82, -114), P(-88, -107), P(-82, -100), P(-74, -100)],
            // The dock end of bay 3, with the trailer facing out of it.
            Destination: new(CityMap.Bay("Depot Yard", 3).Ahead(3.5f) with { Heading = 90 }, new Vector2(4.2f, 5f), FacingRequired: true),
            ResetPoints: [P(-53, -20), P(-53, -80), P(-75, -100)],
            ResetVolumes: [],
            SpeedTraps: []),

        new(5, "End of the Pier", "Ride out along the pier and park in the far bay of its head, by the water's edge. Overshoot and you swim: brake in time!", LevelKind.Parking,
            Spawn: S(-120, -153.5f, 90),
            Route: [P(-120, -153.5f), P(-8, -153.5f), P(0, -162), P(0, -245), P(-6, -251), CityMap.Bay("Pier Bays", 7).Position],
            Destination: new(CityMap.Bay("Pier Bays", 7), BikeBay),
            ResetPoints: [P(-100, -153.5f), P(-20, -153.5f), P(0, -170), P(0, -210), P(0, -245)],
            ResetVolumes: [],
            SpeedTraps: []),

        new(6, "Ring Road Sprint", "Pass the speed cameras on Ring Road North fast, then park in the North Rest Area.", LevelKind.Speed,
            Spawn: S(-225, 236.5f, 90),
            Route: [P(-225, 236.5f), P(190, 236.5f), P(200, 246), CityMap.Bay("North Rest Area", 5).Position],
            Destination: new(CityMap.Bay("North Rest Area", 5), BikeBay),
            ResetPoints: [P(-150, 236.5f), P(0, 236.5f), P(150, 236.5f), P(200, 260)],
            ResetVolumes: [],
            SpeedTraps: [new(P(-140, 240), 90, 14), new(P(-20, 240), 90, 14), new(P(100, 240), 90, 14)],
            TargetSpeed: 150),

        new(7, "East Side Flyer", "Five cameras on Ring Road East: their readings must add up to more than 370. Park in the East Rest Area.", LevelKind.Speed,
            Spawn: S(243.5f, -140, 0),
            Route: [P(243.5f, -140), P(243.5f, 196), P(249, 200), CityMap.Bay("East Rest Area", 7).Position],
            Destination: new(CityMap.Bay("East Rest Area", 7), BikeBay),
            ResetPoints: [P(243.5f, -60), P(243.5f, 60), P(243.5f, 170), P(262, 200)],
            ResetVolumes: [],
            SpeedTraps: [new(P(240, -60), 0, 14), new(P(240, -5), 0, 14), new(P(240, 50), 0, 14), new(P(240, 105), 0, 14), new(P(240, 150), 0, 14)]),

        new(8, "Harbour Dash", "Race west along Harbour Road past the cameras, then up Ring Road West to the West Rest Area.", LevelKind.Speed,
            Spawn: S(230, -146.5f, 270),
            Route: [P(230, -146.5f), P(-234, -146.5f), P(-236.5f, -144), P(-236.5f, -8), P(-246, 0), CityMap.Bay("West Rest Area", 5).Position],
            Destination: new(CityMap.Bay("West Rest Area", 5), BikeBay),
            ResetPoints: [P(150, -146.5f), P(0, -146.5f), P(-150, -146.5f), P(-236.5f, -80), P(-260, 0)],
            ResetVolumes: [],
            SpeedTraps: [new(P(160, -150), 270, 14), new(P(40, -150), 270, 14), new(P(-100, -150), 270, 14), new(P(-240, -90), 0, 14)],
            TargetSpeed: 250),

        new(9, "Northern Loop", "Five cameras from Ring Road West round to Ring Road North; beat a total of 370, then park in the North Rest Area.", LevelKind.Speed,
            Spawn: S(-236.5f, -140, 0),
            Route: [P(-236.5f, -140), P(-236.5f, 234), P(-234, 236.5f), P(190, 236.5f), P(200, 246), CityMap.Bay("North Rest Area", 5).Position],
            Destination: new(CityMap.Bay("North Rest Area", 5), BikeBay),
            ResetPoints: [P(-236.5f, -60), P(-236.5f, 100), P(-150, 236.5f), P(50, 236.5f), P(200, 260)],
            ResetVolumes: [],
            SpeedTraps: [new(P(-240, -60), 0, 14), new(P(-240, 60), 0, 14), new(P(-240, 180), 0, 14), new(P(-100, 240), 90, 14), new(P(60, 240), 90, 14)]),

        new(10, "Grand Tour", "Six cameras on the way from the North Rest Area round to the West Rest Area: collect more than 420.", LevelKind.Speed,
            Spawn: S(230, 243.5f, 270),
            Route: [P(230, 243.5f), P(-234, 243.5f), P(-243.5f, 234), P(-243.5f, 4), P(-250, 0), CityMap.Bay("West Rest Area", 5).Position],
            Destination: new(CityMap.Bay("West Rest Area", 5), BikeBay),
            ResetPoints: [P(150, 243.5f), P(0, 243.5f), P(-150, 243.5f), P(-243.5f, 150), P(-243.5f, 50), P(-262, 0)],
            ResetVolumes: [],
            SpeedTraps: [new(P(150, 240), 270, 14), new(P(30, 240), 270, 14), new(P(-90, 240), 270, 14), new(P(-200, 240), 270, 14), new(P(-240, 150), 180, 14), new(P(-240, 60), 180, 14)],
            TargetSpeed: 420),

        .. StuntLevels.All,
        .. RaceLevels.All,
    ];

    /// <summary>
    /// Searches by the layout's own number and not by its place in the list: build index 1 sits at
    /// position 0. If two layouts shared a number, the earlier one would win and the later could
    /// not be reached this way. A number that no layout has, such as 0, throws instead of returning
    /// null, so callers need no null check.
    /// </summary>
    public static LevelLayout ByBuildIndex(int buildIndex) =>
        All.FirstOrDefault(l => l.BuildIndex == buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No level with build index {buildIndex}.");
}
