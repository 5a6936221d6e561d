namespace Duskport.Platform.Vehicles;

/// <summary>
/// Where the character motor takes one-shot requests from: the game's control bridge feeds it from
/// its buttons, so the motor never reads game state itself.
/// </summary>
public interface ICharacterRequests
{
    /// <summary>True once per jump asked for; the request is cleared by the call.</summary>
    bool ConsumeJump();
}
