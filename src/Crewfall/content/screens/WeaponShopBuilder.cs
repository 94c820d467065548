using System.Numerics;
using Crewfall.Content.Looks;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The weapon screen: a card each for the knife and the gun, side by side (tap a card to choose
/// it; a gold frame marks the chosen one), each with its picture, its level, a bar of how far its
/// looks have come and its upgrade button, priced in coins or, when the coins fall short, for a
/// video. BACK closes it.
/// </summary>
internal static class WeaponShopBuilder
{
    /// <summary>
    /// With centres 255 units either side of the middle, each card runs from 15 to 495 units out,
    /// leaving a gap of 30 between them. Upwards a card covers 340 to 1060, which clears the top of
    /// the BACK button at 290.
    /// </summary>
    static readonly Vector2 CardSize = new(480f, 720f);
    const float CardY = 700f;
    const float CardX = 255f;
    static readonly Color FillColor = Color.FromBytes(255, 170, 40);

    sealed record Card(Button Choose, Image Picture, Text Level, Image Fill, Text Look, Button Upgrade, Text Price, Button Video);

    public static SceneObject Build(Transform root, Looks.Looks looks)
    {
        var panel = ShopLayout.Panel("PanelWeapon", root, "WEAPONS");
        var sheet = ShopLayout.Sheet(panel.Transform);
        var screen = panel.AddComponent<WeaponUI>();
        screen.m_listSpKnife = looks.Knives.Select(k => new Sprite(k.Picture)).ToList();
        screen.m_listSpGun = looks.Guns.Select(g => new Sprite(g.Picture)).ToList();

        var knife = BuildCard(sheet, "KNIFE", -CardX, screen.m_listSpKnife[0]);
        var gun = BuildCard(sheet, "GUN", CardX, screen.m_listSpGun[0]);
        var frame = UiKit.Image("Selected", sheet, "ui/frame", UiKit.Gold, UiKit.Bottom, knife.Picture.Rect.AnchoredPosition, new Vector2(310f, 310f));

        screen.m_imgKnife = knife.Picture;
        screen.m_BtnChooseKnife = knife.Choose;
        screen.m_btnUpgradeKnife = knife.Upgrade;
        screen.m_AdsKnife = knife.Video;
        screen.m_textLevelKnife = knife.Level;
        screen.m_textShowCoinKnife = knife.Price;
        screen.m_imgFillKnife = knife.Fill;
        screen.m_textLookKnife = knife.Look;
        screen.m_imgGun = gun.Picture;
        screen.m_BtnChooseGun = gun.Choose;
        screen.m_btnUpgradeGun = gun.Upgrade;
        screen.m_AdsGun = gun.Video;
        screen.m_textLevelGun = gun.Level;
        screen.m_textShowCoinGun = gun.Price;
        screen.m_imgFillGun = gun.Fill;
        screen.m_textLookGun = gun.Look;
        screen.m_imageSellect = frame;
        screen.m_btnClose = UiKit.Button("BtnClose", sheet, "BACK", UiKit.ButtonBlue, UiKit.Bottom, new Vector2(0f, 230f), new Vector2(420f, 120f), 60f);
        screen.m_btnClose.Role = ButtonRole.Back;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>One weapon's card; the picture is placed on the sheet, so the selection frame can be put over it.</summary>
    static Card BuildCard(Transform sheet, string name, float x, Sprite first)
    {
        var obj = new SceneObject("Card" + name, sheet);
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite("ui/panel");
        image.Color = ShopLayout.SlotColor;
        image.CornerRadius = 40f;
        var choose = obj.AddComponent<Button>();
        UiKit.Place(obj, UiKit.Bottom, new Vector2(x, CardY), CardSize);
        var t = obj.Transform;
        UiKit.Text("Name", t, name, 52f, UiKit.Center, new Vector2(0f, 310f), new Vector2(440f, 70f), ShopLayout.Caption);

        var picture = UiKit.Image("Picture", sheet, first.Name, Color.White, UiKit.Bottom, new Vector2(x, CardY + 140f), new Vector2(250f, 250f));
        var level = UiKit.Text("Level", t, "Level 1", 54f, UiKit.Center, new Vector2(0f, -40f), new Vector2(440f, 70f));

        var back = UiKit.Image("FillBack", t, "ui/bar", Color.FromBytes(16, 20, 38), UiKit.Center, new Vector2(0f, -110f), new Vector2(360f, 36f));
        back.CornerRadius = 18f;
        var fill = UiKit.Image("Fill", t, "ui/bar", FillColor, UiKit.Center, new Vector2(0f, -110f), new Vector2(348f, 26f));
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = 13f;
        var look = UiKit.Text("Look", t, "LOOK 1/1", 26f, UiKit.Center, new Vector2(0f, -110f), new Vector2(360f, 36f));

        var upgrade = UiKit.Button("BtnUpgrade" + name, t, "UPGRADE", UiKit.ButtonGreen, UiKit.Center, new Vector2(0f, -250f), new Vector2(400f, 150f), 44f);
        var label = upgrade.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = Vector2.One;
        label.Rect.SizeDelta = Vector2.Zero;
        label.Rect.AnchoredPosition = new Vector2(0f, 28f);
        // The screen writes the price of the next level each time it opens.
        var price = ShopLayout.PriceTag(upgrade.Transform, new Vector2(-50f, -30f), "", coinSize: 56f, fontSize: 46f);

        var video = CompleteBuilder.VideoButton("BtnAds" + name, t, "UPGRADE", UiKit.Gold, new Vector2(0f, -250f), new Vector2(400f, 150f));
        var videoLabel = video.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        videoLabel.FontSize = 42f;
        videoLabel.Rect.AnchoredPosition = new Vector2(60f, 4f);
        video.SceneObject.SetActive(false);
        return new Card(choose, picture, level, fill, look, upgrade, price, video);
    }
}
