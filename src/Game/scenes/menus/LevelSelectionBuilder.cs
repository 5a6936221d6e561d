/*
 * Lays out the chapter screen and hands its parts to one LevelSelectionManager, which takes over
 * once the scene runs. The manager is created before the buttons because their listeners and the
 * Back button call it. Each pass of the loop builds one card, with a face, lock overlay, labels
 * and button, and stores the button in the manager's array. The loading overlay is added last, so
 * it draws over the cards.
 */
using System.Globalization;
using System.Numerics;
using Duskport.Game.Menus;
using Duskport.Game.Scenes.Chapters;
using Duskport.Game.Scenes.Hud;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// "LevelSelection": ten chapter buttons in two rows, each locked (disabled, with its lock overlay
/// as first child) until the saved progress opens it, Back to the main menu and the loading overlay.
/// </summary>
public static class LevelSelectionBuilder
{
    /// <summary>
    /// Sizes the button array and drives the loop, which also reads ChapterTable.Chapters at each
    /// index, so the table needs at least this many entries.
    /// </summary>
    public const int Chapters = 10;

    public static void Build(SceneBuildContext context)
    {
        SceneObject canvas = MenuKit.Canvas(context, "Chapter canvas");
        Image(Stretch("Background", canvas.Transform), Color.FromHex(0x0B1016));
        Panel("Band", canvas.Transform, Centre, new Vector2(0f, 20f), new Vector2(1280f, 360f), Color.FromHex(0x121B26), 0f);
        Label("Heading", canvas.Transform, TopCentre, new Vector2(0f, 90f), new Vector2(900f, 60f), "CHOOSE A CHAPTER", 46f, HudPalette.Accent, bold: true);
        Label("Hint", canvas.Transform, TopCentre, new Vector2(0f, 140f), new Vector2(900f, 30f),
            "Win a chapter to open the next. Marco calls with the chosen job once you are in the city.", 19f, HudPalette.TextDim);

        SceneObject managerObject = context.Create("Level selection");
        LevelSelectionManager manager = managerObject.AddComponent<LevelSelectionManager>();
        managerObject.AddComponent<AudioSource>();
        manager._audioClip = [SoundBank.Click];
        manager.levelbtns = new UIButton[Chapters];
        for (int i = 0; i < Chapters; i++)
        {
            // A fresh local for each pass, so each listener keeps its own chapter number.
            // Capturing i instead would leave all of them with its final value, 10.
            int number = i + 1;
            // Five columns centred on 0: i = 0 gives -380, i = 2 gives 0 and i = 4 gives 380, then
            // i = 5 starts again at -380. Y grows downwards, so -70 is the upper row.
            float x = ((i % 5) - 2f) * 190f;
            float y = i < 5 ? -70f : 110f;
            SceneObject o = Rect("Chapter " + number, canvas.Transform, Centre, new Vector2(x, y), new Vector2(170f, 150f));
            UIImage face = Image(o, HudPalette.Secondary, 0.18f);
            face.RaycastTarget = true;

            // The lock overlay is the first child: the manager hides it when the chapter opens.
            SceneObject lockOverlay = Panel("Lock", o.Transform, BottomCentre, new Vector2(0f, -8f), new Vector2(150f, 40f), Color.FromHex(0x05080C, 0.75f), 0.5f,
                new Vector2(0.5f, 1f));
            Icon("Lock icon", lockOverlay.Transform, new Vector2(0f, 0.5f), new Vector2(26f, 0f), 24f, "lock", HudPalette.TextDim);
            Label("Locked", lockOverlay.Transform, Centre, new Vector2(12f, 0f), new Vector2(100f, 30f), "Locked", 17f, HudPalette.TextDim, bold: true);

            Label("Caption", o.Transform, TopCentre, new Vector2(0f, 20f), new Vector2(150f, 26f), "Chapter", 17f, HudPalette.TextDim);
            Label("Number", o.Transform, Centre, new Vector2(0f, -16f), new Vector2(150f, 56f), number.ToString(CultureInfo.InvariantCulture), 48f, HudPalette.Text, bold: true);
            Label("Title", o.Transform, Centre, new Vector2(0f, 15f), new Vector2(164f, 22f), ChapterTable.Chapters[i].Title, 15f, HudPalette.Accent, bold: true);
            UIButton button = o.AddComponent<UIButton>();
            button.AddListener(() => manager.SelectChapter(number));
            button.Enabled = false;
            // Slot i holds chapter i + 1, so the array index is one less than the number passed to
            // SelectChapter.
            manager.levelbtns[i] = button;
        }

        MenuKit.Cancel(TextButton("Back", canvas.Transform, BottomLeft, new Vector2(120f, -60f), new Vector2(180f, 56f), "Back", false, manager.GoBack));
        manager.LoadingDialog = MenuKit.Loading(canvas.Transform).Transform;
    }
}
