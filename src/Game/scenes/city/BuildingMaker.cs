/*
 * Splits an area into lots and raises one building on each, adding the parts to the kit's
 * Buildings group. Area gets the lots from StripLots or GridLots, asks Exposed which sides are
 * free of neighbours, then hands each lot to Warehouse or Building; Building stacks one or two
 * Body volumes and may add a roof unit and an awning. Shapes, heights and colours come from draws
 * on the kit, so the order of the calls affects which draw each feature gets. Two sets of sides
 * travel with a lot and must not be confused: Street says where doors and awnings may go, while
 * exposed says where trim may stick out.
 */
using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using static Duskport.Game.Scenes.City.DistrictLayout;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// Fills blocks with buildings: lots split with some jitter, alleys and courtyards; each building a darker
/// base, a facade body (towers step back), bands of lit and dark windows, a roof edge and roof clutter.
/// </summary>
internal static class BuildingMaker
{
    private const float FloorHeight = 3.2f;
    private const float WindowHeight = 0.95f;
    /// <summary>
    /// Limits the window boxes on one volume. Body widens the spacing in whole floors to stay
    /// within it, rather than leaving the top of a tall building bare.
    /// </summary>
    private const int MaxBands = 6;

    /// <summary>
    /// Street holds just the sides that are both on the outer edge of the area and named as street
    /// sides by the caller, so it can be None.
    /// </summary>
    private readonly record struct Lot(Rect2 Rect, Side Street);

    /// <summary>Builds the buildings of one area (a block inside its sidewalk, or a strip) facing streets on <paramref name="street"/>.</summary>
    public static void Area(CityKit kit, string name, Rect2 area, Side street, BlockKind kind)
    {
        List<Lot> lots = kind == BlockKind.Strip ? StripLots(kit, area, street) : GridLots(kit, area, street, kind);
        // One downtown lot is drawn as the tower. For other kinds -1 matches no index, so the
        // tower tests below are false.
        int tower = kind == BlockKind.Downtown ? kit.Range(0, lots.Count) : -1;
        int colour = -1;
        for (int i = 0; i < lots.Count; i++)
        {
            Side exposed = Exposed(lots, i);
            IReadOnlyList<Color> palette = kind == BlockKind.Warehouse ? kit.Style.WarehouseColors : kit.Style.FacadeColors;
            // The previous index is passed back in so that the pick can differ from the building
            // before; -1 means there is none yet.
            colour = kit.PickOther(palette.Count, colour);
            float height = Height(kit, kind, i == tower) * kit.Style.HeightScale;
            string n = name + " building " + (i + 1);
            if (kind == BlockKind.Warehouse)
            {
                Warehouse(kit, n, lots[i], exposed, height, palette[colour]);
            }
            else
            {
                // The height is already scaled here, so the style's HeightScale also decides how
                // many ordinary buildings pass 30 m and ask for a setback.
                Building(kit, n, lots[i], exposed, height, palette[colour], setback: i == tower || height > 30f);
            }
        }
    }

    /// <summary>
    /// Heights in metres before scaling. The downtown ranges do not overlap, so the tower, at 36 m
    /// or more, stands above its neighbours, which stay within 32 m.
    /// </summary>
    private static float Height(CityKit kit, BlockKind kind, bool tower) => kind switch
    {
        BlockKind.Downtown => tower ? kit.Range(36f, 46f) : kit.Range(15f, 32f),
        BlockKind.Residential => kit.Range(10f, 22f),
        BlockKind.Harbour => kit.Range(7.5f, 14f),
        BlockKind.Warehouse => kit.Range(7f, 9.5f),
        _ => kit.Range(10f, 27f),
    };

