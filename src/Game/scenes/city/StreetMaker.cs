using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>The street level: the road surface, raised sidewalk slabs with kerbs, road paint, parking bays,
/// traffic lanes, street lamps and the fences that close the harbour road at the district's edge.</summary>
internal static class StreetMaker
{
    /// <summary>The land under everything; the roads are where no sidewalk covers it.</summary>
    public static void RoadSurface(CityKit kit)
        => kit.Box(kit.Roads, "Road surface", new Rect2(-160f, QuayZ, 160f, Bound + 4f), -4f, 0f, kit.Style.RoadColor, SurfaceLayer.Concrete, CityKit.GroundTag);

    /// <summary>A sidewalk slab with kerbs on the given sides (the kerb is the slab's outer 0.3 m, in kerb stone).</summary>
    public static void Slab(CityKit kit, string name, Rect2 block, Side kerbs, Color top, float height = KerbHeight)
    {
        Rect2 inner = Inner(block, kerbs);
        kit.Box(kit.Ground, name, inner, 0f, height, top, SurfaceLayer.Concrete, CityKit.GroundTag);
        Kerbs(kit, name, block, kerbs, height);
    }

    /// <summary>A ring of sidewalk with kerbs all round, around an inner surface (lawn, dirt) of its own layer.</summary>
    public static Rect2 RingSlab(CityKit kit, string name, Rect2 block, Color inside, int insideLayer)
    {
        Rect2 k = block.Inset(KerbWidth);
        Rect2 i = block.Inset(SidewalkWidth);
        Color walk = kit.Style.SidewalkColor;
        kit.Box(kit.Ground, name + " south walk", new Rect2(k.X0, k.Z0, k.X1, i.Z0), 0f, KerbHeight, walk, SurfaceLayer.Concrete, CityKit.GroundTag);
        kit.Box(kit.Ground, name + " north walk", new Rect2(k.X0, i.Z1, k.X1, k.Z1), 0f, KerbHeight, walk, SurfaceLayer.Concrete, CityKit.GroundTag);
        kit.Box(kit.Ground, name + " west walk", new Rect2(k.X0, i.Z0, i.X0, i.Z1), 0f, KerbHeight, walk, SurfaceLayer.Concrete, CityKit.GroundTag);
        kit.Box(kit.Ground, name + " east walk", new Rect2(i.X1, i.Z0, k.X1, i.Z1), 0f, KerbHeight, walk, SurfaceLayer.Concrete, CityKit.GroundTag);
        kit.Box(kit.Ground, name, i, 0f, KerbHeight, inside, insideLayer, CityKit.GroundTag);
        Kerbs(kit, name, block, Side.All, KerbHeight);
        return i;
    }

    /// <summary>The loop along the middle of a block's sidewalk, clockwise from the south-west corner.</summary>
    public static void SidewalkLoop(DistrictPlaces places, string name, Rect2 block, float inset = WalkInset)
    {
        Rect2 r = block.Inset(inset);
        float y = KerbHeight;
        places.Walks.Add(new WaypointLoop(name,
        [
            new(r.X0, y, r.Z0), new(r.X0, y, r.CentreZ), new(r.X0, y, r.Z1), new(r.CentreX, y, r.Z1),
            new(r.X1, y, r.Z1), new(r.X1, y, r.CentreZ), new(r.X1, y, r.Z0), new(r.CentreX, y, r.Z0),
        ]));
    }

    /// <summary>A lamp near the middle of each side of a block, its light over the road, and a bin by the east one.</summary>
    public static void BlockLamps(CityKit kit, Rect2 block)
    {
        float y = KerbHeight;
        float d = FurnitureInset;
        StreetFurniture.Lamp(kit, new Vector3(block.CentreX + 4f, y, block.Z0 + d), -Vector3.UnitZ);
        StreetFurniture.Lamp(kit, new Vector3(block.CentreX - 4f, y, block.Z1 - d), Vector3.UnitZ);
        StreetFurniture.Lamp(kit, new Vector3(block.X0 + d, y, block.CentreZ - 4f), -Vector3.UnitX);
        StreetFurniture.Lamp(kit, new Vector3(block.X1 - d, y, block.CentreZ + 4f), Vector3.UnitX);
        StreetFurniture.Bin(kit, new Vector3(block.X1 - d, y, block.CentreZ + 6f));
    }

