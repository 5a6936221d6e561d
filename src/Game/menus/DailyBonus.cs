using System.Globalization;
using Duskport.Game.Flow;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Game.Menus;

/// <summary>
/// The daily bonus: a return one whole day after last leaving opens the bonus dialog with the
/// reward button of the current streak day open; claiming adds its cash. The moment of leaving is
/// kept in a culture-independent form, so a change of the system's language cannot misread it.
/// </summary>
public sealed class DailyBonus : Behaviour
{
    public const string ClaimedText = "You have claimed daily cash reward of ";

    public string stringLastDate = string.Empty;
    public UIText? claimedTxt;
    public SceneObject? bonusDialog;
    public SceneObject? claimedDialog;
    public UIButton?[] days7Reward = [];

    private bool _claimed;

    /// <summary>The form "LastPlayedDate" is written in.</summary>
    public static string DateText(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date: the round-trip form first, then the current culture's (older saves).</summary>
    public static bool TryReadDate(string text, out DateTime time) =>
        DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)
        || Clock.TryParse(text, out time);

    protected override void OnStart() => CheckDailyBonus();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DateText(Clock.Now));
        }
        else
        {
            CheckDailyBonus();
        }
    }

    public void CheckDailyBonus()
    {
        DateTime now = Clock.Now;
        if (ProgressKeys.GetString(ProgressKeys.LastPlayedDate).Length == 0)
        {
            ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DateText(now));
        }

        stringLastDate = ProgressKeys.GetString(ProgressKeys.LastPlayedDate);
        if (!TryReadDate(stringLastDate, out DateTime last))
        {
            return;
        }

        int days = (int)(now - last).TotalDays;
        if (days == 1)
        {
            bonusDialog?.SetActive(true);
            ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DateText(now));
            ProgressKeys.SetInt(ProgressKeys.ContinousDays, ProgressKeys.GetInt(ProgressKeys.ContinousDays) + days);
            _claimed = false;
        }
        else if (days >= 2)
        {
            // A missed day breaks the streak; a check later on the same day leaves it alone.
            ProgressKeys.SetInt(ProgressKeys.ContinousDays, 0);
        }

        if (_claimed)
        {
            return;
        }

        int last7 = days7Reward.Length - 1;
        for (int i = 0; i < days7Reward.Length; i++)
        {
            int c = ProgressKeys.GetInt(ProgressKeys.ContinousDays);
            if (c == i)
            {
                SetInteractable(i, true);
            }
            else if (c > last7)
            {
                SetInteractable(last7, true);
            }
        }
    }

    public void GiveReward(int reward)
    {
        // One claim per offer: the buttons close as soon as one is taken.
        if (_claimed)
        {
            return;
        }

        _claimed = true;
        for (int i = 0; i < days7Reward.Length; i++)
        {
            SetInteractable(i, false);
        }

        ProgressKeys.AddInt(ProgressKeys.CashReward, reward);
        ProgressKeys.Save();
        claimedDialog?.SetActive(true);
        if (claimedTxt != null)
        {
            claimedTxt.Text = ClaimedText + reward.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CloseClaimedDialog()
    {
        bonusDialog?.SetActive(false);
        claimedDialog?.SetActive(false);
    }

    private void SetInteractable(int i, bool on)
    {
        if (days7Reward[i] is UIButton b)
        {
            b.Interactable = on;
        }
    }
}
