namespace Duskport.Platform.Vehicles;

/// <summary>
/// The shooting side of a character on foot, as the player camera sees it: whether it aims and
/// whether it may fire. The game's player component implements it on the character's object.
/// </summary>
public interface IShootingTarget
{
    /// <summary>The character is in its aiming mode.</summary>
    bool InShootingMode { get; }

    /// <summary>Allows or blocks firing (the camera blocks it while the character moves in aiming mode).</summary>
    void SetShootingEnabled(bool enabled);
}
