/*
 * Puts a real font, plain text, an empty file and a named pipe before TextDrawer.ReadFontFile,
 * which must return the bytes of the first and throw a WindowException for the others. xUnit makes
 * a new instance for each case, so each has a temporary folder of its own.
 */
using Crewfall.Desktop;
using Crewfall.Desktop.Render;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>The interface font: a file that is no font, or no regular file, ends the start naming it (raylib would quietly draw with its pixel font).</summary>
public sealed class FontFileTests : IDisposable
{
    readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    string Font => m_folder.File(TextDrawer.FontFile);

    [Fact]
    public void The_bundled_font_is_read()
    {
        string bundled = Path.Combine(Crewfall.Content.GameData.DefaultDirectory, "fonts", TextDrawer.FontFile);
        // The floor on the size shows that the whole font came back, not an empty or cut-off read.
        Assert.True(TextDrawer.ReadFontFile(bundled).Length > 100_000);
    }

    [Theory]
    [InlineData("garbage", "is not a TrueType or OpenType font")]
    [InlineData("empty", "is not a TrueType or OpenType font")]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    public void A_font_file_that_cannot_be_read_as_a_font_is_refused_by_name(string kind, string reason)
    {
        if (kind == "pipe")
        {
            // Windows has no named pipes as files in a folder, so there the case ends without
            // checking.
            if (OperatingSystem.IsWindows()) return;
            SpecialFilesTests.MakePipe(Font);
        }
        else
        {
            File.WriteAllBytes(Font, kind == "empty" ? [] : System.Text.Encoding.ASCII.GetBytes("this is not a font, only some words in a file"));
        }
        var refused = Assert.Throws<WindowException>(() => TextDrawer.ReadFontFile(Font));
        Assert.Equal($"the font file '{Font}' {reason}", refused.Message);
    }
}
