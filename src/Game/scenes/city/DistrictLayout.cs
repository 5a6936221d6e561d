namespace Duskport.Game.Scenes.City;

/// <summary>
/// The fixed street plan of the first district: a grid of avenues (running north, along Z) and streets
/// (running east, along X) between the sea to the south and rows of buildings closing the other sides.
/// </summary>
internal static class DistrictLayout
{
    /// <summary>Half the side of the square playable area, centred on the origin.</summary>
    public const float Bound = 120f;

    public const float RoadHalfWidth = 6f;
    public const float LaneOffset = 1.75f;
    public const float ParkingOffset = 4.8f;
    public const float SidewalkWidth = 4f;
    public const float KerbHeight = 0.18f;
    public const float KerbWidth = 0.3f;

    /// <summary>Top of the docks apron: a thin slab on the ground.</summary>
    public const float ApronTop = 0.02f;

    /// <summary>The quay line: land to the north, sea to the south.</summary>
    public const float QuayZ = -84f;

    public const float SeaLevel = -0.8f;
    public const float SeaBedTop = -4.5f;

    /// <summary>Distance from the kerb at which the walking loops run along the sidewalks.</summary>
    public const float WalkInset = 2.2f;

    /// <summary>Distance from the kerb of street furniture (lamps, bins).</summary>
    public const float FurnitureInset = 0.8f;

    /// <summary>Centre lines of the avenues (X), west to east.</summary>
    public static readonly float[] AvenueX = [-84f, -28f, 28f, 84f];

    /// <summary>Centre lines of the streets (Z), the harbour road first, south to north.</summary>
    public static readonly float[] StreetZ = [-57f, -3f, 51f, 100f];

    /// <summary>The three columns of full blocks between the avenues (X ranges).</summary>
    public static readonly (float X0, float X1)[] Columns = [(-78f, -34f), (-22f, 22f), (34f, 78f)];

    /// <summary>The three rows of full blocks between the streets (Z ranges).</summary>
    public static readonly (float Z0, float Z1)[] Rows = [(-51f, -9f), (3f, 45f), (57f, 94f)];

    public static readonly Rect2 WestStrip = new(-Bound, -51f, -90f, Bound);
    public static readonly Rect2 EastStrip = new(90f, -51f, Bound, Bound);
    public static readonly Rect2 NorthStrip = new(-90f, 106f, 90f, Bound);

    /// <summary>The sidewalk between the harbour road and the docks apron.</summary>
    public static readonly Rect2 DocksWalk = new(-Bound, -67f, Bound, -63f);

    public static readonly Rect2 Apron = new(-Bound, QuayZ, Bound, -67f);

    /// <summary>Driveways through the docks sidewalk, road level, X ranges.</summary>
    public static readonly (float X0, float X1)[] Driveways = [(-46f, -38f), (52f, 60f)];

    public static readonly Rect2 Pier = new(40f, -114f, 46f, QuayZ);

    public static Rect2 Block(int column, int row) => new(Columns[column].X0, Rows[row].Z0, Columns[column].X1, Rows[row].Z1);
}
