/*
 * Polls the gunman or civilian on the same object each frame until one reports death, then
 * switches itself off and copies cashTemplate at that spot.
 */
using System.Numerics;
using Duskport.Game.Actors;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Cast;

/// <summary>Leaves a cash pick-up where its gunman or civilian falls, once.</summary>
public sealed class CashDrop : Behaviour
{
    public SceneObject? cashTemplate;

    private EnemyFireGrounded1? _gunman;

    private CiviliansAI? _civilian;

    protected override void OnStart()
    {
        _gunman = GetComponent<EnemyFireGrounded1>();
        _civilian = GetComponent<CiviliansAI>();
    }

    protected override void OnUpdate()
    {
        bool fallen = (_gunman != null && _gunman.dead) || (_civilian != null && _civilian.isDead);
        if (!fallen)
        {
            return;
        }

        // Switched off before the copy is made, and even with no template set, so later frames
        // cannot drop a second bundle.
        Enabled = false;
        if (cashTemplate != null)
        {
            Instantiate(cashTemplate, Transform.Position, Quaternion.Identity);
        }
    }
}
