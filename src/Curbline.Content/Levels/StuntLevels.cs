using System.Numerics;

namespace Curbline.Content;

/// <summary>The stunt levels (group 0, build indices 11 to 15): checkpoint chains along the ring roads and
/// the harbour front, with jumps, boost zones and signs on the way and a parking bay at the end of each
/// chain. Routes keep to the right-hand lane, 3.5 metres right of a ring road's centre line.</summary>
public static class StuntLevels
{
    private static Vector3 P(float x, float z, float y = 0) => new(x, y, z);
    private static Spot S(float x, float z, float heading, float y = 0) => new(new Vector3(x, y, z), heading);

    private static readonly Vector2 BikeBay = new(3.3f, 5.6f);

    private const float East = 90, West = 270, North = 0, South = 180;

    public static readonly IReadOnlyList<LevelLayout> All =
    [
        new(11, "Gate Runner", "Ride through the gates along Ring Road North in order, then park in the North Rest Area.", LevelKind.Checkpoints,
            Spawn: S(-225, 236.5f, East),
            Route: [P(-225, 236.5f), P(190, 236.5f), P(200, 246), CityMap.Bay("North Rest Area", 5).Position],
            Destination: new(CityMap.Bay("North Rest Area", 5), BikeBay),
            ResetPoints: [P(-150, 236.5f), P(0, 236.5f), P(150, 236.5f), P(200, 260)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(-170, 240), East), new(P(-90, 240), East), new(P(-10, 240), East), new(P(70, 240), East), new(P(150, 240), East)],
                Jumps: [new(P(-130, 236.5f), East), Jump.Big(P(110, 236.5f), East)],
                Boosts: [],
                Signs: [new(P(-155, 240), East, "JUMP AHEAD")],
                Rings: [new(P(30, 236.5f), East)],
                Barriers: [])),

        new(12, "Boost Alley", "Ring Road East: the boost strips push you on. Take every gate, then park in the East Rest Area.", LevelKind.Checkpoints,
            Spawn: S(243.5f, -140, North),
            Route: [P(243.5f, -140), P(243.5f, 192), P(252, 200), CityMap.Bay("East Rest Area", 7).Position],
            Destination: new(CityMap.Bay("East Rest Area", 7), BikeBay),
            ResetPoints: [P(243.5f, -60), P(243.5f, 60), P(243.5f, 170), P(262, 200)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(240, -100), North), new(P(240, -20), North), new(P(240, 60), North), new(P(240, 120), North), new(P(240, 170), North)],
                Jumps: [Jump.Big(P(243.5f, 90), North)],
                Boosts: [new(P(243.5f, -60), North), new(P(243.5f, 25), North)],
                Signs: [new(P(240, -85), North, "BOOST STRIP"), new(P(240, 70), North, "JUMP AHEAD")],
                Rings: [],
                Barriers: [])),

        new(13, "Harbour Hops", "Hop along Harbour Road through every gate, up Ring Road West and into the West Rest Area.", LevelKind.Checkpoints,
            Spawn: S(230, -146.5f, West),
            Route: [P(230, -146.5f), P(-228, -146.5f), P(-236.5f, -138), P(-236.5f, -8), P(-246, 0), CityMap.Bay("West Rest Area", 5).Position],
            Destination: new(CityMap.Bay("West Rest Area", 5), BikeBay),
            ResetPoints: [P(150, -146.5f), P(0, -146.5f), P(-150, -146.5f), P(-236.5f, -80), P(-260, 0)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(170, -150), West), new(P(90, -150), West), new(P(10, -150), West), new(P(-90, -150), West), new(P(-180, -150), West), new(P(-240, -70), North)],
                Jumps: [new(P(130, -146.5f), West), Jump.Big(P(-40, -146.5f), West), new(P(-236.5f, -105), North)],
                Boosts: [new(P(50, -146.5f), West)],
                Signs: [new(P(185, -150), West, "JUMPS AHEAD"), new(P(-225, -150), West, "TURN NORTH")],
                Rings: [new(P(-130, -146.5f), West)],
                Barriers: [])),

        new(14, "Northern Stunts", "Ring Road West, then Ring Road North: every gate in order, then park in the North Rest Area.", LevelKind.Checkpoints,
            Spawn: S(-236.5f, -140, North),
            Route: [P(-236.5f, -140), P(-236.5f, 228), P(-228, 236.5f), P(190, 236.5f), P(200, 246), CityMap.Bay("North Rest Area", 3).Position],
            Destination: new(CityMap.Bay("North Rest Area", 3), BikeBay),
            ResetPoints: [P(-236.5f, -60), P(-236.5f, 100), P(-150, 236.5f), P(50, 236.5f), P(200, 260)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(-240, -90), North), new(P(-240, 0), North), new(P(-240, 110), North), new(P(-240, 200), North),
                    new(P(-170, 240), East), new(P(-60, 240), East), new(P(60, 240), East), new(P(160, 240), East)],
                Jumps: [new(P(-236.5f, -45), North), Jump.Big(P(-236.5f, 155), North), new(P(0, 236.5f), East)],
                Boosts: [new(P(-236.5f, 55), North), new(P(-115, 236.5f), East)],
                Signs: [new(P(-240, -110), North, "STUNT COURSE"), new(P(-240, 215), North, "TURN EAST")],
                Rings: [new(P(110, 236.5f), East)],
                Barriers: [])),

        new(15, "Grand Stunt Tour", "The whole north-west: gates, jumps and boost strips from the North Rest Area round to the West Rest Area.", LevelKind.Checkpoints,
            Spawn: S(230, 243.5f, West),
            Route: [P(230, 243.5f), P(-234, 243.5f), P(-243.5f, 234), P(-243.5f, 8), P(-252, 0), CityMap.Bay("West Rest Area", 5).Position],
            Destination: new(CityMap.Bay("West Rest Area", 5), BikeBay),
            ResetPoints: [P(150, 243.5f), P(0, 243.5f), P(-150, 243.5f), P(-243.5f, 150), P(-243.5f, 50), P(-262, 0)],
            ResetVolumes: [],
            SpeedTraps: [],
            Course: new(
                Gates: [new(P(180, 240), West), new(P(90, 240), West), new(P(0, 240), West), new(P(-90, 240), West), new(P(-180, 240), West),
                    new(P(-240, 180), South), new(P(-240, 100), South), new(P(-240, 30), South)],
                Jumps: [new(P(135, 243.5f), West), Jump.Big(P(-45, 243.5f), West), new(P(-243.5f, 140), South)],
                Boosts: [new(P(45, 243.5f), West), new(P(-135, 243.5f), West), new(P(-243.5f, 65), South)],
                Signs: [new(P(200, 240), West, "GRAND TOUR"), new(P(-215, 240), West, "TURN SOUTH")],
                Rings: [new(P(-243.5f, 200), South)],
                Barriers: [new(P(-249, 0), West)])),
    ];
}
