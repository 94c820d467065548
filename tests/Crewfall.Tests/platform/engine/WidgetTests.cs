/*
 * Checks canvas scaling, element layout and pointer input for buttons and sliders. Tests build a
 * canvas with MakeCanvas, hang elements on it with Element, queue device events on the scene's
 * pointer and then step the scene, which is when layout and input take effect. Element sizes and
 * positions are in canvas units while pointer positions are in screen pixels. On the 540 x 960
 * test screen one unit is half a pixel, so expected numbers switch between the two.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class WidgetTests
{
    readonly Scene _scene = NewScene();

    /// <summary>
    /// A match of 1 scales by height alone, 960 / 1920 = 0.5. The scale is worked out during a
    /// step, so a test must step the scene before reading pixel positions.
    /// </summary>
    Canvas MakeCanvas(int sortOrder = 0, float match = 1f)
    {
        var obj = new SceneObject("canvas");
        var canvas = obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080f, 1920f), MatchWidthOrHeight = match });
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot keep their defaults, which centre the element: position zero puts its
    /// middle on the parent's middle. The position is an offset from there in canvas units.
    /// </summary>
    static RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Press, move and release get a frame each, so the release is judged at its own position
    /// rather than at the press.
    /// </summary>
    void Tap(Vector2 press, Vector2 release)
    {
        _scene.Pointer.DevicePress(press);
        _scene.Step(0.02f);
        _scene.Pointer.DeviceMove(release);
        _scene.Step(0.02f);
        _scene.Pointer.DeviceRelease(release);
        _scene.Step(0.02f);
    }

    /// <summary>
    /// The two ratios are blended by their logarithms. For 2160 x 1920 they are 2 and 1, with logs
    /// 1 and 0; a match of 0.25 gives 0.75, and 2 to that power is 1.68. A zero width has no
    /// logarithm to blend, and the last row expects a plain factor of 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 0.25f, 1.6817929f)]
    [InlineData(0, 1920, 0.5f, 1f)]
    public void The_scaler_blends_width_and_height_in_powers_of_two(int width, int height, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1080f, 1920f), MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFactorFor(width, height), 4);
    }

    [Fact]
    public void The_canvas_covers_the_screen_and_elements_sit_by_anchor_pivot_and_position()
    {
        var canvas = MakeCanvas();
        _scene.Step(0.02f); // layout: 540 x 960 against 1080 x 1920 gives half size
        Assert.Equal(0.5f, canvas.ScaleFactor, 5);
        var (min, max) = canvas.Rect.WorldRect();
        Near(Vector2.Zero, min);
        Near(new Vector2(540f, 960f), max);
        Assert.Equal(new Vector2(1080f, 1920f), canvas.Rect.Size);

        // Top-right corner anchor, pivot at its own top-right, pulled 20 units in.
        var badge = Element(canvas.Transform, "badge", new Vector2(-20f, -20f), new Vector2(200f, 100f));
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        badge.Pivot = Vector2.One;
        (min, max) = badge.WorldRect();
        Near(new Vector2(430f, 900f), min);
        Near(new Vector2(530f, 950f), max);

        // Stretched over the bottom half with a 10 unit margin.
        var strip = Element(canvas.Transform, "strip", Vector2.Zero, new Vector2(-20f, -20f));
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0.5f);
        Assert.Equal(new Vector2(1060f, 940f), strip.Size);
        (min, max) = strip.WorldRect();
        Near(new Vector2(5f, 5f), min);
        Near(new Vector2(535f, 475f), max);

        // A child centred in the strip, moved by its transform.
        var dot = Element(strip.Transform, "dot", Vector2.Zero, new Vector2(40f, 40f));
        Near(new Vector3(270f, 240f, 0f), dot.Transform.Position);
        // Moving the transform must be reflected in the anchored position: (-170, -140) pixels
        // from the strip's centre is (-340, -280) units.
        dot.Transform.Position = new Vector3(100f, 100f, 0f);
        Near(new Vector2(-340f, -280f), dot.AnchoredPosition);
        // The dot is 20 pixels wide and now covers 90 to 110 both ways, so 109 is inside and 111
        // is out.
        Assert.True(dot.ContainsScreenPoint(new Vector2(109f, 91f)));
        Assert.False(dot.ContainsScreenPoint(new Vector2(111f, 100f)));
        Near(new Vector2(20f, -20f), dot.ScreenPointToLocal(new Vector2(110f, 90f)));

        // Stretch has to clear the size given here as well as set the anchors; a leftover size of
        // 1 x 1 would make the element one unit larger than the canvas.
        var full = Element(canvas.Transform, "full", new Vector2(3f, 3f), Vector2.One).Stretch();
        Assert.Equal(canvas.Rect.Size, full.Size);
    }

    /// <summary>
    /// NaN needs its own handling, because Math.Clamp passes NaN through. Here it must come out as
    /// an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_nothing_and_all(float set, float expected)
    {
        var image = new SceneObject("bar").AddComponent(new Image { Fill = FillMethod.Horizontal });
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter. It names what else is on
    /// screen around the button.
    /// </summary>
    public enum Cover { None, PictureAbove, TextAbove, PictureInside, PictureBelow, HigherCanvas, LowerCanvas }

    [Theory]
    [InlineData(true, Cover.None, 300f, 500f, 1)]
    [InlineData(false, Cover.None, 300f, 500f, 0)]       // not interactable
    [InlineData(true, Cover.None, 100f, 100f, 0)]        // released elsewhere
    [InlineData(true, Cover.None, 315f, 515f, 1)]        // moved, but released still over it
    [InlineData(true, Cover.PictureAbove, 300f, 500f, 0)]
    [InlineData(true, Cover.TextAbove, 300f, 500f, 1)]   // text does not catch the pointer
    [InlineData(true, Cover.PictureInside, 300f, 500f, 1)] // the button's own picture
    [InlineData(true, Cover.PictureBelow, 300f, 500f, 1)]
    [InlineData(true, Cover.HigherCanvas, 300f, 500f, 0)]
    [InlineData(true, Cover.LowerCanvas, 300f, 500f, 1)]
    public void A_button_clicks_on_a_press_and_release_over_it(bool interactable, Cover cover, float releaseX, float releaseY, int clicks)
    {
        var canvas = MakeCanvas(sortOrder: 5);
        // Made before the button so that it lies beneath it; among siblings, later ones are on
        // top. The covers in the switch below are made after the button for the same reason.
        if (cover == Cover.PictureBelow) Element(canvas.Transform, "under", Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject.AddComponent<Image>();
        var buttonRect = Element(canvas.Transform, "button", new Vector2(60f, 80f), new Vector2(200f, 200f)); // 250..350 x 470..570 in pixels
        buttonRect.SceneObject.AddComponent<Image>();
        var button = buttonRect.SceneObject.AddComponent(new Button { Interactable = interactable });
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        switch (cover)
        {
            case Cover.PictureAbove:
                Element(canvas.Transform, "veil", Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject.AddComponent<Image>();
                break;
            case Cover.TextAbove:
                Element(canvas.Transform, "label", Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject.AddComponent<Text>();
                break;
            case Cover.PictureInside:
                Element(buttonRect.Transform, "icon", Vector2.Zero, new Vector2(50f, 50f)).SceneObject.AddComponent<Image>();
                break;
            case Cover.HigherCanvas:
            case Cover.LowerCanvas:
                // The button's canvas has sort order 5, so 6 puts the popup over the button and 4
                // puts it under, although both are created later.
                var other = MakeCanvas(sortOrder: cover == Cover.HigherCanvas ? 6 : 4);
                Element(other.Transform, "popup", Vector2.Zero, new Vector2(1080f, 1920f)).SceneObject.AddComponent<Image>();
                break;
        }
        Tap(new Vector2(300f, 500f), new Vector2(releaseX, releaseY));
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void A_button_made_not_interactable_or_hidden_before_the_release_does_not_click()
    {
        var canvas = MakeCanvas();
        var rect = Element(canvas.Transform, "button", Vector2.Zero, new Vector2(200f, 200f));
        var button = rect.SceneObject.AddComponent<Button>(); // no picture: the button itself catches the pointer
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        var centre = new Vector2(270f, 480f);

        _scene.Pointer.DevicePress(centre);
        // This step lays out the new canvas and handles the press, so the button is held when it
        // is switched off below.
        _scene.Step(0.02f);
        Assert.True(_scene.Ui.PressOverUi);
        button.Interactable = false;
        _scene.Pointer.DeviceRelease(centre);
        _scene.Step(0.02f);

        // Enabled again so that being hidden is the sole reason for the second tap to fail. The
        // count is not reset, so one check covers both taps.
        button.Interactable = true;
        _scene.Pointer.DevicePress(centre);
        _scene.Step(0.02f);
        rect.SceneObject.SetActive(false);
        _scene.Pointer.DeviceRelease(centre);
        _scene.Step(0.02f);
        Assert.Equal(0, clicked);

        rect.SceneObject.SetActive(true);
        // No step in between, so press and release reach the button in the same frame and must
        // still make one click.
        _scene.Pointer.DevicePress(centre);
        _scene.Pointer.DeviceRelease(centre); // a quick tap between two frames
        _scene.Step(0.02f);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_slider_follows_a_drag_that_began_on_it()
    {
        var canvas = MakeCanvas();
        var rect = Element(canvas.Transform, "volume", Vector2.Zero, new Vector2(400f, 60f)); // 170..370 pixels wide
        rect.SceneObject.AddComponent<Image>();
        var slider = rect.SceneObject.AddComponent(new Slider { MinValue = 0f, MaxValue = 10f, WholeNumbers = true });
        var seen = new List<float>();
        // Records each reported change, so the list checked below also shows that a frame leaving
        // the value at 10 reports nothing.
        slider.ValueChanged += seen.Add;

        _scene.Pointer.DevicePress(new Vector2(230f, 480f));
        _scene.Step(0.02f);
        Assert.Equal(3f, slider.Value); // 60 of 200 px
        // The bar reaches 15 pixels either side of y = 480, so this point is far below it. The
        // value still follows x: 160 of 200 pixels gives 8.
        _scene.Pointer.DeviceMove(new Vector2(330f, 100f)); // off the bar, still held
        _scene.Step(0.02f);
        Assert.Equal(8f, slider.Value);
        // Beyond the right end the value stops at MaxValue.
        _scene.Pointer.DeviceMove(new Vector2(900f, 480f));
        _scene.Step(0.02f);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
        _scene.Pointer.DeviceRelease(new Vector2(900f, 480f));
        _scene.Step(0.02f);
        _scene.Pointer.DeviceMove(new Vector2(170f, 480f));
        _scene.Step(0.02f);
        Assert.Equal(10f, slider.Value); // not held: nothing follows
        Assert.Equal(new[] { 3f, 8f, 10f }, seen);

        _scene.Pointer.DevicePress(new Vector2(20f, 480f)); // a press beside it does not grab it
        _scene.Step(0.02f);
        // This point is over the bar, but the drag started outside it, so the slider must ignore
        // it.
        _scene.Pointer.DeviceMove(new Vector2(200f, 480f));
        _scene.Step(0.02f);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Device_events_between_frames_show_for_exactly_one_frame()
    {
        var pointer = _scene.Pointer;
        var frames = new List<string>();
        // Steps one frame and writes down the pointer state as three flags and the x position,
        // giving one string per frame to compare at the end.
        void Frame()
        {
            _scene.Step(0.02f);
            frames.Add($"{(Pointer.Pressed ? "P" : "-")}{(Pointer.Held ? "H" : "-")}{(Pointer.Released ? "R" : "-")} {Pointer.Position.X}");
        }

        pointer.DeviceMove(new Vector2(5f, 5f));
        Frame();
        pointer.DevicePress(new Vector2(10f, 20f));
        Frame();
        pointer.DeviceMove(new Vector2(30f, 20f));
        pointer.DevicePress(new Vector2(31f, 20f)); // still down: no second press
        Frame();
        Frame();
        pointer.DeviceRelease(new Vector2(40f, 20f));
        // The second release updates the position to 41 but does not carry a second release into
        // the next frame.
        pointer.DeviceRelease(new Vector2(41f, 20f));
        Frame();
        Frame();
        pointer.DevicePress(new Vector2(50f, 20f));
        // Pressed and released between two frames: both flags show in that one frame while held
        // stays off, because the pointer is already up when the frame reads it.
        pointer.DeviceRelease(new Vector2(60f, 20f));
        Frame();
        Frame();

        Assert.Equal(new[] { "--- 5", "PH- 10", "-H- 31", "-H- 31", "--R 41", "--- 41", "P-R 60", "--- 60" }, frames);
    }
}
