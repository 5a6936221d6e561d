using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.City;

/// <summary>The district's small pieces: lamps, benches, bins, planters, trees, crates, barrels, containers, barriers.</summary>
internal static class StreetFurniture
{
    public const float LampHeight = 5.6f;
    public const float CrateSize = 1.1f;
    public static readonly Vector3 ContainerSize = new(6.06f, 2.6f, 2.44f);

    /// <summary>A lamp post on the floor at <paramref name="foot"/>, its light hanging out towards <paramref name="towards"/>.</summary>
    public static void Lamp(CityKit kit, Vector3 foot, Vector3 towards, float height = LampHeight)
    {
        int n = ++kit.LampCount;
        Vector3 f = Flat(towards);
        SceneObject pole = kit.Solid(kit.Props, "Lamp post " + n, ShapeKind.Cylinder, foot + new Vector3(0f, height * 0.5f, 0f),
            new Vector3(0.16f, height, 0.16f), kit.Style.MetalColor, SurfaceLayer.Metal);
        Shadow(pole);
        kit.Detail(kit.Lights, "Street light " + n, ShapeKind.Box, foot + (f * 0.55f) + new Vector3(0f, height - 0.1f, 0f),
            new Vector3(0.34f, 0.16f, 1.1f), kit.Style.LampColor, unlit: true, yaw: Yaw(f));
    }

    /// <summary>A wooden bench whose sitter looks along <paramref name="facing"/>; the seat is tagged "Seat".</summary>
    public static void Bench(CityKit kit, Transform parent, Vector3 foot, Vector3 facing)
    {
        Vector3 f = Flat(facing);
        float yaw = Yaw(f);
        SceneObject seat = kit.Solid(parent, "Bench", ShapeKind.Box, foot + new Vector3(0f, 0.23f, 0f), new Vector3(1.8f, 0.46f, 0.5f),
            kit.Style.WoodColor, SurfaceLayer.Wood, yaw, GameTags.Seat);
        Shadow(seat);
        kit.Solid(seat.Transform, "Bench back", ShapeKind.Box, foot - (f * 0.27f) + new Vector3(0f, 0.72f, 0f), new Vector3(1.8f, 0.52f, 0.08f),
            kit.Style.DarkWoodColor, SurfaceLayer.Wood, yaw);
    }

    public static void Bin(CityKit kit, Vector3 foot)
    {
        SceneObject bin = kit.Solid(kit.Props, "Bin", ShapeKind.Cylinder, foot + new Vector3(0f, 0.47f, 0f), new Vector3(0.55f, 0.94f, 0.55f),
            Color.FromHex(0x3E5446), SurfaceLayer.Metal);
        Shadow(bin);
    }

    /// <summary>A concrete planter, chest high, with a shrub on top: cover as well as greenery.</summary>
    public static void Planter(CityKit kit, Transform parent, Vector3 foot, float width = 1.6f, float depth = 1.6f, float yaw = 0f)
    {
        SceneObject box = kit.Solid(parent, "Planter", ShapeKind.Box, foot + new Vector3(0f, 0.45f, 0f), new Vector3(width, 0.9f, depth),
            kit.Style.StoneColor, SurfaceLayer.Concrete, yaw);
        Shadow(box);
        kit.Solid(box.Transform, "Shrub", ShapeKind.Sphere, foot + new Vector3(0f, 1.3f, 0f), new Vector3(width - 0.2f, 0.8f, depth - 0.2f),
            kit.Style.FoliageColor, SurfaceLayer.Dirt, yaw);
    }

    /// <summary>A tree: a wooden trunk and a crown high enough to walk under.</summary>
    public static void Tree(CityKit kit, Transform parent, Vector3 foot, float scale = 1f)
    {
        float trunk = 3.0f * scale;
        SceneObject t = kit.Solid(parent, "Tree", ShapeKind.Cylinder, foot + new Vector3(0f, trunk * 0.5f, 0f), new Vector3(0.42f * scale, trunk, 0.42f * scale),
            kit.Style.DarkWoodColor, SurfaceLayer.Wood);
        Shadow(t);
        float crown = 4.2f * scale;
        Color leaf = Color.Lerp(kit.Style.FoliageColor, kit.Style.LawnColor, kit.Range(0f, 0.6f));
        SceneObject c = kit.Detail(t.Transform, "Crown", ShapeKind.Sphere, foot + new Vector3(0f, trunk - 0.4f + (crown * 0.45f), 0f),
            new Vector3(crown, crown * 0.9f, crown), leaf);
        Shadow(c);
    }

