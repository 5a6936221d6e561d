namespace Duskport.Game.Scenes.Cast;

/// <summary>The vehicles the builder makes: body and wheels, engine and looks.</summary>
public enum VehicleKind
{
    Car,
    Jeep,
    Motorbike,
}