    /// <summary>Centre lines of every road stretch between junctions, and zebra crossings at the plaza.</summary>
    public static void Markings(CityKit kit)
    {
        Color line = kit.Style.LineColor;
        for (int a = 0; a < AvenueX.Length; a++)
        {
            for (int r = 0; r < Rows.Length; r++)
            {
                kit.Paint(kit.Roads, "Centre line", new Rect2(AvenueX[a] - 0.08f, Rows[r].Z0 + 1.5f, AvenueX[a] + 0.08f, Rows[r].Z1 - 1.5f), 0f, line);
            }
        }

        for (int s = 1; s < StreetZ.Length; s++)
        {
            for (int c = 0; c < Columns.Length; c++)
            {
                kit.Paint(kit.Roads, "Centre line", new Rect2(Columns[c].X0 + 1.5f, StreetZ[s] - 0.08f, Columns[c].X1 - 1.5f, StreetZ[s] + 0.08f), 0f, line);
            }
        }

        float harbour = StreetZ[0];
        float[] stretches = [-Bound, -90f, -78f, -34f, -22f, 22f, 34f, 78f, 90f, Bound];
        for (int i = 0; i < stretches.Length; i += 2)
        {
            kit.Paint(kit.Roads, "Centre line", new Rect2(stretches[i] + 1.5f, harbour - 0.08f, stretches[i + 1] - 1.5f, harbour + 0.08f), 0f, line);
        }

        // Zebra crossings on the four sides of the plaza: bars along the traffic, one after another across the road.
        Rect2 plaza = Block(1, 1);
        Zebra(kit, plaza.CentreX, StreetZ[1], alongX: true);
        Zebra(kit, plaza.CentreX, StreetZ[2], alongX: true);
        Zebra(kit, AvenueX[1], plaza.CentreZ, alongX: false);
        Zebra(kit, AvenueX[2], plaza.CentreZ, alongX: false);
    }

    /// <summary>Parking bays along the kerbs near the plaza and the harbour, painted and left empty.</summary>
    public static void Parking(CityKit kit, DistrictPlaces places)
    {
        // South side of the street below the plaza (traffic heading east), either side of the crossing.
        ParkingRow(kit, places, new Vector3(-17.5f, 0f, StreetZ[1] - ParkingOffset), Vector3.UnitX, 2);
        ParkingRow(kit, places, new Vector3(6.5f, 0f, StreetZ[1] - ParkingOffset), Vector3.UnitX, 2);

        // North side of the harbour road (traffic heading west).
        ParkingRow(kit, places, new Vector3(16.5f, 0f, StreetZ[0] + ParkingOffset), -Vector3.UnitX, 6);

        // East side of the avenue east of the plaza (traffic heading north), either side of the crossing.
        ParkingRow(kit, places, new Vector3(AvenueX[2] + ParkingOffset, 0f, 8f), Vector3.UnitZ, 2);
        ParkingRow(kit, places, new Vector3(AvenueX[2] + ParkingOffset, 0f, 29f), Vector3.UnitZ, 2);
    }

    /// <summary>Lane loops for traffic, driving on the right: the outer ring and the ring round the plaza, both ways.</summary>
    public static void TrafficLoops(DistrictPlaces places)
    {
        Vector2[] outer = [new(AvenueX[0], StreetZ[3]), new(AvenueX[3], StreetZ[3]), new(AvenueX[3], StreetZ[0]), new(AvenueX[0], StreetZ[0])];
        Vector2[] inner = [new(AvenueX[1], StreetZ[2]), new(AvenueX[2], StreetZ[2]), new(AvenueX[2], StreetZ[1]), new(AvenueX[1], StreetZ[1])];
        places.Traffic.Add(LaneLoop("Outer ring clockwise", outer, reverse: false));
        places.Traffic.Add(LaneLoop("Outer ring anticlockwise", outer, reverse: true));
        places.Traffic.Add(LaneLoop("Plaza ring clockwise", inner, reverse: false));
        places.Traffic.Add(LaneLoop("Plaza ring anticlockwise", inner, reverse: true));
    }

    /// <summary>Fences across the harbour road and the docks at the district's east and west edges, with barriers before them.</summary>
    public static void EdgeFences(CityKit kit, DistrictPlaces places)
    {
        for (int sign = -1; sign <= 1; sign += 2)
        {
            float x = sign * (Bound - 0.2f);
            // From over the quay wall to the first building, so nobody walks round either end.
            kit.Box(kit.Props, "Harbour gate fence", new Vector3(x - 0.05f, 0f, QuayZ - 1.2f), new Vector3(x + 0.05f, 2.4f, WestStrip.Z0 + SidewalkWidth),
                kit.Style.SteelColor, SurfaceLayer.Metal);
            Vector3 inward = new(-sign, 0f, 0f);
            for (int i = -1; i <= 1; i++)
            {
                Vector3 foot = new(sign * (Bound - 3f), 0f, StreetZ[0] + (i * 3.6f));
                if (i == 0)
                {
                    StreetFurniture.CoverPost(kit, places, "Harbour road", foot, inward, crates: false);
                }
                else
                {
                    StreetFurniture.Barrier(kit, kit.Props, foot, inward, 2.4f);
                }
            }

            // The road and the yards go on beyond the fence, out of reach.
            for (int i = 0; i < 3; i++)
            {
                float x0 = sign * (Bound + 8f + (i * 14f));
                float h = 7f + (i * 2.5f);
                kit.Detail(kit.Buildings, "Backdrop shed", ShapeKind.Box, new Vector3(x0, h * 0.5f, -76f), new Vector3(11f, h, 12f), kit.Pick(kit.Style.WarehouseColors));
            }
        }
    }

