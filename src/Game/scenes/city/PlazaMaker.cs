/*
 * Lays out the plaza block and records the places in it that the rest of the game can use. Build
 * finds the block's centre at kerb height, puts down slab and paint, then has Fountain and
 * BusShelter raise the two larger structures, with StreetFurniture supplying benches, trees, lamps
 * and planters. Guard posts, spawns, a walk, a drop zone and a mission spot are appended to the
 * DistrictPlaces passed in. The furniture round the fountain keeps fixed offsets from the centre,
 * while shelter and spawns follow the block's south-west corner, so resizing the block shifts one
 * set against the other.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>The harbour plaza: paved square with a fountain and the sailor statue, benches, trees, planters
/// and a bus shelter on the south side, where the player first steps out.</summary>
internal static class PlazaMaker
{
    /// <summary>Walking loop distance from the kerb; wider than on other blocks to pass behind the bus shelter.</summary>
    public const float LoopInset = 3.2f;

    /// <summary>
    /// The block must reach at least 16.8 from its centre along X and 15.8 along Z, or the grates
    /// of the corner trees run over its edge. The centre returned is at kerb height, not road
    /// level.
    /// </summary>
    public static Vector3 Build(CityKit kit, DistrictPlaces places, Rect2 block)
    {
        DistrictStyle st = kit.Style;
        float y = KerbHeight;
        var centre = new Vector3(block.CentreX, y, block.CentreZ);
        StreetMaker.Slab(kit, "Plaza", block, Side.All, st.PlazaColor);

        // Paving inlays: a square round the fountain and the two cross paths from the crossings.
        kit.Paint(kit.Ground, "Plaza inlay", new Rect2(centre.X - 7f, centre.Z - 7f, centre.X + 7f, centre.Z + 7f), y, st.PlazaInlayColor);
        // Both paths cross the inlay square, so they lie 0.004 above it to keep the surfaces from
        // sharing a plane and flickering.
        kit.Paint(kit.Ground, "Plaza path", new Rect2(block.X0 + 0.3f, centre.Z - 1.5f, block.X1 - 0.3f, centre.Z + 1.5f), y + 0.004f, st.PlazaInlayColor);
        kit.Paint(kit.Ground, "Plaza path", new Rect2(centre.X - 1.5f, block.Z0 + 0.3f, centre.X + 1.5f, block.Z1 - 0.3f), y + 0.004f, st.PlazaInlayColor);

        Fountain(kit, centre);

        for (int i = 0; i < 4; i++)
        {
            // Angles of 45, 135, 225 and 315 degrees keep the benches on the diagonals, clear of
            // the cross paths. At 45 degrees dir is about (0.71, 0, 0.71), so the bench stands 6.7
            // from the centre on both axes, and -dir turns it to the fountain.
            float a = (45f + (i * 90f)) * Mathx.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            StreetFurniture.Bench(kit, kit.Props, centre + (dir * 9.5f), -dir);
        }

        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var tree = new Vector3(centre.X + (sx * 16f), y, centre.Z + (sz * 15f));
                kit.Paint(kit.Ground, "Tree grate", new Rect2(tree.X - 0.8f, tree.Z - 0.8f, tree.X + 0.8f, tree.Z + 0.8f), y, st.MetalColor);
                StreetFurniture.Tree(kit, kit.Props, tree, kit.Range(0.9f, 1.15f));
                StreetFurniture.Lamp(kit, new Vector3(centre.X + (sx * 11f), y, centre.Z + (sz * 11f)), new Vector3(-sx, 0f, -sz));

                StreetFurniture.Planter(kit, kit.Props, new Vector3(centre.X + (sx * 7.5f), y, centre.Z + (sz * 14f)), 2.4f, 1.2f);
                // Only the north pair gets posts, each 1.4 beyond its planter's middle, so that
                // the planter stands between the guard and the square.
                if (sz > 0)
                {
                    // Guards behind the north planters look across the plaza to the south.
                    places.Posts.Add(new CoverPost("Plaza", new Vector3(centre.X + (sx * 7.5f), y, centre.Z + 14f + 1.4f), -Vector3.UnitZ));
                }
            }
        }

        BusShelter(kit, new Vector3(block.X0 + 9f, y, block.Z0));

        // The player steps out on the south side, by the bus stop, looking at the fountain.
        for (int i = 0; i < 3; i++)
        {
            // The spawns stand 16, 18 and 20 from the west edge, past the stop pole at 11.6. The
            // first keeps the plain name; the others end in 2 and 3.
            var p = new Vector3(block.X0 + 16f + (i * 2f), y, block.Z0 + 3.5f);
            places.Spawns.Add(new Spot(i == 0 ? "Plaza bus stop" : "Plaza bus stop " + (i + 1), p, StreetFurniture.Flat(centre - p)));
        }

        var ring = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            // Sine on X and cosine on Z start the ring due north and run it clockwise seen from
            // above; the second point is (5.3, 5.3) from the centre. Radius 7.5 leads between the
            // basin, whose corners reach 5.9, and the benches at 9.5.
            float a = i * 45f * Mathx.Deg2Rad;
            ring.Add(centre + new Vector3(MathF.Sin(a) * 7.5f, 0f, MathF.Cos(a) * 7.5f));
        }

        places.Walks.Add(new WaypointLoop("Fountain", ring));
        places.Drops.Add(new DropZone("Plaza", centre + new Vector3(0f, 0f, 13f), 5f));
        places.Missions.Add(new Spot("Fountain", centre + new Vector3(0f, 0f, -7.5f), Vector3.UnitZ));
        return centre;
    }

    // A square stone basin with water, a pedestal with a bowl, and a bronze sailor on top.
    private static void Fountain(CityKit kit, Vector3 c)
    {
        DistrictStyle st = kit.Style;
        const float Half = 4.2f;
        const float Wall = 0.45f;
        const float Rim = 0.6f;
        float y = c.Y;
        // The south and north walls take the full width of 8.4; the west and east ones are shorter
        // by Wall at both ends, so the four meet at the corners without overlapping.
        kit.Box(kit.Props, "Fountain rim", new Vector3(c.X - Half, y, c.Z - Half), new Vector3(c.X + Half, y + Rim, c.Z - Half + Wall), st.StoneColor, SurfaceLayer.Concrete);
        kit.Box(kit.Props, "Fountain rim", new Vector3(c.X - Half, y, c.Z + Half - Wall), new Vector3(c.X + Half, y + Rim, c.Z + Half), st.StoneColor, SurfaceLayer.Concrete);
        kit.Box(kit.Props, "Fountain rim", new Vector3(c.X - Half, y, c.Z - Half + Wall), new Vector3(c.X - Half + Wall, y + Rim, c.Z + Half - Wall), st.StoneColor, SurfaceLayer.Concrete);
        kit.Box(kit.Props, "Fountain rim", new Vector3(c.X + Half - Wall, y, c.Z - Half + Wall), new Vector3(c.X + Half, y + Rim, c.Z + Half - Wall), st.StoneColor, SurfaceLayer.Concrete);
        float inner = Half - Wall;
        SceneObject water = kit.Box(kit.Props, "Fountain water", new Vector3(c.X - inner, y, c.Z - inner), new Vector3(c.X + inner, y + Rim - 0.15f, c.Z + inner),
            st.FountainWaterColor, SurfaceLayer.Default);
        // The renderer is taken as present: if Box gave the object no ShapeRenderer, this would
        // throw.
        water.GetComponent<ShapeRenderer>()!.Unlit = true;
        kit.Solid(kit.Props, "Fountain pedestal", ShapeKind.Cylinder, c + new Vector3(0f, 1.3f, 0f), new Vector3(1.3f, 2.6f, 1.3f), st.StoneColor, SurfaceLayer.Concrete);
        kit.Solid(kit.Props, "Fountain bowl", ShapeKind.Cylinder, c + new Vector3(0f, 1.75f, 0f), new Vector3(3f, 0.3f, 3f), st.StoneColor, SurfaceLayer.Concrete);
        kit.Detail(kit.Props, "Fountain bowl water", ShapeKind.Cylinder, c + new Vector3(0f, 1.91f, 0f), new Vector3(2.6f, 0.03f, 2.6f), st.FountainWaterColor, unlit: true);

        // The sailor: legs and body, head, an arm raised to the sea.
        Color bronze = st.BronzeColor;
        // Top of the pedestal, where the statue stands. The offsets below are added to c, which
        // already holds y, hence top - y: the body, 1.9 tall and centred 0.95 up, spans 2.6 to 4.5
        // above the paving.
        float top = y + 2.6f;
        kit.Detail(kit.Props, "Statue", ShapeKind.Capsule, c + new Vector3(0f, top - y + 0.95f, 0f), new Vector3(0.7f, 1.9f, 0.5f), bronze);
        kit.Detail(kit.Props, "Statue head", ShapeKind.Sphere, c + new Vector3(0f, top - y + 2.1f, 0f), new Vector3(0.42f, 0.46f, 0.42f), bronze);
        kit.Detail(kit.Props, "Statue arm", ShapeKind.Capsule, c + new Vector3(0.35f, top - y + 2.05f, -0.25f), new Vector3(0.18f, 0.9f, 0.18f), bronze)
            .Transform.Rotation = Rotations.Euler(-35f, 0f, -20f);
    }

    // Posts and a glass back facing the road, a roof overhead, a bench and the stop sign at the kerb.
    private static void BusShelter(CityKit kit, Vector3 kerbMid)
    {
        DistrictStyle st = kit.Style;
        float y = kerbMid.Y;
        float x = kerbMid.X;
        float z = kerbMid.Z;
        kit.Box(kit.Props, "Bus shelter back", new Vector3(x - 1.8f, y, z + 1.97f), new Vector3(x + 1.8f, y + 2.3f, z + 2.03f), st.GlassColor, SurfaceLayer.Metal);
        kit.Solid(kit.Props, "Bus shelter post", ShapeKind.Cylinder, new Vector3(x - 1.7f, y + 1.2f, z + 0.6f), new Vector3(0.08f, 2.4f, 0.08f), st.SteelColor, SurfaceLayer.Metal);
        kit.Solid(kit.Props, "Bus shelter post", ShapeKind.Cylinder, new Vector3(x + 1.7f, y + 1.2f, z + 0.6f), new Vector3(0.08f, 2.4f, 0.08f), st.SteelColor, SurfaceLayer.Metal);
        StreetFurniture.Shadow(kit.Box(kit.Props, "Bus shelter roof", new Vector3(x - 2f, y + 2.4f, z + 0.4f), new Vector3(x + 2f, y + 2.52f, z + 2.15f), st.MetalColor, SurfaceLayer.Metal));
        StreetFurniture.Bench(kit, kit.Props, new Vector3(x, y, z + 1.55f), -Vector3.UnitZ);
        kit.Solid(kit.Props, "Bus stop pole", ShapeKind.Cylinder, new Vector3(x + 2.6f, y + 1.4f, z + 0.5f), new Vector3(0.08f, 2.8f, 0.08f), st.SteelColor, SurfaceLayer.Metal);
        kit.Detail(kit.Props, "Bus stop sign", ShapeKind.Box, new Vector3(x + 2.6f, y + 2.75f, z + 0.5f), new Vector3(0.55f, 0.5f, 0.05f), Color.FromHex(0x2C5FA8));
        // Height 0 is the road's level, unlike the kerb height used for the shelter; z - 2.5 lies
        // south of the kerb, out on the road.
        kit.Paint(kit.Roads, "Bus stop marking", new Rect2(x - 6f, z - 2.5f, x + 6f, z - 2.35f), 0f, Color.FromHex(0xD8B23A));
    }
}