    private static void Building(CityKit kit, string name, Lot lot, Side exposed, float height, Color facade, bool setback)
    {
        DistrictStyle st = kit.Style;
        float y0 = KerbHeight;
        // The base is 30% of the height up to 3.6 m, a limit reached at 12 m: a 7.5 m building
        // gets a 2.25 m base. The line below keeps the whole building at least 6 m tall even when
        // the style scales heights down.
        float baseTop = y0 + MathF.Min(3.6f, height * 0.3f);
        float top = y0 + MathF.Max(height, 6f);
        Rect2 r = lot.Rect;
        kit.Box(kit.Buildings, name + " base", Grow(r, 0.12f, exposed), y0, baseTop, facade.Scaled(0.55f), SurfaceLayer.Concrete);

        // Narrow lots stay a single volume even when a setback is asked for, since the upper part
        // is inset by 2.5 m and would become too thin.
        bool stepped = setback && r.Width > 12f && r.Depth > 12f;
        // The step falls 55 to 70% of the way from the base to the top. For a 40 m tower with a
        // 3.6 m base that is about 23.6 to 29.1 m above the kerb.
        float split = stepped ? baseTop + ((top - baseTop) * kit.Range(0.55f, 0.7f)) : top;
        Color edge = Color.Lerp(Color.Lerp(facade, st.StoneColor, 0.5f), st.RoofColor, 0.3f);
        Body(kit, name, r, exposed, baseTop, split, facade, edge, firstBand: baseTop + 0.9f);
        if (stepped)
        {
            Rect2 upper = r.Inset(2.5f);
            Color upperFacade = Color.Lerp(facade, st.StoneColor, 0.18f);
            // The upper volume is inset from the lot's edges, so it touches no neighbour and its
            // trim may grow on all sides, whatever the lot below has exposed.
            Body(kit, name + " tower", upper, Side.All, split, top, upperFacade, edge, firstBand: split + 1.0f);
        }

        Rect2 roof = stepped ? r.Inset(2.5f) : r;
        if (kit.Chance(0.6f))
        {
            // The unit takes at most 30% of the roof in each direction, so a 10 m wide roof limits
            // it to 3 m. A cylinder uses w for both directions to stay round and ignores d.
            float w = MathF.Min(roof.Width * 0.3f, kit.Range(2f, 5f));
            float d = MathF.Min(roof.Depth * 0.3f, kit.Range(2f, 4f));
            float h = kit.Range(1.4f, 3f);
            Vector3 at = roof.Point(top + (h * 0.5f), kit.Range(0.3f, 0.7f), kit.Range(0.3f, 0.7f));
            ShapeKind shape = kit.Chance(0.35f) ? ShapeKind.Cylinder : ShapeKind.Box;
            kit.Detail(kit.Buildings, name + " roof unit", shape, at, new Vector3(w, h, shape == ShapeKind.Cylinder ? w : d), st.SteelColor.Scaled(0.85f));
        }

        // The street test must come first: FirstSide needs at least one side to choose from.
        if (lot.Street != Side.None && height < 34f && kit.Chance(0.45f))
        {
            Awning(kit, name, r, FirstSide(lot.Street, kit), baseTop);
        }
    }

    // One volume of a building: the facade box, window bands wrapped round it, its roof edge and roof.
    private static void Body(CityKit kit, string name, Rect2 r, Side exposed, float y0, float y1, Color facade, Color edge, float firstBand)
    {
        DistrictStyle st = kit.Style;
        kit.Box(kit.Buildings, name, r, y0, y1, facade, SurfaceLayer.Concrete);
        // Counts the bands that start no higher than 1.2 m below the top. With the first at 4.5 m
        // and the top at 20 m, 14.3 / 3.2 gives 4 whole steps, so 5 bands. A volume too short for
        // any gives zero or less, and the loop does not run.
        int floors = (int)MathF.Floor((y1 - 1.2f - firstBand) / FloorHeight) + 1;
        float step = FloorHeight;
        if (floors > MaxBands)
        {
            // Spacing stays a whole number of floors. With the first band at 4.5 m and the top at
            // 32 m there would be 9 bands, so the step doubles to 6.4 m and 5 remain.
            step = FloorHeight * MathF.Ceiling(floors / (float)MaxBands);
            floors = (int)MathF.Floor((y1 - 1.2f - firstBand) / step) + 1;
        }

        // One box through the whole volume shows as windows on each exposed side. It sticks out
        // 0.06 m, less than the base at 0.12 m and the roof edge at 0.22 m, so the layers do not
        // share a face.
        Rect2 band = Grow(r, 0.06f, exposed);
        for (int i = 0; i < floors; i++)
        {
            float y = firstBand + (i * step);
            // Stricter than the count above: a band needs 1.55 m from its foot to the top, its own
            // height plus 0.6 m of wall, so one that starts between 1.2 and 1.55 m below the top
            // is dropped here.
            if (y + WindowHeight > y1 - 0.6f)
            {
                break;
            }

            bool lit = kit.Chance(st.LitWindowShare);
            kit.Detail(kit.Buildings, name + " windows", ShapeKind.Box, new Vector3(band.CentreX, y + (WindowHeight * 0.5f), band.CentreZ),
                new Vector3(band.Width, WindowHeight, band.Depth), lit ? st.WindowLitColor : st.WindowDarkColor, unlit: lit);
        }

        // The roof edge caps the whole top: a cornice from the street, the roof from above.
        Rect2 rim = Grow(r, 0.22f, exposed);
        // Starts 0.05 m below the top so that it overlaps the walls instead of resting exactly on
        // them.
        Cap(kit, name + " roof edge", rim, y1 - 0.05f, y1 + 0.4f, edge);
    }

