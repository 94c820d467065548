using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The skin and hat shop: two rows of colour swatches (a lock on those not owned, a gold frame
/// round the worn one; a colour not owned is tried on when tapped, its name shown), two rows of hat
/// slots (hats not won yet as dark silhouettes) with a line on how hats are won, and the buttons:
/// back, buy the tapped colour (its price on it), and 500 coins for a video.
/// </summary>
internal static class SkinShopBuilder
{
    const int Columns = 7;
    const float Pitch = 142f;
    const float Cell = 124f;

    /// <summary>The hats' heading says how they are had: they are never bought.</summary>
    public const string HatsHeading = "HATS  \u00B7  won from gifts and the boss chest";

    public static SceneObject Build(Transform root, IReadOnlyList<string> colorNames, int hats, TuningPrices prices)
    {
        var panel = ShopLayout.Panel("PanelSkin", root, "SKINS");
        var sheet = ShopLayout.Sheet(panel.Transform);
        var screen = panel.AddComponent<SkinControl>();
        screen.m_colorNames.AddRange(colorNames);

        ShopLayout.Heading(sheet, "COLOURS", 1080f);
        for (int i = 0; i < colorNames.Count; i++) screen.m_listBtnChooseSkin.Add(ColorButton(sheet, i, At(i, 1000f)));
        UiKit.Text("Heading_HATS", sheet, HatsHeading, 40f, UiKit.Bottom, new Vector2(0f, 710f), new Vector2(1040f, 60f), ShopLayout.Caption);
        for (int i = 0; i < hats; i++) screen.m_listBtnChooseHat.Add(HatButton(sheet, i, At(i, 630f)));
        // Over the buy button while a colour not owned is tried on.
        screen.m_txtTryOn = UiKit.Text("TryOn", sheet, "", 42f, UiKit.Bottom, new Vector2(0f, 372f), new Vector2(1000f, 56f), UiKit.Gold);
        screen.m_txtTryOn.SceneObject.SetActive(false);

        screen.m_btnBack = UiKit.Button("BtnBack", sheet, "BACK", UiKit.ButtonBlue, UiKit.Bottom, new Vector2(-340f, 260f), new Vector2(300f, 130f), 60f);
        screen.m_btnBack.Role = ButtonRole.Back;
        screen.m_btnBuyColor = BuyButton(sheet, prices.SkinColor);
        screen.m_btnAdGetCoin = CompleteBuilder.VideoButton("BtnAdGetCoin", sheet, "+" + NumberText.Of(prices.VideoCoins), UiKit.Gold, new Vector2(340f, 260f), new Vector2(300f, 130f), UiKit.Bottom);
        screen.m_btnAdGetCoin.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.FontSize = 58f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Cell i of a grid of seven columns, rows going down from the given height.</summary>
    static Vector2 At(int i, float top) => new((i % Columns - (Columns - 1) / 2f) * Pitch, top - i / Columns * Pitch);

    /// <summary>A swatch: its own image takes the colour; children: a shine (unused), the lock, the selection frame.</summary>
    static Button ColorButton(Transform sheet, int i, Vector2 at)
    {
        var obj = new SceneObject("Color" + i, sheet);
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite("ui/panel");
        image.CornerRadius = 30f;
        var button = obj.AddComponent<Button>();
        UiKit.Place(obj, UiKit.Bottom, at, new Vector2(Cell, Cell));
        UiKit.Image("Shine", obj.Transform, "ui/bar", Color.White.WithAlpha(0.25f), UiKit.Top, new Vector2(0f, -22f), new Vector2(Cell - 40f, 18f)).CornerRadius = 9f;
        UiKit.Image("Lock", obj.Transform, "ui/lock", Color.White, UiKit.Center, Vector2.Zero, new Vector2(76f, 76f));
        UiKit.Image("Selected", obj.Transform, "ui/frame", UiKit.Gold, UiKit.Center, Vector2.Zero, new Vector2(Cell + 26f, Cell + 26f)).SceneObject.SetActive(false);
        return button;
    }

    /// <summary>A hat slot: children: the selection frame, the hat's picture.</summary>
    static Button HatButton(Transform sheet, int i, Vector2 at)
    {
        var obj = new SceneObject("Hat" + i, sheet);
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite("ui/panel");
        image.Color = ShopLayout.SlotColor;
        image.CornerRadius = 30f;
        var button = obj.AddComponent<Button>();
        UiKit.Place(obj, UiKit.Bottom, at, new Vector2(Cell, Cell));
        UiKit.Image("Selected", obj.Transform, "ui/frame", UiKit.Gold, UiKit.Center, Vector2.Zero, new Vector2(Cell + 26f, Cell + 26f)).SceneObject.SetActive(false);
        UiKit.Image("Picture", obj.Transform, "hat/0", Color.White, UiKit.Center, Vector2.Zero, new Vector2(Cell - 18f, Cell - 18f));
        return button;
    }

    /// <summary>"BUY" with the price on a coin; shown once a colour not owned is tapped.</summary>
    static Button BuyButton(Transform sheet, int price)
    {
        var buy = UiKit.Button("BtnBuyColor", sheet, "BUY", UiKit.ButtonGreen, UiKit.Bottom, new Vector2(0f, 260f), new Vector2(300f, 130f), 56f);
        var label = buy.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        label.Rect.AnchoredPosition = new Vector2(-60f, 4f);
        ShopLayout.PriceTag(buy.Transform, new Vector2(40f, 4f), NumberText.Of(price));
        buy.SceneObject.SetActive(false);
        return buy;
    }
}
