using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// The waterfront: the docks apron with container yards, a gantry crane, crates and barrels; the quay wall
/// with its railing and bollards; the wooden pier on a stone base; the sea (a trigger tagged "SeaWater")
/// over a walled-in sea bed that carries the same tag; and, out of reach, a breakwater with a lighthouse
/// and the far shore.
/// </summary>
internal static class DocksMaker
{
    public const string SeaTag = GameTags.SeaWater;

    public static SceneObject Build(CityKit kit, DistrictPlaces places)
    {
        DistrictStyle st = kit.Style;
        kit.Box(kit.Ground, "Docks apron", Apron, 0f, ApronTop, st.ApronColor, SurfaceLayer.Concrete, CityKit.GroundTag);
        HarbourWalk(kit, places);
        ContainerYard(kit, -117f, -54f);
        ContainerYard(kit, 62f, 118f);
        GantryCrane(kit, -16f, -4f);

        float y = ApronTop;
        float[] coverX = [-41f, -19.5f, 1.5f, 21f];
        for (int i = 0; i < coverX.Length; i++)
        {
            StreetFurniture.CoverPost(kit, places, "Docks", new Vector3(coverX[i], y, -76f), Vector3.UnitZ, crates: true);
        }

        Vector2[] barrels = [new(-50.6f, -80.6f), new(-51.3f, -79.9f), new(-50.4f, -79.7f), new(33.2f, -71.2f), new(33.9f, -71.9f)];
        for (int i = 0; i < barrels.Length; i++)
        {
            StreetFurniture.Barrel(kit, kit.Props, new Vector3(barrels[i].X, y, barrels[i].Y));
        }

        for (int i = 0; i < 3; i++)
        {
            StreetFurniture.Bench(kit, kit.Props, new Vector3(8f + (i * 6f), y, -82.3f), -Vector3.UnitZ);
        }

        StreetFurniture.Lamp(kit, new Vector3(-85f, y, -69.5f), -Vector3.UnitZ, 11f);
        StreetFurniture.Lamp(kit, new Vector3(90f, y, -69.5f), -Vector3.UnitZ, 11f);

        places.Walks.Add(new WaypointLoop("Docks quay",
        [
            new(-48f, y, -81f), new(-30f, y, -81f), new(-10f, y, -81f), new(10f, y, -81f), new(30f, y, -81f),
            new(30f, y, -70.5f), new(10f, y, -70.5f), new(-10f, y, -70.5f), new(-30f, y, -70.5f), new(-48f, y, -70.5f),
        ]));
        places.Drops.Add(new DropZone("Docks apron", new Vector3(-30f, y, -76f), 4.5f));
        places.Missions.Add(new Spot("Docks gate", new Vector3(-42f, y, -70f), Vector3.UnitZ));
        places.Missions.Add(new Spot("Harbour walk", new Vector3(-10f, KerbHeight, DocksWalk.CentreZ), Vector3.UnitZ));
        places.Missions.Add(new Spot("Docks crane", new Vector3(-10f, y, -76f), -Vector3.UnitZ));

        Quay(kit);
        PierBuild(kit, places);
        SceneObject sea = Sea(kit);
        Scenery(kit);
        return sea;
    }

    // The sidewalk between harbour road and apron, cut by two driveways, with lamps over the road.
    private static void HarbourWalk(CityKit kit, DistrictPlaces places)
    {
        Rect2 w = DocksWalk;
        Color c = kit.Style.SidewalkColor;
        float a = Driveways[0].X0;
        float b = Driveways[0].X1;
        float d = Driveways[1].X0;
        float e = Driveways[1].X1;
        StreetMaker.Slab(kit, "Harbour walk", new Rect2(w.X0, w.Z0, a, w.Z1), Side.North | Side.South | Side.East, c);
        StreetMaker.Slab(kit, "Harbour walk", new Rect2(b, w.Z0, d, w.Z1), Side.All, c);
        StreetMaker.Slab(kit, "Harbour walk", new Rect2(e, w.Z0, w.X1, w.Z1), Side.North | Side.South | Side.West, c);
        float[] lamps = [-100f, -70f, -20f, 20f, 75f, 105f];
        for (int i = 0; i < lamps.Length; i++)
        {
            StreetFurniture.Lamp(kit, new Vector3(lamps[i], KerbHeight, w.Z1 - FurnitureInset), Vector3.UnitZ);
        }

        float z = w.Z1 - WalkInset;
        places.Walks.Add(new WaypointLoop("Harbour walk",
        [
            new(b + 1.5f, KerbHeight, z), new(10f, KerbHeight, z), new(d - 1.5f, KerbHeight, z),
        ]));
    }

