using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>Tells the traffic manager, every frame, who the player is now (the character or the driven vehicle) and which camera follows them on foot.</summary>
public sealed class TrafficPlayerFeed : Behaviour
{
    public TrafficManager? Manager;

    // Late, after the game manager's updates and sequences, so a character placed this frame is known this frame.
    protected override void OnLateUpdate()
    {
        GameManager? game = GameManager.instance;
        if (Manager == null || game == null)
        {
            return;
        }

        Manager.PlayerObject = game.activePlayer;
        if (Manager.PlayerCamera == null && game.mainPlayerCam != null)
        {
            Manager.PlayerCamera = game.mainPlayerCam.Camera;
        }
    }
}
