/*
 * Turns the fixed street plan into scene objects and a District record that names its places.
 * Build runs from top to bottom and shares two objects with the makers it calls: the kit, which
 * creates and counts objects and holds the seeded random source, and the places collector, whose
 * lists fill step by step and end up in the record. EdgeRows and AddStreetSpots add to those same
 * lists, while KindOf picks the building kind for ordinary blocks. Order matters, as the pavement
 * paths are built from walking loops that earlier steps add.
 */
using System.Numerics;
using Duskport.Platform.Core;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// Builds the first district of Duskport, a harbour quarter at dusk, into the scene being built: streets
/// with kerbs and sidewalks, blocks of buildings, the plaza, the park, a building site, the docks and the
/// pier on the sea. Every solid is a static box collider with a matching shape; the layout is seeded.
/// </summary>
public static class DistrictBuilder
{
    /// <summary>
    /// Indexed by column from west to east, so it needs an entry for each of Columns; a fourth
    /// column without a fourth letter would throw in Build.
    /// </summary>
    private static readonly string[] ColumnNames = ["B", "C", "D"];

    /// <summary>Creates the district under a new "City" root of the scene being built and returns its named places.</summary>
    public static District Build(SceneBuildContext context, DistrictStyle? style = null)
    {
        style ??= DistrictStyle.Duskport;
        // One kit serves the whole build because its random source is a single sequence: adding or
        // moving a step that draws from it shifts the numbers later steps get, and the same seed
        // then gives another layout.
        var kit = new CityKit(context, style);
        var places = new DistrictPlaces();

        StreetMaker.RoadSurface(kit);
        // Replaced when the grid pass reaches block (1, 1); C# needs a starting value because it
        // cannot tell that the switch will get there.
        Vector3 plaza = Vector3.Zero;
        for (int row = 0; row < Rows.Length; row++)
        {
            for (int column = 0; column < Columns.Length; column++)
            {
                Rect2 block = Block(column, row);
                string name = "Block " + ColumnNames[column] + (row + 1);
                float inset = WalkInset;
                // Three of the nine blocks have their own maker: the plaza at C2, the park at B3
                // and the site at D1. The other six get a slab and buildings.
                switch ((column, row))
                {
                    case (1, 1):
                        plaza = PlazaMaker.Build(kit, places, block);
                        inset = PlazaMaker.LoopInset;
                        break;
                    case (0, 2):
                        ParkMaker.Build(kit, places, block);
                        break;
                    case (2, 0):
                        SiteMaker.Build(kit, places, block);
                        break;
                    default:
                        StreetMaker.Slab(kit, name, block, Side.All, style.SidewalkColor);
                        BuildingMaker.Area(kit, name, block.Inset(SidewalkWidth), Side.All, KindOf(column, row));
                        break;
                }

                // Stays after the switch so that the plaza's own inset is already in place; the
                // other blocks keep WalkInset.
                StreetMaker.SidewalkLoop(places, name, block, inset);
                StreetMaker.BlockLamps(kit, block);
            }
        }

        EdgeRows(kit, places);
        SceneObject sea = DocksMaker.Build(kit, places);
        StreetMaker.Markings(kit);
        StreetMaker.Parking(kit, places);
        StreetMaker.TrafficLoops(places);
        StreetMaker.EdgeFences(kit, places);
        RoadNetwork roads;
        using (context.Section("road graph"))
        {
            roads = RoadGraph.Build(kit);
        }

        List<Transform> pavements;
        Transform walkSpots;
        using (context.Section("pavement paths"))
        {
            // Needs the block loops from the grid pass and the row loops from EdgeRows, so a new
            // walking loop has to be added before this call.
            pavements = PavementPaths.Build(context, places.Walks, RoadGraph.LitJunctions, out walkSpots);
        }


        // Junction centres at road height, here (-28, 0, -57). District.Place looks through
        // mission spots first, so a drop zone needs a name no mission spot has.
        places.Drops.Add(new DropZone("Harbour junction", new Vector3(AvenueX[1], 0f, StreetZ[0]), 5f));
        places.Drops.Add(new DropZone("North junction", new Vector3(AvenueX[2], 0f, StreetZ[2]), 5f));
        AddStreetSpots(places);

        // Spawns must hold at least one entry by now, or index 0 throws. The counts are copied as
        // numbers, so objects the kit makes later are not in them.
        return new District
        {
            Root = kit.Root,
            Ground = kit.Ground,
            Roads = kit.Roads,
            Buildings = kit.Buildings,
            Props = kit.Props,
            Lights = kit.Lights,
            Water = kit.Water,
            PlayerSpawn = places.Spawns[0],
            PlayerSpawns = places.Spawns,
            PlazaCentre = plaza,
            WaypointLoops = places.Walks,
            TrafficLoops = places.Traffic,
            Traffic = roads,
            PavementPaths = pavements,
            WalkSpots = walkSpots,
            EnemyPosts = places.Posts,
            DropZones = places.Drops,
            MissionSpots = places.Missions,
            ParkingSpots = places.Parking,
            Sea = sea,
            SeaEdgeStart = new Vector3(-Bound, ApronTop, QuayZ),
            SeaEdgeEnd = new Vector3(Bound, ApronTop, QuayZ),
            SeaLevel = SeaLevel,
            Bounds = new AreaBounds(new Vector3(-Bound, SeaBedTop, -Bound), new Vector3(Bound, 60f, Bound)),
            SolidCount = kit.SolidCount,
            DetailCount = kit.DetailCount,
        };
    }

