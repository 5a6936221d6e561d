using System.Collections;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Game.Actors;

/// <summary>
/// Owns the robot's animation controller and keeps its idle pose varied: blends "Idle" towards a
/// randomly picked variation, holds it for 8 s and picks again.
/// </summary>
public sealed class EnemyRobotMover : Behaviour
{
    public AnimationController? animator;
    public int maxIdleAnim;
    public int random;

    protected override void OnCreate() => animator = GetComponent<AnimationController>();

    protected override void OnStart() => StartSequence(IdleBlend());

    private IEnumerator IdleBlend()
    {
        while (true)
        {
            int w;
            while (animator != null && random != (w = WholeIdle()))
            {
                yield return Wait.NextFrame;
                if (animator == null)
                {
                    break;
                }

                float idle = animator.GetFloat("Idle");
                if (w < random)
                {
                    animator.SetFloat(AnimationNames.Idle, idle + 0.01f);
                }
                else if (random < w)
                {
                    animator.SetFloat(AnimationNames.Idle, idle - 0.01f);
                }
            }

            yield return Wait.Seconds(8f);
            random = GameRandom.Range(0, maxIdleAnim);
        }
    }

    /// <summary>The whole part of "Idle", truncated towards zero.</summary>
    private int WholeIdle() => animator == null ? random : (int)animator.GetFloat("Idle");

    /// <summary>Stops the robot's navigation agent; the robot's animations call it by name.</summary>
    public void DisableThings()
    {
        EnemyRobotShooter? shooter = GetComponent<EnemyRobotShooter>();
        if (shooter != null && shooter.agent != null)
        {
            shooter.agent.Enabled = false;
        }
    }
}
