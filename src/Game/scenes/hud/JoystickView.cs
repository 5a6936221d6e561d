using System.Numerics;
using Duskport.Game.Shared;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.UI;

namespace Duskport.Game.Scenes.Hud;

/// <summary>
/// The on-screen movement stick: its knob shows where the movement axes point, whether the keys,
/// a gamepad or a finger set them.
/// </summary>
public sealed class JoystickView : Behaviour
{
    public const string HorizontalAxis = InputNames.HorizontalJoystick;
    public const string VerticalAxis = InputNames.VerticalJoystick;

    /// <summary>The knob moved inside the base.</summary>
    public UIRect? Knob;

    public UIImage? KnobImage;

    /// <summary>Reference-canvas pixels the knob travels at full deflection.</summary>
    public float Travel = 52f;

    public Color IdleColor = Color.White.WithAlpha(0.55f);

    public Color ActiveColor = Color.White.WithAlpha(0.9f);

    protected override void OnUpdate()
    {
        if (Knob == null)
        {
            return;
        }

        float x = Mathx.Clamp(InputLayer.GetAxis(HorizontalAxis), -1f, 1f);
        float y = Mathx.Clamp(InputLayer.GetAxis(VerticalAxis), -1f, 1f);
        float length = MathF.Sqrt((x * x) + (y * y));
        if (length > 1f)
        {
            x /= length;
            y /= length;
        }

        // Canvas y grows downwards; pushing forward lifts the knob.
        Knob.Position = new Vector2(x * Travel, -y * Travel);
        if (KnobImage != null)
        {
            KnobImage.Color = length > 0.05f ? ActiveColor : IdleColor;
        }
    }
}
