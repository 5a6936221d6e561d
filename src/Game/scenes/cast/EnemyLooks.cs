/*
 * Holds the fixed colours that EnemyTemplates reads while it builds robots and gunmen, their
 * health bars and their map marks. Nothing here changes at run time.
 */
using Duskport.Game.Scenes.Hud;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Cast;

/// <summary>The colours that tell friend from foe: Kessler's grey robot soldiers, the red heavies, Rourke's dock gunmen.</summary>
internal static class EnemyLooks
{
    public static readonly Color RobotPlate = Color.FromHex(0x8E9AA6);
    public static readonly Color RobotJoint = Color.FromHex(0x3C444C);
    public static readonly Color HeavyPlate = Color.FromHex(0x8A3A32);
    public static readonly Color HeavyJoint = Color.FromHex(0x2E2A2A);
    public static readonly Color GunmanJacket = Color.FromHex(0x2E3136);
    public static readonly Color GunmanTrousers = Color.FromHex(0x1B1C20);
    public static readonly Color GunmanSkin = Color.FromHex(0xB07850);
    public static readonly Color GunmanBandana = Color.FromHex(0xB3261E);
    public static readonly Color Marker = Color.FromHex(0xFF4A3A);
    /// <summary>
    /// Both bar colours come from the HUD palette, so an edit there recolours the bars over
    /// enemies' heads as well.
    /// </summary>
    public static readonly Color RobotBar = HudPalette.Danger;
    public static readonly Color GunmanBar = HudPalette.Accent;
}
