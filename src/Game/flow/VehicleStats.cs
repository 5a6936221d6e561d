using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>What a showroom vehicle costs in cash.</summary>
public sealed class VehicleStats : Component
{
    public int pointsPrice;
}
