/*
 * Checks that SavedDateTime writes a time as text and reads it back as UTC, and that text it can't
 * read yields the caller's fallback instead of an exception.
 */
using Homemerge.Game.Economy;

namespace Homemerge.Game.Tests.Economy;

public sealed class SavedDateTimeTests
{
    /// <summary>
    /// No row contains this date, so getting it back can only mean that reading failed.
    /// </summary>
    private static readonly DateTime fallback = new(1999, 9, 9, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void a_time_keeps_whole_seconds_and_loses_the_fraction()
    {
        var t = new DateTime(2026, 3, 5, 14, 7, 9, 750, DateTimeKind.Utc);
        var text = SavedDateTime.write(t);
        Assert.Equal("2026-03-05 14:07:09", text);
        Assert.Equal(new DateTime(2026, 3, 5, 14, 7, 9, DateTimeKind.Utc), SavedDateTime.read(text, fallback));
        // Equality of DateTime values ignores the kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, SavedDateTime.read(text, fallback).Kind);
    }

    /// <summary>
    /// A missing time of day reads as midnight.
    /// </summary>
    [Theory]
    [InlineData("2021-01-01", 2021, 1, 1)]
    [InlineData("0001-01-01 00:00:00", 1, 1, 1)]
    public void the_reader_takes_the_defaults(string text, int y, int m, int d) =>
        Assert.Equal(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc), SavedDateTime.read(text, fallback));

    [Fact]
    public void the_minimum_date_reads_back_unchanged() =>
        Assert.Equal(DateTime.MinValue, SavedDateTime.read(SavedDateTime.minValueText, fallback));

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("13/45/2021")]
    public void damaged_text_gives_the_fallback(string text) => Assert.Equal(fallback, SavedDateTime.read(text, fallback));
}
