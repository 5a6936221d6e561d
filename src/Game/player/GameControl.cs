using Duskport.Platform.Core;

namespace Duskport.Game.Player;

/// <summary>The bridge between the on-screen controls and the vehicle package: request values and vehicle entry.</summary>
public sealed class GameControl : Behaviour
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

    protected override void OnCreate()
    {
        manager = this;
        driving = false;
    }
}
