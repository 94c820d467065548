/*
 * Builds the level-complete panel once, hidden, and hands its movable parts to the CompleteControl
 * added to it. Build lays out the shade, the coin count and the gift bar, then two groups that
 * share the space below: Compete, which starts switched on, and Gift, which starts switched off.
 * Amounts come from the tuning and are read while building. NamePrize, VideoButton and SkipButton
 * are shared pieces that ChestBuilder also calls, so a change to them shows on the chest panel
 * too.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The level-complete panel: the coins of the level, the gift bar, and below them either the coin
/// choice (triple by video) or the gift choice (open the gift box by video), with the ways to skip.
/// </summary>
internal static class CompleteBuilder
{
    public static readonly Color GiftRed = Color.FromBytes(236, 72, 104);
    public static readonly Color SkipGrey = Color.FromBytes(10, 12, 24, 150);
    /// <summary>
    /// Also colours the caption of the chest panel and the "YOU GOT" line over a hat prize.
    /// </summary>
    public static readonly Color Caption = Color.FromBytes(220, 228, 255);

    /// <summary>
    /// Returns the panel switched off, with the screen's fields filled. The coin and gift amounts
    /// are fixed here, so a later change in the tuning does not reach a panel already built.
    /// </summary>
    public static SceneObject Build(Transform root, Tuning tuning, Looks.Looks looks)
    {
        var panel = UiKit.Panel("PanelComplete", root);
        UiKit.Image("Shade", panel.Transform, "ui/band", Color.FromBytes(12, 14, 30, 228), UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        // From the title's top to the foot of "No thanks", 760 units either side of the middle.
        var t = UiKit.FullScreenGroup("Content", panel.Transform, 1520f);
        UiKit.Text("Title", t, "LEVEL COMPLETE!", 96f, UiKit.Top, new Vector2(0f, -270f), new Vector2(1000f, 140f), UiKit.Gold);

        // The coins of the level, counted up.
        UiKit.Image("CoinEarnIcon", t, "ui/coin", Color.White, UiKit.Center, new Vector2(-150f, 500f), new Vector2(140f, 140f));
        var coinEarn = UiKit.Text("CoinEarn", t, "0", 120f, UiKit.Center, new Vector2(120f, 500f), new Vector2(380f, 160f), UiKit.Gold);
        // The box spans x from -70 to 310 and the coin icon ends at -80. Aligned left, the number
        // stays 10 units from the coin and grows to the right as digits are added.
        coinEarn.Align = TextAlign.Left;

        // The gift bar.
        UiKit.Text("GiftCaption", t, "NEXT GIFT", 42f, UiKit.Center, new Vector2(-40f, 375f), new Vector2(700f, 60f), Caption);
        var barBack = UiKit.Image("GiftBarBack", t, "ui/bar", Color.FromBytes(20, 25, 45, 230), UiKit.Center, new Vector2(-40f, 300f), new Vector2(760f, 76f));
        barBack.CornerRadius = 36f;
        // Shares the centre of the back and is 20 narrower and 18 lower, which leaves a dark edge
        // of 10 at the ends and 9 above and below. Move or resize the two together.
        var barFill = UiKit.Image("GiftBarFill", t, "ui/bar", GiftRed, UiKit.Center, new Vector2(-40f, 300f), new Vector2(740f, 58f));
        barFill.Fill = FillMethod.Horizontal;
        barFill.FillAmount = 0f;
        barFill.CornerRadius = 28f;
        var percent = UiKit.Text("GiftPercent", t, "0%", 46f, UiKit.Center, new Vector2(-40f, 300f), new Vector2(300f, 70f));
        UiKit.Image("GiftBarIcon", t, "ui/gift", Color.White, UiKit.Center, new Vector2(390f, 310f), new Vector2(130f, 130f));

        // The coin choice.
        var compete = new SceneObject("Compete", t);
        // Stretched over the content, so positions inside the group read the same as positions
        // placed directly on the content.
        compete.AddComponent<RectTransform>().Stretch();
        var pile = new SceneObject("CoinPile", compete.Transform);
        // The coins and the "x3" are placed from the pile's middle, so moving this one point moves
        // them all.
        UiKit.Place(pile, UiKit.Center, new Vector2(0f, -20f), new Vector2(420f, 320f));
        UiKit.Image("Coin_A", pile.Transform, "ui/coin", Color.White, UiKit.Center, new Vector2(-110f, -30f), new Vector2(200f, 200f));
        UiKit.Image("Coin_B", pile.Transform, "ui/coin", Color.White, UiKit.Center, new Vector2(110f, -30f), new Vector2(200f, 200f));
        UiKit.Image("Coin_C", pile.Transform, "ui/coin", Color.White, UiKit.Center, new Vector2(0f, 40f), new Vector2(230f, 230f));
        UiKit.Text("Times3", pile.Transform, "x3", 120f, UiKit.Center, new Vector2(150f, 110f), new Vector2(240f, 150f), Color.White);
        UiKit.Text("TripleCaption", compete.Transform, "Watch a video to triple your coins", 42f, UiKit.Center, new Vector2(0f, -235f), new Vector2(1000f, 60f), Caption);
        var adsCoin = VideoButton("BtnAdsCoin", compete.Transform, "x3", UiKit.ButtonGreen, new Vector2(0f, -370f), new Vector2(600f, 180f));

        // The gift choice.
        var giftGroup = new SceneObject("Gift", t);
        giftGroup.AddComponent<RectTransform>().Stretch();
        var giftTitle = UiKit.Text("GiftTitle", giftGroup.Transform, "A gift for you!", 84f, UiKit.Center, new Vector2(0f, 160f), new Vector2(1000f, 110f), UiKit.Gold);
        var box = UiKit.Image("GiftBox", giftGroup.Transform, "ui/gift", Color.White, UiKit.Center, new Vector2(0f, -60f), new Vector2(380f, 380f));
        var anim = box.SceneObject.AddComponent<SkeletonGraphic>();
        var hat = UiKit.Image("GiftHat", giftGroup.Transform, "hat/1", Color.White, UiKit.Center, new Vector2(0f, -40f), new Vector2(320f, 320f));
        // The "YOU GOT" line lands at y = -40 + 160 + 46.2 = 166.2, almost on the title at 160,
        // which is why the title is passed as the heading to hide.
        NamePrize(hat, looks, 84f, null, giftTitle.SceneObject);
        hat.SceneObject.SetActive(false);
        var giftCoin = new SceneObject("GiftCoin", giftGroup.Transform);
        UiKit.Place(giftCoin, UiKit.Center, new Vector2(0f, -60f), new Vector2(300f, 300f));
        UiKit.Image("GiftCoinPicture", giftCoin.Transform, "ui/coin", Color.White, UiKit.Center, new Vector2(0f, 20f), new Vector2(260f, 260f));
        UiKit.Text("GiftCoinAmount", giftCoin.Transform, "+" + NumberText.Of(tuning.Prices.GiftCoins), 84f, UiKit.Center, new Vector2(0f, -150f), new Vector2(400f, 110f), UiKit.Gold);
        giftCoin.SetActive(false);
        var getGift = VideoButton("BtnAdsGetGift", giftGroup.Transform, "Open", UiKit.ButtonGreen, new Vector2(0f, -380f), new Vector2(560f, 170f));
        var skipGift = SkipButton("BtnSkipGift", giftGroup.Transform, "Skip gift", UiKit.Center, new Vector2(0f, -535f));
        giftGroup.SetActive(false);

        // A child of the content, not of Compete, so switching Compete off does not take this
        // button with it.
        var skipCoin = SkipButton("BtnSkipCoin", t, "No thanks", UiKit.Bottom, new Vector2(0f, 260f));
        // Enter takes the coins and moves on.
        skipCoin.Role = ButtonRole.Main;

        var screen = panel.AddComponent<CompleteControl>();
        screen.m_CoinEarn = tuning.Rewards.LevelCoins;
        screen.m_earn = tuning.CompleteScreen.FlyingCoins;
        screen.m_maxPointUnlock = tuning.Rewards.GiftBarPoints;
        screen.m_pointProcess = tuning.Rewards.GiftPointsPerWin;
        screen.m_txtCoinEarn = coinEarn;
        screen.m_txtProcess = percent;
        screen.m_btnAdsCoin = adsCoin;
        screen.m_btnSkipCoin = skipCoin;
        screen.m_btnAdsGetGift = getGift;
        screen.m_btnSkipGift = skipGift;
        screen.m_ImageProcess = barFill;
        screen.m_imgShowGift = hat;
        screen.m_giftCoin = giftCoin;
        screen.m_Compete = compete;
        screen.m_Gift = giftGroup;
        screen.m_animGift = anim;
        // Hides the panel as a whole. The gift group, the hat and the gift coins keep their own
        // off state, so showing the panel brings up the coin choice without them.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Puts "YOU GOT" over a hat prize's picture and the hat's name under it, in place of the
    /// screen's own heading (hidden while the prize shows). <paramref name="nameAt"/> puts the name
    /// further down (from the picture's middle, in its units), clear of what the picture stands over.
    /// </summary>
    public static PrizeCaption NamePrize(Image picture, Looks.Looks looks, float nameSize, float? nameAt, params SceneObject[] inPlaceOf)
    {
        var caption = picture.SceneObject.AddComponent<PrizeCaption>();
        caption.m_picture = picture;
        // Both lists are filled from the hats in the same order, so one index means the same hat
        // in each. Filtering or sorting only one of them would pair pictures with wrong names.
        caption.m_pictures.AddRange(looks.Hats.Select(h => h.Picture));
        caption.m_names.AddRange(looks.Hats.Select(h => h.Name));
        // Read once, so the picture must have its final size before this call.
        float h = picture.Rect.SizeDelta.Y;
        caption.m_youGot = UiKit.Text("YouGot", picture.Transform, PrizeCaption.YouGot, 0.6f * nameSize, UiKit.Center, new Vector2(0f, 0.5f * h + 0.55f * nameSize), new Vector2(900f, nameSize), Caption);
        // The whole expression after ?? is the fallback. For a 320 high picture and name size 84
        // it gives -160 - 58.8 = -218.8, leaving 4.2 units between picture and name box. A given
        // nameAt must be negative to land below the middle.
        caption.m_name = UiKit.Text("PrizeName", picture.Transform, "", nameSize, UiKit.Center, new Vector2(0f, nameAt ?? -0.5f * h - 0.7f * nameSize), new Vector2(1000f, 1.3f * nameSize), UiKit.Gold);
        caption.m_hideWhileShown.AddRange(inPlaceOf);
        return caption;
    }

    /// <summary>A button that plays a rewarded video: its label first (the video checks dim it), then the video mark.</summary>
    public static Button VideoButton(string name, Transform parent, string label, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var button = UiKit.Button(name, parent, label, color, anchor ?? UiKit.Center, position, size, 80f);
        // Relies on the label being the button's first child, so the video mark has to be added
        // after it.
        var text = button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        text.Rect.AnchoredPosition = new Vector2(50f, 4f);
        float h = size.Y;
        // Hangs from the button's left edge and scales with its height: at 180 high it spans about
        // 59 to 164 from that edge. The label's shift of 50 to the right makes room for it.
        UiKit.Image(name + "_Video", button.Transform, "ui/video", Color.White, new Vector2(0f, 0.5f), new Vector2(h * 0.62f, 4f), new Vector2(h * 0.58f, h * 0.42f)).CornerRadius = 10f;
        return button;
    }

    /// <summary>A quiet way out: light text on a dark pill.</summary>
    public static Button SkipButton(string name, Transform parent, string label, Vector2 anchor, Vector2 position)
    {
        var button = UiKit.Button(name, parent, label, SkipGrey, anchor, position, new Vector2(420f, 110f), 50f, "ui/panel");
        // Half of the 110 height, which rounds the ends fully; change both together.
        button.Image!.CornerRadius = 55f;
        button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Color = Color.FromBytes(230, 232, 245);
        return button;
    }
}
