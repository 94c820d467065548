using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The chest panel after a won boss fight: a dark screen, the boss's iron chest in the middle with
/// a glow and sparkles behind it while it waits, the prize shown large over it once opened (a hat,
/// named, or coins, counted into the total), the video button to open it and, later, the way out
/// without it.
/// </summary>
internal static class ChestBuilder
{
    public const float ChestSize = 520f;
    /// <summary>The hat won, as large as it shows over the chest (before the tween's last fifth more).</summary>
    public const float PrizeSize = 400f;
    const float PrizeNameSize = 96f;
    static readonly Vector2 ChestAt = new(0f, 100f), PrizeAt = new(0f, 250f);

    public static SceneObject Build(Transform root, TuningPrices prices, Looks.Looks looks)
    {
        var panel = UiKit.Panel("PanelOpenChest", root);
        var t = panel.Transform;
        UiKit.Image("Shade", t, "ui/shade", Color.FromBytes(12, 14, 30, 246), UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        UiKit.SpanWidth(UiKit.Text("Title", t, "BOSS DEFEATED!", 96f, UiKit.Top, new Vector2(0f, -300f), new Vector2(1040f, 140f), UiKit.Gold));
        var caption = UiKit.SpanWidth(UiKit.Text("Caption", t, "A chest dropped from the boss", 48f, UiKit.Top, new Vector2(0f, -410f), new Vector2(1000f, 70f), CompleteBuilder.Caption));

        var effects = new List<SceneObject>();
        var glow = UiKit.Image("Glow", t, "ui/glow", Color.FromBytes(255, 214, 100), UiKit.Center, new Vector2(0f, 110f), new Vector2(980f, 980f));
        effects.Add(glow.SceneObject);
        Vector2[] sparkles = [new(-330f, 380f), new(320f, 330f), new(-280f, -120f), new(300f, -90f), new(0f, 470f)];
        for (int i = 0; i < sparkles.Length; i++)
        {
            float size = i % 2 == 0 ? 90f : 64f;
            effects.Add(UiKit.Image("Sparkle" + i, t, "ui/star", Color.FromBytes(255, 236, 150), UiKit.Center, sparkles[i], new Vector2(size, size)).SceneObject);
        }

        var chest = UiKit.Image("Chest", t, ChestPose.Closed.Name, Color.White, UiKit.Center, ChestAt, new Vector2(ChestSize, ChestSize));
        var skeleton = chest.SceneObject.AddComponent<SkeletonGraphic>();
        var pose = chest.SceneObject.AddComponent<ChestPose>();
        pose.m_skeleton = skeleton;
        pose.m_image = chest;
        pose.m_rest = ChestAt;

        // Shown large over the open chest, named, before the game goes back to the level wearing it.
        var hat = UiKit.Image("PrizeHat", t, "hat/1", Color.White, UiKit.Center, PrizeAt, new Vector2(PrizeSize, PrizeSize));
        // Its name under the chest, not over its front: from the hat's middle to the chest's foot at the hat's full growth, and half the name more.
        float nameAt = -((PrizeAt.Y - (ChestAt.Y - ChestSize / 2f)) / OpenChest.PrizeGrowth + 0.7f * PrizeNameSize);
        CompleteBuilder.NamePrize(hat, looks, PrizeNameSize, nameAt, caption.SceneObject);
        hat.SceneObject.SetActive(false);
        var coins = new SceneObject("PrizeCoins", t);
        UiKit.Place(coins, UiKit.Center, new Vector2(0f, 250f), new Vector2(300f, 300f));
        UiKit.Image("CoinPicture", coins.Transform, "ui/coin", Color.White, UiKit.Center, new Vector2(0f, 20f), new Vector2(240f, 240f));
        UiKit.Text("CoinAmount", coins.Transform, "+" + NumberText.Of(prices.ChestCoins), 84f, UiKit.Center, new Vector2(0f, -150f), new Vector2(400f, 110f), UiKit.Gold);
        coins.SetActive(false);

        var open = CompleteBuilder.VideoButton("BtnAdsOpenChest", t, "OPEN", UiKit.ButtonGreen, new Vector2(0f, 470f), new Vector2(560f, 170f), UiKit.Bottom);
        open.Role = ButtonRole.Main;
        var skip = CompleteBuilder.SkipButton("BtnSkipChest", t, "No thanks", UiKit.Bottom, new Vector2(0f, 290f));
        skip.Role = ButtonRole.Back;

        var screen = panel.AddComponent<OpenChest>();
        screen.m_animChest = skeleton;
        screen.m_btnAdsOpenChest = open;
        screen.m_btnSkipChest = skip;
        screen.m_effect = effects;
        screen.m_giftCoin = coins;
        screen.m_imgShowGift = hat;
        panel.SetActive(false);
        return panel;
    }
}
