namespace Duskport.Platform.Animation;

/// <summary>A one-shot action a trigger starts (a punch, a roll), with its length and its events.</summary>
public sealed class AnimationAction
{
    internal readonly List<(float Time, string Method)> Events = [];

    public AnimationAction(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds the action plays.</summary>
    public float Length { get; }

    /// <summary>Calls a method by name on the object's behaviours when the action reaches a time.</summary>
    public AnimationAction AddEvent(float time, string methodName)
    {
        Events.Add((time, methodName));
        return this;
    }
}