    // Rows of containers along the quay, some stacked two high, with gaps to walk between.
    private static void ContainerYard(CityKit kit, float x0, float x1)
    {
        float[] rows = [-81.2f, -76.8f, -72.4f];
        for (int r = 0; r < rows.Length; r++)
        {
            float x = x0 + kit.Range(0f, 1.5f);
            while (true)
            {
                float scale = kit.Chance(0.3f) ? 2f : 1f;
                float len = StreetFurniture.ContainerSize.X * scale;
                if (x + len > x1)
                {
                    break;
                }

                var foot = new Vector3(x + (len * 0.5f), ApronTop, rows[r]);
                StreetFurniture.Container(kit, kit.Props, foot, alongZ: false, scale);
                if (kit.Chance(0.4f))
                {
                    StreetFurniture.Container(kit, kit.Props, foot + new Vector3(0f, StreetFurniture.ContainerSize.Y, 0f), alongZ: false, scale);
                }

                x += len + (kit.Chance(0.35f) ? kit.Range(1.6f, 3f) : 0.3f);
            }
        }
    }

    // A portal crane straddling the quay edge: four legs, two girders out over the water, a cab.
    private static void GantryCrane(CityKit kit, float xa, float xb)
    {
        Color c = kit.Style.CraneColor;
        const float H = 18f;
        float y = ApronTop;
        float[] legZ = [-82.5f, -69f];
        for (int i = 0; i < 2; i++)
        {
            kit.Solid(kit.Props, "Gantry leg", ShapeKind.Box, new Vector3(xa, y + (H * 0.5f), legZ[i]), new Vector3(1f, H, 1f), c, SurfaceLayer.Metal);
            kit.Solid(kit.Props, "Gantry leg", ShapeKind.Box, new Vector3(xb, y + (H * 0.5f), legZ[i]), new Vector3(1f, H, 1f), c, SurfaceLayer.Metal);
        }

        float z0 = -100f;
        float z1 = -68f;
        kit.Detail(kit.Props, "Gantry girder", ShapeKind.Box, new Vector3(xa, y + H + 0.7f, (z0 + z1) * 0.5f), new Vector3(1.2f, 1.4f, z1 - z0), c);
        kit.Detail(kit.Props, "Gantry girder", ShapeKind.Box, new Vector3(xb, y + H + 0.7f, (z0 + z1) * 0.5f), new Vector3(1.2f, 1.4f, z1 - z0), c);
        kit.Detail(kit.Props, "Gantry beam", ShapeKind.Box, new Vector3((xa + xb) * 0.5f, y + H + 0.7f, -69f), new Vector3(xb - xa + 1.2f, 1.4f, 1.2f), c);
        kit.Detail(kit.Props, "Gantry beam", ShapeKind.Box, new Vector3((xa + xb) * 0.5f, y + H + 0.7f, -82.5f), new Vector3(xb - xa + 1.2f, 1.4f, 1.2f), c);
        kit.Detail(kit.Props, "Gantry cab", ShapeKind.Box, new Vector3((xa + xb) * 0.5f, y + H - 1.2f, -88f), new Vector3(3f, 2.4f, 3f), Color.FromHex(0xE6E1D6));
        kit.Detail(kit.Props, "Gantry hoist", ShapeKind.Box, new Vector3((xa + xb) * 0.5f, y + H - 6f, -88f), new Vector3(0.1f, 9f, 0.1f), kit.Style.MetalColor);
    }

    /// <summary>Top of the railing along the quay's outer edge: higher than a jump, so nobody walks or hops into the sea.</summary>
    public const float QuayRailTop = 1.7f;

