using System.Numerics;
using Duskport.Game.Scenes.Hud;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Menus;

/// <summary>Pieces the menu scenes share: a navigable canvas, the loading overlay, notices, Back buttons.</summary>
internal static class MenuKit
{
    /// <summary>A canvas over the screen that the keyboard and gamepad can walk through.</summary>
    public static SceneObject Canvas(SceneBuildContext context, string name, int sortOrder = 0, bool navigable = true)
    {
        SceneObject root = context.Create(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<UIRect>().Stretch();
        if (navigable)
        {
            root.AddComponent<MenuNavigator>();
        }

        return root;
    }

    /// <summary>The loading overlay: a full-screen panel with a line of text, hidden until a load begins.</summary>
    public static SceneObject Loading(Transform parent)
    {
        SceneObject overlay = UiKit.Modal("Loading", parent, Color.FromHex(0x070B10, 0.96f));
        UiKit.Label("Text", overlay.Transform, UiKit.Centre, new Vector2(0f, 0f), new Vector2(600f, 60f), "Loading…", 40f, HudPalette.Accent, bold: true);
        UiKit.Label("Hint", overlay.Transform, UiKit.Centre, new Vector2(0f, 56f), new Vector2(800f, 30f),
            "The harbour never sleeps.", 20f, HudPalette.TextDim);
        return overlay;
    }

    /// <summary>A notice line that hides itself after a moment; hidden until shown.</summary>
    public static SceneObject Notice(string name, Transform parent, Vector2 anchor, Vector2 position, string text, Color color, float seconds = 2f)
    {
        SceneObject box = UiKit.Panel(name, parent, anchor, position, new Vector2(520f, 48f), HudPalette.PanelSolid, 0.4f);
        UiKit.Fill("Text", box.Transform, text, 20f, color, bold: true);
        box.AddComponent<AutoHide>().Seconds = seconds;
        box.SetActive(false);
        return box;
    }

    /// <summary>A button Esc and the pad's B press too.</summary>
    public static UIButton Cancel(UIButton button)
    {
        button.Owner.AddComponent<UICancel>();
        return button;
    }

    /// <summary>The game's name as the menus show it.</summary>
    public static void Title(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        UiKit.Label("Game", parent, anchor, position, new Vector2(900f, size * 1.3f), "DUSKPORT", size, HudPalette.Accent, bold: true);
    }
}
