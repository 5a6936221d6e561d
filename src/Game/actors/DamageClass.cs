namespace Duskport.Game.Actors;

/// <summary>Which kind of actor a hit is meant for; the sender picks it from the tag or the layer it struck.</summary>
public enum DamageClass
{
    /// <summary>Robots, and the gunmen that share their damage rules.</summary>
    Robot,
    Runner,
    Civilian,
}
