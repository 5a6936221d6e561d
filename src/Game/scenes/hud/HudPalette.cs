/*
 * Fixes the interface's colours in one place, each built by Color.FromHex from a hex colour and,
 * where given, an opacity from 0 to 1. The fields are readonly and set when the class initialises,
 * so code that copies a colour into an element, as UiKit does, shows an edited value only after a
 * rebuild. UiKit.TextButton takes its normal, hover and pressed looks from the Accent and
 * Secondary groups.
 */
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Hud;

/// <summary>The colours of the game's interface: dark harbour-night panels with a warm dusk accent.</summary>
internal static class HudPalette
{
    public static readonly Color Panel = Color.FromHex(0x0F1720, 0.82f);
    public static readonly Color PanelSolid = Color.FromHex(0x141E29);
    public static readonly Color Dim = Color.FromHex(0x05080C, 0.62f);
    public static readonly Color Accent = Color.FromHex(0xF2A93B);
    public static readonly Color AccentHover = Color.FromHex(0xFFC062);
    public static readonly Color AccentPressed = Color.FromHex(0xC9862A);
    /// <summary>
    /// Dark, because it is the caption colour on the bright Accent fill; a darker Accent would need
    /// this changed with it.
    /// </summary>
    public static readonly Color OnAccent = Color.FromHex(0x1B1207);
    public static readonly Color Text = Color.FromHex(0xF1F4F7);
    public static readonly Color TextDim = Color.FromHex(0xA8B6C4);
    public static readonly Color Secondary = Color.FromHex(0x24344A, 0.95f);
    public static readonly Color SecondaryHover = Color.FromHex(0x34507A, 0.98f);
    public static readonly Color SecondaryPressed = Color.FromHex(0x4A7BA8);
    public static readonly Color Health = Color.FromHex(0x4CC35A);
    /// <summary>
    /// Black at half opacity, so what lies behind still shows through.
    /// </summary>
    public static readonly Color Bar = Color.FromHex(0x000000, 0.5f);
    public static readonly Color Danger = Color.FromHex(0xE5484D);
    public static readonly Color Call = Color.FromHex(0x2FB357);
    public static readonly Color Punch = Color.FromHex(0xC9493C, 0.9f);
    public static readonly Color Kick = Color.FromHex(0xD9772F, 0.9f);
    public static readonly Color Jump = Color.FromHex(0x3A78C9, 0.9f);
    public static readonly Color Roll = Color.FromHex(0x6A58B8, 0.9f);
    public static readonly Color Gun = Color.FromHex(0x2F8C74, 0.9f);
    public static readonly Color Switch = Color.FromHex(0x4F6478, 0.9f);
    public static readonly Color Fire = Color.FromHex(0xE0452F, 0.92f);
}
