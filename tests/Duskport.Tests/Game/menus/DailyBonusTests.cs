/*
 * Checks the daily bonus: when it is offered, how the streak of days grows or breaks, and how a
 * claim pays out. The clock is fixed for each test, and the stored last-played date is written
 * relative to it, so a gap of any length can be set up without waiting. Load then starts the
 * component, whose check reads the date and streak from the progress keys and opens one reward
 * button.
 */
using System.Globalization;
using Duskport.Game.Flow;
using Duskport.Game.Menus;
using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Tests.Game.Menus;

public sealed class DailyBonusTests : IDisposable
{
    /// <summary>
    /// Held constant even when a test advances the clock, so it can serve as the expected date from
    /// before the advance.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit creates a new instance for each test, so the clock is fixed before each one and
    /// released by Dispose afterwards.
    /// </summary>
    public DailyBonusTests() => Clock.SetFixed(Now);

    public void Dispose() => Clock.Reset();

    /// <summary>
    /// The date and streak must be stored before this call, because the component runs its check
    /// during the frame stepped here. Dialogs start closed and buttons disabled, so whatever is
    /// open afterwards was opened by the component.
    /// </summary>
    private static DailyBonus Load(Simulation sim, int buttons = 7)
    {
        DailyBonus? bonus = null;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("Bonus");
            bonus = o.AddComponent<DailyBonus>();
            bonus.bonusDialog = new SceneObject("Dialog");
            bonus.bonusDialog.SetActive(false);
            bonus.claimedDialog = new SceneObject("Claimed");
            bonus.claimedDialog.SetActive(false);
            bonus.claimedTxt = new SceneObject("Text").AddComponent<UIText>();
            bonus.days7Reward = new UIButton[buttons];
            for (int i = 0; i < buttons; i++)
            {
                UIButton b = new SceneObject("Day " + i).AddComponent<UIButton>();
                b.Interactable = false;
                bonus.days7Reward[i] = b;
            }
        });
        sim.Step();
        return bonus!;
    }

    /// <summary>
    /// Returns the index of the enabled button, or -1 when none is. The assertion inside also fails
    /// the test if a second enabled button turns up, so each caller checks for at most one.
    /// </summary>
    private static int OpenButton(DailyBonus bonus)
    {
        int open = -1;
        for (int i = 0; i < bonus.days7Reward.Length; i++)
        {
            if (bonus.days7Reward[i]!.Interactable)
            {
                Assert.Equal(-1, open);
                open = i;
            }
        }

        return open;
    }

    /// <summary>
    /// The gap counts in whole days. With 23.98 hours that is zero, and nothing changes; with 47.98
    /// it is one, so streak 2 becomes 3 and the dialog opens; with 48.0 it is two, and the streak
    /// falls to 0. A date five hours ahead of the clock counts as the same day.
    /// </summary>
    [Theory]
    [InlineData(0, 10.0, false, 0)]
    [InlineData(3, 23.98, false, 3)]
    [InlineData(0, 24.0, true, 1)]
    [InlineData(2, 47.98, true, 3)]
    [InlineData(2, 48.0, false, 0)]
    [InlineData(5, 100.0, false, 0)]
    [InlineData(3, -5.0, false, 3)]
    [InlineData(8, 30.0, true, 9)]
    public void Check_OffersTheBonusAfterOneWholeDay_AndOnlyAGapOfTwoDaysBreaksTheStreak(int streak, double hours, bool dialog, int newStreak)
    {
        using var sim = new Simulation();
        ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DailyBonus.DateText(Now - TimeSpan.FromHours(hours)));
        ProgressKeys.SetInt(ProgressKeys.ContinousDays, streak);
        DailyBonus bonus = Load(sim);

        Assert.Equal(dialog, bonus.bonusDialog!.ActiveSelf);
        Assert.Equal(newStreak, ProgressKeys.GetInt(ProgressKeys.ContinousDays));
        // The streak may run past the seven buttons: 9 is stored as 9 but opens the last button,
        // index 6.
        Assert.Equal(Math.Min(newStreak, 6), OpenButton(bonus));
        // The date moves to the present only together with the offer. After a broken streak the
        // dialog stays closed and the old date remains.
        Assert.Equal(dialog, ProgressKeys.GetString(ProgressKeys.LastPlayedDate) == DailyBonus.DateText(Now));
    }

    [Fact]
    public void FirstStartEver_WritesTheDate_OpensDayOne_AndKeepsTheDialogClosed()
    {
        using var sim = new Simulation();
        DailyBonus bonus = Load(sim);
        Assert.Equal(DailyBonus.DateText(Now), ProgressKeys.GetString(ProgressKeys.LastPlayedDate));
        Assert.Equal(0, ProgressKeys.GetInt(ProgressKeys.ContinousDays));
        Assert.Equal(0, OpenButton(bonus));
        Assert.False(bonus.bonusDialog!.ActiveSelf);
    }

    [Fact]
    public void SameDayResume_AfterTheBonus_KeepsTheStreak()
    {
        using var sim = new Simulation();
        // Thirty hours is one whole day, so loading raises the streak from 1 to 2 and the resume
        // below starts from there.
        ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DailyBonus.DateText(Now - TimeSpan.FromHours(30)));
        ProgressKeys.SetInt(ProgressKeys.ContinousDays, 1);
        Load(sim);
        Assert.Equal(2, ProgressKeys.GetInt(ProgressKeys.ContinousDays));

        sim.World.SetApplicationPaused(true);
        Clock.Advance(TimeSpan.FromHours(2));
        sim.World.SetApplicationPaused(false);
        Assert.Equal(2, ProgressKeys.GetInt(ProgressKeys.ContinousDays));
        // The clock now stands at 12:00, but the stored date must still be the 10:00 one: resuming
        // on the same day does not rewrite it.
        Assert.Equal(DailyBonus.DateText(Now), ProgressKeys.GetString(ProgressKeys.LastPlayedDate));
    }

    [Fact]
    public void Claim_AddsTheCashOnce_ShowsTheMessage_AndClosesEveryRewardButton()
    {
        using var sim = new Simulation();
        ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DailyBonus.DateText(Now - TimeSpan.FromHours(25)));
        ProgressKeys.SetInt(ProgressKeys.CashReward, 40);
        DailyBonus bonus = Load(sim);

        bonus.GiveReward(100);
        // The second press must add nothing: 40 plus one reward of 100 gives 140, not 240.
        bonus.GiveReward(100);
        Assert.Equal(140, ProgressKeys.GetInt(ProgressKeys.CashReward));
        Assert.Equal("You have claimed daily cash reward of 100", bonus.claimedTxt!.Text);
        Assert.True(bonus.claimedDialog!.ActiveSelf);
        Assert.Equal(-1, OpenButton(bonus));

        bonus.CloseClaimedDialog();
        Assert.False(bonus.bonusDialog!.ActiveSelf);
        Assert.False(bonus.claimedDialog.ActiveSelf);
    }

    [Fact]
    public void StoredDate_ReadsTheSameAfterACultureChange_AndOldCultureTextsStillRead()
    {
        using var sim = new Simulation();
        Clock.Culture = CultureInfo.GetCultureInfo("en-US");
        // The second of March is chosen because the two cultures order day and month differently.
        // Text written as 3/2 in the first would be read as the third of February in the second.
        ProgressKeys.SetString(ProgressKeys.LastPlayedDate, DailyBonus.DateText(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local)));
        Clock.Culture = CultureInfo.GetCultureInfo("en-GB");
        Assert.True(DailyBonus.TryReadDate(ProgressKeys.GetString(ProgressKeys.LastPlayedDate), out DateTime read));
        Assert.Equal(new DateTime(2026, 3, 2, 10, 0, 0), read);

        // A save from before: the culture's own general pattern.
        Assert.True(DailyBonus.TryReadDate("13/03/2026 09:00:00", out DateTime old));
        // There is no month 13, so this text can be read only with the day first, as the current
        // culture has it.
        Assert.Equal(new DateTime(2026, 3, 13, 9, 0, 0), old);
        Clock.Culture = null;
    }

    [Fact]
    public void UnreadableDate_EndsTheCheck_ChangingNothing_AndTheNextPauseWritesAFreshOne()
    {
        using var sim = new Simulation();
        ProgressKeys.SetString(ProgressKeys.LastPlayedDate, "not a date");
        ProgressKeys.SetInt(ProgressKeys.ContinousDays, 4);
        DailyBonus bonus = Load(sim);
        Assert.Equal(4, ProgressKeys.GetInt(ProgressKeys.ContinousDays));
        // With no usable date the check stops before choosing a button, so none is open and the
        // streak of 4 survives.
        Assert.Equal(-1, OpenButton(bonus));

        sim.World.SetApplicationPaused(true);
        Assert.Equal(DailyBonus.DateText(Now), ProgressKeys.GetString(ProgressKeys.LastPlayedDate));
    }
}
