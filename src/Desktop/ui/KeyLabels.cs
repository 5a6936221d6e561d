using Duskport.Platform.Input;

namespace Duskport.Desktop.UI;

/// <summary>Short names of keys for hotkey hints, made once so drawing them allocates nothing.</summary>
internal static class KeyLabels
{
    private static readonly string[] Labels = Build();

    public static string Of(Key key) => (uint)key < (uint)Labels.Length ? Labels[(int)key] : string.Empty;

    private static string[] Build()
    {
        var labels = new string[(int)Key.Count];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = ((Key)i).ToString();
        }

        for (int i = 0; i < 10; i++)
        {
            labels[(int)Key.Digit0 + i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        labels[(int)Key.None] = string.Empty;
        labels[(int)Key.Escape] = "Esc";
        labels[(int)Key.Space] = "Space";
        labels[(int)Key.LeftShift] = "Shift";
        labels[(int)Key.RightShift] = "Shift";
        labels[(int)Key.LeftControl] = "Ctrl";
        labels[(int)Key.RightControl] = "Ctrl";
        labels[(int)Key.LeftAlt] = "Alt";
        labels[(int)Key.RightAlt] = "Alt";
        labels[(int)Key.Plus] = "+";
        labels[(int)Key.Minus] = "-";
        labels[(int)Key.Equals] = "=";
        labels[(int)Key.KeypadPlus] = "+";
        labels[(int)Key.KeypadMinus] = "-";
        labels[(int)Key.Backspace] = "Bksp";
        labels[(int)Key.Up] = "↑";
        labels[(int)Key.Down] = "↓";
        labels[(int)Key.Left] = "←";
        labels[(int)Key.Right] = "→";
        return labels;
    }
}
