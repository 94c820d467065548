/*
 * Checks ClockText against DateTime.TryParseExact on the same text, so the expected result of a
 * row is computed and not listed, and then sends one moment through writing and reading.
 */
using System.Globalization;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Platform.Clocks;

/// <summary>The stored boss moment reads back exactly as the runtime's parser of the same form would read it, whatever the text.</summary>
public class ClockTextTests
{
    [Theory]
    [InlineData("2026-01-01T12:00:00")]
    [InlineData("0001-01-01T00:00:00")]
    [InlineData("9999-12-31T23:59:59")]
    [InlineData("2024-02-29T08:30:15")]
    [InlineData("2023-02-29T08:30:15")]
    [InlineData("2026-13-01T00:00:00")]
    [InlineData("2026-00-10T00:00:00")]
    [InlineData("2026-04-31T00:00:00")]
    [InlineData("2026-01-01T24:00:00")]
    [InlineData("2026-01-01T12:60:00")]
    [InlineData("2026-01-01T12:00:60")]
    [InlineData("0000-01-01T00:00:00")]
    [InlineData("2026-01-01 12:00:00")]
    [InlineData("2026-1-01T12:00:00")]
    [InlineData("2026-01-01T12:00:00Z")]
    [InlineData(" 2026-01-01T12:00:00")]
    [InlineData("2026-01-01T12:0a:00")]
    [InlineData("٢٠٢٦-01-01T12:00:00")]
    [InlineData("")]
    [InlineData(null)]
    public void Reads_as_the_runtime_parser_does(string? text)
    {
        bool expected = DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var want);
        bool read = ClockText.TryParse(text, out var got);
        Assert.Equal(expected, read);
        // TryParseExact leaves the default DateTime behind when it fails, so a refused text must
        // give that same value here.
        Assert.Equal(want, got);
        // DateTime equality ignores the kind, hence a check of its own.
        Assert.Equal(want.Kind, got.Kind);
    }

    [Fact]
    public void A_written_moment_reads_back()
    {
        var moment = new DateTime(2026, 12, 23, 21, 5, 9, DateTimeKind.Local);
        Assert.True(ClockText.TryParse(ClockText.ToText(moment), out var back));
        // The text carries no time zone, so the ticks are compared and not the kind. The moment
        // has whole seconds, as the form has no place for fractions.
        Assert.Equal(moment.Ticks, back.Ticks);
    }
}
