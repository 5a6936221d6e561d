namespace Duskport.Platform.Vehicles;

/// <summary>
/// The player's driving requests as the game's control bridge holds them. The package's controllers
/// and the drive-vehicle component read them instead of raw input when the on-screen controls are in use.
/// </summary>
public interface IDriveRequests
{
    /// <summary>True when the on-screen controls feed these values; false when the keyboard is read directly.</summary>
    bool TouchControls { get; }

    /// <summary>Forward throttle, 0 to 1.</summary>
    float AccelForward { get; }

    /// <summary>Reverse request, -1 to 0.</summary>
    float AccelBack { get; }

    /// <summary>Steering, -1 (left) to 1 (right).</summary>
    float SteerAmount { get; }

    bool HandBrake { get; }

    /// <summary>The power-shift (boost) request.</summary>
    bool Shift { get; }

    /// <summary>True asks to be in a vehicle, false asks to get out.</summary>
    bool Driving { get; }
}
