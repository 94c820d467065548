/*
 * Builds the boss-fight offer as scene objects and wires them into one FightBoss component, which
 * has the logic; nothing here reacts to time or presses. Build makes the entry button with its
 * countdown, badge and pulse, then calls Popup twice for the shared shell of a popup and adds that
 * popup's own texts and buttons to the dialog it hands back. The finished component is both stored
 * on the UiManager and returned.
 */
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The boss-fight offer on the start panel: a round entry with the boss's face and its countdown
/// under it, on the right below the title, and the two popups it opens (the wait, and the fight).
/// Built last on the panel, so the popups cover everything else on it.
/// </summary>
internal static class FightBossBuilder
{
    static readonly Color EntryRed = Color.FromBytes(200, 44, 60);
    /// <summary>
    /// Same bytes as the ghost popup's box in FailBuilder, but a separate literal: a change here
    /// does not reach that one.
    /// </summary>
    static readonly Color PopupBox = Color.FromBytes(32, 38, 70);

    public static FightBoss Build(UiManager ui, Transform startPanel, Tuning tuning)
    {
        var holder = new SceneObject("FightBoss", startPanel);
        holder.AddComponent<RectTransform>().Stretch();
        // Added before its references exist; they are filled in one by one below, so FightBoss
        // cannot use them while it is being added.
        var fight = holder.AddComponent<FightBoss>();
        fight.m_minutesCount = tuning.BossOffer.FirstMinutes;
        fight.Addtime = tuning.BossOffer.GrowthMinutes;

        var entry = new SceneObject("Entry", holder.Transform);
        UiKit.Place(entry, UiKit.TopRight, new Vector2(-165f, -590f), new Vector2(300f, 300f));
        var open = UiKit.Button("BtnOpenPopup", entry.Transform, "", EntryRed, UiKit.Center, new Vector2(0f, 30f), new Vector2(190f, 190f), 40f, "ui/circle");
        // The countdown is the button's label, under its round face.
        var time = open.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        // The label is fetched by position, so it has to stay the button's first child; the face
        // and badge are added after it for that reason.
        time.FontSize = 44f;
        time.Color = UiKit.Gold;
        // With both anchors on one point, SizeDelta is the label's full size, so it can be 300
        // wide under a 190 button. The anchor is the button's bottom edge, and -44 puts the label
        // below it.
        time.Rect.AnchorMin = time.Rect.AnchorMax = new Vector2(0.5f, 0f);
        time.Rect.SizeDelta = new Vector2(300f, 64f);
        time.Rect.AnchoredPosition = new Vector2(0f, -44f);
        UiKit.Image("Face", open.Transform, "ui/boss", Color.White, UiKit.Center, new Vector2(0f, 4f), new Vector2(150f, 150f));
        var badge = UiKit.Image("Badge", open.Transform, "ui/circle", UiKit.ButtonRed, UiKit.TopRight, new Vector2(-14f, -14f), new Vector2(54f, 54f));
        // Drawn over the badge, not round it: a white dot of 26 in a disc of 54, leaving a ring of
        // 14 units.
        UiKit.Image("BadgeRim", badge.Transform, "ui/circle", Color.White, UiKit.Center, Vector2.Zero, new Vector2(26f, 26f));
        badge.SceneObject.SetActive(false);
        var anim = open.SceneObject.AddComponent<Animator>();
        anim.Definition = new AnimationControllerDefinition("Idle").State("Idle").State("Noti", 0.8f);
        // EntryPulse tests for the name "Noti" and beats once per 0.8 s, so both values must match
        // the definition above: scale 1.07 at 0.2 s, 0.93 at 0.6 s. It rewrites the button's own
        // scale on every update, so the face, countdown and badge beat along and another scale set
        // there would be lost.
        open.SceneObject.AddComponent<EntryPulse>().m_animator = anim;

        fight.m_btnOpenPopup = open;
        fight.m_textShowTime = time;
        fight.m_imgNoti = badge;
        fight.m_animButton = anim;

        // The wait.
        var coming = Popup("PopupIsComing", holder.Transform, "BOSS FIGHT", out var comingBox);
        fight.m_textComing = UiKit.Text("Coming", comingBox, "The boss is on its way!\nCome back when the time is up.", 44f, UiKit.Center, new Vector2(0f, -70f), new Vector2(820f, 140f));
        fight.m_textShowTime_2 = UiKit.Text("Time", comingBox, "05:00", 96f, UiKit.Center, new Vector2(0f, -200f), new Vector2(700f, 120f), UiKit.Gold);
        fight.m_btnCloseIsComming = UiKit.Button("BtnCloseIsComming", comingBox, "OK", UiKit.ButtonBlue, UiKit.Center, new Vector2(0f, -340f), new Vector2(340f, 130f), 64f);
        // One button takes both roles here; the fight popup splits them, so that going back means
        // "Later" and not "FIGHT".
        fight.m_btnCloseIsComming.Role = ButtonRole.Main | ButtonRole.Back;
        fight.m_popupIsComing = coming;

        // The fight.
        var show = Popup("PopupShowFight", holder.Transform, "THE BOSS IS HERE!", out var showBox);
        UiKit.Text("Body", showBox, "Beat it to win a chest!", 48f, UiKit.Center, new Vector2(0f, -90f), new Vector2(820f, 80f));
        fight.m_btnFight = UiKit.Button("BtnFight", showBox, "FIGHT", UiKit.ButtonGreen, UiKit.Center, new Vector2(0f, -230f), new Vector2(460f, 150f), 76f);
        fight.m_btnFight.Role = ButtonRole.Main;
        fight.m_btnCloseFight = CompleteBuilder.SkipButton("BtnCloseFight", showBox, "Later", UiKit.Center, new Vector2(0f, -370f));
        fight.m_btnCloseFight.Role = ButtonRole.Back;
        fight.m_popupShowFight = show;

        ui.m_fightBoss = fight;
        return fight;
    }

    /// <summary>A shade over the screen (it catches every press) with a box, a title and the boss's face.</summary>
    static SceneObject Popup(string name, Transform parent, string title, out Transform dialog)
    {
        var popup = UiKit.Panel(name, parent);
        // First child, so it lies under the dialog. Stretch replaces the 1080 by 1920 size,
        // covering windows of other shapes too.
        UiKit.Image("Shade", popup.Transform, "ui/shade", UiKit.PanelDark, UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        dialog = UiKit.DialogGroup(popup.Transform, new Vector2(900f, 940f));
        // Centred, so content has from -470 to 470 in height. The callers place their parts on the
        // dialog, as later siblings of this box, and so in front of it.
        var box = UiKit.Image("Box", dialog, "ui/panel", PopupBox, UiKit.Center, Vector2.Zero, new Vector2(900f, 940f), catchesPointer: true);
        box.CornerRadius = 40f;
        UiKit.Text("Title", dialog, title, 80f, UiKit.Center, new Vector2(0f, 360f), new Vector2(860f, 110f), UiKit.Gold);
        UiKit.Image("Face", dialog, "ui/boss", Color.White, UiKit.Center, new Vector2(0f, 150f), new Vector2(240f, 240f));
        popup.SetActive(false);
        return popup;
    }
}
