/*
 * Turns keys into display text by indexing a table that Build fills once, when the class is
 * initialised. Of is then only a bounds check and an array read, and List joins the Of names of
 * several keys, dropping repeats by their text rather than by key.
 */
using System.Globalization;

namespace Duskport.Platform.Input;

/// <summary>Short names of keys for hints and the controls list, made once so showing them allocates nothing.</summary>
public static class KeyNames
{
    private static readonly string[] Labels = Build();

    /// <summary>
    /// The unsigned cast makes a negative value huge, so one comparison rejects both ends;
    /// Key.Count itself gives the empty string.
    /// </summary>
    public static string Of(Key key) => (uint)key < (uint)Labels.Length ? Labels[(int)key] : string.Empty;

    /// <summary>The keys joined for a list ("A / ←"), or "—" when there are none.</summary>
    public static string List(IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0)
        {
            return "—";
        }

        // Left and right Shift both read "Shift": the name is listed once.
        string text = Of(keys[0]);
        for (int i = 1; i < keys.Count; i++)
        {
            string name = Of(keys[i]);
            // Compares with the names at all earlier indices, so LeftShift, Space, RightShift
            // gives "Shift / Space".
            if (!SameNameBefore(keys, i, name))
            {
                text += " / " + name;
            }
        }

        return text;
    }

    private static bool SameNameBefore(IReadOnlyList<Key> keys, int index, string name)
    {
        for (int j = 0; j < index; j++)
        {
            if (string.Equals(Of(keys[j]), name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string[] Build()
    {
        var labels = new string[(int)Key.Count];
        // Enum member names are the default; this loop must run first, or it would overwrite the
        // labels set below.
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = ((Key)i).ToString();
        }

        for (int i = 0; i < 10; i++)
        {
            // Relies on the ten digit keys being consecutive from Digit0: i = 7 writes "7" at
            // Digit0 + 7.
            labels[(int)Key.Digit0 + i] = i.ToString(CultureInfo.InvariantCulture);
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
        // Same text as Plus, so List shows an action bound to both as one "+".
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
