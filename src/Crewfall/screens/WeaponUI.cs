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

    /// <summary>The stored fill values are shown against this many points.</summary>
    public const float FillPoints = 90f;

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
    public Image? m_imgFillKnife;
    public Image? m_imgFillGun;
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
        if (m_imgFillGun != null) m_imgFillGun.FillAmount = PlayerOptions.GetFillGun() / FillPoints;
        if (m_imgFillKnife != null) m_imgFillKnife.FillAmount = PlayerOptions.GetFillKnife() / FillPoints;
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
        bool gunPaid = coins >= m_priceGun, knifePaid = coins >= m_priceKnife;
        Show(m_btnUpgradeGun, gunPaid);
        Show(m_AdsGun, !gunPaid);
        Show(m_btnUpgradeKnife, knifePaid);
        Show(m_AdsKnife, !knifePaid);
        SetText(m_textShowCoinGun, m_priceGun.ToString(CultureInfo.InvariantCulture));
        SetText(m_textShowCoinKnife, m_priceKnife.ToString(CultureInfo.InvariantCulture));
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
        if (game == null || game.m_totalCoin < m_priceKnife) return;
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
        if (game == null || game.m_totalCoin < m_priceGun) return;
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
        var kept = _staging ??= new DelayedCall(StageImpostor);
        return (kept.IsRunning ? new DelayedCall(StageImpostor) : kept).AtEndOfFrame();
    }

    // Kept and started again each time the shop opens.
    DelayedCall? _staging;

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
