using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Player;

/// <summary>The bridge between the on-screen controls and the vehicle package: request values and vehicle entry.</summary>
public sealed class GameControl : Behaviour, ICharacterRequests, IPlayerCameraRules
{
    public static GameControl? manager;
    public static float accelFwd;
    public static float accelBack;
    public static float steerAmount;
    public static bool shift;
    public static bool brake;
    public static bool driving;
    public static bool jump;

    public ControlMode controlMode = ControlMode.simple;

    static GameControl() => ProgramRun.Register(ResetStatics);

    bool IPlayerCameraRules.TouchControls => controlMode == ControlMode.touch;

    /// <summary>The active player's controller; none while the active player is a vehicle.</summary>
    IShootingTarget? IPlayerCameraRules.ActiveShooter
    {
        get
        {
            GameManager? game = GameManager.instance;
            if (game == null || game.activePlayer == null)
            {
                return null;
            }

            return game.activePlayer.GetComponent<PlayerController>();
        }
    }

    /// <summary>Back to the values of a fresh program start.</summary>
    public static void ResetStatics()
    {
        manager = null;
        accelFwd = 0f;
        accelBack = 0f;
        steerAmount = 0f;
        shift = false;
        brake = false;
        driving = false;
        jump = false;
    }

    /// <summary>The on-screen jump button.</summary>
    public void Jumping() => jump = true;

    /// <summary>
    /// The character motor takes the jump request here. Keyboard and on-screen jumps press the same
    /// "Jump" button, which the player controller turns into this request, so both modes read it.
    /// </summary>
    bool ICharacterRequests.ConsumeJump()
    {
        if (!jump)
        {
            return false;
        }

        jump = false;
        return true;
    }

    protected override void OnCreate()
    {
        manager = this;
        driving = false;
    }
}
