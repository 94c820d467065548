using System.Collections;
using System.Globalization;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;

namespace Crewfall.Screens;

/// <summary>
/// The weapon screen: choose the knife or the gun, and upgrade either for coins (500 at level 0,
/// 500 more each level, no end) or, when the coins fall short, for a rewarded video. The level
/// picks the weapon's look; the looks repeat as the level grows. The impostor stands on the
/// display base with the chosen weapon in hand; the choice is played from the next level on.
/// </summary>
public sealed class WeaponUI : Behaviour
{
    public static WeaponUI? Instance
    {
        get => InstanceSlots.CurrentOrNull?.WeaponUI;
        set => InstanceSlots.Current.WeaponUI = value;
    }


    public Button? m_btnClose;
    public List<Sprite> m_listSpKnife = new();
    public List<Sprite> m_listSpGun = new();
    public Image? m_imgKnife;
    public Image? m_imgGun;
    public Button? m_BtnChooseKnife;
    public Button? m_BtnChooseGun;
    public Button? m_btnUpgradeKnife;
    public Button? m_btnUpgradeGun;
    public Button? m_AdsKnife;
    public Button? m_AdsGun;
    public Text? m_textLevelKnife;
    public Text? m_textShowCoinKnife;
    public Text? m_textLevelGun;
    public Text? m_textShowCoinGun;
    /// <summary>Each weapon's bar: how far through the weapon's looks its level has come (the looks come round again).</summary>
    public Image? m_imgFillKnife;
    public Image? m_imgFillGun;
    /// <summary>The bars' words: "LOOK 2/5".</summary>
    public Text? m_textLookKnife, m_textLookGun;
    public Image? m_imageSellect;
    public int m_idKnife;
    public int m_idGun;
    public int m_priceKnife;
    public int m_priceGun;

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake()
    {
        Instance = this;
        m_btnClose?.OnClick.AddListener(OnClickClose);
        m_btnUpgradeKnife?.OnClick.AddListener(OnClickUpGradeKnife);
        m_btnUpgradeGun?.OnClick.AddListener(OnClickUpGradeGun);
        m_AdsKnife?.OnClick.AddListener(OnClickAdsKnife);
        m_AdsGun?.OnClick.AddListener(OnClickAdsGun);
        m_BtnChooseKnife?.OnClick.AddListener(() => OnClickChooseKnife(1));
        m_BtnChooseGun?.OnClick.AddListener(() => OnClickChooseKnife(0));
    }

    protected internal override void OnEnable()
    {
        if (UiManager.Instance == null) return;
        Init();
        StartRoutine(test());
        StartRoutine(CheckShowReward());
    }

    /// <summary>Reads the levels and refreshes the pictures, labels, prices and buttons.</summary>
    public void Init()
    {
        int knife = WeaponLevels.Level(PlayerOptions.GetIdKnife());
        int gun = WeaponLevels.Level(PlayerOptions.GetIdGun());
        m_idKnife = WeaponLevels.Variant(knife, m_listSpKnife.Count);
        m_idGun = WeaponLevels.Variant(gun, m_listSpGun.Count);
        if (m_imgGun != null && m_listSpGun.Count > 0) m_imgGun.Sprite = m_listSpGun[m_idGun];
        if (m_imgKnife != null && m_listSpKnife.Count > 0) m_imgKnife.Sprite = m_listSpKnife[m_idKnife];
        SetText(m_textLevelGun, "Level " + WeaponLevels.Shown(gun).ToString(CultureInfo.InvariantCulture));
        SetText(m_textLevelKnife, "Level " + WeaponLevels.Shown(knife).ToString(CultureInfo.InvariantCulture));
        m_priceGun = WeaponLevels.Price(gun);
        m_priceKnife = WeaponLevels.Price(knife);
        int coins = Game?.m_totalCoin ?? 0;
        ShowOffer(m_btnUpgradeGun, m_AdsGun, m_textShowCoinGun, gun, m_priceGun, coins);
        ShowOffer(m_btnUpgradeKnife, m_AdsKnife, m_textShowCoinKnife, knife, m_priceKnife, coins);
        ShowLooks(m_imgFillKnife, m_textLookKnife, m_idKnife, m_listSpKnife.Count);
        ShowLooks(m_imgFillGun, m_textLookGun, m_idGun, m_listSpGun.Count);
    }

