using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Render;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Cast;

/// <summary>
/// Shows an enemy's health slider as a small bar floating over its head, turned towards the camera:
/// the slider holds the value the enemy's health code sets, the two shapes draw it in the world.
/// </summary>
public sealed class WorldHealthBar : Behaviour
{
    public UISlider? Slider;

    public ShapeRenderer? Fill;

    public ShapeRenderer? Back;

    /// <summary>Width of the full bar, metres.</summary>
    public float Width = 1f;

    public float Height = 0.12f;

    protected override void OnLateUpdate()
    {
        if (Slider == null || Fill == null)
        {
            return;
        }

        float k = Mathx.Clamp01(Slider.Normalized);
        Fill.Visible = k > 0.001f;
        Fill.Size = new Vector3(Width * k, Height, 0.02f);

        // Anchored at the left end, so the bar shrinks towards it.
        Fill.Offset = new Vector3(-Width * (1f - k) * 0.5f, 0f, -0.012f);
        if (Back != null)
        {
            Back.Size = new Vector3(Width + 0.06f, Height + 0.06f, 0.015f);
        }

        Camera? view = Camera.Main;
        if (view != null)
        {
            Vector3 toCamera = view.Transform.Position - Transform.Position;
            toCamera.Y = 0f;
            if (toCamera.LengthSquared() > 1e-4f)
            {
                // The bar's front (its -Z side, where the fill sits) faces the camera.
                Transform.Rotation = Rotations.LookRotation(-Vector3.Normalize(toCamera));
            }
        }
    }
}
