namespace Duskport.Platform.Vehicles;

/// <summary>What drives a vehicle for one physics step, whoever sits at the wheel.</summary>
public struct VehicleInput
{
    /// <summary>-1 to 1: forward drive when positive; negative brakes, then reverses once stopped.</summary>
    public float Throttle;

    /// <summary>-1 (left) to 1 (right): where the steering should go; it eases there.</summary>
    public float Steer;

    /// <summary>0 to 1: foot brake on top of the throttle rule.</summary>
    public float Brake;

    public bool HandBrake;

    /// <summary>Power shift (boost) while held.</summary>
    public bool Shift;
}
