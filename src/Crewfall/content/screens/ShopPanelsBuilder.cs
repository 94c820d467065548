using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The start screen's weapon and skin buttons with their badges, and the weapon, skin and chest
/// panels they (and a won boss fight) open.
/// </summary>
internal static class ShopPanelsBuilder
{
    public static void Build(UiManager ui, Transform root, Transform startPanel, Looks.Looks looks, Tuning tuning)
    {
        // The two stand in the bottom corners; on a canvas too narrow for both they shrink together.
        var row = new SceneObject("ShopButtons", startPanel);
        var rect = UiKit.Place(row, UiKit.Bottom, Vector2.Zero, new Vector2(0f, 400f));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        row.AddComponent<FitToScreen>().m_designSize = new Vector2(1080f, 0f);
        ui.m_BtnOpenWeapon = UiKit.Button("BtnOpenWeapon", row.Transform, "WEAPONS", UiKit.ButtonBlue, UiKit.BottomLeft, new Vector2(230f, 250f), new Vector2(380f, 130f), 52f);
        ui.m_imgNotiWeapon = Badge(ui.m_BtnOpenWeapon.Transform);
        var anim = ui.m_BtnOpenWeapon.SceneObject.AddComponent<Animator>();
        anim.Definition = new AnimationControllerDefinition("Idle").State("Idle").State("Noti");
        ui.m_animButtonOpenWeapon = anim;
        ui.m_BtnOpenSkin = UiKit.Button("BtnOpenSkin", row.Transform, "SKINS", UiKit.ButtonBlue, UiKit.BottomRight, new Vector2(-230f, 250f), new Vector2(380f, 130f), 52f);
        ui.m_imgNotiSkin = Badge(ui.m_BtnOpenSkin.Transform);

        ui.m_panelWeapon = WeaponShopBuilder.Build(root, looks);
        ui.m_panelSkin = SkinShopBuilder.Build(root, looks.SkinColorNames, looks.Hats.Count, tuning.Prices);
        ui.m_panelOpenChest = ChestBuilder.Build(root, tuning.Prices, looks);
    }

    /// <summary>A red dot in the button's corner: something can be bought.</summary>
    static Image Badge(Transform button)
    {
        var badge = UiKit.Image("Badge", button, "ui/circle", UiKit.ButtonRed, UiKit.TopRight, new Vector2(-18f, -18f), new Vector2(54f, 54f));
        badge.SceneObject.SetActive(false);
        return badge;
    }
}