    private static void Warehouse(CityKit kit, string name, Lot lot, Side exposed, float height, Color walls)
    {
        DistrictStyle st = kit.Style;
        float y0 = KerbHeight;
        float top = y0 + height;
        Rect2 r = lot.Rect;
        kit.Box(kit.Buildings, name + " plinth", Grow(r, 0.1f, exposed), y0, y0 + 1f, walls.Scaled(0.5f), SurfaceLayer.Concrete);
        kit.Box(kit.Buildings, name, r, y0 + 1f, top, walls, SurfaceLayer.Metal);
        Rect2 band = Grow(r, 0.05f, exposed);
        // This strip spans 2.05 to 1.15 m below the top. In a 7 m warehouse its foot is 4.95 m
        // above the kerb, just clear of the doors, which end at 4.6 m; lower walls would make the
        // two overlap.
        kit.Detail(kit.Buildings, name + " clerestory", ShapeKind.Box, new Vector3(band.CentreX, top - 1.6f, band.CentreZ),
            new Vector3(band.Width, 0.9f, band.Depth), st.WindowDarkColor);
        Cap(kit, name + " roof edge", Grow(r, 0.2f, exposed), top - 0.05f, top + 0.35f, Color.Lerp(walls.Scaled(0.7f), st.RoofColor, 0.5f));

        // A roller door on each street side, above the loading plinth.
        Color door = Color.Lerp(st.SteelColor, walls, 0.3f);
        // Steps through the four side flags as the bits 1, 2, 4 and 8, so a corner lot gets a door
        // on each of its street sides. FirstSide relies on the same values.
        for (int s = 1; s <= 8; s <<= 1)
        {
            var side = (Side)s;
            if ((lot.Street & side) == 0)
            {
                continue;
            }

            bool alongX = side is Side.South or Side.North;
            float face = side switch { Side.West => r.X0, Side.East => r.X1, Side.South => r.Z0, _ => r.Z1 };
            float mid = alongX ? r.CentreX : r.CentreZ;
            float doorY = y0 + 1f + 1.8f;
            Vector3 at = alongX ? new Vector3(mid, doorY, face) : new Vector3(face, doorY, mid);
            // The door is centred on the wall plane, so half its 0.14 m thickness shows outside.
            // Its 3.6 m height, centred 1.8 m above the plinth, puts its foot exactly on the
            // plinth's top.
            Vector3 size = alongX ? new Vector3(5f, 3.6f, 0.14f) : new Vector3(0.14f, 3.6f, 5f);
            kit.Detail(kit.Buildings, name + " door", ShapeKind.Box, at, size, door);
        }
    }

    private static void Cap(CityKit kit, string name, Rect2 r, float y0, float y1, Color color)
        => kit.Detail(kit.Buildings, name, ShapeKind.Box, new Vector3(r.CentreX, (y0 + y1) * 0.5f, r.CentreZ), new Vector3(r.Width, y1 - y0, r.Depth), color);

