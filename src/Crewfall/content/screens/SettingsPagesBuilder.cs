/*
 * Builds the controls and accessibility pages and stores their buttons, texts and sliders in the
 * fields of the page behaviours passed in. OverlayBuilder makes those behaviours on its canvas and
 * lends its colours, switch rows and wide buttons to the pages. Neither page loads a setting or
 * attaches a listener here, so the labels and values set are only starting ones. PercentSlider
 * also serves the volume sliders of the main settings panel, and pairs each Slider with a
 * SliderView that draws it.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>The settings' two pages, opened over the settings panel: the controls, and accessibility.</summary>
internal static class SettingsPagesBuilder
{
    /// <summary>
    /// The grey of an input that cannot be changed, to set it apart from the white-on-blue buttons.
    /// </summary>
    static readonly Color Fixed = Color.FromBytes(150, 156, 180);
    static readonly Color Caption = Color.FromBytes(200, 210, 255);

    /// <summary>Each action on a row: its name, then its key and its pad button (as plain words where they cannot change).</summary>
    public static void BuildControls(ControlsPanel page, Transform root)
    {
        var (panel, t) = UiKit.Dialog("PanelControls", root, new Vector2(920f, 1440f), "CONTROLS", 630f, OverlayBuilder.Shade, OverlayBuilder.Box);
        page.m_panel = panel;
        // Column centres, 220 apart: with inputs 200 wide this leaves a gap of 20. The action
        // names end at x = -10, just left of the key column.
        const float KeyX = 110f, PadX = 330f;
        UiKit.Text("KeysHeading", t, "KEY", 40f, UiKit.Center, new Vector2(KeyX, 540f), new Vector2(200f, 60f), Caption);
        UiKit.Text("PadHeading", t, "PAD", 40f, UiKit.Center, new Vector2(PadX, 540f), new Vector2(200f, 60f), Caption);
        // Rows go down 96 at a time from here. The eighth is centred at 450 - 7 * 96 = -222 and
        // still clears the message at -310; a ninth, at -318, would lie over it.
        float y = 450f;
        foreach (var action in ControlBindings.Actions)
        {
            string name = ControlBindings.Name(action);
            var label = UiKit.Text("Label_" + action, t, name, 48f, UiKit.Center, new Vector2(-220f, y), new Vector2(420f, 90f));
            label.Align = TextAlign.Left;
            var row = new ControlsPanel.Row { m_action = action };
            // For each input the row gets either a button or a fixed text, and the other field is
            // left unset. "ESC" and "STICK" are literals, not read from the bindings, so they must
            // be kept in step with the actions whose input is fixed.
            if (ControlBindings.KeyCanChange(action)) row.m_key = InputButton("BtnKey_" + action, t, new Vector2(KeyX, y));
            else row.m_fixedKey = FixedInput("FixedKey_" + action, t, new Vector2(KeyX, y), "ESC");
            if (ControlBindings.PadCanChange(action)) row.m_pad = InputButton("BtnPad_" + action, t, new Vector2(PadX, y));
            else row.m_fixedPad = FixedInput("FixedPad_" + action, t, new Vector2(PadX, y), "STICK");
            page.m_rows.Add(row);
            y -= 96f;
        }
        page.m_message = UiKit.Text("Message", t, "", 40f, UiKit.Center, new Vector2(0f, -310f), new Vector2(860f, 70f), UiKit.Gold);
        page.m_btnReset = UiKit.Button("BtnResetControls", t, "RESET TO DEFAULTS", UiKit.ButtonRed, UiKit.Center, new Vector2(0f, -420f), new Vector2(640f, 110f), 48f);
        page.m_btnBack = OverlayBuilder.Wide("BtnControlsBack", t, "BACK", UiKit.ButtonGreen, -570f, ButtonRole.Back);
    }

    static Button InputButton(string name, Transform parent, Vector2 at) =>
        UiKit.Button(name, parent, "", UiKit.ButtonBlue, UiKit.Center, at, new Vector2(200f, 82f), 44f);

    /// <summary>
    /// The plate and the text are siblings at the same spot; the plate is made first so that the
    /// text draws over it. Only the text is returned.
    /// </summary>
    static Text FixedInput(string name, Transform parent, Vector2 at, string value)
    {
        var back = UiKit.Image(name + "_Back", parent, "ui/panel", Color.FromBytes(44, 50, 88), UiKit.Center, at, new Vector2(200f, 82f));
        back.CornerRadius = 30f;
        return UiKit.Text(name, parent, value, 40f, UiKit.Center, at, new Vector2(190f, 80f), Fixed);
    }

    public static void BuildAccessibility(AccessibilityPanel page, Transform root)
    {
        var (panel, t) = UiKit.Dialog("PanelAccessibility", root, new Vector2(920f, 1400f), "ACCESSIBILITY", 590f, OverlayBuilder.Shade, OverlayBuilder.Box);
        page.m_panel = panel;
        page.m_btnSize = OverlayBuilder.Row(t, "TEXT SIZE", 450f);
        // Row paints its button in the colour of a switch that is on; this one is repainted like a
        // plain button.
        page.m_btnSize.Image!.Color = UiKit.ButtonBlue;
        page.m_btnColourVision = OverlayBuilder.Row(t, "COLOUR VISION", 300f);
        Hint(t, "shapes on every crewmate, safer colours", 235f);
        page.m_btnReduceMotion = OverlayBuilder.Row(t, "REDUCE FLASHES", 130f);
        Hint(t, "softer hits and no screen shake", 65f);
        page.m_btnCaptions = OverlayBuilder.Row(t, "CAPTIONS", -40f);
        Hint(t, "words for the sounds that tell something", -105f);
        var label = UiKit.Text("Sensitivity_Label", t, "JOYSTICK SENSITIVITY", 52f, UiKit.Center, new Vector2(0f, -210f), new Vector2(820f, 90f));
        label.Align = TextAlign.Left;
        (page.m_sliderSensitivity, page.m_txtSensitivity) = PercentSlider("Sensitivity", t, -310f, 100 / AccessibilityPanel.SensitivityStep);
        page.m_btnBack = OverlayBuilder.Wide("BtnAccessibilityBack", t, "BACK", UiKit.ButtonGreen, -520f, ButtonRole.Back);
    }

    /// <summary>
    /// The object is named after the first word of the text, such as "Hint_softer", so hints on one
    /// page need different first words to keep their names distinct.
    /// </summary>
    static void Hint(Transform parent, string text, float y) =>
        UiKit.Text("Hint_" + text.Split(' ')[0], parent, text, 34f, UiKit.Center, new Vector2(-120f, y), new Vector2(600f, 50f), OverlayBuilder.Hint);

    /// <summary>A slider of whole steps (0 to <paramref name="steps"/>) with the percentage it stands for on its right.</summary>
    public static (Slider Slider, Text Percent) PercentSlider(string name, Transform parent, float y, int steps)
    {
        var obj = new SceneObject(name + "Slider", parent);
        var track = obj.AddComponent<Image>();
        track.Sprite = new Sprite("ui/bar");
        track.Color = Color.FromBytes(20, 25, 45, 230);
        track.CornerRadius = 24f;
        UiKit.Place(obj, UiKit.Center, new Vector2(-90f, y), new Vector2(600f, 52f));
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = 0f;
        // Callers pass 100 divided by their step, in whole numbers. A step of 5 would give 20
        // positions, with position 7 standing for 35%; a step that does not divide 100 evenly
        // would lose the remainder.
        slider.MaxValue = steps;
        slider.WholeNumbers = true;
        slider.KeyStep = 1f;
        // Starts at the top, in agreement with the "100%" text and the knob's place below.
        slider.Value = steps;
        // The fill leaves a margin of 6 round it inside the 600 by 52 track. It keeps its full
        // size, and SliderView changes only the fraction drawn.
        var fill = UiKit.Image("Fill", obj.Transform, "ui/bar", UiKit.ButtonBlue, UiKit.Center, Vector2.Zero, new Vector2(588f, 40f));
        fill.Fill = FillMethod.Horizontal;
        fill.CornerRadius = 18f;
        // x = 300 is the right end of the track. SliderView later sets (t - 0.5) * width, so a
        // quarter puts the knob at -150. It is taller than the track and catches presses itself.
        var knob = UiKit.Image("Knob", obj.Transform, "ui/knob", Color.White, UiKit.Center, new Vector2(300f, 0f), new Vector2(96f, 96f), catchesPointer: true);
        var view = obj.AddComponent<SliderView>();
        view.m_slider = slider;
        view.m_fill = fill;
        view.m_knob = knob.Rect;
        // Called once the three fields are set, since Refresh does nothing without a slider; the
        // drawing is then right before the first Update.
        view.Refresh();
        // A child of the page rather than of the slider, so its position is measured from the
        // page's centre. Right alignment keeps the percent sign in place as the number of digits
        // changes.
        var percent = UiKit.Text(name + "Percent", parent, "100%", 48f, UiKit.Center, new Vector2(330f, y), new Vector2(170f, 80f));
        percent.Align = TextAlign.Right;
        return (slider, percent);
    }
}
