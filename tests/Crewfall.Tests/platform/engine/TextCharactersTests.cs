/*
 * Checks that a Text label written through its number, percent, fraction and line-start setters
 * gives the expected characters and the same string. Each case carries an action that writes to a
 * new label and the text expected from it. A further test counts allocated bytes, since these
 * writes are meant for frequent updates without garbage.
 */
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Platform.Engine;

/// <summary>A label written in place shows exactly the text it would show as a string, so the drawing does not change.</summary>
public sealed class TextCharactersTests
{
    public static TheoryData<string, Action<Text>, string> Cases => new()
    {
        { "number", t => t.SetNumber(15750), "15750" },
        { "negative number", t => t.SetNumber(-3), "-3" },
        { "largest number", t => t.SetNumber(int.MaxValue), "2147483647" },
        { "percent", t => t.SetPercent(42), "42%" },
        { "percent past full", t => t.SetPercent(140), "140%" },
        { "fraction", t => t.SetFraction(3, 20), "3/20" },
        { "widest fraction", t => t.SetFraction(int.MinValue, int.MinValue), "-2147483648/-2147483648" },
        { "start of a line", t => t.SetStart("The Imposter has been ejected", 5), "The I" },
        { "whole line", t => t.SetStart("The Imposter has been ejected", 99), "The Imposter has been ejected" },
        { "start of a line longer than the buffer", t => { t.SetNumber(7); t.SetStart(new string('x', 40), 30); }, new string('x', 30) },
        { "string after written text", t => { t.SetNumber(7); t.Value = "Level 3"; }, "Level 3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_shows_the_same_characters_and_text(string what, Action<Text> write, string expected)
    {
        var text = new Text();
        write(text);
        // The characters are compared before Value is read, so they are seen as the setter left
        // them.
        Assert.True(text.Characters.SequenceEqual(expected), what);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void Writing_a_number_again_makes_no_string_and_counts_as_a_change()
    {
        var text = new Text();
        // One write before the measurement takes any first-use cost out of it.
        text.SetNumber(1);
        int changes = text.Changes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) text.SetNumber(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each write differs from the one before, starting with 0 after 1, so all 1000 must count
        // as changes.
        Assert.Equal(changes + 1000, text.Changes);
    }
}