    // The quay wall, its top a low lip at the water's edge, split where the pier meets it, with a steel
    // railing along its outer edge; bollards along the middle stretch.
    private static void Quay(CityKit kit)
    {
        Color c = kit.Style.QuayColor;
        kit.Box(kit.Water, "Quay wall", new Vector3(-160f, -5f, QuayZ - 1f), new Vector3(Pier.X0, 0.2f, QuayZ), c, SurfaceLayer.Concrete, CityKit.GroundTag);
        kit.Box(kit.Water, "Quay wall", new Vector3(Pier.X1, -5f, QuayZ - 1f), new Vector3(160f, 0.2f, QuayZ), c, SurfaceLayer.Concrete, CityKit.GroundTag);
        Color steel = kit.Style.SteelColor;
        kit.Box(kit.Water, "Quay railing", new Vector3(-Bound, 0.2f, QuayZ - 1f), new Vector3(Pier.X0, QuayRailTop, QuayZ - 0.92f), steel, SurfaceLayer.Metal);
        kit.Box(kit.Water, "Quay railing", new Vector3(Pier.X1, 0.2f, QuayZ - 1f), new Vector3(Bound, QuayRailTop, QuayZ - 0.92f), steel, SurfaceLayer.Metal);
        for (float x = -48f; x <= 30f; x += 6f)
        {
            if (MathF.Abs(x + 16f) < 1.6f || MathF.Abs(x + 4f) < 1.6f)
            {
                continue;
            }

            StreetFurniture.Shadow(kit.Solid(kit.Water, "Bollard", ShapeKind.Cylinder, new Vector3(x, ApronTop + 0.3f, QuayZ + 0.45f), new Vector3(0.35f, 0.6f, 0.35f),
                kit.Style.MetalColor, SurfaceLayer.Metal));
        }
    }

    private static void PierBuild(CityKit kit, DistrictPlaces places)
    {
        DistrictStyle st = kit.Style;
        Rect2 p = Pier;
        const float Top = 0.05f;
        kit.Box(kit.Water, "Pier deck", p, -0.3f, Top, st.WoodColor, SurfaceLayer.Wood, CityKit.GroundTag);

        // A stone core under the deck down to the sea bed: nothing slips under the pier, and the walk
        // grid still finds the deck as the pier's floor.
        kit.Box(kit.Water, "Pier base", new Rect2(p.X0, p.Z0, p.X1, p.Z1), SeaBedTop - 2f, -0.3f, st.QuayColor, SurfaceLayer.Concrete);

        // The side rails run on to the quay railing, so there is no gap at the corner.
        kit.Box(kit.Water, "Pier rail", new Vector3(p.X0, Top, p.Z0 + 0.1f), new Vector3(p.X0 + 0.1f, Top + 1f, QuayZ - 0.92f), st.DarkWoodColor, SurfaceLayer.Wood);
        kit.Box(kit.Water, "Pier rail", new Vector3(p.X1 - 0.1f, Top, p.Z0 + 0.1f), new Vector3(p.X1, Top + 1f, QuayZ - 0.92f), st.DarkWoodColor, SurfaceLayer.Wood);
        kit.Box(kit.Water, "Pier rail", new Vector3(p.X0, Top, p.Z0), new Vector3(p.X1, Top + 1f, p.Z0 + 0.1f), st.DarkWoodColor, SurfaceLayer.Wood);
        StreetFurniture.Lamp(kit, new Vector3(p.X0 + 0.45f, Top, p.Z1 - 12f), Vector3.UnitX, 4.5f);
        StreetFurniture.Lamp(kit, new Vector3(p.X1 - 0.45f, Top, p.Z1 - 22f), -Vector3.UnitX, 4.5f);
        StreetFurniture.Crates(kit, kit.Water, new Vector3(p.X1 - 1.4f, Top, p.Z0 + 1.7f), Vector3.UnitX, 1);
        StreetFurniture.Barrel(kit, kit.Water, new Vector3(p.X0 + 1f, Top, p.Z0 + 1.2f));
        places.Missions.Add(new Spot("Pier end", new Vector3(p.CentreX - 0.5f, Top, p.Z0 + 3.5f), -Vector3.UnitZ));
    }

    /// <summary>How far the sea bed reaches: well past the pier's end and either end of the quay.</summary>
    public const float SeaBedSouth = -150f;

    public const float SeaBedHalfWidth = 170f;

