using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Game.Player;

/// <summary>The character on foot: action buttons, weapons, shooting mode and hit-scan shots.</summary>
public sealed class PlayerController : Behaviour
{
    public AnimationController? anim;
    public Transform? targetHitPoint;
    public SceneObject? mobilePhone;
    public bool shootModeStatus;
    public bool enableShooting = true;

    public void ShowShootingMode() => shootModeStatus = !shootModeStatus;
}
