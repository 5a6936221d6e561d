using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// The pieces the cast's people are put together from: the kinematic body a scripted person moves
/// with, and the figure the renderer draws for a person in given clothes.
/// </summary>
internal static class PersonParts
{
    /// <summary>
    /// Adds the animation controller with its death action, a spatial audio source, a kinematic upright
    /// body and a capsule standing on the object's origin; returns the controller.
    /// </summary>
    public static AnimationController KinematicBody(SceneObject person, float deathSeconds, float radius, float height, out RigidBody body)
    {
        AnimationController anim = person.AddComponent<AnimationController>();
        anim.DefineAction(AnimationNames.Dead, deathSeconds);
        AudioSource audio = person.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        body = person.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.FreezeRotation = true;
        CapsuleCollider capsule = person.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        return anim;
    }

    /// <summary>Adds a person's figure in the given clothes, skin, hair and height.</summary>
    public static FigureMarker Figure(SceneObject person, Color top, Color bottom, Color skin, Color hair, float height)
    {
        FigureMarker figure = person.AddComponent<FigureMarker>();
        figure.Kind = FigureKind.Person;
        figure.PrimaryColor = top;
        figure.SecondaryColor = bottom;
        figure.SkinColor = skin;
        figure.HairColor = hair;
        figure.Height = height;
        return figure;
    }
}