    // Deep water: the sea is a trigger over the whole bay; below it one sea bed with the same tag, so
    // whatever sinks through the water strikes something tagged as sea, walled round at its far edges
    // so nothing slides off it. The pier stands on its own base, so the bed keeps off its footprint.
    private static SceneObject Sea(CityKit kit)
    {
        var sea = new SceneObject("Sea", kit.Water) { Tag = SeaTag };
        const float Bottom = SeaBedTop;
        var size = new Vector3(1200f, SeaLevel - Bottom, 700f);
        sea.Transform.Position = new Vector3(0f, (SeaLevel + Bottom) * 0.5f, QuayZ - 0.5f - (size.Z * 0.5f));
        BoxCollider trigger = sea.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        ShapeRenderer r = sea.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Box;
        r.Size = size;
        r.Color = kit.Style.WaterColor;
        r.Unlit = true;

        Color bed = Color.FromHex(0x3A3A30);
        Rect2 p = Pier;
        const float W = SeaBedHalfWidth;
        const float S = SeaBedSouth;
        kit.Box(kit.Water, "Sea bed", new Vector3(-W, Bottom - 2f, S), new Vector3(p.X0, Bottom, QuayZ - 1f), bed, SurfaceLayer.Default, SeaTag);
        kit.Box(kit.Water, "Sea bed", new Vector3(p.X1, Bottom - 2f, S), new Vector3(W, Bottom, QuayZ - 1f), bed, SurfaceLayer.Default, SeaTag);
        kit.Box(kit.Water, "Sea bed", new Vector3(p.X0, Bottom - 2f, S), new Vector3(p.X1, Bottom, p.Z0), bed, SurfaceLayer.Default, SeaTag);
        kit.Box(kit.Water, "Sea bed rim", new Vector3(-W - 1f, Bottom - 2f, S - 1f), new Vector3(W + 1f, SeaLevel - 0.2f, S), bed, SurfaceLayer.Default, SeaTag);
        kit.Box(kit.Water, "Sea bed rim", new Vector3(-W - 1f, Bottom - 2f, S), new Vector3(-W, SeaLevel - 0.2f, QuayZ - 1f), bed, SurfaceLayer.Default, SeaTag);
        kit.Box(kit.Water, "Sea bed rim", new Vector3(W, Bottom - 2f, S), new Vector3(W + 1f, SeaLevel - 0.2f, QuayZ - 1f), bed, SurfaceLayer.Default, SeaTag);
        return sea;
    }

    // Out beyond the playable area: a breakwater with a lighthouse, and the far shore to the east.
    private static void Scenery(CityKit kit)
    {
        DistrictStyle st = kit.Style;
        kit.Detail(kit.Water, "Breakwater", ShapeKind.Box, new Vector3(-165f, 0.3f, -158f), new Vector3(190f, 2.6f, 8f), st.QuayColor);
        var foot = new Vector3(-66f, 1.6f, -158f);
        kit.Detail(kit.Water, "Lighthouse", ShapeKind.Cylinder, foot + new Vector3(0f, 7f, 0f), new Vector3(3.2f, 14f, 3.2f), Color.FromHex(0xE8E2D6));
        kit.Detail(kit.Water, "Lighthouse band", ShapeKind.Cylinder, foot + new Vector3(0f, 9.5f, 0f), new Vector3(3.3f, 1.6f, 3.3f), Color.FromHex(0xB0322A));
        kit.Detail(kit.Lights, "Lighthouse lamp", ShapeKind.Cylinder, foot + new Vector3(0f, 15f, 0f), new Vector3(2.2f, 2f, 2.2f), st.LampColor, unlit: true);
        kit.Detail(kit.Water, "Lighthouse cap", ShapeKind.Sphere, foot + new Vector3(0f, 16.4f, 0f), new Vector3(2.8f, 1.6f, 2.8f), Color.FromHex(0xB0322A));
        kit.Detail(kit.Water, "Far shore", ShapeKind.Box, new Vector3(300f, 4f, -330f), new Vector3(320f, 12f, 160f), Color.FromHex(0x3F4A40));
        kit.Detail(kit.Water, "Far hills", ShapeKind.Sphere, new Vector3(260f, 2f, -420f), new Vector3(300f, 60f, 120f), Color.FromHex(0x4A5548));
    }
}
