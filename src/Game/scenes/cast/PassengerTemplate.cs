using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// A passenger: a person in their own clothes whose animation controller carries the run to the car
/// and the climb out, with the legs that carry those out.
/// </summary>
internal static class PassengerTemplate
{
    /// <summary>Long enough for the run to the door before the passenger is seated 5 s after the car stops.</summary>
    public const float RunToCarSeconds = 5f;

    public const float ExitCarSeconds = 4f;

    public static SceneObject Make(string name, Color top, Color bottom, Color skin, Color hair, float height)
    {
        SceneObject person = SceneObject.CreateTemplate(name);
        AnimationController anim = person.AddComponent<AnimationController>();
        anim.DefineAction(AnimationNames.RunToCar, RunToCarSeconds);
        anim.DefineAction(AnimationNames.ExitCar, ExitCarSeconds);
        person.AddComponent<CarPassenger>();
        FigureMarker figure = PersonParts.Figure(person, top, bottom, skin, hair, height);
        figure.BindPose(FigurePoses.Passenger, anim);
        return person;
    }
}
