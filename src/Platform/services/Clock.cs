using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Duskport.Platform.Services;

/// <summary>
/// The local date and time, and its text in the current culture (short date and long time, as
/// the date formatting gives with no explicit format). Tests fix or move the time and the culture.
/// </summary>
public static class Clock
{
    private static Func<DateTime>? _source;
    private static DateTime? _fixed;
    private static TimeSpan _offset;
    private static CultureInfo? _culture;

    /// <summary>The local date and time now, after any test source and <see cref="Advance"/>.</summary>
    public static DateTime Now
    {
        get
        {
            DateTime baseTime = _source != null ? _source() : _fixed ?? DateTime.Now;
            return baseTime + _offset;
        }
    }

    /// <summary>The culture used for text; the thread's current culture unless set (null goes back to it).</summary>
    [AllowNull]
    public static CultureInfo Culture
    {
        get => _culture ?? CultureInfo.CurrentCulture;
        set => _culture = value;
    }

    /// <summary>Stops the clock at <paramref name="time"/>; <see cref="Advance"/> moves it on.</summary>
    public static void SetFixed(DateTime time)
    {
        _source = null;
        _fixed = time;
        _offset = TimeSpan.Zero;
    }

    /// <summary>Takes the time from <paramref name="source"/> (for example the simulated game time).</summary>
    public static void UseSource(Func<DateTime> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
        _fixed = null;
        _offset = TimeSpan.Zero;
    }

    /// <summary>Moves the clock forward (or back, with a negative span) from wherever it reads.</summary>
    public static void Advance(TimeSpan span) => _offset += span;

    /// <summary>Back to the system's local time and the thread's culture.</summary>
    public static void Reset()
    {
        _source = null;
        _fixed = null;
        _offset = TimeSpan.Zero;
        _culture = null;
    }

    /// <summary>The general date-and-time text of <paramref name="time"/> in <see cref="Culture"/>.</summary>
    public static string Format(DateTime time) => time.ToString(Culture);

    /// <summary>Reads a date-and-time text with <see cref="Culture"/>; false when it does not parse.</summary>
    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParse(text, Culture, DateTimeStyles.None, out time);
}
