using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>A bar showing a value between a minimum and a maximum (health bars, volumes).</summary>
public sealed class UISlider : Behaviour
{
    [Copy]
    private float _value;

    public float MinValue;

    public float MaxValue = 1f;

    public Color FillColor = Color.FromHex(0x3FBF5A);

    public Color BackgroundColor = Color.FromHex(0x202020, 0.7f);

    /// <summary>The player can drag it (settings); otherwise it only shows a value.</summary>
    public bool Interactable;

    /// <summary>Called when the player drags the slider.</summary>
    public Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, MinValue, MathF.Max(MinValue, MaxValue));
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float Normalized => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;
}
