using System.Globalization;
using Duskport.Platform.Services;

namespace Duskport.Game.Flow;

/// <summary>
/// Every saved-progress key the game uses, with typed reads and writes. A key is named only here;
/// a missing key reads as 0 (numbers) or empty (text).
/// </summary>
public static class ProgressKeys
{
    /// <summary>The player's cash, the only currency.</summary>
    public const string CashReward = "CashReward";

    /// <summary>Consecutive daily-bonus days (the spelling is the saved one).</summary>
    public const string ContinousDays = "ContinousDays";

    /// <summary>Chapter index the next mission call offers.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>1 once the last chapter has been won.</summary>
    public const string GameCompleted = "GameCompleted";

    /// <summary>1 once the player has accepted the first-run consent screen.</summary>
    public const string IsFirstTime = "IsFirstTime";

    /// <summary>Local date and time the daily bonus last counted from (text).</summary>
    public const string LastPlayedDate = "LastPlayedDate";

    /// <summary>The highest chapter index the chapter selection opens.</summary>
    public const string LevelsDone = "LevelsDone";

    /// <summary>The showroom index selected; it also picks the character of the game scene.</summary>
    public const string PlayerSelected = "PlayerSelected";

    private const string VehiclePrefix = "Vehicle";
    private const string VehicleSuffix = "Unlocked";
    private const string WeaponPrefix = "WeaponUnlocked";

    // Showrooms and weapon lists are short; their keys are made once instead of on every look-up.
    private const int CachedIndices = 32;
    private static readonly string[] VehicleKeys = MakeKeys(VehiclePrefix, VehicleSuffix);
    private static readonly string[] WeaponKeys = MakeKeys(WeaponPrefix, string.Empty);

    /// <summary>The key that is 1 when the vehicle with showroom index <paramref name="n"/> is owned.</summary>
    public static string VehicleUnlocked(int n) =>
        (uint)n < CachedIndices ? VehicleKeys[n] : VehiclePrefix + Digits(n) + VehicleSuffix;

    /// <summary>The key that is 1 once weapon <paramref name="n"/> of the weapon list has been switched to.</summary>
    public static string WeaponUnlocked(int n) =>
        (uint)n < CachedIndices ? WeaponKeys[n] : WeaponPrefix + Digits(n);

    public static int GetInt(string key) => Preferences.GetInt(key, 0);

    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public static string GetString(string key) => Preferences.GetString(key, string.Empty);

    public static void SetString(string key, string value) => Preferences.SetString(key, value);

    /// <summary>Adds to a number key without wrapping past the 32-bit range; returns the stored value.</summary>
    public static int AddInt(string key, int amount)
    {
        int value = SaturatingAdd(GetInt(key), amount);
        SetInt(key, value);
        return value;
    }

    /// <summary>Flushes the store to disk.</summary>
    public static bool Save() => Preferences.Save();

    /// <summary>a + b held to the 32-bit range, so cash can never wrap to a negative amount.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static string[] MakeKeys(string prefix, string suffix)
    {
        var keys = new string[CachedIndices];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = prefix + Digits(i) + suffix;
        }

        return keys;
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