    private static void ParkingRow(CityKit kit, DistrictPlaces places, Vector3 start, Vector3 travel, int bays)
    {
        const float BayLength = 5.5f;
        Vector3 side = new(travel.Z, 0f, -travel.X);
        for (int i = 0; i <= bays; i++)
        {
            Vector3 p = start + (travel * (i * BayLength));
            Vector3 half = (side * 1.1f) + (travel * 0.06f);
            Vector3 a = p - half;
            Vector3 b = p + half;
            kit.Paint(kit.Roads, "Bay line", new Rect2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)), 0f, kit.Style.LineColor);
            if (i < bays)
            {
                places.Parking.Add(new Spot("Parking " + (places.Parking.Count + 1), p + (travel * (BayLength * 0.5f)), travel));
            }
        }
    }

    /// <summary>A zebra over a road at (<paramref name="x"/>, <paramref name="z"/>): bars along X (or Z), one after another across the road.</summary>
    public static void Zebra(CityKit kit, float x, float z, bool alongX, float halfLength = 1.6f)
    {
        const float Bars = 10;
        for (int i = 0; i < Bars; i++)
        {
            float across = -RoadHalfWidth + 0.9f + (i * 1.14f);
            Rect2 bar = alongX
                ? new Rect2(x - halfLength, z + across - 0.3f, x + halfLength, z + across + 0.3f)
                : new Rect2(x + across - 0.3f, z - halfLength, x + across + 0.3f, z + halfLength);
            kit.Paint(kit.Roads, "Crossing bar", bar, 0f, kit.Style.LineColor);
        }
    }

    // Corners in clockwise order (seen from above); lanes are on the right of the travel direction, and
    // long sides are split so that no two points are further than 30 m apart.
    private static WaypointLoop LaneLoop(string name, Vector2[] corners, bool reverse)
    {
        int n = corners.Length;
        var c = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            c[i] = reverse ? corners[n - 1 - i] : corners[i];
        }

        var points = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = c[(i + n - 1) % n];
            Vector2 here = c[i];
            Vector2 next = c[(i + 1) % n];
            Vector2 rin = RightOf(here - prev);
            Vector2 rout = RightOf(next - here);
            Vector2 corner = here + ((rin + rout) * LaneOffset);
            points.Add(new Vector3(corner.X, 0f, corner.Y));
            float length = Vector2.Distance(here, next);
            int parts = Math.Max(1, (int)MathF.Ceiling(length / 30f));
            for (int k = 1; k < parts; k++)
            {
                Vector2 p = Vector2.Lerp(here, next, k / (float)parts) + (rout * LaneOffset);
                points.Add(new Vector3(p.X, 0f, p.Y));
            }
        }

        return new WaypointLoop(name, points);
    }

    private static Vector2 RightOf(Vector2 d)
    {
        d = Vector2.Normalize(d);
        return new Vector2(d.Y, -d.X);
    }

    private static Rect2 Inner(Rect2 block, Side kerbs)
        => new(
            block.X0 + ((kerbs & Side.West) != 0 ? KerbWidth : 0f),
            block.Z0 + ((kerbs & Side.South) != 0 ? KerbWidth : 0f),
            block.X1 - ((kerbs & Side.East) != 0 ? KerbWidth : 0f),
            block.Z1 - ((kerbs & Side.North) != 0 ? KerbWidth : 0f));

    private static void Kerbs(CityKit kit, string name, Rect2 block, Side kerbs, float height)
    {
        Rect2 inner = Inner(block, kerbs);
        Color c = kit.Style.KerbColor;
        if ((kerbs & Side.South) != 0)
        {
            kit.Box(kit.Roads, name + " kerb", new Rect2(block.X0, block.Z0, block.X1, inner.Z0), 0f, height, c, SurfaceLayer.Concrete, CityKit.GroundTag);
        }

        if ((kerbs & Side.North) != 0)
        {
            kit.Box(kit.Roads, name + " kerb", new Rect2(block.X0, inner.Z1, block.X1, block.Z1), 0f, height, c, SurfaceLayer.Concrete, CityKit.GroundTag);
        }

        if ((kerbs & Side.West) != 0)
        {
            kit.Box(kit.Roads, name + " kerb", new Rect2(block.X0, inner.Z0, inner.X0, inner.Z1), 0f, height, c, SurfaceLayer.Concrete, CityKit.GroundTag);
        }

        if ((kerbs & Side.East) != 0)
        {
            kit.Box(kit.Roads, name + " kerb", new Rect2(inner.X1, inner.Z0, block.X1, inner.Z1), 0f, height, c, SurfaceLayer.Concrete, CityKit.GroundTag);
        }
    }
}
