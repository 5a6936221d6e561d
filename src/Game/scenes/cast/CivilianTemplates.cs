using Duskport.Game.Actors;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// The template people in the street are copied from: a body on the civilians' layer with its walking
/// agent, walk cycle and footsteps, the civilian's own behaviour, the clean-up that removes it far from
/// the player, and the kerb manners that make it wait at red lights.
/// </summary>
internal static class CivilianTemplates
{
    public const float Radius = 0.3f;
    public const float BodyHeight = 1.75f;

    public static AudioClip LeftStep { get; } = ClipFactory.NoiseBurst("Footstep left", 0.05f, 0.25f, 0.18f, 61);

    public static AudioClip RightStep { get; } = ClipFactory.NoiseBurst("Footstep right", 0.05f, 0.22f, 0.18f, 62);

    public static AudioClip Scream { get; } = ClipFactory.Chirp("Scream", 900f, 1500f, 0.7f, 0.5f);

    public static AudioClip DeathCry { get; } = ClipFactory.Chirp("Death cry", 700f, 180f, 0.8f, 0.5f);

    public static SceneObject Build()
    {
        SceneObject c = SceneObject.CreateTemplate("Civilian");
        c.Layer = GameLayers.Civilians;

        AnimationController anim = PersonParts.KinematicBody(c, 1.2f, Radius, BodyHeight, out RigidBody body);
        body.Mass = 70f;
        FigurePoses.DeclareCivilian(anim);
        Footsteps(anim, CivilianGait.Walk);
        Footsteps(anim, CivilianGait.Run);

        NavigationAgent agent = c.AddComponent<NavigationAgent>();
        agent.Speed = 1.35f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 320f;
        agent.Radius = 0.35f;

        FigureMarker figure = c.AddComponent<FigureMarker>();
        figure.Kind = FigureKind.Person;
        figure.BindPose(FigurePoses.Civilian, anim);

        CiviliansAI ai = c.AddComponent<CiviliansAI>();
        ai.leftFootStep = LeftStep;
        ai.rightFootStep = RightStep;
        ai.scream = Scream;
        ai.death = DeathCry;

        DestroyGameObject cleanUp = c.AddComponent<DestroyGameObject>();
        cleanUp.human = true;
        cleanUp.myRoot = c;
        cleanUp.myBody = figure;

        c.AddComponent<PedestrianWalker>();
        c.AddComponent<CivilianGait>();
        return c;
    }

    /// <summary>Dresses a copy: its clothes, skin, hair, height, build and walking speed, from the game's random numbers.</summary>
    public static void Dress(SceneObject person)
    {
        FigureMarker? figure = person.GetComponent<FigureMarker>();
        if (figure != null)
        {
            figure.PrimaryColor = Pick(CivilianLooks.Tops);
            figure.SecondaryColor = Pick(CivilianLooks.Bottoms);
            figure.SkinColor = Pick(CivilianLooks.Skins);
            figure.HairColor = Pick(CivilianLooks.Hair);
            // Build comes from the height's draw, spread so the two look unrelated: dressing someone takes
            // no more from the game's random sequence than it did before people varied in breadth.
            float draw = GameRandom.Value;
            figure.Height = CivilianLooks.MinHeight + ((CivilianLooks.MaxHeight - CivilianLooks.MinHeight) * draw);
            float spread = draw * 97f;
            figure.Build = CivilianLooks.MinBuild + ((CivilianLooks.MaxBuild - CivilianLooks.MinBuild) * (spread - MathF.Floor(spread)));
        }

        NavigationAgent? agent = person.GetComponent<NavigationAgent>();
        if (agent != null)
        {
            agent.Speed = GameRandom.Range(CivilianLooks.MinWalk, CivilianLooks.MaxWalk);
        }
    }

    private static void Footsteps(AnimationController anim, string loop)
    {
        anim.LoopEvents.Add(new AnimationController.LoopEvent(loop, 0.25f, nameof(CiviliansAI.LeftFoot)));
        anim.LoopEvents.Add(new AnimationController.LoopEvent(loop, 0.75f, nameof(CiviliansAI.RightFoot)));
    }

    private static Color Pick(Color[] colors) => colors[GameRandom.Range(0, colors.Length)];
}