    /// <summary>
    /// A weapon's upgrade: for coins when they pay for it, for a video when they fall short; at the
    /// top level neither, and no price.
    /// </summary>
    static void ShowOffer(Button? forCoins, Button? forVideo, Text? priceLabel, int level, int price, int coins)
    {
        bool more = WeaponLevels.CanUpgrade(level), paid = coins >= price;
        Show(forCoins, more && paid);
        Show(forVideo, more && !paid);
        SetText(priceLabel, more ? price.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>A weapon's bar, filled as far as the look it wears among its looks: the next upgrade brings the next one.</summary>
    static void ShowLooks(Image? bar, Text? words, int look, int looks)
    {
        if (looks <= 0) return;
        if (bar != null) bar.FillAmount = (look + 1f) / looks;
        if (words != null) words.Value = string.Create(CultureInfo.InvariantCulture, $"LOOK {look + 1}/{looks}");
    }

    /// <summary>Chooses the knife when <paramref name="knife"/> is 1, the gun otherwise, and stores the choice.</summary>
    public void OnClickChooseKnife(int knife)
    {
        bool gun = knife != 1;
        var impostor = ImposterControl.Instance;
        if (impostor != null)
        {
            impostor.m_animator.Play(gun ? "UpGradeGun" : "UpGradeKnife");
            impostor.m_changeSkin.ImposterOnChangeSkin(gun ? "Gun" : "Knife", gun ? m_idGun : m_idKnife);
            impostor.m_gun.SetActive(gun);
            impostor.m_knife.SetActive(!gun);
        }
        var target = gun ? m_imgGun : m_imgKnife;
        if (m_imageSellect != null && target != null) m_imageSellect.Transform.Position = target.Transform.Position;
        PlayerOptions.SetIdWeapon(gun ? 1 : 0);
    }

    public void OnClickUpGradeKnife()
    {
        var game = Game;
        if (game == null || !WeaponLevels.CanBuy(game.m_totalCoin, PlayerOptions.GetIdKnife())) return;
        using (Prefs.Group())
        {
            game.m_totalCoin -= m_priceKnife;
            UiManager.Instance?.UpdateTotalCoin();
            UpGradeKnife();
        }
    }

    public void OnClickUpGradeGun()
    {
        var game = Game;
        if (game == null || !WeaponLevels.CanBuy(game.m_totalCoin, PlayerOptions.GetIdGun())) return;
        using (Prefs.Group())
        {
            game.m_totalCoin -= m_priceGun;
            UiManager.Instance?.UpdateTotalCoin();
            UpGradeGun();
        }
    }

    /// <summary>One knife level more, and the knife becomes the chosen weapon: both in one save.</summary>
    public void UpGradeKnife()
    {
        if (!WeaponLevels.CanUpgrade(PlayerOptions.GetIdKnife())) return;
        using (Prefs.Group())
        {
            PlayerOptions.SetIdKnife(WeaponLevels.Next(PlayerOptions.GetIdKnife()));
            Init();
            OnClickChooseKnife(1);
        }
    }

    /// <summary>One gun level more, and the gun becomes the chosen weapon: both in one save.</summary>
    public void UpGradeGun()
    {
        if (!WeaponLevels.CanUpgrade(PlayerOptions.GetIdGun())) return;
        using (Prefs.Group())
        {
            PlayerOptions.SetIdGun(WeaponLevels.Next(PlayerOptions.GetIdGun()));
            Init();
            OnClickChooseKnife(0);
        }
    }

    public void OnClickAdsKnife()
    {
        var ads = AdController.m_sInstnace;
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(RewardVideoType.UPGRADE_KNIFE);
    }

    public void OnClickAdsGun()
    {
        var ads = AdController.m_sInstnace;
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(RewardVideoType.UPGRADE_GUN);
    }

    /// <summary>A knife-upgrade video has paid out.</summary>
    public void OnClickAdsKnifeComp() => UpGradeKnife();

    /// <summary>A gun-upgrade video has paid out.</summary>
    public void OnClickAdsGunComp() => UpGradeGun();

    /// <summary>Stages the impostor on the base with the weapon it carries chosen.</summary>
    public IEnumerator test()
    {
        yield return Wait.EndOfFrame;
        StageImpostor();
    }

    void StageImpostor()
    {
        ShopStage.Stage(holdWeapon: false);
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;
        if (impostor.m_weapon == WEAPON.GUN) OnClickChooseKnife(0);
        else if (impostor.m_weapon == WEAPON.KNIFE) OnClickChooseKnife(1);
    }

    /// <summary>Keeps the two video buttons in step with whether a video can be shown.</summary>
    public IEnumerator CheckShowReward() => RewardButtons.Refresh(this, m_AdsGun, m_AdsKnife);

    /// <summary>Back to the start screen; the impostor goes back to its place for the level.</summary>
    public void OnClickClose()
    {
        ImposterControl.Instance?.ResetImposter();
        UiManager.Instance?.OpenPanel("Start");
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    static void Show(Component? widget, bool on) => widget?.SceneObject.SetActive(on);
}
