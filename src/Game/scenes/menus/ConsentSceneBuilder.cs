using System.Numerics;
using Duskport.Game.Menus;
using Duskport.Game.Scenes.Hud;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;
using Duskport.Platform.UI;
using static Duskport.Game.Scenes.Hud.UiKit;

namespace Duskport.Game.Scenes.Menus;

/// <summary>
/// Build index 0: the first-run consent dialog with its two links, and the ad manager, which
/// stays for the whole run (this scene is visited once per run).
/// </summary>
public static class ConsentSceneBuilder
{
    public static void Build(SceneBuildContext context)
    {
        AdSimulation.HouseAds = ShowroomLineup.HouseAds;
        context.Create("Ad manager").AddComponent<AdManager>();

        SceneObject back = MenuKit.Canvas(context, "Consent background", -1, navigable: false);
        Image(Stretch("Background", back.Transform), Color.FromHex(0x0B1016));
        MenuKit.Title(back.Transform, Centre, new Vector2(0f, -290f), 64f);

        SceneObject root = MenuKit.Canvas(context, "Consent");
        ConsentScript consent = root.AddComponent<ConsentScript>();
        consent.nextSceneIndex = GameBuildList.IntroIndex;
        consent.PrivacyPolicyLink = MenuLinks.PrivacyPolicy;
        consent.TermConditionsLink = MenuLinks.Terms;

        // The dialog is the first child; the script shows it when the question is still open.
        SceneObject dialog = Modal("Dialog", root.Transform, HudPalette.Dim);
        SceneObject box = Dialog(dialog, new Vector2(720f, 420f), "BEFORE YOU PLAY", HudPalette.Accent);
        Label("Text", box.Transform, TopCentre, new Vector2(0f, 150f), new Vector2(640f, 110f),
            "Duskport keeps your progress and settings on this computer. Its ads are the game's own, "
            + "shown without tracking. Do you accept the privacy policy and the terms?", 20f, HudPalette.Text);
        TextButton("Privacy policy", box.Transform, TopCentre, new Vector2(-150f, 250f), new Vector2(260f, 46f), "Privacy policy", false, consent.openPrivacyPolicy);
        TextButton("Terms", box.Transform, TopCentre, new Vector2(150f, 250f), new Vector2(260f, 46f), "Terms and conditions", false, consent.openTermPolicy);
        TextButton("Yes", box.Transform, TopCentre, new Vector2(-130f, 340f), new Vector2(220f, 58f), "Yes, I accept", true, consent.Yes);
        MenuKit.Cancel(TextButton("No", box.Transform, TopCentre, new Vector2(130f, 340f), new Vector2(220f, 58f), "No", false, consent.No));
    }
}
