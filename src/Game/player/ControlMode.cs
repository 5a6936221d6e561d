namespace Duskport.Game.Player;

/// <summary>Which input path the vehicle package's controllers use.</summary>
public enum ControlMode
{
    simple = 1,
    touch = 2,
}
