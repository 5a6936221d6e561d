/*
 * Lays out one city block as a park: Build gets the lawn rectangle from StreetMaker.RingSlab, then
 * places the rest by fixed offsets from the lawn's centre or edges. Hedges and Pavilion only add
 * geometry through the kit, while Build also records the walk, drop zone, mission spot and cover
 * posts in the shared DistrictPlaces. Those places repeat hedge and tree measurements as plain
 * numbers, so they must move with the geometry.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>The park: a lawn inside hedges, cross paths to a wooden pavilion, trees, benches and an open meadow.</summary>
internal static class ParkMaker
{
    /// <summary>
    /// Offsets do not scale with the block. Trees reach 15.7 from the centre in x (15 plus 0.7 of
    /// jitter) and 11.7 in z, and the hedges' inner faces lie 1.2 inside the lawn, so half-sizes
    /// above 16.9 and 12.9 keep tree centres out of the hedges.
    /// </summary>
    public static void Build(CityKit kit, DistrictPlaces places, Rect2 block)
    {
        DistrictStyle st = kit.Style;
        float y = KerbHeight;
        Rect2 lawn = StreetMaker.RingSlab(kit, "Park", block, st.LawnColor, SurfaceLayer.Dirt);
        float cx = lawn.CentreX;
        float cz = lawn.CentreZ;
        kit.Paint(kit.Ground, "Park path", new Rect2(lawn.X0, cz - 1.5f, lawn.X1, cz + 1.5f), y, st.PathColor);
        // The 0.004 lift keeps the two paths from sharing a plane where they cross.
        kit.Paint(kit.Ground, "Park path", new Rect2(cx - 1.5f, lawn.Z0, cx + 1.5f, lawn.Z1), y + 0.004f, st.PathColor);

        Hedges(kit, lawn, cx, cz);
        Pavilion(kit, new Vector3(cx, y, cz));

        // Trees in three quarters; the south-west quarter is left open as a meadow.
        Vector2[] trees =
        [
            new(-15f, 10.5f), new(-10.5f, 11f), new(-14f, 5f),
            new(11f, 11f), new(15f, 8.5f), new(10f, 5f),
            new(11f, -10.5f), new(15f, -7.5f), new(9.5f, -5f),
        ];
        for (int i = 0; i < trees.Length; i++)
        {
            // The pair's Y is an offset along Z. Each tree draws x, z, then scale, so adding or
            // reordering draws changes what later ones yield.
            var p = new Vector3(cx + trees[i].X + kit.Range(-0.7f, 0.7f), y, cz + trees[i].Y + kit.Range(-0.7f, 0.7f));
            StreetFurniture.Tree(kit, kit.Props, p, kit.Range(0.95f, 1.3f));
        }

        StreetFurniture.Bench(kit, kit.Props, new Vector3(cx - 9f, y, cz - 2.5f), Vector3.UnitZ);
        StreetFurniture.Bench(kit, kit.Props, new Vector3(cx + 9f, y, cz + 2.6f), -Vector3.UnitZ);
        StreetFurniture.Bench(kit, kit.Props, new Vector3(cx - 2.9f, y, cz - 9.5f), Vector3.UnitX);
        StreetFurniture.Bench(kit, kit.Props, new Vector3(cx + 2.9f, y, cz + 9.5f), -Vector3.UnitX);
        StreetFurniture.Lamp(kit, new Vector3(cx - 2.6f, y, lawn.Z0 + 2.5f), Vector3.UnitX, 4.5f);
        StreetFurniture.Lamp(kit, new Vector3(cx + 2.6f, y, lawn.Z1 - 2.5f), -Vector3.UnitX, 4.5f);

        var loop = new Rect2(cx - 6.5f, cz - 6.5f, cx + 6.5f, cz + 6.5f);
        places.Walks.Add(new WaypointLoop("Park pavilion",
        [
            new(loop.X0, y, loop.Z0), new(loop.X0, y, loop.Z1), new(loop.X1, y, loop.Z1), new(loop.X1, y, loop.Z0),
        ]));
        // Relative to the centre the disc spans x -14.5 to -5.5, clear of the pavilion roof, which
        // ends at -4.1.
        places.Drops.Add(new DropZone("Park meadow", new Vector3(cx - 10f, y, cz - 8f), 4.5f));
        places.Missions.Add(new Spot("Park gate", new Vector3(cx, y, block.Z0 + 1.5f), -Vector3.UnitZ));

        // Guards crouch behind the hedges, looking out to the streets.
        places.Posts.Add(new CoverPost("Park", new Vector3(cx - 10.5f, y, lawn.Z0 + 1.2f + 0.8f), -Vector3.UnitZ));
        // 1.2 is the hedge's inner face (In 0.4 plus Thick 0.8 in Hedges); the other 0.8 is
        // standing room behind it.
        places.Posts.Add(new CoverPost("Park", new Vector3(cx + 14.5f, y, lawn.Z1 - 1.2f - 0.8f), Vector3.UnitZ));
    }

    // Box hedges along the lawn's edge, open where the paths come in.
    private static void Hedges(CityKit kit, Rect2 lawn, float cx, float cz)
    {
        const float In = 0.4f;
        const float Thick = 0.8f;
        // Measured to each side of the centre line: a 5-wide opening leaves 1 spare beside each
        // edge of the 3-wide path.
        const float Gap = 2.5f;
        const float H = 1.1f;
        Color c = kit.Style.FoliageColor;
        float x0 = lawn.X0 + In;
        float x1 = lawn.X1 - In;
        float z0 = lawn.Z0 + In;
        float z1 = lawn.Z1 - In;
        float y = KerbHeight;
        kit.Box(kit.Props, "Hedge", new Vector3(x0, y, z0), new Vector3(cx - Gap, y + H, z0 + Thick), c, SurfaceLayer.Dirt);
        kit.Box(kit.Props, "Hedge", new Vector3(cx + Gap, y, z0), new Vector3(x1, y + H, z0 + Thick), c, SurfaceLayer.Dirt);
        kit.Box(kit.Props, "Hedge", new Vector3(x0, y, z1 - Thick), new Vector3(cx - Gap, y + H, z1), c, SurfaceLayer.Dirt);
        kit.Box(kit.Props, "Hedge", new Vector3(cx + Gap, y, z1 - Thick), new Vector3(x1, y + H, z1), c, SurfaceLayer.Dirt);
        // The side hedges stop Thick short of the corners, which the north and south rows already
        // fill, so no boxes overlap.
        kit.Box(kit.Props, "Hedge", new Vector3(x0, y, z0 + Thick), new Vector3(x0 + Thick, y + H, cz - Gap), c, SurfaceLayer.Dirt);
        kit.Box(kit.Props, "Hedge", new Vector3(x0, y, cz + Gap), new Vector3(x0 + Thick, y + H, z1 - Thick), c, SurfaceLayer.Dirt);
        kit.Box(kit.Props, "Hedge", new Vector3(x1 - Thick, y, z0 + Thick), new Vector3(x1, y + H, cz - Gap), c, SurfaceLayer.Dirt);
        kit.Box(kit.Props, "Hedge", new Vector3(x1 - Thick, y, cz + Gap), new Vector3(x1, y + H, z1 - Thick), c, SurfaceLayer.Dirt);
    }

    private static void Pavilion(CityKit kit, Vector3 c)
    {
        DistrictStyle st = kit.Style;
        const float Half = 3.5f;
        float y = c.Y;
        kit.Box(kit.Props, "Pavilion floor", new Vector3(c.X - Half, y, c.Z - Half), new Vector3(c.X + Half, y + 0.3f, c.Z + Half), st.WoodColor, SurfaceLayer.Wood, CityKit.GroundTag);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                // Solid is given a centre and a size, not two corners: 0.3 of floor plus half of
                // 2.8 stands the post on the floor, its head at y + 3.1 where the roof starts.
                kit.Solid(kit.Props, "Pavilion post", ShapeKind.Box, new Vector3(c.X + (sx * (Half - 0.35f)), y + 0.3f + 1.4f, c.Z + (sz * (Half - 0.35f))),
                    new Vector3(0.25f, 2.8f, 0.25f), Color.FromHex(0xE2DACB), SurfaceLayer.Wood);
            }
        }

        float roof = y + 3.1f;
        StreetFurniture.Shadow(kit.Box(kit.Props, "Pavilion roof", new Vector3(c.X - Half - 0.6f, roof, c.Z - Half - 0.6f), new Vector3(c.X + Half + 0.6f, roof + 0.3f, c.Z + Half + 0.6f),
            Color.FromHex(0x6B3A2E), SurfaceLayer.Wood));
        // Centred 0.6 up and 0.6 high, it spans roof + 0.3 to roof + 0.9, resting exactly on the
        // slab.
        kit.Detail(kit.Props, "Pavilion roof top", ShapeKind.Box, new Vector3(c.X, roof + 0.6f, c.Z), new Vector3(5f, 0.6f, 5f), Color.FromHex(0x7C4536));
    }
}
