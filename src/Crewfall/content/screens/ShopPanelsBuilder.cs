using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The start screen's weapon and skin buttons with their badges, and the weapon, skin and chest
/// panels they open. The panels hold only their title and a way back until their screens are made.
/// </summary>
internal static class ShopPanelsBuilder
{
    public static void Build(UiManager ui, Transform root, Transform startPanel)
    {
        ui.m_BtnOpenWeapon = UiKit.Button("BtnOpenWeapon", startPanel, "WEAPONS", UiKit.ButtonBlue, UiKit.BottomLeft, new Vector2(230f, 250f), new Vector2(380f, 130f), 52f);
        ui.m_imgNotiWeapon = Badge(ui.m_BtnOpenWeapon.Transform);
        var anim = ui.m_BtnOpenWeapon.SceneObject.AddComponent<Animator>();
        anim.Definition = new AnimationControllerDefinition("Idle").State("Idle").State("Noti");
        ui.m_animButtonOpenWeapon = anim;
        ui.m_BtnOpenSkin = UiKit.Button("BtnOpenSkin", startPanel, "SKINS", UiKit.ButtonBlue, UiKit.BottomRight, new Vector2(-230f, 250f), new Vector2(380f, 130f), 52f);
        ui.m_imgNotiSkin = Badge(ui.m_BtnOpenSkin.Transform);

        ui.m_panelWeapon = EmptyPanel("PanelWeapon", root, "Weapons");
        ui.m_panelSkin = EmptyPanel("PanelSkin", root, "Skins & Hats");
        ui.m_panelOpenChest = EmptyPanel("PanelOpenChest", root, "Chest");
    }

    /// <summary>A red dot in the button's corner: something can be bought.</summary>
    static Image Badge(Transform button)
    {
        var badge = UiKit.Image("Badge", button, "ui/circle", UiKit.ButtonRed, UiKit.TopRight, new Vector2(-18f, -18f), new Vector2(54f, 54f));
        badge.SceneObject.SetActive(false);
        return badge;
    }

    static SceneObject EmptyPanel(string name, Transform root, string title)
    {
        var panel = UiKit.Panel(name, root);
        UiKit.Image("Shade", panel.Transform, "ui/shade", UiKit.PanelDark, UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        UiKit.Text("Title", panel.Transform, title, 96f, UiKit.Top, new Vector2(0f, -300f), new Vector2(1000f, 140f), UiKit.Gold);
        UiKit.Text("Soon", panel.Transform, "Coming soon", 56f, UiKit.Center, Vector2.Zero, new Vector2(900f, 100f));
        var back = UiKit.Button("BtnBack", panel.Transform, "BACK", UiKit.ButtonGreen, UiKit.Bottom, new Vector2(0f, 300f), new Vector2(460f, 150f), 70f);
        back.Role = ButtonRole.Back;
        back.OnClick.AddListener(() =>
        {
            ImposterControl.Instance?.ResetImposter();
            UiManager.Instance?.OpenPanel("Start");
        });
        panel.SetActive(false);
        return panel;
    }
}
