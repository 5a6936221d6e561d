namespace Duskport.Platform.Vehicles;

/// <summary>Where the character is with respect to vehicles.</summary>
public enum DriveStage
{
    OnFoot,
    GettingIn,
    Seated,
    GettingOut,
}