    /// <summary>
    /// Row 1 is Downtown in either outer column. From Build, only (1, 2) and (2, 2) reach the last
    /// arm, since the park and the site are handled before.
    /// </summary>
    private static BlockKind KindOf(int column, int row) => (column, row) switch
    {
        (0, 0) => BlockKind.Warehouse,
        (1, 0) => BlockKind.Harbour,
        (_, 1) => BlockKind.Downtown,
        _ => BlockKind.Residential,
    };

    // The rows of buildings that close the district on the west, east and north, with their sidewalks.
    private static void EdgeRows(CityKit kit, DistrictPlaces places)
    {
        DistrictStyle st = kit.Style;
        float y = KerbHeight;
        float walk = SidewalkWidth;
        StreetMaker.Slab(kit, "West row", WestStrip, Side.East | Side.South, st.SidewalkColor);
        StreetMaker.Slab(kit, "East row", EastStrip, Side.West | Side.South, st.SidewalkColor);
        StreetMaker.Slab(kit, "North row", NorthStrip, Side.South, st.SidewalkColor);
        BuildingMaker.Area(kit, "West row", new Rect2(WestStrip.X0, WestStrip.Z0 + walk, WestStrip.X1 - walk, Bound), Side.East | Side.South, BlockKind.Strip);
        BuildingMaker.Area(kit, "East row", new Rect2(EastStrip.X0 + walk, EastStrip.Z0 + walk, EastStrip.X1, Bound), Side.West | Side.South, BlockKind.Strip);
        // Runs from X -94 to 94, meeting the west and east building areas edge to edge, so the
        // corners close without overlap.
        BuildingMaker.Area(kit, "North row", new Rect2(WestStrip.X1 - walk, NorthStrip.Z0 + walk, EastStrip.X0 + walk, Bound), Side.South, BlockKind.Strip);

        float wx = WestStrip.X1 - WalkInset;
        float ex = EastStrip.X0 + WalkInset;
        float nz = NorthStrip.Z0 + WalkInset;
        float sz = WestStrip.Z0 + WalkInset;
        // Gives Z -40, -5, 30 and 65, as 100 is excluded; the east lamps stand 10 further north,
        // so the two sides are staggered.
        for (float z = -40f; z < 100f; z += 35f)
        {
            StreetFurniture.Lamp(kit, new Vector3(WestStrip.X1 - FurnitureInset, y, z), Vector3.UnitX);
            StreetFurniture.Lamp(kit, new Vector3(EastStrip.X0 + FurnitureInset, y, z + 10f), -Vector3.UnitX);
        }

        for (float x = -75f; x <= 75f; x += 30f)
        {
            StreetFurniture.Lamp(kit, new Vector3(x, y, NorthStrip.Z0 + FurnitureInset), -Vector3.UnitZ);
        }

        StreetFurniture.Lamp(kit, new Vector3(-105f, y, WestStrip.Z0 + FurnitureInset), -Vector3.UnitZ);
        StreetFurniture.Lamp(kit, new Vector3(105f, y, EastStrip.Z0 + FurnitureInset), -Vector3.UnitZ);

        // Straight sidewalks are walked there and back.
        places.Walks.Add(new WaypointLoop("West row walk", [new(-112f, y, sz), new(wx, y, sz), new(wx, y, 30f), new(wx, y, nz), new(wx, y, 30f), new(wx, y, sz)]));
        places.Walks.Add(new WaypointLoop("East row walk", [new(112f, y, sz), new(ex, y, sz), new(ex, y, 30f), new(ex, y, nz), new(ex, y, 30f), new(ex, y, sz)]));
        // Four points are enough here: closing the loop leads straight back from the east end to
        // the west end along the same line.
        places.Walks.Add(new WaypointLoop("North row walk", [new(wx, y, nz), new(-30f, y, nz), new(30f, y, nz), new(ex, y, nz)]));
    }

    private static void AddStreetSpots(DistrictPlaces places)
    {
        float y = KerbHeight;
        // Each spot is set 1.5 or 2.5 in from the kerb, within the sidewalk's width of 4, and
        // faces the road: this one stands at Z -10.5, looking north.
        places.Missions.Add(new Spot("Harbour market", new Vector3(0f, y, Rows[0].Z1 - 1.5f), Vector3.UnitZ));
        places.Missions.Add(new Spot("North avenue", new Vector3(0f, y, NorthStrip.Z0 + 1.5f), -Vector3.UnitZ));
        places.Missions.Add(new Spot("East towers", new Vector3(Columns[2].X1 - 1.5f, y, Rows[1].Z0 + 21f), Vector3.UnitX));
        places.Missions.Add(new Spot("West warehouses", new Vector3(Columns[0].X0 + 1.5f, y, -30f), -Vector3.UnitX));
        places.Missions.Add(new Spot("Residential corner", new Vector3(Columns[1].X1 - 2.5f, y, Rows[2].Z1 - 2.5f), Vector3.UnitZ));
    }
}
