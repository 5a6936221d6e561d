/*
 * Turns an action name of the bindings table into the caption the player reads: a fixed wording
 * for seven names, and for the rest the name itself split at its capitals.
 */
using Duskport.Game.Shared;

namespace Duskport.Game.Menus;

/// <summary>What the controls list calls each action of the bindings table.</summary>
public static class ActionLabels
{
    public static string Of(string action) => action switch
    {
        InputNames.Punch => "Punch",
        InputNames.Kick => "Kick",
        InputNames.RollJump => "Roll",
        InputNames.Jump => "Jump",
        InputNames.ShowShootingMode => "Shooting mode",
        InputNames.SwitchWeapon => "Switch weapon",
        InputNames.FireBullet => "Fire",
        _ => Spaced(action),
    };

    // "MoveLeft" reads as "Move left".
    private static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // A space goes in only where a capital follows a non-capital, so a run of capitals
            // stays together: "AimUI" becomes "Aim uI".
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ').Append(char.ToLowerInvariant(c));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
