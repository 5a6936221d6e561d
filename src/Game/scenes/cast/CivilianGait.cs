using Duskport.Platform.Animation;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Picks a walking civilian's loop (idle, walk, run) from how fast its agent moves, and paces the
/// loop to the stride, so its footstep events fall with its feet.
/// </summary>
public sealed class CivilianGait : Behaviour
{
    /// <summary>Metres covered by one full walk cycle (two steps) at a height of 1.8 m.</summary>
    public const float StrideLength = 1.45f;

    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";

    private NavigationAgent? _agent;

    private AnimationController? _anim;

    protected override void OnStart()
    {
        _agent = GetComponent<NavigationAgent>();
        _anim = GetComponent<AnimationController>();
    }

    protected override void OnUpdate()
    {
        if (_agent == null || _anim == null)
        {
            return;
        }

        float speed = _agent.Enabled ? _agent.Velocity.Length() : 0f;
        _anim.Loop = speed < 0.15f ? Idle : speed > 2.4f ? Run : Walk;
        _anim.LoopPeriod = speed < 0.15f ? 1f : StrideLength / speed;
    }
}
