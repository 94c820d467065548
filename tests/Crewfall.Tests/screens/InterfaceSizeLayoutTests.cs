/*
 * Drives the whole game headless and measures its layout: each theory case is one window shape at
 * one interface size, and each entry in Moments is opened in a game of its own. OnTop then
 * collects the buttons and texts in draw order, dropping what a full-window shade covers, and Seen
 * turns each of them into the rectangle the player sees. These rectangles are checked against the
 * window, the banner and each other. Coordinates are window pixels with Y growing upwards, so the
 * banner's upper edge is the lower limit for the rest.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>
/// Every screen at every interface size and every window shape a player may give the game: what
/// the player can see and press on the top of the screen (buttons and words) keeps clear of the
/// rest, stays inside the window and above the advert banner.
/// </summary>
public sealed class InterfaceSizeLayoutTests
{
    public static TheoryData<int, int, int> ShapesAndSizes()
    {
        // The five shapes are crossed with the sizes in GameSettings.InterfaceSizes, so a size
        // added there is tested without a change here. Moments are not part of the data; one case
        // runs through them all.
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (720, 1280), (400, 700), (1080, 1080), (1920, 1080) })
            foreach (int size in GameSettings.InterfaceSizes) data.Add(w, h, size);
        return data;
    }

    /// <summary>
    /// Each action gets a freshly started game that is still on its start screen, so a moment that
    /// belongs to a level has to call Play itself. Where Seconds follows, the game runs on that
    /// long before the measuring. A new screen is covered once it has an entry here.
    /// </summary>
    static readonly (string Name, Action<GameFixture> Open)[] Moments =
    [
        ("start", g => g.Ui.OpenPanel("Start")),
        ("play", g => g.Play()),
        ("complete", g => { g.Play(); g.Ui.OpenPanel("Complete"); g.Seconds(4f); }),
        ("found failure", g => { g.Play(); g.Ui.m_showFailByFind!.SetActive(true); g.Seconds(4f); }),
        ("task failure", g => { g.Play(); g.Ui.m_showFailByTask!.SetActive(true); g.Seconds(4f); }),
        ("weapons", g => g.Ui.OnClickOpenWeapon()),
        ("skins", g => g.Ui.OnClickOpenSkin()),
        ("chest", g => { g.Ui.OpenPanel("OpenChest"); g.Seconds(5f); }),
        ("ghost popup", g => { g.Play(); g.Ui.m_popupGhost!.SetActive(true); }),
        ("message popup", g => UIManager.Instance.ShowPopup(PopupName.PopupMessage)),
        ("waiting popup", g => UIManager.Instance.ShowPopup(PopupName.PopupWaiting)),
        ("boss offer", g => { g.Ui.m_fightBoss!.m_popupShowFight!.SetActive(true); }),
        ("settings", g => SettingsControl.Instance!.Open()),
        ("controls", g => { SettingsControl.Instance!.Open(); ControlsPanel.Instance!.Open(); }),
        ("accessibility", g => { SettingsControl.Instance!.Open(); AccessibilityPanel.Instance!.Open(); }),
        ("pause", g => { g.Play(); PauseControl.Instance!.Pause(); }),
        ("quit", g => QuitControl.Instance!.Open()),
    ];

    /// <summary>What the player sees of a widget: a button's rectangle, and of a text about the room its letters take.</summary>
    static (Vector2 Min, Vector2 Max) Seen(Component widget)
    {
        var (min, max) = widget.SceneObject.GetComponent<RectTransform>()!.WorldRect();
        if (widget is not Text text) return (min, max);
        // Window pixels for one unit of the text's own layout: a rectangle 50 high that is drawn
        // 100 pixels high gives 2. The floor of 0.001 keeps a text of zero height from dividing by
        // zero.
        float unit = (max.Y - min.Y) / MathF.Max(text.Rect.Height, 1e-3f);
        string[] lines = text.Value.Split('\n');
        // DejaVu Sans Bold, in its size: capitals and digits about 0.7 across, small letters 0.6, a
        // space 0.35; capitals stand 0.73 high, and lines follow each other 1.12 apart.
        static float Across(string line) => line.Sum(c => c == ' ' ? 0.35f : char.IsLower(c) ? 0.6f : 0.7f);
        // The widest line decides, and the rectangle caps it. "OK" at font size 40 and unit 1
        // takes 2 * 0.7 * 40 = 56 pixels, or less if its rectangle is narrower.
        float width = MathF.Min(max.X - min.X, lines.Max(Across) * text.FontSize * unit);
        // One line stands 0.8 of the font size high and each further line adds 1.12, so two lines
        // at size 40 and unit 1 take 1.92 * 40 = 76.8 pixels.
        float height = MathF.Min(max.Y - min.Y, ((lines.Length - 1) * 1.12f + 0.8f) * text.FontSize * unit);
        float left = text.Align switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => max.X - width,
            _ => (min.X + max.X - width) / 2f,
        };
        // The letters are taken to stand in the middle of the rectangle's height; only the
        // horizontal alignment is read from the text.
        float mid = (min.Y + max.Y) / 2f;
        return (new Vector2(left, mid - height / 2f), new Vector2(left + width, mid + height / 2f));
    }

    /// <summary>The buttons and words on top of the screen: drawn after the last full-window shade, in view.</summary>
    static List<Component> OnTop(GameFixture game)
    {
        var found = new List<Component>();
        // The adverts are the ad network's, drawn at their own size over the game's screens.
        foreach (var canvas in game.Scene.Canvases.Where(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.Name != "AdOverlay").OrderBy(c => c.SortOrder))
            Walk(canvas.Transform, found, game.Scene.Screen);
        return found;
    }

    static void Walk(Transform t, List<Component> found, ScreenInfo screen)
    {
        // An inactive object ends the walk for its whole subtree. Parents are visited before their
        // children and canvases come in SortOrder, so the list keeps the order of drawing that the
        // shade rule below relies on.
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Graphic>() is { Enabled: true, RaycastTarget: true } && t.Rect != null)
        {
            var (min, max) = t.Rect.WorldRect();
            // A graphic that takes the pointer and spans the window, give or take one pixel, hides
            // what was found so far. The list is cleared before this object's own button or text
            // is added, so a shade that is itself a button stays in.
            if (min.X <= 1f && min.Y <= 1f && max.X >= screen.Width - 1f && max.Y >= screen.Height - 1f) found.Clear();
        }
        // The banner is left out because it serves as the lower limit in the test and would
        // otherwise be reported as lying under itself.
        if (obj.GetComponent<Button>() is { } button && obj.Name != "BannerBar") found.Add(button);
        if (obj.GetComponent<Text>() is { Enabled: true } text && text.Color.A > 0.05f && !string.IsNullOrWhiteSpace(text.Value)) found.Add(text);
        foreach (var child in t.Children) Walk(child, found, screen);
    }

    static bool Within(Component inner, Component outer)
    {
        // The climb starts at the parent, so two components on one object do not count as nested.
        for (var t = inner.Transform.Parent; t != null; t = t.Parent)
            if (t == outer.Transform) return true;
        return false;
    }

    static string Describe(Component c) => c is Text t ? $"\"{t.Value}\" ({c.SceneObject.Name})" : c.SceneObject.Name;

    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void Nothing_on_top_of_a_screen_overlaps_leaves_the_window_or_lies_under_the_banner(int width, int height, int size)
    {
        // Problems are gathered over all the moments and asserted once at the end, so one failing
        // case names each faulty widget instead of stopping at the first.
        var problems = new List<string>();
        foreach (var (name, open) in Moments)
        {
            // The size is stored before the game starts, so the game comes up with it. A new game
            // for each moment keeps an open panel from leaking into the next one.
            using var game = GameFixture.Start(prepare: s => s.SetInt(GameSettings.Keys.InterfaceSize, size));
            game.Host.Game.Resize(width, height);
            game.Seconds(3f);
            open(game);
            game.Frames(2);
            var banner = game.Scene.Objects.FirstOrDefault(o => o.Name == "BannerBar" && o.ActiveInHierarchy);
            // With no banner showing, the limit falls back to 0, the window's lower edge.
            float bannerTop = banner != null ? banner.GetComponent<RectTransform>()!.WorldRect().Max.Y : 0f;
            var top = OnTop(game);
            for (int i = 0; i < top.Count; i++)
            {
                var (aMin, aMax) = Seen(top[i]);
                // Half a pixel of rounding is allowed on each side: with the banner's top at 90, a
                // widget starting at 89.6 passes and one at 89.4 is reported.
                if (aMin.X < -0.5f || aMax.X > width + 0.5f || aMin.Y < bannerTop - 0.5f || aMax.Y > height + 0.5f)
                    problems.Add($"{name}: {Describe(top[i])} at {aMin}..{aMax} leaves the window or lies under the banner (top {bannerTop})");
                for (int j = i + 1; j < top.Count; j++)
                {
                    // A label lies on its own button by design, so a pair where one contains the
                    // other is passed over.
                    if (Within(top[j], top[i]) || Within(top[i], top[j])) continue;
                    var (bMin, bMax) = Seen(top[j]);
                    const float slack = 1f;
                    // Both axes must overlap by more than the slack. If one widget ends at X 100,
                    // a neighbour starting at 99.5 is only touching it, while one starting at 98
                    // overlaps if their heights meet too.
                    bool overlap = aMin.X < bMax.X - slack && bMin.X < aMax.X - slack && aMin.Y < bMax.Y - slack && bMin.Y < aMax.Y - slack;
                    if (overlap) problems.Add($"{name}: {Describe(top[i])} and {Describe(top[j])} overlap");
                }
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height} at {size}%:\n" + string.Join("\n", problems));
    }
}