    // A shop awning over the street side of the ground floor; its underside is well above head height.
    private static void Awning(CityKit kit, string name, Rect2 r, Side side, float baseTop)
    {
        bool alongX = side is Side.South or Side.North;
        float length = (alongX ? r.Width : r.Depth) * kit.Range(0.4f, 0.7f);
        float mid = alongX ? r.CentreX : r.CentreZ;
        // Hangs 0.45 m below the top of the base, but low bases would bring it down to head
        // height, so 2.9 m is the least.
        float y = MathF.Max(baseTop - 0.45f, 2.9f);
        // The 0.7 m shift is half the awning's 1.4 m depth, which puts its inner edge on the wall
        // line.
        Vector3 at = side switch
        {
            Side.South => new Vector3(mid, y, r.Z0 - 0.7f),
            Side.North => new Vector3(mid, y, r.Z1 + 0.7f),
            Side.West => new Vector3(r.X0 - 0.7f, y, mid),
            _ => new Vector3(r.X1 + 0.7f, y, mid),
        };
        Vector3 size = alongX ? new Vector3(length, 0.16f, 1.4f) : new Vector3(1.4f, 0.16f, length);
        SceneObject a = kit.Detail(kit.Buildings, name + " awning", ShapeKind.Box, at, size, kit.Pick(kit.Style.AwningColors));
        StreetFurniture.Shadow(a);
    }

    /// <summary>
    /// Draws one of the set sides at random, not the first. The caller must pass at least one side,
    /// since with none there is nothing to choose from.
    /// </summary>
    private static Side FirstSide(Side sides, CityKit kit)
    {
        Span<Side> options = stackalloc Side[4];
        int n = 0;
        for (int s = 1; s <= 8; s <<= 1)
        {
            if ((sides & (Side)s) != 0)
            {
                options[n++] = (Side)s;
            }
        }

        return options[kit.Range(0, n)];
    }

