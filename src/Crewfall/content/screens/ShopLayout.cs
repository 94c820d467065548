using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>
/// What the two shop panels share: the title at the top (the impostor on its base shows through
/// below it), and a sheet along the bottom, above the banner, that holds the shop. The sheet keeps
/// to the bottom of the screen and shrinks on windows too thin for it.
/// </summary>
internal static class ShopLayout
{
    /// <summary>The sheet's size in canvas units; its bottom edge sits just above the banner.</summary>
    public static readonly Vector2 SheetSize = new(1080f, 1010f);
    public const float SheetBottom = 150f;
    /// <summary>The height the title takes from the top of the screen, with a gap under it.</summary>
    public const float TitleRoom = 300f;

    public static readonly Color SheetColor = Color.FromBytes(24, 28, 52, 236);
    public static readonly Color SlotColor = Color.FromBytes(44, 50, 88);
    public static readonly Color Caption = Color.FromBytes(200, 210, 255);

    public static SceneObject Panel(string name, Transform root, string title)
    {
        var panel = UiKit.Panel(name, root);
        UiKit.Text("Title", panel.Transform, title, 84f, UiKit.Top, new Vector2(0f, -220f), new Vector2(900f, 120f), UiKit.Gold);
        return panel;
    }

    /// <summary>The block along the bottom that holds the shop; positions in it are from its bottom centre.</summary>
    public static Transform Sheet(Transform panel)
    {
        var sheet = new SceneObject("Sheet", panel);
        float height = SheetSize.Y + SheetBottom;
        var rect = UiKit.Place(sheet, UiKit.Bottom, Vector2.Zero, new Vector2(SheetSize.X, height));
        // Shrunk on a thin window, it shrinks towards the top of the banner, never over it.
        rect.Pivot = new Vector2(0.5f, SheetBottom / height);
        rect.AnchoredPosition = new Vector2(0f, SheetBottom);
        var back = UiKit.Image("Back", sheet.Transform, "ui/panel", SheetColor, UiKit.Bottom, new Vector2(0f, SheetBottom + SheetSize.Y / 2f - 20f), new Vector2(SheetSize.X - 20f, SheetSize.Y), catchesPointer: true);
        back.CornerRadius = 48f;
        // The title keeps the top of the screen: the sheet grows only as high as leaves it clear.
        var fit = sheet.AddComponent<FitToScreen>();
        fit.m_designSize = new Vector2(SheetSize.X, height);
        fit.m_reservedHeight = TitleRoom;
        return sheet.Transform;
    }

    /// <summary>A small caption over a part of the sheet.</summary>
    public static Text Heading(Transform sheet, string text, float y) =>
        UiKit.Text("Heading_" + text, sheet, text, 46f, UiKit.Bottom, new Vector2(0f, y), new Vector2(900f, 60f), Caption);

    /// <summary>
    /// A price: a coin with the amount written to its right. The amount hangs under the coin
    /// picture rather than beside it, so it is never read as the coin total shown with a coin.
    /// </summary>
    public static Text PriceTag(Transform parent, Vector2 coinAt, string amount, float coinSize = 54f, float fontSize = 44f)
    {
        var coin = UiKit.Image("Coin", parent, "ui/coin", Color.White, UiKit.Center, coinAt, new Vector2(coinSize, coinSize));
        var text = UiKit.Text("Price", coin.Transform, amount, fontSize, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(fontSize * 3.2f, fontSize * 1.4f));
        text.Rect.Pivot = new Vector2(0f, 0.5f);
        text.Rect.AnchoredPosition = new Vector2(8f, 0f);
        text.Align = TextAlign.Left;
        return text;
    }
}