    /// <summary>Crates side by side across <paramref name="facing"/>, one more on top at an end: cover 1.1 m high in the middle.</summary>
    public static float Crates(CityKit kit, Transform parent, Vector3 foot, Vector3 facing, int count)
    {
        Vector3 f = Flat(facing);
        Vector3 side = new(f.Z, 0f, -f.X);
        float yaw = Yaw(f);
        float s = CrateSize;
        for (int i = 0; i < count; i++)
        {
            float along = (i - ((count - 1) * 0.5f)) * (s + 0.04f);
            SceneObject crate = kit.Solid(parent, "Crate", ShapeKind.Box, foot + (side * along) + new Vector3(0f, s * 0.5f, 0f), new Vector3(s, s, s),
                CrateColor(kit), SurfaceLayer.Wood, yaw + kit.Range(-4f, 4f));
            Shadow(crate);
        }

        if (count >= 2)
        {
            // On an end crate of the row: one over the middle would stand 2.2 m tall in front of the
            // guard posted behind it and hide him from every shot.
            float end = (count - 1) * 0.5f * (s + 0.04f) * (kit.Range(-1f, 1f) < 0f ? -1f : 1f);
            kit.Solid(parent, "Crate", ShapeKind.Box, foot + (side * end) + new Vector3(0f, s * 1.5f, 0f), new Vector3(s, s, s),
                CrateColor(kit), SurfaceLayer.Wood, yaw + kit.Range(-10f, 10f));
        }

        return s;
    }

    public static void Barrel(CityKit kit, Transform parent, Vector3 foot)
    {
        Color c = kit.Pick(BarrelColors);
        SceneObject b = kit.Solid(parent, "Barrel", ShapeKind.Cylinder, foot + new Vector3(0f, 0.46f, 0f), new Vector3(0.62f, 0.92f, 0.62f), c, SurfaceLayer.Metal);
        Shadow(b);
    }

    /// <summary>A shipping container lying along X (or along Z when <paramref name="alongZ"/>), its floor at <paramref name="foot"/>.</summary>
    public static void Container(CityKit kit, Transform parent, Vector3 foot, bool alongZ, float lengthScale = 1f)
    {
        Vector3 size = ContainerSize with { X = ContainerSize.X * lengthScale };
        if (alongZ)
        {
            size = new Vector3(size.Z, size.Y, size.X);
        }

        kit.Solid(parent, "Container", ShapeKind.Box, foot + new Vector3(0f, size.Y * 0.5f, 0f), size, kit.Pick(kit.Style.ContainerColors), SurfaceLayer.Metal);
    }

    /// <summary>A concrete road barrier lying across <paramref name="facing"/>; 0.85 m high.</summary>
    public static void Barrier(CityKit kit, Transform parent, Vector3 foot, Vector3 facing, float length = 2f)
    {
        SceneObject b = kit.Solid(parent, "Barrier", ShapeKind.Box, foot + new Vector3(0f, 0.425f, 0f), new Vector3(length, 0.85f, 0.6f),
            kit.Style.StoneColor, SurfaceLayer.Concrete, Yaw(Flat(facing)));
        Shadow(b);
    }

    /// <summary>Cover with a guard post behind it: the post is on the far side from <paramref name="facing"/>.</summary>
    public static void CoverPost(CityKit kit, DistrictPlaces places, string area, Vector3 foot, Vector3 facing, bool crates)
    {
        Vector3 f = Flat(facing);
        float depth;
        if (crates)
        {
            depth = Crates(kit, kit.Props, foot, f, 3);
        }
        else
        {
            Barrier(kit, kit.Props, foot, f, 2.4f);
            depth = 0.6f;
        }

        places.Posts.Add(new CoverPost(area, foot - (f * ((depth * 0.5f) + 0.8f)), f));
    }

    public static SceneObject Shadow(SceneObject obj)
    {
        obj.GetComponent<ShapeRenderer>()!.CastsShadow = true;
        return obj;
    }

    public static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>The yaw in degrees that turns +Z onto the horizontal direction <paramref name="f"/>.</summary>
    public static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;

    private static Color CrateColor(CityKit kit) => Color.Lerp(kit.Style.WoodColor, Color.FromHex(0xA8844F), kit.Range(0f, 1f));

    private static readonly Color[] BarrelColors = [Color.FromHex(0x2F5E8C), Color.FromHex(0xA4402F), Color.FromHex(0x8A5A2B), Color.FromHex(0x4E6E46)];
}
