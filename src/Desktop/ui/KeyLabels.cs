using Duskport.Platform.Input;

namespace Duskport.Desktop.UI;

/// <summary>Short names of keys for hotkey hints (the platform's one table).</summary>
internal static class KeyLabels
{
    public static string Of(Key key) => KeyNames.Of(key);
}
