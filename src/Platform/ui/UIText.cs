using Duskport.Platform.Core;

namespace Duskport.Platform.UI;

/// <summary>A line or block of text.</summary>
public sealed class UIText : Behaviour
{
    [Copy]
    private string _text = string.Empty;

    public float FontSize = 24f;

    public Color Color = Color.White;

    public TextAlignment Alignment = TextAlignment.Center;

    public bool Bold;

    /// <summary>Draws a dark outline so the text reads over the street.</summary>
    public bool Shadow = true;

    /// <summary>Story subtitles: drawn at the player's chosen subtitle size.</summary>
    public bool IsSubtitle;

    /// <summary>Breaks long lines at spaces to fit the rectangle.</summary>
    public bool Wrap = true;

    /// <summary>The text shown; changing it bumps <see cref="Version"/> so the renderer re-encodes it once.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                Version++;
            }
        }
    }

    public int Version { get; private set; }
}
