using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// Makes a fight readable on the HUD: a hit marker over the crosshair for a moment after the
/// player's shot or blow lands, and a red marker on a ring round the middle of the screen that
/// points the way the last hurt came from, fading out.
/// </summary>
internal sealed class FightFeedback : Behaviour
{
    public SceneObject? hitMarker;

    public UIRect? damageMarker;

    public UIImage? damageImage;

    /// <summary>Seconds the hit marker shows.</summary>
    public float hitShowTime = 0.18f;

    /// <summary>Seconds the damage marker takes to fade.</summary>
    public float damageShowTime = 1.4f;

    /// <summary>Distance of the damage marker from the middle of the screen, reference pixels.</summary>
    public float ringRadius = 170f;

    protected override void OnUpdate()
    {
        float now = GameTime.Time;
        if (hitMarker != null)
        {
            bool show = now - HitFeedback.LastHitTime < hitShowTime;
            if (hitMarker.ActiveSelf != show)
            {
                hitMarker.SetActive(show);
            }
        }

        if (damageMarker == null)
        {
            return;
        }

        float age = now - HitFeedback.LastDamageTime;
        bool hurt = age < damageShowTime;
        if (damageMarker.Owner.ActiveSelf != hurt)
        {
            damageMarker.Owner.SetActive(hurt);
        }

        Camera? view = Camera.Main;
        if (!hurt || view == null)
        {
            return;
        }

        // The source's bearing relative to where the camera looks: 0 ahead, 90 to the right.
        Vector3 to = HitFeedback.LastDamageFrom - view.Transform.Position;
        Vector3 forward = view.Transform.Forward;
        float bearing = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        damageMarker.Position = new Vector2(MathF.Sin(bearing) * ringRadius, -MathF.Cos(bearing) * ringRadius);
        if (damageImage != null)
        {
            damageImage.Color = damageImage.Color.WithAlpha(0.9f * (1f - (age / damageShowTime)));
        }
    }
}
