using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Render;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// One pose table per kind of figure: how the parameters the game's components set on a figure's
/// animation controller read as the stances and actions the renderer draws. The builders declare the
/// same parameters on each controller and bind the table, so a name that drifts fails at scene build.
/// </summary>
public static class FigurePoses
{
    /// <summary>The playable characters.</summary>
    public static readonly FigurePoseTable Player = new FigurePoseTable("character")
        .Action(AnimationNames.Punch, FigureAction.Punch)
        .Action(AnimationNames.Kick, FigureAction.Kick)
        .Action(AnimationNames.RollJump, FigureAction.Roll)
        .Action(AnimationNames.Jump, FigureAction.Jump)
        .Action(AnimationNames.Death, FigureAction.Death)
        .AfterTrigger(AnimationNames.Death, FigureStance.Dead)
        .Bool(AnimationNames.ShootingMode, FigureStance.Aiming)
        .Bool(AnimationNames.Fire, FigureStance.Firing)
        .Bool(AnimationNames.AttendCall, FigureStance.Phone)
        .LayerAbove(AnimationNames.PhoneLayer, 0.5f, FigureStance.Phone);

    /// <summary>Patrolling and dropped robots.</summary>
    public static readonly FigurePoseTable Robot = new FigurePoseTable("robot")
        .Action(AnimationNames.Dead, FigureAction.Death)
        .AfterTrigger(AnimationNames.Dead, FigureStance.Dead)
        .Bool(AnimationNames.Shoot, FigureStance.Aiming | FigureStance.Firing)
        .Bool(AnimationNames.Reload, FigureStance.Reloading)
        .Bool(AnimationNames.StartWalk, FigureStance.Walking)
        .FloatAbove(AnimationNames.Move, 0.5f, FigureStance.Walking)
        .Bool(AnimationNames.Electricuted, FigureStance.Shocked)
        .Bool(AnimationNames.Parachute, FigureStance.Parachute);

    /// <summary>Grounded gunmen behind cover.</summary>
    public static readonly FigurePoseTable Gunman = new FigurePoseTable("gunman")
        .Action(AnimationNames.Dead, FigureAction.Death)
        .AfterTrigger(AnimationNames.Dead, FigureStance.Dead)
        .Bool(AnimationNames.Shoot, FigureStance.Aiming | FigureStance.Firing)
        .Bool(AnimationNames.Reload, FigureStance.Reloading)
        .Bool(AnimationNames.Hide, FigureStance.Crouch)
        .Bool(AnimationNames.Walk, FigureStance.Walking);

    /// <summary>People in the streets.</summary>
    public static readonly FigurePoseTable Civilian = new FigurePoseTable("civilian")
        .Action(AnimationNames.Dead, FigureAction.Death)
        .AfterTrigger(AnimationNames.Dead, FigureStance.Dead)
        .Bool(AnimationNames.IsRun, FigureStance.Running);

    /// <summary>The runner of a chase.</summary>
    public static readonly FigurePoseTable Runner = new FigurePoseTable("runner")
        .Action(AnimationNames.Dead, FigureAction.Death)
        .AfterTrigger(AnimationNames.Dead, FigureStance.Dead)
        .Bool(AnimationNames.RunNow, FigureStance.Running)
        .Bool(AnimationNames.Hide, FigureStance.Crouch);

    /// <summary>Passengers: they walk and run by their own motion; nothing else to show.</summary>
    public static readonly FigurePoseTable Passenger = new FigurePoseTable("passenger");

    public static void DeclareRunner(AnimationController anim) => anim.DeclareParameters(AnimationNames.RunNow, AnimationNames.Hide);

    /// <summary>Declares the character's parameters on its controller (its actions are defined by the builder).</summary>
    public static void DeclarePlayer(AnimationController anim)
        => anim.DeclareParameters(AnimationNames.ShootingMode, AnimationNames.Fire, AnimationNames.AttendCall);

    public static void DeclareRobot(AnimationController anim)
        => anim.DeclareParameters(
            AnimationNames.Shoot,
            AnimationNames.Reload,
            AnimationNames.StartWalk,
            AnimationNames.Move,
            AnimationNames.Idle,
            AnimationNames.Electricuted,
            AnimationNames.Parachute);

    public static void DeclareCivilian(AnimationController anim) => anim.DeclareParameters(AnimationNames.IsRun);

    public static void DeclareGunman(AnimationController anim)
        => anim.DeclareParameters(AnimationNames.Shoot, AnimationNames.Reload, AnimationNames.Hide, AnimationNames.Walk, AnimationNames.Look);
}
