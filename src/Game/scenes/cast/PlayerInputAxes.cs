using Duskport.Game.Shared;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Tells the character motor and the orbiting camera which of the game's input axes move the
/// character and turn the view; scenes and test rigs bind them through here.
/// </summary>
public static class PlayerInputAxes
{
    public static void Bind(CharacterMotor motor)
    {
        motor.HorizontalAxis = InputNames.HorizontalJoystick;
        motor.VerticalAxis = InputNames.VerticalJoystick;
    }

    public static void Bind(PlayerCamera camera)
    {
        camera.YawAxis = InputNames.CameraX;
        camera.PitchAxis = InputNames.CameraY;
        camera.MoveXAxis = InputNames.HorizontalJoystick;
        camera.MoveYAxis = InputNames.VerticalJoystick;
    }
}
