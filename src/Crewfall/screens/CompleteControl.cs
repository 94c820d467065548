using System.Collections;
using System.Globalization;
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;
using Crewfall.Platform.Offline;

namespace Crewfall.Screens;

/// <summary>
/// The level-complete screen: counts up the level's coins, raises the gift bar, offers the gift
/// when the bar is full (a hat, or coins once every hat is owned), offers to triple the coins by
/// video, flies the coins into the total and moves on to the next level.
/// </summary>
public sealed partial class CompleteControl : Behaviour
{
    public static CompleteControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.CompleteControl;
        set => InstanceSlots.Current.CompleteControl = value;
    }

    public Text? m_txtCoinEarn;
    public Text? m_txtProcess;
    public Button? m_btnAdsCoin;
    public Button? m_btnSkipCoin;
    public Button? m_btnAdsGetGift;
    public Button? m_btnSkipGift;
    public Image? m_ImageProcess;
    public Image? m_imgShowGift;
    public SceneObject? m_giftCoin;
    public int m_CoinEarn = Tuning.Defaults.Rewards.LevelCoins;
    public int m_earn = Tuning.Defaults.CompleteScreen.FlyingCoins;
    public int m_idGiftHat;
    public int m_PointUnlock;
    public int m_maxPointUnlock = Tuning.Defaults.Rewards.GiftBarPoints;
    public int m_coinEarnOnlevel;
    public bool m_checkClick;
    public int m_pointProcess = Tuning.Defaults.Rewards.GiftPointsPerWin;
    public SceneObject? m_Compete;
    public SceneObject? m_Gift;
    public SkeletonGraphic? m_animGift;
    public bool m_checkGiftCoin;

    Routine? _skipProcess;
    /// <summary>Set once the player has taken the coins or the gift, so a second press cannot pay twice.</summary>
    bool _leaving;
    /// <summary>
    /// The coin total as the label shows it while coins fly: the coins are in the total (and saved)
    /// from the moment they are won, and the label counts up to it as each flying coin lands.
    /// </summary>
    int _coinsShown;
    /// <summary>What one landing coin adds to the label.</summary>
    int _coinShare;

    static GameControl? Game => GameControl.Instance;

    // Told as each coin lands (made once: every won level flies coins).
    readonly Action _landed;

    public CompleteControl() => _landed = Test;

    protected internal override void Awake()
    {
        Instance = this;
        m_btnAdsCoin?.OnClick.AddListener(OnClickAds_X3);
        m_btnSkipCoin?.OnClick.AddListener(OnClickSkipCoin);
        m_btnAdsGetGift?.OnClick.AddListener(OnClickGetGift);
        m_btnSkipGift?.OnClick.AddListener(OnClickSkipGift);
    }

    protected internal override void OnEnable()
    {
        var game = Game;
        if (game == null) return;
        Show(m_txtProcess, true);
        Show(m_animGift, true);
        Show(m_imgShowGift, false);
        m_giftCoin?.SetActive(false);
        StartRoutine(OpenAnim("gift glow", true));
        m_checkClick = false;
        _leaving = false;
        _skipProcess = null;
        m_PointUnlock = PlayerOptions.GetPointUnlock();
        m_idGiftHat = PlayerOptions.GetIdHatUnLock();
        // The win and the gift it offers are saved as one.
        using (Prefs.Group())
        {
            ChooseGift();
            SaveTheWin(game);
        }
        StartRoutine(CompleteProcess());
        StartRoutine(CheckShowReward());
    }

    /// <summary>The coins a level pays: the base amount and 50 more for each level index.</summary>
    public int LevelCoins() => (int)Math.Clamp(m_CoinEarn + (long)Tuning.Current.Rewards.LevelCoinsGrowth * (Game?.m_currentLevel ?? 0), 0, int.MaxValue);

    /// <summary>
    /// The win itself, saved as one game event as the screen opens: the level's coins, its gift
    /// points and the level that follows. Closing the game on this screen keeps it; what the
    /// player then chooses here (triple, gift) is a second event that adds to it.
    /// </summary>
    void SaveTheWin(GameControl game)
    {
        _coinsShown = game.m_totalCoin;
        _coinShare = m_earn > 0 ? LevelCoins() / m_earn : 0;
        using (Prefs.Group())
        {
            game.AddCoin(LevelCoins());
            PlayerOptions.SetCoin(game.m_totalCoin);
            PlayerOptions.SetPointUnlock(m_PointUnlock + m_pointProcess);
            game.SaveWonLevel();
        }
    }

    /// <summary>
    /// The stored next-gift hat, unless it is already owned (or no longer in the hat list): then the
    /// highest unowned hat, or coins when every hat is owned.
    /// </summary>
    void ChooseGift()
    {
        int hats = Game!.m_listSpHat.Count;
        bool known = m_idGiftHat >= 0 && m_idGiftHat < hats;
        if (!known && hats > 0 && Prefs.HasKey(PlayerOptions.str_IdHatUnlock))
            StoredNumbers.Repair(PlayerOptions.str_IdHatUnlock, m_idGiftHat.ToString(CultureInfo.InvariantCulture), 0);
        m_checkGiftCoin = false;
        if (known && !PlayerOptions.GetCanUseHat(m_idGiftHat)) return;
        m_checkGiftCoin = true;
        for (int i = 0; i < hats; i++)
        {
            if (PlayerOptions.GetCanUseHat(i)) continue;
            m_idGiftHat = i;
            m_checkGiftCoin = false;
            PlayerOptions.SetIdHatUnlock(i);
        }
    }

    static void Show(Component? widget, bool on) => widget?.SceneObject.SetActive(on);

    static readonly NumberedEventName CompleteLevel = new("complete_level_");

    void SetCoinLabel(int value)
    {
        m_txtCoinEarn?.SetNumber(value);
    }

    float FillOf(float points) => m_maxPointUnlock > 0 ? points / m_maxPointUnlock : 1f;

    void SetBar(float fill)
    {
        if (m_ImageProcess != null) m_ImageProcess.FillAmount = fill;
    }

    /// <summary>The bar's own fill, which it keeps within 0..1.</summary>
    float BarFill() => m_ImageProcess?.FillAmount ?? 0f;

    void ShowPercent(float fill)
    {
        m_txtProcess?.SetPercent((int)(fill * 100f));
    }

    /// <summary>Restarts the gift box's animation.</summary>
    public IEnumerator OpenAnim(string nameAnim, bool isloop) => SkeletonAnim.Restart(m_animGift, nameAnim, isloop);

    public void PlayGiftAnim(string nameAnim, bool isloop) => StartRoutine(OpenAnim(nameAnim, isloop));

    public void OnClickAds_X3()
    {
        if (m_checkClick || _leaving) return;
        var ads = AdController.m_sInstnace;
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(RewardVideoType.TRIPLE_GOLD);
    }

    public void OnClickGetGift()
    {
        if (m_checkClick || _leaving) return;
        var ads = AdController.m_sInstnace;
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(RewardVideoType.GIFT);
    }

    public void OnClickSkipCoin()
    {
        if (_leaving) return;
        AdController.m_sInstnace?.ShowInterstitial();
        StopRoutine(_skipProcess);
        _skipProcess = StartRoutine(SkipProcess(Tuning.Current.CompleteScreen.LeavePause));
    }

    /// <summary>Declines the gift: back to the coin choice, and the gift bar starts again from zero.</summary>
    public void OnClickSkipGift()
    {
        if (_leaving) return;
        Show(m_txtProcess, false);
        m_Gift?.SetActive(false);
        m_Compete?.SetActive(true);
        PlayerOptions.SetPointUnlock(0);
        StartRoutine(OpenAnim("gift glow", true));
    }

    /// <summary>Takes the level's coins without a video, then the next level.</summary>
    public IEnumerator SkipProcess(float _time)
    {
        TakeCoinsAndLeave();
        yield return Wait.Seconds(_time);
        MoveOnAfterSkip();
    }

    /// <summary>Takes the level's coins without a video, then, after a pause, the next level.</summary>

    /// <summary>A triple-coins video has paid out: three times the coins fly in, then the next level.</summary>
    public IEnumerator AdsClick(float _time)
    {
        if (_leaving) yield break;
        Leave();
        // The level's coins are in the total since the win: the video adds the two more shares, saved at once.
        var game = Game;
        if (game != null)
        {
            game.AddCoin(2 * LevelCoins());
            PlayerOptions.SetCoin(game.m_totalCoin);
        }
        m_coinEarnOnlevel *= 3;
        _coinShare = m_earn > 0 ? m_coinEarnOnlevel / m_earn : 0;
        StartRoutine(CollectCoin(PositionOf(m_btnAdsCoin)));
        yield return Wait.Seconds(_time);
        UiManager.Instance?.UpdateTotalCoin();
        Game?.OnClickNext();
    }

    public void OnClickAds_X3Comp() => StartRoutine(AdsClick(Tuning.Current.CompleteScreen.LeavePause));

    /// <summary>A gift video has paid out: the gift is the player's at once (saved), then the box opens on it.</summary>
    public void OnClickGetGiftComp()
    {
        if (_leaving) return;
        Leave();
        m_checkClick = true;
        Show(m_btnAdsGetGift, false);
        Show(m_btnSkipGift, false);
        Show(m_btnSkipCoin, false);
        TakeTheGift();
        StartRoutine(OpenGiftAfterVideo());
    }

    /// <summary>The gift, saved as one with the gift bar starting again: the hat owned and worn, or the coins.</summary>
    void TakeTheGift()
    {
        var game = Game;
        using (Prefs.Group())
        {
            PlayerOptions.SetPointUnlock(0);
            if (!m_checkGiftCoin)
            {
                if (game != null) game.m_idHat = m_idGiftHat;
                PlayerOptions.SetIdHat(m_idGiftHat);
                PlayerOptions.SetUseHat(m_idGiftHat, true);
            }
            else if (game != null)
            {
                game.AddCoin(game.m_tuning.Prices.GiftCoins);
                PlayerOptions.SetCoin(game.m_totalCoin);
            }
        }
    }

    /// <summary>A video pays before it is closed: the box waits until it is gone, so the opening is seen.</summary>
    IEnumerator OpenGiftAfterVideo()
    {
        var ads = AdController.m_sInstnace;
        while (ads != null && ads.IsShowingRewardVideo) yield return null;
        StartRoutine(OpenAnim("gift open", false));
        Sound.Play(SoundEffect.Gift);
        StartRoutine(GetGiftProcess());
    }

    public IEnumerator GetGiftProcess()
    {
        var pace = Tuning.Current.CompleteScreen;
        yield return Wait.Seconds(pace.GiftOpening);
        Show(m_animGift, false);
        var game = Game;
        if (!m_checkGiftCoin)
        {
            if (m_imgShowGift != null)
            {
                if (game != null && m_idGiftHat >= 0 && m_idGiftHat < game.m_listSpHat.Count) m_imgShowGift.Sprite = game.m_listSpHat[m_idGiftHat];
                m_imgShowGift.SceneObject.SetActive(true);
                m_imgShowGift.Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(m_imgShowGift.Transform, 1.2f, 1f);
            }
            yield return Wait.Seconds(pace.GiftReveal);
            UiManager.Instance?.UpdateTotalCoin();
            game?.OnClickNext();
        }
        else
        {
            if (m_giftCoin != null)
            {
                m_giftCoin.SetActive(true);
                m_giftCoin.Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(m_giftCoin.Transform, 1.2f, 1f);
            }
            yield return Wait.Seconds(pace.GiftReveal);
            // The gift's coins are in the total since the video paid: these only fly.
            _coinShare = m_earn > 0 && game != null ? game.m_tuning.Prices.GiftCoins / m_earn : 0;
            StartRoutine(CollectCoin(m_giftCoin?.Transform.Position ?? PositionOf(m_txtCoinEarn)));
            yield return Wait.Seconds(pace.GiftCoinsLanding);
            UiManager.Instance?.UpdateTotalCoin();
            game?.OnClickNext();
        }
    }

    /// <summary>The coins or the gift have been taken: the other ways out close.</summary>
    void Leave()
    {
        _leaving = true;
        Show(m_btnSkipCoin, false);
        Show(m_btnSkipGift, false);
    }

    static Vector3 PositionOf(Component? widget) => widget?.Transform.Position ?? Vector3.Zero;

    /// <summary>
    /// Flies <see cref="m_earn"/> coins, one a frame, from a point of the screen to the coin total;
    /// the label counts up by a share as each one lands.
    /// </summary>
    public IEnumerator CollectCoin(Vector3 _pos) => CoinFlight.Fly(_pos, m_earn, _landed);

    /// <summary>One coin has landed: the label counts up by its share, never past the total (the coins themselves were added when won).</summary>
    public void Test()
    {
        var game = Game;
        var label = UiManager.Instance?.m_TotalCoin;
        if (game == null || label == null) return;
        _coinsShown = Math.Min(StoredNumbers.Add(_coinsShown, _coinShare), game.m_totalCoin);
        label.SetNumber(_coinsShown);
    }

    /// <summary>Keeps the two video buttons in step with whether a video can be shown.</summary>
    public IEnumerator CheckShowReward() => RewardButtons.Refresh(this, m_btnAdsCoin, m_btnAdsGetGift);
}
