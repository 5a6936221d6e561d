/*
 * Fills one city block with a fenced construction yard and records its gameplay places. Build gets
 * the yard rectangle from StreetMaker.RingSlab and measures nearly everything from that
 * rectangle's edges; Fence encloses it and TowerCrane adds the crane, while pipes, pallets and the
 * concrete frame are placed directly. StreetFurniture.CoverPost takes both the kit and the places,
 * and Build itself appends the walk, the drop zone and the mission spot to the same
 * DistrictPlaces.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>The building site by the docks: a dirt yard behind a hoarding with a concrete frame going up, a tower crane,
/// a site office, pipes, pallets and barriers at the gate.</summary>
internal static class SiteMaker
{
    /// <summary>
    /// The frame and the walk are measured from the yard's south-west corner at fixed sizes, so the
    /// yard must be more than 31 wide and 25 deep to hold them.
    /// </summary>
    public static void Build(CityKit kit, DistrictPlaces places, Rect2 block)
    {
        DistrictStyle st = kit.Style;
        float y = KerbHeight;
        Rect2 yard = StreetMaker.RingSlab(kit, "Building site", block, st.DirtColor, SurfaceLayer.Dirt);
        Fence(kit, yard.Inset(0.3f), gateX0: yard.CentreX - 4f, gateX1: yard.CentreX + 4f);

        // The frame: six columns and two floors, high enough to walk under.
        Rect2 frame = new(yard.X0 + 7.5f, yard.Z0 + 8.5f, yard.X0 + 28.5f, yard.Z0 + 21.5f);
        for (int ix = 0; ix < 3; ix++)
        {
            for (int iz = 0; iz < 2; iz++)
            {
                // Columns stand 10 apart along X and 12 along Z. In the frame of 21 by 13 that
                // puts the last at 20.5 and 12.5, leaving the same margin of 0.5 on each side.
                float x = frame.X0 + 0.5f + (ix * 10f);
                float z = frame.Z0 + 0.5f + (iz * 12f);
                kit.Solid(kit.Props, "Site column", ShapeKind.Box, new Vector3(x, y + 3.7f, z), new Vector3(0.5f, 7.4f, 0.5f), st.StoneColor, SurfaceLayer.Concrete);
            }
        }

        kit.Box(kit.Props, "Site floor", frame, y + 3.8f, y + 4.1f, st.StoneColor.Scaled(0.9f), SurfaceLayer.Concrete);
        // This floor starts at 7.4, where the columns end, so it rests on them; the lower one,
        // from 3.8 to 4.1, is pierced by them.
        kit.Box(kit.Props, "Site floor", frame, y + 7.4f, y + 7.7f, st.StoneColor.Scaled(0.9f), SurfaceLayer.Concrete);

        TowerCrane(kit, new Vector3(yard.X1 - 3.5f, y, yard.Z1 - 4f), yard.Z0 - 1f);

        StreetFurniture.Container(kit, kit.Props, new Vector3(yard.X0 + 1.8f, y, yard.Z1 - 7f), alongZ: true);
        for (int i = 0; i < 2; i++)
        {
            StreetFurniture.Shadow(kit.Solid(kit.Props, "Brick pallet", ShapeKind.Box, new Vector3(yard.X0 + 24.5f + (i * 2.5f), y + 0.45f, yard.Z0 + 2.8f),
                new Vector3(1.2f, 0.9f, 1.2f), Color.FromHex(0x9A5240), SurfaceLayer.Concrete));
        }

        // A cylinder's length runs along its own Y axis; a quarter turn about Z lays it along X.
        Quaternion lying = Rotations.Euler(0f, 0f, 90f);
        var pipes = new Vector3(yard.X0 + 24f, y, yard.Z1 - 6f);
        kit.Solid(kit.Props, "Pipe", ShapeKind.Cylinder, pipes + new Vector3(0f, 0.4f, -0.42f), new Vector3(0.8f, 5f, 0.8f), st.SteelColor.Scaled(0.8f), SurfaceLayer.Metal, lying);
        kit.Solid(kit.Props, "Pipe", ShapeKind.Cylinder, pipes + new Vector3(0f, 0.4f, 0.42f), new Vector3(0.8f, 5f, 0.8f), st.SteelColor.Scaled(0.8f), SurfaceLayer.Metal, lying);
        // The third pipe sits in the groove of the lower two: 0.42 across and 0.7 up puts its axis
        // about 0.82 from theirs, just over the diameter of 0.8, so they don't cut into each
        // other.
        kit.Solid(kit.Props, "Pipe", ShapeKind.Cylinder, pipes + new Vector3(0f, 1.1f, 0f), new Vector3(0.8f, 5f, 0.8f), st.SteelColor.Scaled(0.8f), SurfaceLayer.Metal, lying);

        // Barriers inside the gate and crates by the frame: guards wait behind them, facing the gate and the yard.
        StreetFurniture.CoverPost(kit, places, "Site", new Vector3(yard.CentreX - 2.5f, y, yard.Z0 + 3f), -Vector3.UnitZ, crates: false);
        StreetFurniture.CoverPost(kit, places, "Site", new Vector3(yard.CentreX + 2.5f, y, yard.Z0 + 3f), -Vector3.UnitZ, crates: false);
        StreetFurniture.CoverPost(kit, places, "Site", new Vector3(yard.X0 + 9f, y, yard.Z0 + 3f), -Vector3.UnitZ, crates: true);
        StreetFurniture.CoverPost(kit, places, "Site", new Vector3(frame.X0 + 3f, y, frame.CentreZ), -Vector3.UnitX, crates: true);

        // Runs round the frame with 1.5 to spare on the west, 2.5 on the south and east and 3.5 on
        // the north.
        var loop = new Rect2(yard.X0 + 6f, yard.Z0 + 6f, yard.X0 + 31f, yard.Z0 + 25f);
        places.Walks.Add(new WaypointLoop("Building site yard",
        [
            new(loop.X0, y, loop.Z0), new(loop.X0, y, loop.Z1), new(loop.X1, y, loop.Z1), new(loop.X1, y, loop.Z0),
        ]));
        places.Drops.Add(new DropZone("Building site", new Vector3(yard.X0 + 14f, y, yard.Z1 - 5.5f), 4f));
        places.Missions.Add(new Spot("Site gate", new Vector3(yard.CentreX, y, block.Z0 + 1.5f), -Vector3.UnitZ));
    }

    // A painted wooden hoarding round the yard, open on the south side at the gate.
    private static void Fence(CityKit kit, Rect2 f, float gateX0, float gateX1)
    {
        Color c = kit.Style.HoardingColor;
        float y = KerbHeight;
        const float H = 2f;
        // Half the thickness: each panel is centred on its edge of the rectangle and comes out
        // 0.08 thick.
        const float T = 0.04f;
        kit.Box(kit.Props, "Site hoarding", new Vector3(f.X0 - T, y, f.Z0), new Vector3(f.X0 + T, y + H, f.Z1), c, SurfaceLayer.Wood);
        kit.Box(kit.Props, "Site hoarding", new Vector3(f.X1 - T, y, f.Z0), new Vector3(f.X1 + T, y + H, f.Z1), c, SurfaceLayer.Wood);
        kit.Box(kit.Props, "Site hoarding", new Vector3(f.X0, y, f.Z1 - T), new Vector3(f.X1, y + H, f.Z1 + T), c, SurfaceLayer.Wood);
        // The south side is two panels with the gate between them, so gateX0 and gateX1 must lie
        // in that order inside f.X0 and f.X1.
        kit.Box(kit.Props, "Site hoarding", new Vector3(f.X0, y, f.Z0 - T), new Vector3(gateX0, y + H, f.Z0 + T), c, SurfaceLayer.Wood);
        kit.Box(kit.Props, "Site hoarding", new Vector3(gateX1, y, f.Z0 - T), new Vector3(f.X1, y + H, f.Z0 + T), c, SurfaceLayer.Wood);
    }

    // A lattice mast (one tall box), a jib reaching over the yard and a counterweight, all in site yellow.
    private static void TowerCrane(CityKit kit, Vector3 foot, float jibEndZ)
    {
        Color c = kit.Style.CraneColor;
        const float H = 34f;
        kit.Solid(kit.Props, "Crane mast", ShapeKind.Box, foot + new Vector3(0f, H * 0.5f, 0f), new Vector3(1.6f, H, 1.6f), c, SurfaceLayer.Metal);
        float top = foot.Y + H;
        // The jib runs from 8 north of the mast to jibEndZ in the south, as one box centred
        // between the two. jibEndZ must stay below jibStart, since their difference is the box's
        // length.
        float jibStart = foot.Z + 8f;
        kit.Detail(kit.Props, "Crane jib", ShapeKind.Box, new Vector3(foot.X, top + 0.6f, (jibStart + jibEndZ) * 0.5f), new Vector3(1.2f, 1.2f, jibStart - jibEndZ), c);
        // Sits at the jib's short end, behind the mast, with its top 0.3 inside the jib so that no
        // gap shows.
        kit.Detail(kit.Props, "Crane counterweight", ShapeKind.Box, new Vector3(foot.X, top - 0.6f, jibStart - 1.5f), new Vector3(2.2f, 1.8f, 2.6f), kit.Style.StoneColor.Scaled(0.7f));
        kit.Detail(kit.Props, "Crane cab", ShapeKind.Box, new Vector3(foot.X + 1.4f, top - 1.2f, foot.Z - 1f), new Vector3(1.4f, 1.8f, 1.8f), Color.FromHex(0xE6E1D6));
        kit.Detail(kit.Props, "Crane warning light", ShapeKind.Sphere, new Vector3(foot.X, top + 1.8f, jibEndZ + 0.5f), new Vector3(0.5f, 0.5f, 0.5f), Color.FromHex(0xFF4A3A), unlit: true);
    }
}
