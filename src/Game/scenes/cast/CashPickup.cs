using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Overlay;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// The cash pick-up: a bundle of notes turning and bobbing at knee height on the cash layer, with a
/// trigger the player's detector collects it through and a mark on the map.
/// </summary>
internal static class CashPickup
{
    public static readonly Color NoteGreen = Color.FromHex(0x4CC35A);

    /// <summary>Radius of the trigger around the bundle: a step off the line still picks it up.</summary>
    public const float PickRadius = 0.8f;

    public static SceneObject MakeTemplate()
    {
        SceneObject cash = SceneObject.CreateTemplate("Cash");
        cash.Layer = GameLayers.Cash;
        SphereCollider pick = cash.AddComponent<SphereCollider>();
        pick.IsTrigger = true;
        pick.Radius = PickRadius;
        pick.Center = new Vector3(0f, 0.5f, 0f);
        MinimapMarker m = cash.AddComponent<MinimapMarker>();
        m.Kind = MinimapMarkerKind.Cash;
        m.Color = NoteGreen;

        // The bundle turns on a child, so the trigger and the marker stay put.
        var bundle = new SceneObject("Bundle", cash.Transform);
        bundle.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        bundle.AddComponent<CashSpin>();
        Piece(bundle, "Notes", new Vector3(0f, 0f, 0f), new Vector3(0.42f, 0.16f, 0.22f), NoteGreen);
        Piece(bundle, "Top note", new Vector3(0.02f, 0.085f, 0.01f), new Vector3(0.4f, 0.012f, 0.2f), Color.FromHex(0x7BDB86));
        Piece(bundle, "Band", new Vector3(0f, 0f, 0f), new Vector3(0.07f, 0.172f, 0.232f), Color.FromHex(0xE8DFC4));
        return cash;
    }

    private static void Piece(SceneObject parent, string name, Vector3 local, Vector3 size, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        ShapeRenderer r = o.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Box;
        r.Size = size;
        r.Color = color;
        r.CastsShadow = true;
    }
}
