/*
 * Starts a game at each window size from the shared shapes list, places the figures on the start
 * screen and again in play, and checks their box against the buttons. Place returns the box and
 * fills the list it is handed, so both come from the same call.
 */
using Crewfall.Desktop.Render;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>The F3 figures sit where they cover no button.</summary>
public sealed class StatsOverlayTests
{
    public static TheoryData<int, int> Shapes => Crewfall.Tests.Screens.WindowShapeTests.Shapes;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_figures_cover_no_button_on_the_start_screen_or_in_play(int width, int height)
    {
        using var game = GameFixture.Start();
        game.Host.Game.Resize(width, height);
        game.Frames(2);
        foreach (var moment in new[] { "start", "play" })
        {
            if (moment == "play") game.Play();
            game.Frames(2);
            var buttons = new List<Raylib_cs.Rectangle>();
            var box = StatsOverlay.Place(game.Scene, width, height, buttons);
            // With no button of real width in the list, the loop below would pass without having
            // compared anything.
            Assert.Contains(buttons, b => b.Width > 0f);
            foreach (var b in buttons)
            {
                // Strict comparisons let edges touch: a box ending at x 100 does not overlap a
                // button starting at 100.
                bool overlaps = b.X < box.X + box.Width && b.X + b.Width > box.X && b.Y < box.Y + box.Height && b.Y + b.Height > box.Y;
                Assert.False(overlaps, $"{moment} at {width}x{height}: the figures ({box.X},{box.Y} {box.Width}x{box.Height}) cover a button at {b.X},{b.Y} {b.Width}x{b.Height}");
            }
            Assert.True(box.X >= 0f && box.Y >= 0f && box.X + box.Width <= width && box.Y + box.Height <= height);
        }
    }
}
