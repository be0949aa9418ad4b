/*
 * Generates the city scene as geometry from the coordinates in CityMap. Build makes one root
 * object, one Batch and one seeded Random, then hands them through the stages in turn: ground,
 * roads, pavements, block interiors, parking lots, harbour, outer belt and lamp posts. Pieces that
 * need a tag, layer or component, such as roads, decks, water and fence colliders, become objects
 * of their own through Shapes; buildings, props and painted markings are queued in the batch. The
 * batch is emitted once after the last stage that adds to it, and the navigation graph follows.
 * FillBlock picks the layout for each block, and the layouts share helpers such as Row, Building,
 * Tree and Fence.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Builds the shared city scene "Environment" from <see cref="CityMap"/>: ground, roads with
/// markings, pavements with kerbs, blocks with buildings, parking lots, the square, the park, the raised
/// terrace with its ramp, the harbour with its pier, fences, lamp posts and trees. Every solid thing has a
/// static collider; road surfaces carry the "cityRoad" tag.</summary>
public static class EnvironmentBuilder
{
    public const string SceneName = "Environment";
    /// <summary>
    /// Set on the road pieces, junction tiles, terrace deck and ramp, and the pier's deck and head.
    /// Parking lots at ground level are only decals, so they bring no tagged object of their own.
    /// </summary>
    public const string RoadTag = "cityRoad";

    public static void Build(SceneBuildContext ctx)
    {
        var root = new GameObject("City");
        var colliders = Shapes.Empty(root.Transform, "Colliders", Vector3.Zero).Transform;
        var batch = new Batch(colliders);
        // The fixed seed makes each build draw the same sequence, so the city looks the same on
        // each load. The stages share this one generator, so an extra or missing draw in one of
        // them changes the sizes, colours and stacks in everything built after it.
        var rng = new Random(20240611);

        Sun(root.Transform);
        Ground(root.Transform, batch);
        ctx.ReportProgress(0.1f);
        Roads(root.Transform, batch);
        ctx.ReportProgress(0.25f);
        Pavements(batch);
        ctx.ReportProgress(0.3f);
        // Progress block by block, so that the loading bar keeps moving.
        int filled = 0;
        foreach (var block in CityMap.Blocks)
        {
            FillBlock(root.Transform, batch, block, rng);
            // The multiplication by 0.3f comes first, so the division is done in floats and not in
            // whole numbers. With 5 columns by 4 rows there are 20 blocks, each worth 0.015, which
            // takes the bar from 0.3 to 0.6.
            ctx.ReportProgress(0.3f + 0.3f * ++filled / CityMap.Blocks.Count);
        }
        Lots(batch);
        ctx.ReportProgress(0.65f);
        Harbour(root.Transform, batch, rng);
        ctx.ReportProgress(0.7f);
        OuterBelt(batch, rng);
        LampPosts(batch);
        ctx.ReportProgress(0.75f);
        // Emitting comes after LampPosts, the last stage that queues geometry. Its own fraction f
        // is mapped onto the stretch from 0.75 to 0.95 of the whole build.
        batch.Emit(root.Transform, "City", f => ctx.ReportProgress(0.75f + 0.2f * f));
        CityNavigation.Build(root.Transform);
    }

    private static void Sun(Transform parent)
    {
        var sun = Shapes.Empty(parent, "Sun", new Vector3(0, 200, 0));
        sun.Transform.LocalRotation = Vec.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 244, 226);
        light.Intensity = 1.1f;
        light.Shadows = true;
    }

    // --- ground and water ----------------------------------------------------------------------
    private static void Ground(Transform parent, Batch batch)
    {
        // These are Vector2 values whose Y holds the world Z: LandMin (-330, -178) is the
        // south-west corner. The slab built from them reaches from the sea bed at Y = -6 up to Y =
        // 0.
        var min = CityMap.LandMin;
        var max = CityMap.LandMax;
        // One solid slab for the land; its south face is the quay wall.
        var land = Shapes.BoxMinMax(parent, "Ground", new Vector3(min.X, CityMap.SeaBed, min.Y), new Vector3(max.X, 0, max.Y), Palette.Grass);
        land.Layer = CityLayers.Environment;
        // The land's top is the ground itself: it receives shadows, it never casts one anyone sees.
        land.GetComponent<MeshRenderer>()!.CastShadows = false;
        // One metre thick with its top at Y = -6, level with the underside of the land slab. It
        // covers Z from -380 to -178, so it meets the slab's south face without overlapping it.
        batch.BoxMinMax("Sea bed", new Vector3(CityMap.WaterMin.X, CityMap.SeaBed - 1, CityMap.WaterMin.Y), new Vector3(CityMap.WaterMax.X, CityMap.SeaBed, CityMap.WaterMax.Y), Palette.SeaBed);
        // Gives 660 by 202 metres, centred on X = 0, Z = -279. As with the land, the second
        // component is a Z extent.
        var size = CityMap.WaterMax - CityMap.WaterMin;
        var centre = (CityMap.WaterMin + CityMap.WaterMax) / 2;
        var water = Shapes.Visual(parent, "Harbour Water", MeshBuilder.Plane(size.X, size.Y, 8f), Palette.Water, new Vector3(centre.X, CityMap.WaterLevel, centre.Y));
        water.Layer = CityLayers.Water;
        // Slow ripples drifting across the harbour.
        var waves = water.AddComponent<ScrollUVs>();
        waves.ScrX = 0.0004f;
        waves.ScrY = 0.00025f;
        // Quay wall facing, just in front of the slab's face.
        batch.BoxMinMax("Quay wall", new Vector3(min.X, CityMap.SeaBed, CityMap.QuayEdgeZ - 0.3f), new Vector3(max.X, 0.05f, CityMap.QuayEdgeZ), Palette.QuayStone, solid: false);
    }

    // --- roads ---------------------------------------------------------------------------------
    private static void Roads(Transform parent, Batch batch)
    {
        var roads = Shapes.Empty(parent, "Roads", Vector3.Zero).Transform;
        // Road boxes are centred on Y = 0, so half the thickness lies inside the land slab and the
        // driving surface is at h / 2 = 0.02. The painted lines below are placed at that same
        // height.
        const float h = 0.04f;
        foreach (var j in CityMap.Junctions.Values)
        {
            // A tile is as wide in X as its avenue and as deep in Z as its street: junction RW2
            // measures 14 by 12 metres. The road pieces stop at these edges, so no two surfaces
            // overlap.
            float wx = WidthOfAvenue(j.X), wz = WidthOfStreet(j.Z);
            var go = Shapes.Box(roads, "Junction " + j.Name, new Vector3(j.X, 0, j.Z), new Vector3(wx, h, wz), Palette.Asphalt);
            go.Tag = RoadTag;
            go.Layer = CityLayers.Environment;
            go.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        foreach (var road in CityMap.Roads)
        {
            var a = road.From.Position;
            var b = road.To.Position;
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
            // The ends are pulled back by half the width of the road being crossed, not of this
            // road. Market Street from RW2 to W2 spans 90 metres between centres; taking off 7 and
            // 6 leaves a piece 77 metres long.
            float startGap = alongX ? WidthOfAvenue(a.X) / 2 : WidthOfStreet(a.Z) / 2;
            float endGap = alongX ? WidthOfAvenue(b.X) / 2 : WidthOfStreet(b.Z) / 2;
            var dir = Vector3.Normalize(b - a);
            var p0 = a + dir * startGap;
            var p1 = b - dir * endGap;
            float length = Vector3.Distance(p0, p1);
            var centre = (p0 + p1) / 2;
            // The box is not rotated; its length is written into X or Z instead. This works
            // because CityMap's roads run exactly along one axis.
            var size = alongX ? new Vector3(length, h, road.Width) : new Vector3(road.Width, h, length);
            var go = Shapes.Box(roads, $"{road.Name} {road.From.Name}-{road.To.Name}", centre, size, Palette.Asphalt);
            go.Tag = RoadTag;
            go.Layer = CityLayers.Environment;
            go.GetComponent<MeshRenderer>()!.CastShadows = false;

            // Dashed centre line and solid edge lines.
            float yaw = alongX ? 90 : 0;
            // Each dash is 3 metres long and starts 7 metres after the last, leaving gaps of 4.
            // The d + 3 test keeps the final dash off the junction: on an 88 metre piece the
            // dashes start at 2, 9 and so on up to 79, as one at 86 would end at 89.
            for (float d = 2f; d + 3f < length; d += 7f)
                batch.Decal(p0 + dir * (d + 1.5f) + new Vector3(0, h / 2, 0), new Vector2(0.15f, 3f), Palette.LineWhite, yaw);
            // The horizontal direction across the road. Edge lines lie 0.4 metres inside each
            // edge, so at 5.6 metres either side of the centre on a 12 metre road.
            var side = alongX ? new Vector3(0, 0, 1) : new Vector3(1, 0, 0);
            foreach (float s in new[] { -1f, 1f })
                batch.Decal(centre + side * s * (road.Width / 2 - 0.4f) + new Vector3(0, h / 2, 0), new Vector2(0.12f, length), Palette.LineWhite, yaw);
            // Zebra crossings at both ends of inner roads.
            if (road.Width <= 12f)
            {
                // The sign turns dir so that it points from either end into the road. The
                // crossing's centre is 2.2 metres in and its stripes are 3 long, so it covers 0.7
                // to 3.7 metres from the junction tile.
                foreach (var (end, sign) in new[] { (p0, 1f), (p1, -1f) })
                {
                    var at = end + dir * sign * 2.2f + new Vector3(0, h / 2, 0);
                    // On a 12 metre road the stripes are centred from -4.8 to 5.0 in steps of 1.4,
                    // eight in all. Each is 0.7 wide, so stripes and gaps are equal.
                    for (float o = -road.Width / 2 + 1.2f; o < road.Width / 2 - 0.8f; o += 1.4f)
                        batch.Decal(at + side * o, new Vector2(0.7f, 3f), Palette.LineWhite, yaw);
                }
            }
        }
    }

    /// <summary>
    /// Exact float comparison works here because BuildJunctions copies the avenue's X unchanged
    /// into the junction. Pass only a junction's own coordinate: a value that matches no avenue
    /// makes First throw. The same holds for WidthOfStreet and Z.
    /// </summary>
    private static float WidthOfAvenue(float x) => CityMap.Avenues.First(a => a.X == x).Width;
    private static float WidthOfStreet(float z) => CityMap.Streets.First(s => s.Z == z).Width;

    // --- pavements -----------------------------------------------------------------------------
    private static void Pavements(Batch batch)
    {
        const float p = CityMap.Pavement;
        foreach (var b in CityMap.Blocks)
        {
            // A block's Min and Max already exclude the pavement, so adding its width back reaches
            // the road edge. For City Park, MinX is -41 and x0 is -44, the edge of Mill Avenue
            // (-50 plus half of 12).
            float x0 = b.MinX - p, x1 = b.MaxX + p, z0 = b.MinZ - p, z1 = b.MaxZ + p;
            // The south and north strips run the full outer width and own the corners. West and
            // east strips therefore cover only MinZ to MaxZ; extending them would lay two boxes
            // over each corner.
            Strip(batch, b, Side.South, x0, x1, z0, b.MinZ);
            Strip(batch, b, Side.North, x0, x1, b.MaxZ, z1);
            Strip(batch, b, Side.West, b.MinX - p, b.MinX, b.MinZ, b.MaxZ);
            Strip(batch, b, Side.East, b.MaxX, b.MaxX + p, b.MinZ, b.MaxZ);
        }

        // Outer pavements: outside the ring road and along the harbour side of Harbour Road.
        float ring = 240 + 7;
        // The west and east strips own the northern corners and the harbour strip the southern
        // ones, so the four meet without overlapping. The 247 and -157 used here are the outer
        // edges of the 14 metre ring roads and Harbour Road, written as literals, and must be
        // changed together with the widths and positions in CityMap.
        OuterStrip(batch, new Vector3(-ring - p, 0, -157), new Vector3(-ring, 0, ring + p));
        OuterStrip(batch, new Vector3(ring, 0, -157), new Vector3(ring + p, 0, ring + p));
        OuterStrip(batch, new Vector3(-ring, 0, ring), new Vector3(ring, 0, ring + p));
        OuterStrip(batch, new Vector3(-ring - p, 0, -157 - p), new Vector3(ring + p, 0, -157));
    }

    /// <summary>One pavement side of a block, split around its driveways.</summary>
    private static void Strip(Batch batch, Block b, Side side, float x0, float x1, float z0, float z1)
    {
        // The strip is handled as a single run along its longer axis, from "from" to "to", with a
        // cursor marking how far it has been laid. The other axis only supplies the strip's depth.
        bool alongX = side is Side.North or Side.South;
        float from = alongX ? x0 : z0, to = alongX ? x1 : z1;
        // Driveway.At is a world coordinate, X for north and south sides and Z for east and west.
        // The gaps are sorted because the cursor only moves forward. The Market Lot's southern
        // driveway at -100, 12 wide, gives the gap -106 to -94, with pavement from -144 to -106
        // and from -94 to -56.
        var gaps = b.Driveways.Where(d => d.Side == side).Select(d => (d.At - d.Width / 2, d.At + d.Width / 2)).OrderBy(g => g.Item1).ToList();
        float cursor = from;
        // The appended (to, to) is an empty gap at the far end. It makes the loop lay the last
        // stretch of pavement, or the whole strip when the side has no driveway.
        foreach (var (g0, g1) in gaps.Append((to, to)))
        {
            // Leaves out slivers of 0.1 metres or less, and negative lengths where gaps overlap.
            if (g0 > cursor + 0.1f)
            {
                var min = alongX ? new Vector3(cursor, 0, z0) : new Vector3(x0, 0, cursor);
                var max = alongX ? new Vector3(g0, CityMap.KerbHeight, z1) : new Vector3(x1, CityMap.KerbHeight, g0);
                batch.BoxMinMax($"Pavement {b.Name} {side}", min, max, Palette.Pavement);
            }
            // False for the closing (to, to) entry, so that one lays no slab.
            if (g1 < to) DrivewaySlab(batch, alongX ? new Vector3(g0, 0, z0) : new Vector3(x0, 0, g0), alongX ? new Vector3(g1, 0, z1) : new Vector3(x1, 0, g1));
            // Max stops an overlapping gap that ends earlier from pulling the cursor back, which
            // would lay pavement across an opening.
            cursor = MathF.Max(cursor, g1);
        }
    }

    /// <summary>
    /// The opening gets a flat decal in place of the 0.12 metre pavement box, so there is no kerb
    /// to climb at a driveway. Min and max share the same Y; only their X and Z extents matter.
    /// </summary>
    private static void DrivewaySlab(Batch batch, Vector3 min, Vector3 max) =>
        batch.Decal((min + max) / 2, new Vector2(max.X - min.X, max.Z - min.Z), Palette.Concrete, 0, 0.02f);

    /// <summary>
    /// Works as Strip does, but finds its gaps by testing the OuterDriveways boxes against the
    /// strip, since these pavements belong to no block. A new access must overlap a strip in both X
    /// and Z to open it.
    /// </summary>
    private static void OuterStrip(Batch batch, Vector3 min, Vector3 max)
    {
        var gaps = CityMap.OuterDriveways.Where(d => Overlaps(d.Min, d.Max, min, max)).ToList();
        bool alongX = max.X - min.X > max.Z - min.Z;
        float from = alongX ? min.X : min.Z, to = alongX ? max.X : max.Z;
        float cursor = from;
        foreach (var g in gaps.OrderBy(g => alongX ? g.Min.X : g.Min.Z).Select(g => (alongX ? g.Min.X : g.Min.Z, alongX ? g.Max.X : g.Max.Z)).Append((to, to)))
        {
            if (g.Item1 > cursor + 0.1f)
            {
                var a = alongX ? new Vector3(cursor, 0, min.Z) : new Vector3(min.X, 0, cursor);
                var b = alongX ? new Vector3(g.Item1, CityMap.KerbHeight, max.Z) : new Vector3(max.X, CityMap.KerbHeight, g.Item1);
                batch.BoxMinMax("Outer pavement", a, b, Palette.Pavement);
            }
            // The slab takes its length from the driveway and its depth from the strip. The pier
            // access box starts at Z = -161, yet its slab covers only the strip's -160 to -157.
            if (g.Item2 < to)
            {
                var a = alongX ? new Vector3(g.Item1, 0, min.Z) : new Vector3(min.X, 0, g.Item1);
                var b = alongX ? new Vector3(g.Item2, 0, max.Z) : new Vector3(max.X, 0, g.Item2);
                DrivewaySlab(batch, a, b);
            }
            cursor = MathF.Max(cursor, g.Item2);
        }
    }

    /// <summary>
    /// Compares X and Z only and ignores height. The comparisons are strict, so boxes that merely
    /// touch don't count: the east rest area's access begins at X = 247, exactly where the northern
    /// strip ends, and opens only the eastern strip.
    /// </summary>
    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X < bMax.X && aMax.X > bMin.X && aMin.Z < bMax.Z && aMax.Z > bMin.Z;

    // --- blocks --------------------------------------------------------------------------------
    private static void FillBlock(Transform parent, Batch batch, Block b, Random rng)
    {
        switch (b.Use)
        {
            // The two numbers are the lowest and highest building heights. Northern blocks get 10
            // to 28, the outer columns further south 10 to 46, and inner blocks such as Fish
            // Market 16 to 46.
            case BlockUse.Buildings: Buildings(batch, b, rng, b.Row >= 3 || b.Col == 0 || b.Col == 4 ? 10 : 16, b.Row >= 3 ? 28 : 46); break;
            case BlockUse.Houses: Houses(batch, b, rng); break;
            case BlockUse.Lot: LotBlock(batch, b, rng); break;
            case BlockUse.Square: Square(batch, b, rng); break;
            case BlockUse.Park: Park(parent, batch, b, rng); break;
            case BlockUse.Terrace: Terrace(parent, batch, b, rng); break;
            case BlockUse.Warehouses: Warehouses(batch, b, rng); break;
        }
    }

    /// <summary>Buildings along the four sides of a block around a courtyard.</summary>
    private static void Buildings(Batch batch, Block b, Random rng, float minHeight, float maxHeight)
    {
        batch.Decal(b.Centre, new Vector2(b.MaxX - b.MinX, b.MaxZ - b.MinZ), Palette.Pavement, 0, 0.005f);
        // Rows are 22 metres deep unless the block's shorter side is under 52 metres. Below that
        // the depth shrinks so that 6 metres of courtyard remain between opposite rows, each set
        // in by 1 metre.
        float depth = MathF.Min(22, (MathF.Min(b.MaxX - b.MinX, b.MaxZ - b.MinZ) - 8) / 2);
        // North and south rows span the full width; east and west rows fill between them.
        Row(batch, rng, b.MinX + 1, b.MaxX - 1, b.MinZ + 1, b.MinZ + 1 + depth, alongX: true, minHeight, maxHeight);
        Row(batch, rng, b.MinX + 1, b.MaxX - 1, b.MaxZ - 1 - depth, b.MaxZ - 1, alongX: true, minHeight, maxHeight);
        // For these two rows the first pair of numbers is a Z range and the second an X range.
        // They start 1 metre beyond the north and south rows' inner faces, so the corners are not
        // built twice.
        Row(batch, rng, b.MinZ + 2 + depth, b.MaxZ - 2 - depth, b.MinX + 1, b.MinX + 1 + depth, alongX: false, minHeight, maxHeight);
        Row(batch, rng, b.MinZ + 2 + depth, b.MaxZ - 2 - depth, b.MaxX - 1 - depth, b.MaxX - 1, alongX: false, minHeight, maxHeight);
        Tree(batch, b.Centre, 1.2f);
    }

    /// <summary>
    /// Fills a strip with buildings side by side. From and to run along the row, c0 and c1 are its
    /// front and back limits on the other axis, and alongX says which axis is which. A row of 6
    /// metres or less stays empty.
    /// </summary>
    private static void Row(Batch batch, Random rng, float from, float to, float c0, float c1, bool alongX, float minH, float maxH)
    {
        float cursor = from;
        while (to - cursor > 6)
        {
            float w = MathF.Min(to - cursor, 10 + (float)rng.NextDouble() * 14);
            // A remainder under 8 metres is absorbed by the current building instead of leaving a
            // sliver. With 30 metres left and a drawn width of 23, 7 would remain, so the building
            // takes all 30. Widths are thus drawn between 10 and 24 but can reach nearly 32.
            if (to - cursor - w < 8) w = to - cursor;
            float h = minH + (float)rng.NextDouble() * (maxH - minH);
            // Rounds to whole storeys of 3.5 metres, the spacing of the window bands in Building.
            // The result may leave the given range slightly: 16 is 4.57 storeys and becomes 17.5.
            h = MathF.Round(h / 3.5f) * 3.5f;
            float d = (c1 - c0) * (0.75f + 0.25f * (float)rng.NextDouble());
            Vector3 min, max;
            if (alongX)
            {
                bool south = c0 < 0 ? true : c0 < c1 && IsNearLowEdge(c0, c1);
                // Half a metre is kept free at both ends, which leaves a 1 metre alley between
                // neighbours.
                min = new Vector3(cursor + 0.5f, 0, c0);
                max = new Vector3(cursor + w - 0.5f, h, c1);
                _ = south;
            }
            else
            {
                min = new Vector3(c0, 0, cursor + 0.5f);
                max = new Vector3(c1, h, cursor + w - 0.5f);
            }
            _ = d;
            Building(batch, min, max, Palette.Facades[rng.Next(Palette.Facades.Length)], rng.Next(3));
            cursor += w;
        }
    }

    private static bool IsNearLowEdge(float c0, float c1) => c0 < c1;

    /// <summary>A building: body, roof cap, window bands on every floor and a door strip at the base.</summary>
    private static void Building(Batch batch, Vector3 min, Vector3 max, Material facade, int style)
    {
        var size = max - min;
        var centre = (min + max) / 2;
        batch.Box("Building", centre, size, facade);
        // The cap is 0.5 thick and centred 0.25 above the walls, so it rests on them, and it
        // overhangs by 0.3 on each side.
        batch.Box("Roof", new Vector3(centre.X, max.Y + 0.25f, centre.Z), new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), style == 2 ? Palette.RoofRed : Palette.Roof, solid: false);
        if (style == 1 && size.Y > 14)
            batch.Box("Roof plant", new Vector3(centre.X, max.Y + 1.5f, centre.Z), new Vector3(size.X * 0.35f, 2.5f, size.Z * 0.35f), Palette.Concrete, solid: false);
        // The upper limit keeps the glass clear of the roof. A building 10.5 metres high gets
        // bands at 3.2 and 6.7; the next, at 10.2, is past the limit of 9.3.
        for (float y = 3.2f; y < size.Y - 1.2f; y += 3.5f)
        {
            float band = style == 0 ? 1.3f : 1.8f;
            // Two crossed boxes form each band. One stands 0.04 metres out of the X faces and
            // covers 90% of Z, the other does the reverse, so glass shows on all four sides while
            // the corners stay facade. Without that offset glass and wall would share a plane and
            // flicker.
            batch.Add(Shapes.BoxMesh(new Vector3(size.X + 0.08f, band, size.Z * 0.9f)), Palette.Glass, new Vector3(centre.X, min.Y + y, centre.Z));
            batch.Add(Shapes.BoxMesh(new Vector3(size.X * 0.9f, band, size.Z + 0.08f)), Palette.Glass, new Vector3(centre.X, min.Y + y, centre.Z));
        }
    }

    private static void Houses(Batch batch, Block b, Random rng)
    {
        batch.Decal(b.Centre, new Vector2(b.MaxX - b.MinX, b.MaxZ - b.MinZ), Palette.GrassDark, 0, 0.005f);
        // Mill Houses spans X from -141 to -59, so houses stand at -133, -117, -101, -85 and -69,
        // a pair at each.
        for (float x = b.MinX + 8; x < b.MaxX - 8; x += 16)
        {
            foreach (var (z, facing) in new[] { (b.MinZ + 9f, 0f), (b.MaxZ - 9f, 180f) })
            {
                // Widths run from 10 to 12 metres against a step of 16, so at least 4 metres stay
                // open between neighbours. Depth is fixed at 9 because both roof halves are sized
                // from it.
                var body = new Vector3(10 + (float)rng.NextDouble() * 2, 5 + (float)rng.NextDouble() * 2, 9);
                var c = new Vector3(x, body.Y / 2, z);
                batch.Box("House", c, body, Palette.Facades[rng.Next(Palette.Facades.Length)]);
                // Pitched roof from two ramps back to back.
                var roofSize = new Vector3(body.X + 0.6f, 2.4f, body.Z / 2 + 0.3f);
                batch.Add(MeshBuilder.Wedge(roofSize), Palette.RoofRed, Matrix4x4.CreateTranslation(new Vector3(x, body.Y + 1.2f, z - roofSize.Z / 2)));
                // System.Numerics applies the left matrix first, so the wedge turns about its own
                // origin and is then moved into place. Swapping the factors would swing it around
                // the world origin.
                batch.Add(MeshBuilder.Wedge(roofSize), Palette.RoofRed, Matrix4x4.CreateFromQuaternion(Vec.Euler(0, 180, 0)) * Matrix4x4.CreateTranslation(new Vector3(x, body.Y + 1.2f, z + roofSize.Z / 2)));
                // The offset cancels half the body's height and adds half the door's, so the door
                // stands on the ground whatever height was drawn. It sits 0.02 metres out from the
                // wall that faces the middle of the block.
                batch.Box("Door", c + new Vector3(0, -body.Y / 2 + 1.1f, facing == 0 ? body.Z / 2 + 0.02f : -body.Z / 2 - 0.02f), new Vector3(1.2f, 2.2f, 0.06f), Palette.WoodDark, solid: false);
                // Front garden hedge.
                float hz = facing == 0 ? b.MinZ + 1 : b.MaxZ - 1;
                batch.Box("Hedge", new Vector3(x - 3, 0.5f, hz), new Vector3(8, 1, 0.9f), Palette.Leaves);
            }
        }
        for (float x = b.MinX + 6; x < b.MaxX; x += 14) Tree(batch, new Vector3(x, 0, b.Centre.Z), 1f + (float)rng.NextDouble() * 0.4f);
    }

    /// <summary>
    /// The shops take a 13 metre strip, and their heights round to 7, 10.5 or 14 metres.
    /// </summary>
    private static void LotBlock(Batch batch, Block b, Random rng)
    {
        // Shops along the north edge; the lot in front of them.
        Row(batch, rng, b.MinX + 1, b.MaxX - 1, b.MaxZ - 14, b.MaxZ - 1, alongX: true, 7, 14);
        // In the Market Lot the candidates run from -137 to -67. Those at -107 and -97 lie within
        // 10 metres of the driveway at -100 and are dropped, which leaves six planters.
        for (float x = b.MinX + 4; x < b.MaxX; x += 10)
        {
            // Keep the driveway and its approach clear.
            if (b.Driveways.Any(d => d.Side == Side.South && MathF.Abs(x - d.At) < d.Width / 2 + 4)) continue;
            batch.Box("Planter", new Vector3(x, 0.3f, b.MinZ + 1), new Vector3(2, 0.6f, 1.2f), Palette.Concrete);
            // The foot is at 0.6, the top of the planter. The trunk is not solid here.
            Tree(batch, new Vector3(x, 0.6f, b.MinZ + 1), 0.8f, solid: false);
        }
    }

    /// <summary>
    /// The fountain, planters and benches use literal world coordinates, which fit because this
    /// block is centred on the origin. They stay south of Z = 6, where the Square Bays lot begins;
    /// moving the block or the lot means moving them by hand.
    /// </summary>
    private static void Square(Batch batch, Block b, Random rng)
    {
        _ = rng;
        batch.Decal(b.Centre, new Vector2(b.MaxX - b.MinX, b.MaxZ - b.MinZ), Palette.Plaza, 0, 0.006f);
        // Fountain in the middle of the plaza, south of the bays.
        var f = new Vector3(0, 0, -18);
        batch.Post("Fountain basin", f, 6f, 0.7f, Palette.Concrete, solid: true, segments: 24);
        batch.Add(Shapes.CylinderMesh(5.4f, 0.1f, 24), Palette.Water, f + new Vector3(0, 0.72f, 0));
        batch.Post("Fountain column", f + new Vector3(0, 0.7f, 0), 0.6f, 2.6f, Palette.Concrete, solid: true);
        batch.Sphere(f + new Vector3(0, 3.6f, 0), 0.9f, Palette.Water);
        foreach (var (x, z) in new[] { (-30f, -32f), (30f, -32f), (-30f, -4f), (30f, -4f), (-14f, -34f), (14f, -34f) })
        {
            batch.Box("Planter", new Vector3(x, 0.4f, z), new Vector3(3, 0.8f, 3), Palette.Concrete);
            Tree(batch, new Vector3(x, 0.8f, z), 1.1f, solid: false);
        }
        foreach (var x in new[] { -10f, 10f })
            foreach (var z in new[] { -28f, -8f })
                Bench(batch, new Vector3(x, 0, z), 90);
        // Town hall on the south side.
        Building(batch, new Vector3(-20, 0, b.MinZ + 1), new Vector3(20, 12, b.MinZ + 9), Palette.Facades[2], 2);
        // The tower rises from the ground through the middle of the town hall and stands 8 metres
        // above its 12 metre walls.
        batch.Box("Clock tower", new Vector3(0, 10, b.MinZ + 5), new Vector3(5, 20, 5), Palette.Facades[0]);
    }

    private static void Park(Transform parent, Batch batch, Block b, Random rng)
    {
        _ = parent;
        batch.Decal(b.Centre, new Vector2(b.MaxX - b.MinX, b.MaxZ - b.MinZ), Palette.GrassDark, 0, 0.005f);
        // Cross paths.
        batch.Decal(b.Centre, new Vector2(b.MaxX - b.MinX, 4), Palette.Plaza, 0, 0.01f);
        batch.Decal(b.Centre, new Vector2(4, b.MaxZ - b.MinZ), Palette.Plaza, 0, 0.01f);
        // Pond with a stone rim.
        var pond = b.Centre + new Vector3(-18, 0, 18);
        batch.Add(Shapes.CylinderMesh(9f, 0.05f, 28), Palette.Water, pond + new Vector3(0, 0.03f, 0));
        // At radius 9.3 the stones are about 2.09 metres apart and 2.2 long, so they overlap
        // slightly and the ring has no gaps. The negative yaw turns each stone's long side along
        // the circle.
        for (int i = 0; i < 28; i++)
        {
            float a = i * MathF.Tau / 28;
            batch.Box("Pond rim", pond + new Vector3(MathF.Cos(a) * 9.3f, 0.2f, MathF.Sin(a) * 9.3f), new Vector3(0.6f, 0.4f, 2.2f), Palette.Concrete, yaw: -a * 180 / MathF.PI);
        }
        // A jump ramp on the east path.
        Shapes.Ramp(parent, "Park jump ramp", b.Centre + new Vector3(22, 0.6f, 0), new Vector3(4, 1.2f, 6), Palette.Hazard, yaw: 90);
        // These are 40 attempts, not 40 trees: points within 4 metres of a path's centre line or
        // 12 of the pond's centre are dropped. A dropped point uses two random draws and a kept
        // one three, so moving the pond or a path also changes what later stages draw.
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(b.MinX + 4 + (float)rng.NextDouble() * (b.MaxX - b.MinX - 8), 0, b.MinZ + 4 + (float)rng.NextDouble() * (b.MaxZ - b.MinZ - 8));
            if (MathF.Abs(p.X - b.Centre.X) < 4 || MathF.Abs(p.Z - b.Centre.Z) < 4) continue;
            if (Vector3.Distance(p, pond) < 12) continue;
            Tree(batch, p, 0.9f + (float)rng.NextDouble() * 0.6f);
        }
        foreach (var x in new[] { -8f, 8f }) Bench(batch, b.Centre + new Vector3(x, 0, 3), 0);
        // The gap lines up with the path that crosses the park from south to north, 4 metres wide
        // against an opening of 6. The west and east edges get no fence.
        Fence(parent, batch, new Vector3(b.MinX + 1, 0, b.MinZ + 1), new Vector3(b.MaxX - 1, 0, b.MinZ + 1), gapAt: b.Centre.X, gap: 6);
        Fence(parent, batch, new Vector3(b.MinX + 1, 0, b.MaxZ - 1), new Vector3(b.MaxX - 1, 0, b.MaxZ - 1), gapAt: b.Centre.X, gap: 6);
    }

    /// <summary>
    /// The block spans 59 to 141 on both axes. The deck takes X from 86 eastwards, and the ramp
    /// climbs 4 metres over the 27 metres between the block's west edge and the deck.
    /// </summary>
    private static void Terrace(Transform parent, Batch batch, Block b, Random rng)
    {
        _ = rng;
        var min = CityMap.TerraceMin;
        var max = CityMap.TerraceMax;
        var deck = Shapes.BoxMinMax(parent, "Terrace deck", min, max, Palette.Concrete);
        deck.Tag = RoadTag;
        deck.Layer = CityLayers.Environment;
        var r0 = CityMap.TerraceRampMin;
        var r1 = CityMap.TerraceRampMax;
        // The size is given in the ramp's own axes: 12 wide, 4 high and 27 long. Yaw 90 turns that
        // length onto X, which is why the Z extent comes first and the X extent last.
        var ramp = Shapes.Ramp(parent, "Terrace ramp", (r0 + r1) / 2, new Vector3(r1.Z - r0.Z, r1.Y - r0.Y, r1.X - r0.X), Palette.Asphalt, yaw: 90);
        ramp.Tag = RoadTag;
        // Parapets on the north, east and south edges; the west edge beside the ramp is open.
        float top = max.Y;
        batch.BoxMinMax("Parapet north", new Vector3(min.X, top, max.Z - 0.4f), new Vector3(max.X, top + 1.1f, max.Z), Palette.Concrete);
        batch.BoxMinMax("Parapet south", new Vector3(min.X, top, min.Z), new Vector3(max.X, top + 1.1f, min.Z + 0.4f), Palette.Concrete);
        batch.BoxMinMax("Parapet east", new Vector3(max.X - 0.4f, top, min.Z), new Vector3(max.X, top + 1.1f, max.Z), Palette.Concrete);
        // Hazard paint on the drop zone either side of the ramp foot.
        batch.Decal(new Vector3((b.MinX + min.X) / 2, 0, (b.MinZ + r0.Z) / 2), new Vector2(min.X - b.MinX, r0.Z - b.MinZ), Palette.Hazard, 0, 0.01f);
        batch.Decal(new Vector3((b.MinX + min.X) / 2, 0, (r1.Z + b.MaxZ) / 2), new Vector2(min.X - b.MinX, b.MaxZ - r1.Z), Palette.Hazard, 0, 0.01f);
        // Edge stripes along the open west edge.
        batch.Decal(new Vector3(min.X + 0.3f, top, (min.Z + r0.Z) / 2), new Vector2(0.6f, r0.Z - min.Z), Palette.LineYellow, 0, 0.01f);
        // This stripe and the one before it stop at the ramp's sides, so Z from 94 to 106, where
        // vehicles drive on and off, stays unmarked.
        batch.Decal(new Vector3(min.X + 0.3f, top, (r1.Z + max.Z) / 2), new Vector2(0.6f, max.Z - r1.Z), Palette.LineYellow, 0, 0.01f);
        // Lamps stand at Z = 69, 89, 109 and 129. At 1.2 metres from the edge they fit between the
        // parapet and the bays, which end at X = 138.
        for (float z = min.Z + 10; z < max.Z; z += 20) batch.Post("Terrace lamp", new Vector3(max.X - 1.2f, top, z), 0.12f, 5, Palette.MetalDark, solid: true);
    }

    private static void Warehouses(Batch batch, Block b, Random rng)
    {
        batch.Decal(b.Centre, new Vector2(b.MaxX - b.MinX, b.MaxZ - b.MinZ), Palette.Concrete, 0, 0.005f);
        // The match is by name, so this text must equal the entry in CityMap's block plan. If they
        // differ, the block gets the plain layout without dock, roller doors or yard.
        bool depot = b.Name == "Depot Yard";
        // In the depot the building ends at X = -111, exactly where DepotDockMin begins. Changing
        // the 30 opens a gap or an overlap there.
        float wx0 = b.MinX + 1, wx1 = depot ? b.MinX + 30 : b.MaxX - 1;
        float depth = depot ? b.MaxZ - b.MinZ - 2 : 30;
        // Depth only decides how many warehouses follow one another; each is up to 38 metres long
        // with 2 metres between. The depot's 79 gives two, starting at Z = -139 and -99, and the
        // plain layout's 30 gives one.
        for (float z = b.MinZ + 1; z < b.MinZ + 1 + depth - 10; z += 40)
        {
            float z1 = MathF.Min(z + 38, b.MaxZ - 1);
            var min = new Vector3(wx0, 0, z);
            var max = new Vector3(wx1, 9 + (float)rng.NextDouble() * 3, z1);
            batch.BoxMinMax("Warehouse", min, max, rng.Next(2) == 0 ? Palette.Metal : Palette.Facades[3]);
            var c = (min + max) / 2;
            batch.Box("Warehouse roof", new Vector3(c.X, max.Y + 0.3f, c.Z), new Vector3(max.X - min.X + 0.8f, 0.6f, max.Z - min.Z + 0.8f), Palette.MetalDark, solid: false);
            // Roller doors on the yard side.
            float face = depot ? max.X + 0.03f : c.X;
            if (depot)
                for (float dz = z + 6; dz < z1 - 4; dz += 10)
                    batch.Box("Roller door", new Vector3(face, 2.5f, dz), new Vector3(0.06f, 5, 6), Palette.MetalDark, solid: false);
        }
        if (depot)
        {
            // The loading dock across the bays' heads, with a rubber bumper where each bay meets it.
            var dockMin = CityMap.DepotDockMin;
            var dockMax = CityMap.DepotDockMax;
            batch.BoxMinMax("Loading dock", dockMin, dockMax, Palette.Concrete);
            batch.Decal(new Vector3(dockMax.X - 0.35f, dockMax.Y, (dockMin.Z + dockMax.Z) / 2), new Vector2(0.7f, dockMax.Z - dockMin.Z), Palette.Hazard, 0, 0.01f);
            foreach (var row in CityMap.Lot("Depot Yard").Rows)
                for (int i = 0; i < row.Count; i++)
                {
                    // Runs through the bays with the same formula as BayRow.Bay, so each bumper
                    // lines up with its bay. Only the Z is used below; X comes from the dock's
                    // face, which suits bays heading 270, whose row runs along Z.
                    var bumper = new Spot(row.First, row.Heading).Ahead(row.Depth / 2 - 0.15f, i * row.Pitch).Position;
                    batch.Box("Dock bumper", new Vector3(dockMax.X + 0.15f, 0.7f, bumper.Z), new Vector3(0.3f, 0.5f, 1.2f), Palette.Rubber);
                }
            // Container stacks along the north and south edges of the yard, clear of the bays and the drive.
            for (float x = b.MinX + 34; x < b.MaxX - 8; x += 7)
            {
                foreach (var z in new[] { b.MinZ + 5f, b.MaxZ - 5f })
                {
                    // The upper bound of Next is exclusive, so a stack holds one or two
                    // containers. Each is 2.6 high, and the s * 2.6 step sets it on the one below.
                    int stack = 1 + rng.Next(2);
                    for (int s = 0; s < stack; s++)
                        batch.Box("Container", new Vector3(x, 1.3f + s * 2.6f, z), new Vector3(2.5f, 2.6f, 6.1f), Palette.ContainerPaints[rng.Next(Palette.ContainerPaints.Length)]);
                }
            }
        }
        else
        {
            for (float x = b.MinX + 6; x < b.MaxX - 6; x += 9)
                batch.Box("Container", new Vector3(x, 1.3f, b.MaxZ - 8), new Vector3(2.5f, 2.6f, 6.1f), Palette.ContainerPaints[rng.Next(Palette.ContainerPaints.Length)]);
        }
    }

    // --- parking lots --------------------------------------------------------------------------
    private static void Lots(Batch batch)
    {
        foreach (var lot in CityMap.Lots)
        {
            var c = (lot.Min + lot.Max) / 2;
            float y = lot.Raised ? lot.Max.Y : 0;
            // Y is 0 except for a raised lot, which uses its Max.Y: 4 metres for the Terrace Lot.
            // The pier's lot needs no such case because the top of its deck is at 0.
            batch.Decal(new Vector3(c.X, y, c.Z), new Vector2(lot.Max.X - lot.Min.X, lot.Max.Z - lot.Min.Z), Palette.AsphaltLot, 0, 0.012f);
            foreach (var row in lot.Rows) BayLines(batch, row, pullThrough: lot.Name == "Square Bays");
        }
    }

    /// <summary>Side lines between bays, a back line for nose-in bays, and the bay number painted at the front.</summary>
    private static void BayLines(Batch batch, BayRow row, bool pullThrough)
    {
        // Ten bays need eleven lines, hence the <= test. Bay centres lie at whole multiples of the
        // pitch, so the lines fall half a pitch to either side: the Market Lot's first row starts
        // at X = -117.5 and its lines run from -119.25 to -84.25.
        for (int i = 0; i <= row.Count; i++)
        {
            var edge = new Spot(row.First, row.Heading).Ahead(0, (i - 0.5f) * row.Pitch);
            batch.Decal(edge.Position, new Vector2(0.12f, row.Depth), Palette.LineWhite, row.Heading, 0.02f);
        }
        if (!pullThrough)
        {
            // Half a depth forward is the nose end of the bays, and (Count - 1) / 2 pitches to the
            // right is the middle of the row. One line of Count * Pitch centred there closes all
            // the bays.
            var back = new Spot(row.First, row.Heading).Ahead(row.Depth / 2, (row.Count - 1) * row.Pitch / 2);
            batch.Decal(back.Position, new Vector2(row.Count * row.Pitch, 0.12f), Palette.LineWhite, row.Heading, 0.02f);
        }
    }

    // --- harbour -------------------------------------------------------------------------------
    private static void Harbour(Transform parent, Batch batch, Random rng)
    {
        float q = CityMap.QuayEdgeZ;
        // Promenade between the Harbour Road pavement and the quay edge.
        batch.Decal(new Vector3(0, 0, (q - 160) / 2), new Vector2(CityMap.LandMax.X * 2, -160 - q), Palette.QuayStone, 0, 0.008f);
        batch.Decal(new Vector3(0, 0, q + 0.4f), new Vector2(CityMap.LandMax.X * 2, 0.6f), Palette.LineYellow, 0, 0.012f);
        // Bollards along the quay edge, leaving the pier mouth free.
        for (float x = -320; x <= 320; x += 8)
            if (MathF.Abs(x) > 8) batch.Post("Bollard", new Vector3(x, 0, q + 0.8f), 0.25f, 0.7f, Palette.MetalDark);
        // Harbour fence: from wall to wall along the quay, open only at the pier's mouth, so no avenue runs
        // straight on into the water.
        float mouth = CityMap.PierMax.X + 2f;
        // Two separate fences leave the pier's mouth free, from X = -8 to 8. NaN tells Fence that
        // neither has a gap of its own.
        Fence(parent, batch, new Vector3(CityMap.LandMin.X, 0, q + 2), new Vector3(-mouth, 0, q + 2), gapAt: float.NaN, gap: 0);
        Fence(parent, batch, new Vector3(mouth, 0, q + 2), new Vector3(CityMap.LandMax.X, 0, q + 2), gapAt: float.NaN, gap: 0);

        // The pier and its head, on piles.
        var deck = Shapes.BoxMinMax(parent, "Pier deck", CityMap.PierMin, CityMap.PierMax, Palette.Wood);
        // Deck and head have their tops at Y = 0, level with the land, and meet at Z = -240, so
        // vehicles roll from quay to pier without a step.
        deck.Tag = RoadTag;
        var head = Shapes.BoxMinMax(parent, "Pier head", CityMap.PierHeadMin, CityMap.PierHeadMax, Palette.Wood);
        head.Tag = RoadTag;
        for (float z = q - 6; z > CityMap.PierHeadMin.Z; z -= 8)
        {
            // Piles stand 1 metre inside the edges: at 5 under the deck and 15 under the wider
            // head. The one at exactly Z = -240 still counts as deck. With a height of 5 they
            // reach from the sea bed to the deck's underside at -1.
            float half = z < CityMap.PierHeadMax.Z ? CityMap.PierHeadMax.X - 1 : CityMap.PierMax.X - 1;
            foreach (var x in new[] { -half, half })
                batch.Post("Pile", new Vector3(x, CityMap.SeaBed, z), 0.35f, -CityMap.SeaBed - 1, Palette.WoodDark, solid: false);
        }
        // A railing across the far end of the head: riding straight down the pier ends against it, not in the sea.
        var railMin = new Vector3(CityMap.PierHeadMin.X, 0, CityMap.PierHeadMin.Z);
        // Stops 4 metres short of the eastern corner, where the lighthouse stands and blocks the
        // way itself.
        batch.BoxMinMax("Pier head railing", railMin, new Vector3(CityMap.PierHeadMax.X - 4, 1.1f, CityMap.PierHeadMin.Z + 0.5f), Palette.FenceGreen);
        // Ends at PierMin.Z, so only the narrow deck gets bollards; on the head these X positions
        // would be in the middle of the bay area.
        for (float z = q - 10; z > CityMap.PierMin.Z; z -= 10)
            foreach (var x in new[] { CityMap.PierMin.X + 0.4f, CityMap.PierMax.X - 0.4f })
                batch.Post("Pier bollard", new Vector3(x, 0, z), 0.2f, 0.6f, Palette.MetalDark);
        // Lighthouse at the far corner of the head.
        var lh = new Vector3(CityMap.PierHeadMax.X - 2, 0, CityMap.PierHeadMin.Z + 2);
        batch.Post("Lighthouse", lh, 1.3f, 9, Palette.Facades[2], solid: true, segments: 16);
        // Its radius is 0.05 larger than the tower's, so the red covers the wall instead of
        // sharing its surface.
        batch.Post("Lighthouse band", lh + new Vector3(0, 3, 0), 1.35f, 1.5f, Palette.Red, solid: false, segments: 16);
        batch.Post("Lighthouse lamp", lh + new Vector3(0, 9, 0), 0.9f, 1.4f, Palette.LampGlow, solid: false, segments: 16);

        // Cranes and containers on the quay, east and west of the pier.
        foreach (var x in new[] { -130f, 130f })
        {
            foreach (var dx in new[] { -5f, 5f })
                batch.Box("Crane leg", new Vector3(x + dx, 11, q + 7), new Vector3(1, 22, 1), Palette.Orange);
            // The beam is 34 metres long and centred 6 beyond the quay edge, so it reaches 23
            // metres out over the water and 11 back over the legs.
            batch.Box("Crane beam", new Vector3(x, 22.5f, q - 6), new Vector3(12, 1.5f, 34), Palette.Orange, solid: false);
            batch.Box("Crane cab", new Vector3(x, 20.5f, q + 3), new Vector3(4, 3, 4), Palette.Facades[2], solid: false);
        }
        for (float x = 160; x < 300; x += 7)
        {
            int stack = 1 + rng.Next(3);
            for (int s = 0; s < stack; s++)
                batch.Box("Container", new Vector3(x, 1.3f + s * 2.6f, -168), new Vector3(2.5f, 2.6f, 6.1f), Palette.ContainerPaints[rng.Next(Palette.ContainerPaints.Length)]);
        }
        // Boats moored beside the pier (scenery, no colliders).
        foreach (var (x, z, len) in new[] { (-22f, -205f, 14f), (24f, -220f, 18f), (-40f, -250f, 11f), (70f, -200f, 22f) })
        {
            // The hull is 1.8 high and centred 0.4 above the water level, which puts its lowest
            // 0.5 metres under the surface.
            batch.Box("Hull", new Vector3(x, CityMap.WaterLevel + 0.4f, z), new Vector3(4.5f, 1.8f, len), Palette.Facades[2], solid: false);
            batch.Box("Cabin", new Vector3(x, CityMap.WaterLevel + 2f, z + len * 0.15f), new Vector3(3, 1.6f, len * 0.35f), Palette.Facades[8], solid: false);
        }
    }

    // --- outside the ring ----------------------------------------------------------------------
    private static void OuterBelt(Batch batch, Random rng)
    {
        // Trees along the outside of the ring road, leaving the rest areas open.
        for (float t = -150; t < 320; t += 12)
        {
            // The lot test comes before the random draw, so a skipped tree uses no number. The
            // eastern rest area with its margin covers Z from 144 to 236 and removes the trees
            // from 150 to 234.
            foreach (var x in new[] { -256f, 256f })
            {
                var p = new Vector3(x, 0, t);
                if (InAnyLot(p, 6)) continue;
                Tree(batch, p, 1 + (float)rng.NextDouble() * 0.5f);
            }
        }
        for (float x = -300; x < 300; x += 12)
        {
            var p = new Vector3(x, 0, 256);
            if (InAnyLot(p, 6)) continue;
            Tree(batch, p, 1 + (float)rng.NextDouble() * 0.5f);
        }
        BoundaryWalls(batch);
        // A few farm sheds and tall blocks beyond, so the horizon is not empty.
        foreach (var (x, z, h) in new[] { (-300f, 120f, 30f), (-290f, -120f, 18f), (300f, 80f, 24f), (300f, -100f, 36f), (-120f, 300f, 40f), (60f, 305f, 22f), (-300f, 290f, 14f) })
            Building(batch, new Vector3(x - 12, 0, z - 10), new Vector3(x + 12, h, z + 10), Palette.Facades[rng.Next(Palette.Facades.Length)], rng.Next(3));
        // Rest area furniture: a kiosk each.
        batch.Box("Kiosk", new Vector3(222, 2, 292), new Vector3(8, 4, 6), Palette.Facades[4]);
        // The kiosks' coordinates are literals chosen to lie inside the rest areas and off their
        // bays. They don't follow when a lot is moved in CityMap.
        batch.Box("Kiosk", new Vector3(292, 2, 160), new Vector3(6, 4, 8), Palette.Facades[4]);
        batch.Box("Kiosk", new Vector3(-292, 2, 30), new Vector3(6, 4, 8), Palette.Facades[4]);
    }

    /// <summary>A high wall along the land's west, north and east edges, so riding straight on ends against
    /// something seen from afar rather than off the edge of the world.</summary>
    private static void BoundaryWalls(Batch batch)
    {
        var min = CityMap.LandMin;
        var max = CityMap.LandMax;
        float h = CityMap.BoundaryWallHeight, t = CityMap.BoundaryWallThickness;
        // Thick beyond the edge, where no one sees it, so nothing passes through it between two physics steps.
        const float o = 4f;
        // The wall covers X from -334 to -328.5: 5.5 metres thick, of which only 1.5 stand on the
        // land. The side walls run past the northern corners and overlap the north wall, so no gap
        // is left there.
        batch.BoxMinMax("Boundary wall west", new Vector3(min.X - o, 0, min.Y), new Vector3(min.X + t, h, max.Y + o), Palette.QuayStone);
        batch.BoxMinMax("Boundary wall east", new Vector3(max.X - t, 0, min.Y), new Vector3(max.X + o, h, max.Y + o), Palette.QuayStone);
        batch.BoxMinMax("Boundary wall north", new Vector3(min.X - o, 0, max.Y - t), new Vector3(max.X + o, h, max.Y + o), Palette.QuayStone);
        // A coping along the top, so the wall reads as a wall and not a kerb from across the fields.
        batch.Box("Boundary coping west", new Vector3(min.X + t / 2, h, (min.Y + max.Y) / 2), new Vector3(t + 0.4f, 0.3f, max.Y - min.Y), Palette.Concrete, solid: false);
        // Centred on the wall's top edge, the coping rises 0.15 above it and hangs 0.2 over the
        // inner face.
        batch.Box("Boundary coping east", new Vector3(max.X - t / 2, h, (min.Y + max.Y) / 2), new Vector3(t + 0.4f, 0.3f, max.Y - min.Y), Palette.Concrete, solid: false);
        batch.Box("Boundary coping north", new Vector3((min.X + max.X) / 2, h, max.Y - t / 2), new Vector3(max.X - min.X, 0.3f, t + 0.4f), Palette.Concrete, solid: false);
    }

    /// <summary>
    /// Tests X and Z only, with each lot's rectangle grown by the margin on all four sides; a point
    /// exactly on the grown edge counts as outside.
    /// </summary>
    private static bool InAnyLot(Vector3 p, float margin) =>
        CityMap.Lots.Any(l => p.X > l.Min.X - margin && p.X < l.Max.X + margin && p.Z > l.Min.Z - margin && p.Z < l.Max.Z + margin);

    // --- street furniture ----------------------------------------------------------------------
    private static void LampPosts(Batch batch)
    {
        foreach (var road in CityMap.Roads)
        {
            var a = road.From.Position;
            var b = road.To.Position;
            var dir = Vector3.Normalize(b - a);
            var side = new Vector3(dir.Z, 0, -dir.X);
            float length = Vector3.Distance(a, b);
            // Posts are spaced from junction centre to junction centre and keep 16 metres from
            // each. Roads of 90 and 100 metres both get posts at 16, 42 and 68.
            for (float d = 16; d < length - 16; d += 26)
            {
                foreach (float s in new[] { -1f, 1f })
                {
                    // The foot is 0.8 metres beyond the road's edge, on the 3 metre pavement.
                    var foot = a + dir * d + side * s * (road.Width / 2 + 0.8f);
                    if (foot.Z < -156 && s != 0 && MathF.Abs(dir.X) > 0.5f && foot.Z < -150) continue; // quay side of Harbour Road has the fence
                    if (CityMap.OuterDriveways.Any(g => foot.X > g.Min.X - 2 && foot.X < g.Max.X + 2 && foot.Z > g.Min.Z - 2 && foot.Z < g.Max.Z + 2)) continue;
                    if (CityMap.Blocks.Any(bl => bl.Driveways.Any(dw => NearDriveway(bl, dw, foot)))) continue;
                    // The foot is raised to the pavement's surface. Negating s turns the side
                    // vector back, so the arm reaches over the road from either side.
                    LampPost(batch, foot + new Vector3(0, CityMap.KerbHeight, 0), -s * side);
                }
            }
        }
    }

    /// <summary>
    /// True when a point lies within 4 metres of the middle of the pavement on the driveway's side,
    /// and within half its width plus 3 metres along it. For the Market Lot's opening at X = -100
    /// that means 9 metres either way, which removes the lamp at -108 on the near side of Market
    /// Street; the one across the road is too far away in Z.
    /// </summary>
    private static bool NearDriveway(Block b, Driveway d, Vector3 p)
    {
        const float m = 3f;
        return d.Side switch
        {
            Side.North => MathF.Abs(p.Z - (b.MaxZ + CityMap.Pavement / 2)) < 4 && MathF.Abs(p.X - d.At) < d.Width / 2 + m,
            Side.South => MathF.Abs(p.Z - (b.MinZ - CityMap.Pavement / 2)) < 4 && MathF.Abs(p.X - d.At) < d.Width / 2 + m,
            Side.East => MathF.Abs(p.X - (b.MaxX + CityMap.Pavement / 2)) < 4 && MathF.Abs(p.Z - d.At) < d.Width / 2 + m,
            _ => MathF.Abs(p.X - (b.MinX - CityMap.Pavement / 2)) < 4 && MathF.Abs(p.Z - d.At) < d.Width / 2 + m,
        };
    }

    private static void LampPost(Batch batch, Vector3 foot, Vector3 towardsRoad)
    {
        batch.Post("Lamp post", foot, 0.11f, 6.5f, Palette.MetalDark, solid: true, segments: 8);
        // This is the arm's centre. The arm is 1.6 long, so it begins at the post and ends 1.6
        // metres towards the road. TowardsRoad has to be a unit vector for these distances to
        // hold.
        var arm = foot + new Vector3(0, 6.4f, 0) + towardsRoad * 0.8f;
        // Atan2 with X first gives the heading used throughout the city, 0 for +Z and 90 for +X,
        // and so turns the arm's long Z side towards the road.
        float yaw = MathF.Atan2(towardsRoad.X, towardsRoad.Z) * 180 / MathF.PI;
        batch.Add(Shapes.BoxMesh(new Vector3(0.12f, 0.12f, 1.6f)), Palette.MetalDark, arm, yaw);
        batch.Add(Shapes.BoxMesh(new Vector3(0.5f, 0.18f, 0.8f)), Palette.LampGlow, arm + towardsRoad * 0.7f - new Vector3(0, 0.12f, 0), yaw);
    }

    /// <summary>
    /// Foot is the base of the trunk, and all the tree's dimensions grow with scale. The solid flag
    /// reaches only the trunk; the crown is made of two plain spheres.
    /// </summary>
    internal static void Tree(Batch batch, Vector3 foot, float scale, bool solid = true)
    {
        float trunk = 2.2f * scale;
        batch.Post("Tree", foot, 0.18f * scale, trunk, Palette.Trunk, solid, segments: 6);
        // The centre is 1.4 above the trunk and the radius 1.9, both times scale, so the crown
        // dips below the trunk's top and no gap shows.
        batch.Sphere(foot + new Vector3(0, trunk + 1.4f * scale, 0), 1.9f * scale, scale > 1.2f ? Palette.Leaves : Palette.LeavesLight, 8);
        batch.Sphere(foot + new Vector3(0.6f * scale, trunk + 2.4f * scale, 0.3f * scale), 1.2f * scale, Palette.Leaves, 8);
    }

    private static void Bench(Batch batch, Vector3 foot, float yaw)
    {
        batch.Box("Bench", foot + new Vector3(0, 0.45f, 0), new Vector3(2, 0.1f, 0.5f), Palette.Wood, solid: true, yaw: yaw);
        // The offset is turned by the same yaw as the box, which keeps the backrest at the rear
        // edge of the seat whichever way the bench faces.
        batch.Box("Bench back", foot + new Vector3(0, 0.8f, 0) + Vec.Euler(0, yaw, 0).Rotate(new Vector3(0, 0, -0.22f)), new Vector3(2, 0.5f, 0.08f), Palette.Wood, solid: false, yaw: yaw);
    }

    /// <summary>A fence between two points on the ground with an optional gap; a solid collider along it.</summary>
    internal static void Fence(Transform parent, Batch batch, Vector3 a, Vector3 b, float gapAt, float gap)
    {
        var dir = Vector3.Normalize(b - a);
        // The fence must run along X or Z, because the other coordinate is taken from a alone and
        // a slanted pair would be flattened. Give the lower coordinate as a: if the ends are
        // swapped the span is negative and nothing is built.
        bool alongX = MathF.Abs(dir.X) > 0.5f;
        float from = alongX ? a.X : a.Z, to = alongX ? b.X : b.Z;
        var spans = new List<(float, float)>();
        // NaN or a gap of zero or less gives one unbroken span. The park's southern fence, from
        // -40 to 40 with a gap of 6 at 0, becomes -40 to -3 and 3 to 40.
        if (float.IsNaN(gapAt) || gap <= 0) spans.Add((from, to));
        else
        {
            spans.Add((from, gapAt - gap / 2));
            spans.Add((gapAt + gap / 2, to));
        }
        foreach (var (s0, s1) in spans)
        {
            // Drops spans too short to be worth building, such as one beside a gap near the end.
            // It also keeps len well above zero for the division by it below.
            if (s1 - s0 < 0.5f) continue;
            var p0 = alongX ? new Vector3(s0, 0, a.Z) : new Vector3(a.X, 0, s0);
            var p1 = alongX ? new Vector3(s1, 0, a.Z) : new Vector3(a.X, 0, s1);
            var centre = (p0 + p1) / 2;
            float len = s1 - s0;
            float yaw = alongX ? 90 : 0;
            // The collider is thicker than the mesh: a thin one lets a fast bike through between two physics steps.
            var go = Shapes.Collider(parent, "Fence", centre + new Vector3(0, 0.6f, 0), new Vector3(0.6f, 1.2f, len), yaw);
            go.Tag = FenceTag;
            go.AddComponent<fenceScript>();
            // Posts are measured from the start of the span and not spread evenly. A 37 metre span
            // has its last post at 35, so the rail and panel run on for 2 metres past it.
            for (float t = 0; t <= len; t += 2.5f)
                batch.Add(Shapes.BoxMesh(new Vector3(0.08f, 1.2f, 0.08f)), Palette.FenceGreen, p0 + (p1 - p0) * (t / len) + new Vector3(0, 0.6f, 0));
            batch.Add(Shapes.BoxMesh(new Vector3(0.05f, 0.08f, len)), Palette.FenceGreen, centre + new Vector3(0, 1.15f, 0), yaw);
            batch.Add(Shapes.BoxMesh(new Vector3(0.04f, 0.8f, len)), Palette.FenceGreen, centre + new Vector3(0, 0.6f, 0), yaw);
        }
    }

    /// <summary>Fence colliders carry this tag so the level can give them their hazard component.</summary>
    public const string FenceTag = "Fence";
}
