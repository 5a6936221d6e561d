using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>What a showroom vehicle costs in cash, and the name and figures its showroom card shows.</summary>
public sealed class VehicleStats : Component
{
    public int pointsPrice;

    public string vehicleName = string.Empty;

    /// <summary>Top speed in km/h.</summary>
    public int topSpeed;

    /// <summary>Acceleration and handling from 0 to 1 (shown as five-step bars).</summary>
    public float acceleration;

    public float handling;
}
