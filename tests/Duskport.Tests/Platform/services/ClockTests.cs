/*
 * Checks the replaceable clock and its culture-dependent date text. Clock is static, so a time,
 * source or culture set in one test would carry over to the next without the reset in Dispose.
 */
using System.Globalization;
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class ClockTests : IDisposable
{
    public void Dispose() => Clock.Reset();

    [Fact]
    public void Now_MovesOnlyWhenAdvanced_WhenFixed()
    {
        var start = new DateTime(2025, 3, 1, 10, 0, 0);
        Clock.SetFixed(start);
        Assert.Equal(start, Clock.Now);

        Clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));

        Assert.Equal(new DateTime(2025, 3, 2, 9, 59, 0), Clock.Now);
    }

    [Fact]
    public void Now_FollowsSource_WhenSourceGiven()
    {
        var time = new DateTime(2025, 1, 1);
        // The lambda captures the variable, not its value, so the next read sees the date changed
        // below.
        Clock.UseSource(() => time);
        time = time.AddDays(2);

        Assert.Equal(new DateTime(2025, 1, 3), Clock.Now);
    }

    [Fact]
    public void Format_WritesShortDateAndLongTime_InCurrentCulture()
    {
        Clock.Culture = CultureInfo.GetCultureInfo("en-US");
        var time = new DateTime(2025, 1, 2, 15, 4, 5);

        string text = Clock.Format(time);

        // Some culture data put a narrow no-break space before PM. Only this comparison replaces
        // it; TryParse gets the text as written.
        Assert.Equal("1/2/2025 3:04:05 PM", text.Replace('\u202F', ' '));
        Assert.True(Clock.TryParse(text, out DateTime back));
        Assert.Equal(time, back);
    }

    [Fact]
    public void TryParse_Fails_WhenCultureChangedSinceWriting()
    {
        Clock.Culture = CultureInfo.GetCultureInfo("de-DE");
        // German text puts day 13 first, and en-US reads the first number as the month, so parsing
        // must fail.
        string text = Clock.Format(new DateTime(2025, 1, 13, 15, 4, 5));
        Clock.Culture = CultureInfo.GetCultureInfo("en-US");

        Assert.False(Clock.TryParse(text, out _));
        Assert.False(Clock.TryParse(string.Empty, out _));
        Assert.False(Clock.TryParse(null, out _));
    }
}
