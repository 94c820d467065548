/*
 * Builds the canvas that holds the play screen's two popups and the save notice, and wires it to
 * the PlayScene and UIManager components on the same object. Each popup starts as an inactive
 * full-screen panel from Popup, with its contents laid out in a dialog group of fixed size. The
 * save notice is added after them and handed to its own behaviour. The caller gets only the
 * PlayScene back; the popups are reached by name through UIManager.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>The play screen's popup canvas: the waiting popup and the message popup the adverts use.</summary>
internal static class PopupBuilder
{
    /// <summary>
    /// OverlayBuilder's canvas uses 50, so the pause and settings panels draw over these popups;
    /// keep this lower.
    /// </summary>
    public const int SortOrder = 40;

    public static PlayScene Build()
    {
        var canvasObj = new SceneObject("PlayScene") { Tag = "canvas" };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // A match of 1 scales by height alone: the canvas stays 1920 units high while its width
        // follows the window's shape.
        scaler.MatchWidthOrHeight = 1f;
        var playScene = canvasObj.AddComponent<PlayScene>();
        var manager = canvasObj.AddComponent<UIManager>();
        manager.m_CurrentCanvas = playScene;

        var waiting = UiKit.DialogGroup(Popup(canvasObj.Transform, PopupName.PopupWaiting).Transform, new Vector2(900f, 400f));
        var spinner = UiKit.Image("Spinner", waiting, "ui/ring", Color.White, UiKit.Center, new Vector2(0f, 60f), new Vector2(160f, 160f));
        spinner.Fill = FillMethod.Radial;
        // Three quarters of the ring are drawn, because a full ring would look still while it
        // turns.
        spinner.FillAmount = 0.75f;
        spinner.SceneObject.AddComponent<SelfRotate>().speed = 360f;
        UiKit.Text("Label", waiting, "Please wait…", 64f, UiKit.Center, new Vector2(0f, -100f), new Vector2(900f, 100f));

        var message = UiKit.DialogGroup(Popup(canvasObj.Transform, PopupName.PopupMessage).Transform, new Vector2(860f, 520f));
        var box = UiKit.Image("Box", message, "ui/panel", Color.FromBytes(32, 38, 70), UiKit.Center, Vector2.Zero, new Vector2(860f, 520f), catchesPointer: true);
        box.CornerRadius = 40f;
        UiKit.Text("Title", message, "No video right now", 64f, UiKit.Center, new Vector2(0f, 150f), new Vector2(800f, 100f), UiKit.Gold);
        UiKit.Text("Body", message, "Please try again in a little while.", 44f, UiKit.Center, new Vector2(0f, 40f), new Vector2(800f, 80f));
        var ok = UiKit.Button("BtnOk", message, "OK", UiKit.ButtonBlue, UiKit.Center, new Vector2(0f, -150f), new Vector2(320f, 130f));
        // The popup's only button, so it takes both the main and the back role.
        ok.Role = ButtonRole.Main | ButtonRole.Back;
        ok.OnClick.AddListener(() => UIManager.Instance.HidePopup(PopupName.PopupMessage));

        BuildSaveNotice(canvasObj.Transform);
        return playScene;
    }

    // Below the start panel's title and hint and the play panel's task bar, clear of the buttons; it takes no presses.
    static void BuildSaveNotice(Transform parent)
    {
        // The behaviour sits on the holder and gets the strip separately, so hiding the strip
        // leaves the behaviour active.
        var holder = UiKit.Panel("SaveNotice", parent);
        var notice = holder.AddComponent<SaveNotice>();
        var strip = UiKit.Panel("Strip", holder.Transform);
        var back = UiKit.Image("Back", strip.Transform, "ui/panel", Color.FromBytes(150, 30, 40, 230), UiKit.Top, new Vector2(0f, -560f), new Vector2(1040f, 150f));
        back.CornerRadius = 30f;
        notice.m_text = UiKit.SpanWidth(UiKit.Text("Text", strip.Transform, "", 40f, UiKit.Top, new Vector2(0f, -560f), new Vector2(1000f, 130f)));
        notice.m_strip = strip;
    }

    static SceneObject Popup(Transform parent, PopupName name)
    {
        var obj = UiKit.Panel(name.ToString(), parent);
        // A shade over the whole screen that takes the presses meant for what lies under it.
        UiKit.Image("Shade", obj.Transform, "ui/shade", UiKit.PanelDark, UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        // This must be the same value that callers pass to UIManager, as the OK button does with
        // PopupMessage.
        obj.AddComponent<UIPopup>().m_PopUpName = name;
        obj.SetActive(false);
        return obj;
    }
}