    // Full blocks: a grid of lots, sometimes split by an alley, inner sides pulled back into courtyards.
    private static List<Lot> GridLots(CityKit kit, Rect2 area, Side street, BlockKind kind)
    {
        int nx = kind switch
        {
            BlockKind.Warehouse => 2,
            BlockKind.Harbour => 3,
            BlockKind.Residential => kit.Chance(0.5f) ? 3 : 2,
            _ => kit.Chance(0.3f) ? 3 : 2,
        };
        int nz = kind == BlockKind.Warehouse ? 1 : 2;
        // Warehouses have one split line and full jitter, so it may fall anywhere from 25 to 75%
        // of the width; other kinds keep their lots closer to equal.
        float[] xs = Splits(kit, area.X0, area.X1, nx, kind == BlockKind.Warehouse ? 1f : 0.35f);
        float[] zs = Splits(kit, area.Z0, area.Z1, nz, 0.35f);
        var xGap = new float[nx + 1];
        for (int i = 1; i < nx; i++)
        {
            // Gaps belong to split lines, not lots, so both rows share them and an alley runs
            // straight through the block. The outer entries stay 0.
            xGap[i] = kind == BlockKind.Warehouse ? 3f : kit.Chance(0.35f) ? 2.6f : 0f;
        }

        var lots = new List<Lot>();
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                float x0 = xs[ix];
                float x1 = xs[ix + 1];
                float z0 = zs[iz];
                float z1 = zs[iz + 1];
                Side edge = Side.None;
                edge |= ix == 0 ? Side.West : Side.None;
                edge |= ix == nx - 1 ? Side.East : Side.None;
                edge |= iz == 0 ? Side.South : Side.None;
                edge |= iz == nz - 1 ? Side.North : Side.None;

                // Alleys: the gap is taken half from each side of the split line.
                if (ix > 0)
                {
                    x0 += xGap[ix] * 0.5f;
                }

                if (ix < nx - 1)
                {
                    x1 -= xGap[ix + 1] * 0.5f;
                }

                // Courtyards: the inner side of a two-deep grid steps back.
                if (nz == 2 && iz == 0 && z1 - z0 > 12f)
                {
                    // Takes up to 4 m but leaves the lot at least 11 m deep: a 13 m lot gives up 2
                    // m at most. Each lot draws its own amount, so the courtyard's edge is uneven.
                    z1 -= kit.Range(0f, MathF.Min(4f, z1 - z0 - 11f));
                }
                else if (nz == 2 && iz == 1 && z1 - z0 > 12f)
                {
                    z0 += kit.Range(0f, MathF.Min(4f, z1 - z0 - 11f));
                }

                lots.Add(new Lot(new Rect2(x0, z0, x1, z1), edge & street));
            }
        }

        return lots;
    }

    private static List<Lot> StripLots(CityKit kit, Rect2 area, Side street)
    {
        bool alongX = area.Width > area.Depth;
        float start = alongX ? area.X0 : area.Z0;
        float end = alongX ? area.X1 : area.Z1;
        var lots = new List<Lot>();
        float a = start;
        while (a < end - 0.01f)
        {
            float len = kit.Range(13f, 22f);
            // A remainder under 10 m is joined to this lot, so no sliver is left at the end. With
            // 22 m to go, a draw of 14 would leave 8, so the lot takes all 22. Setting b to end
            // exactly also ends the loop.
            float b = end - (a + len) < 10f ? end : a + len;
            Rect2 r = alongX ? new Rect2(a, area.Z0, b, area.Z1) : new Rect2(area.X0, a, area.X1, b);
            Side edge = alongX ? Side.South | Side.North : Side.West | Side.East;
            // The long sides are open for every lot, but only the first and last lots also have an
            // end side.
            edge |= a <= start + 0.01f ? (alongX ? Side.West : Side.South) : Side.None;
            edge |= b >= end - 0.01f ? (alongX ? Side.East : Side.North) : Side.None;
            lots.Add(new Lot(r, edge & street));
            a = b;
        }

        return lots;
    }

    private static float[] Splits(CityKit kit, float a, float b, int n, float jitter)
    {
        var s = new float[n + 1];
        s[0] = a;
        s[n] = b;
        float part = (b - a) / n;
        for (int i = 1; i < n; i++)
        {
            // With jitter j a line moves by at most half of j parts. For 0 to 60 in three parts at
            // 0.35, the first line falls between 16.5 and 23.5. Jitter up to 1 keeps the lines in
            // order.
            s[i] = a + (part * (i + kit.Range(-jitter, jitter) * 0.5f));
        }

        return s;
    }

    // Sides of a lot not touching another lot: only those are grown, so neighbours never share a face.
    private static Side Exposed(List<Lot> lots, int index)
    {
        Rect2 r = lots[index].Rect;
        Side exposed = Side.All;
        for (int j = 0; j < lots.Count; j++)
        {
            if (j == index)
            {
                continue;
            }

            Rect2 o = lots[j].Rect;
            // Requires a shared stretch of more than 0.01 m, so lots that only meet at a corner do
            // not count as touching. Any longer contact closes the whole side, even if part of it
            // is free.
            bool overlapZ = o.Z0 < r.Z1 - 0.01f && o.Z1 > r.Z0 + 0.01f;
            bool overlapX = o.X0 < r.X1 - 0.01f && o.X1 > r.X0 + 0.01f;
            if (overlapZ && MathF.Abs(o.X1 - r.X0) < 0.01f)
            {
                exposed &= ~Side.West;
            }

            if (overlapZ && MathF.Abs(o.X0 - r.X1) < 0.01f)
            {
                exposed &= ~Side.East;
            }

            if (overlapX && MathF.Abs(o.Z1 - r.Z0) < 0.01f)
            {
                exposed &= ~Side.South;
            }

            if (overlapX && MathF.Abs(o.Z0 - r.Z1) < 0.01f)
            {
                exposed &= ~Side.North;
            }
        }

        return exposed;
    }

    /// <summary>
    /// Moves only the given sides outward by d; the others stay on the lot line, where a
    /// neighbour's wall begins.
    /// </summary>
    private static Rect2 Grow(Rect2 r, float d, Side sides)
        => new(
            r.X0 - ((sides & Side.West) != 0 ? d : 0f),
            r.Z0 - ((sides & Side.South) != 0 ? d : 0f),
            r.X1 + ((sides & Side.East) != 0 ? d : 0f),
            r.Z1 + ((sides & Side.North) != 0 ? d : 0f));
}
