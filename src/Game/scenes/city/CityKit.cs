using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.City;

/// <summary>
/// Makes the district's pieces: solids (a static box collider and a matching shape on one object) and
/// details (a shape only: paint, window bands, lamp glow, overhead parts), under the City's group parents.
/// Holds the seeded random source, so one style always gives the same layout.
/// </summary>
internal sealed class CityKit
{
    /// <summary>Tag of every surface a robot lands on and people walk on.</summary>
    public const string GroundTag = GameTags.Ground;

    private readonly Random _random;

    public CityKit(SceneBuildContext context, DistrictStyle style)
    {
        Context = context;
        Style = style;
        _random = new Random(style.Seed);
        Root = context.Create("City").Transform;

        // The district's evening light goes with it.
        RenderSettings light = Root.Owner.AddComponent<RenderSettings>();
        light.SunDirection = style.SunDirection;
        light.SunColor = style.SunColor;
        light.SkyLight = style.SkyLight;
        light.GroundLight = style.GroundLight;
        light.FogColor = style.FogColor;
        light.FogDensity = style.FogDensity;
        Ground = Group("Ground");
        Roads = Group("Roads");
        Buildings = Group("Buildings");
        Props = Group("Props");
        Lights = Group("Lights");
        Water = Group("Water");
    }

    /// <summary>The build of the scene the district goes into, for the roots beside the City.</summary>
    public SceneBuildContext Context { get; }

    public DistrictStyle Style { get; }

    public Transform Root { get; }
    public Transform Ground { get; }
    public Transform Roads { get; }
    public Transform Buildings { get; }
    public Transform Props { get; }
    public Transform Lights { get; }
    public Transform Water { get; }

    public int SolidCount { get; private set; }

    public int DetailCount { get; private set; }

    /// <summary>Lamps made so far; numbers their names.</summary>
    public int LampCount { get; set; }

    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    public bool Chance(float p) => _random.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    /// <summary>An index into a list of <paramref name="count"/> that differs from <paramref name="previous"/> when it can.</summary>
    public int PickOther(int count, int previous)
    {
        if (count <= 1)
        {
            return 0;
        }

        int i = _random.Next(count - 1);
        return i >= previous && previous >= 0 ? i + 1 : i;
    }

    /// <summary>An axis-aligned solid box between two corners.</summary>
    public SceneObject Box(Transform parent, string name, Vector3 min, Vector3 max, Color color, int layer, string? tag = null)
        => Solid(parent, name, ShapeKind.Box, (min + max) * 0.5f, max - min, color, layer, Quaternion.Identity, tag);

    /// <summary>An axis-aligned solid box on a ground rectangle, from <paramref name="y0"/> up to <paramref name="y1"/>.</summary>
    public SceneObject Box(Transform parent, string name, Rect2 r, float y0, float y1, Color color, int layer, string? tag = null)
        => Box(parent, name, new Vector3(r.X0, y0, r.Z0), new Vector3(r.X1, y1, r.Z1), color, layer, tag);

    public SceneObject Solid(Transform parent, string name, ShapeKind shape, Vector3 centre, Vector3 size, Color color, int layer, float yaw = 0f, string? tag = null)
        => Solid(parent, name, shape, centre, size, color, layer, Rotations.Euler(0f, yaw, 0f), tag);

    /// <summary>A solid: static box collider and shape of the same size, centred on the object.</summary>
    public SceneObject Solid(Transform parent, string name, ShapeKind shape, Vector3 centre, Vector3 size, Color color, int layer, Quaternion rotation, string? tag = null)
    {
        SceneObject obj = Place(parent, name, centre, rotation);
        obj.Layer = layer;
        if (tag is not null)
        {
            obj.Tag = tag;
        }

        obj.AddComponent<BoxCollider>().Size = size;
        ShapeRenderer r = obj.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        SolidCount++;
        return obj;
    }

    /// <summary>A shape with no collider: paint on a solid, a band on a facade, or something overhead.</summary>
    public SceneObject Detail(Transform parent, string name, ShapeKind shape, Vector3 centre, Vector3 size, Color color, bool unlit = false, float yaw = 0f)
    {
        SceneObject obj = Place(parent, name, centre, Rotations.Euler(0f, yaw, 0f));
        ShapeRenderer r = obj.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.Unlit = unlit;
        DetailCount++;
        return obj;
    }

    /// <summary>A flat detail lying on a surface at height <paramref name="y"/> (road paint, paths, inlays).</summary>
    public SceneObject Paint(Transform parent, string name, Rect2 r, float y, Color color)
        => Detail(parent, name, ShapeKind.Box, new Vector3(r.CentreX, y + 0.006f, r.CentreZ), new Vector3(r.Width, 0.012f, r.Depth), color);

    private Transform Group(string name) => new SceneObject(name, Root).Transform;

    private static SceneObject Place(Transform parent, string name, Vector3 centre, Quaternion rotation)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = centre;
        obj.Transform.Rotation = rotation;
        return obj;
    }
}
