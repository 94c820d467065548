/*
 * Builds a fresh game for each pairing of window shape and screen, opens that screen, and checks
 * the pixel rectangles of the widgets then active. A theory receives one shape and loops over the
 * named moments itself, so the first moment that fails ends the run for that shape, and the name
 * in the message tells which it was. Each pass goes the same way: start and resize the game, wait
 * for the banner, open the moment, step two frames, measure. Passes share no game, so what one
 * moment opens cannot reach the next.
 */
using System.Numerics;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>
/// Every screen at the window shapes a player may give the game, read from the widgets'
/// rectangles: no button lies under the advert banner, a full-window shade covers the window,
/// and no text sticks out of it.
/// </summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 }, { 720, 1280 }, { 400, 700 }, { 1080, 1080 }, { 1920, 1080 },
    };

    /// <summary>The moments to look at, each reached through the game's own screens.</summary>
    static readonly (string Name, Action<GameFixture> Open)[] Moments =
    [
        ("start", g => g.Ui.OpenPanel("Start")),
        ("play", g => g.Play()),
        ("complete", g => { g.Play(); g.Ui.OpenPanel("Complete"); }),
        ("found failure", g =>
        {
            g.Play();
            // The panel is switched on directly, without playing up to a discovery, and is
            // measured four seconds in rather than on its first frame.
            g.Ui.m_showFailByFind!.SetActive(true);
            g.Seconds(4f);
        }),
        ("found failure's cause", g =>
        {
            FoundCauseTests.StrikeUnderAWitness(g);
            g.Seconds(4f);
        }),
        ("coach line", g =>
        {
            g.Play();
            var victim = g.Game.m_listCrewmate[0];
            // The crewmates' running coroutines are stopped before the warp, so none of them can
            // move the victim away again during the ten frames that follow.
            foreach (var c in g.Game.m_listCrewmate) c.StopAllRoutines();
            victim.m_navmeshAgent.Warp(new Vector3(-3f, 0f, 5f));
            g.Frames(10);
        }),
        ("task failure", g =>
        {
            g.Play();
            g.Ui.m_showFailByTask!.SetActive(true);
            g.Seconds(4f);
        }),
        ("weapons", g => g.Ui.OnClickOpenWeapon()),
        ("skins", g => g.Ui.OnClickOpenSkin()),
        ("chest", g => g.Ui.OpenPanel("OpenChest")),
        ("ghost popup", g => { g.Play(); g.Ui.m_popupGhost!.SetActive(true); }),
        ("message popup", g => Crewfall.Screens.UIManager.Instance.ShowPopup(Crewfall.Core.PopupName.PopupMessage)),
        ("settings", g => Crewfall.Screens.SettingsControl.Instance!.Open()),
        ("pause", g => { g.Play(); Crewfall.Screens.PauseControl.Instance!.Pause(); }),
        ("quit", g => Crewfall.Screens.QuitControl.Instance!.m_panel!.SetActive(true)),
    ];

    static GameFixture AtShape(int width, int height)
    {
        // The caller owns the returned game and disposes it. The size is set before a moment opens
        // its screen, so that screen opens at the shape under test.
        var game = GameFixture.Start();
        game.Host.Game.Resize(width, height);
        // Long enough for the banner to load and show.
        game.Seconds(3f);
        return game;
    }

    /// <summary>A widget's rectangle on the screen: pixels from the bottom-left corner.</summary>
    static (Vector2 Min, Vector2 Max) On(Component widget) => widget.SceneObject.GetComponent<RectTransform>()!.WorldRect();

    /// <summary>
    /// Walks the scene's objects lazily, skipping those that are inactive themselves or under an
    /// inactive parent. Requiring a RectTransform here is what lets On read the rectangle of a
    /// yielded widget without a null check.
    /// </summary>
    static IEnumerable<T> Shown<T>(GameFixture game) where T : Component
    {
        foreach (var obj in game.Scene.Objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            var c = obj.GetComponent<T>();
            if (c != null && obj.GetComponent<RectTransform>() != null) yield return c;
        }
    }

    /// <summary>
    /// Null stands for a banner that is missing as well as for one that is hidden, so a caller must
    /// test the result before taking its value.
    /// </summary>
    static (Vector2 Min, Vector2 Max)? Banner(GameFixture game)
    {
        var bar = game.Scene.Objects.FirstOrDefault(o => o.Name == "BannerBar");
        return bar != null && bar.ActiveInHierarchy ? On(bar.GetComponent<Image>()!) : null;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_banner_covers_no_button(int width, int height)
    {
        foreach (var (name, open) in Moments)
        {
            using var game = AtShape(width, height);
            open(game);
            game.Frames(2);
            var banner = Banner(game);
            Assert.True(banner != null, $"{name}: the banner is on the screen");
            var (bMin, bMax) = banner!.Value;
            // Compared to one decimal place: the banner must sit on the bottom edge of the window.
            Assert.Equal(0f, bMin.Y, 1);
            foreach (var button in Shown<Button>(game))
            {
                // The banner strip is a button too and would overlap itself.
                if (button.SceneObject.Name == "BannerBar") continue;
                var (min, max) = On(button);
                // The comparisons are strict, so edges that only touch do not count: with a banner
                // whose top is at 75, a button starting at y 75 passes and one starting at 74
                // fails if their x ranges cross.
                bool overlaps = min.X < bMax.X && max.X > bMin.X && min.Y < bMax.Y && max.Y > bMin.Y;
                Assert.False(overlaps, $"{name} at {width}x{height}: {button.SceneObject.Name} ({min}..{max}) is under the banner ({bMin}..{bMax})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shades_cover_the_whole_window_and_no_text_sticks_out(int width, int height)
    {
        foreach (var (name, open) in Moments)
        {
            using var game = AtShape(width, height);
            open(game);
            game.Frames(2);
            foreach (var image in Shown<Image>(game))
            {
                string sprite = image.Sprite?.Name ?? "";
                // A shade is recognised by its sprite or by its object's name, so one drawn with
                // another sprite, or with none, is still checked.
                bool fullWindow = sprite == "ui/shade" || image.SceneObject.Name == "Shade";
                bool band = sprite == "ui/band";
                if (!fullWindow && !band) continue;
                var (min, max) = On(image);
                // A shade covers all of it; a soft band behind words and buttons reaches across it.
                Assert.True(min.X <= 0.5f && max.X >= width - 0.5f, $"{name} at {width}x{height}: {image.SceneObject.Name} spans x {min.X}..{max.X}");
                // Bands are held to the width only; their height is free.
                if (fullWindow) Assert.True(min.Y <= 0.5f && max.Y >= height - 0.5f, $"{name} at {width}x{height}: {image.SceneObject.Name} spans y {min.Y}..{max.Y}");
            }
            foreach (var text in Shown<Text>(game))
            {
                if (string.IsNullOrEmpty(text.Value)) continue;
                var (min, max) = On(text);
                // Half a pixel of rounding is allowed on each side: in a 540-pixel window a text
                // may run from -0.5 to 540.5. The rectangle is what is measured, not the drawn
                // letters.
                Assert.True(min.X >= -0.5f && max.X <= width + 0.5f && min.Y >= -0.5f && max.Y <= height + 0.5f,
                    $"{name} at {width}x{height}: \"{text.Value}\" ({text.SceneObject.Name}) lies at {min}..{max}");
            }
        }
    }
}
