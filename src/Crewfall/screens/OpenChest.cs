using System.Collections;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;

namespace Crewfall.Screens;

/// <summary>
/// The chest that follows a won popup boss fight. It falls in; a rewarded video opens it on the
/// lowest hat not yet owned (worn at once) or, once every hat is owned, 500 coins; skipping leaves
/// without a reward. Either way the wait for the next fight starts, the boss count goes up, and
/// the game goes back to the normal level that was current before the fight.
/// </summary>
/// <remarks>
/// A video is asked for only when one is loaded, so a press cannot start a second wait while one
/// runs, and the chest pays once per visit, at the moment the video pays. A video that pays after
/// the player has skipped is still honoured: its reward is kept, without the opening.
/// The chest is one game event: its arrival (the boss count and the next wait) is held in memory
/// and saved together with its reward, or on its own when the player leaves without one. A game
/// closed on the chest screen keeps the state from before the fight, whose chest is then won again.
/// </remarks>
public sealed class OpenChest : Behaviour
{
    public static OpenChest? Instance
    {
        get => InstanceSlots.CurrentOrNull?.OpenChest;
        set => InstanceSlots.Current.OpenChest = value;
    }

    /// <summary>The stored count of boss chests reached; the popup fight's boss grows with it.</summary>
    public const string BossLevelKey = "BossLevel";
    /// <summary>How large the prize grows as it comes out of the chest (the picture's own size is 1).</summary>
    public const float PrizeGrowth = 1.2f;
    /// <summary>How long the counted total stays in view once the chest's last coin is in, before the game goes back to the level.</summary>
    public const float TallySeen = 0.3f;

    public SkeletonGraphic? m_animChest;
    public Button? m_btnAdsOpenChest;
    public Button? m_btnSkipChest;
    public List<SceneObject> m_effect = new();
    public SceneObject? m_giftCoin;
    public Image? m_imgShowGift;

    /// <summary>A video was asked for during this visit; only then can a chest payout arrive.</summary>
    bool _videoAsked;
    /// <summary>This visit's chest has paid; it pays no more.</summary>
    bool _paid;
    /// <summary>The player has gone back to the level (skipped, or after the opening); the buttons do nothing more.</summary>
    bool _left;
    /// <summary>The hat the chest holds, or -1 for its coins; chosen when the video pays.</summary>
    int _prize = -1;
    /// <summary>Open from the chest's arrival until its reward is saved with it, or the player leaves.</summary>
    Prefs.SaveGroup? _visit;

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake()
    {
        Instance = this;
        m_btnAdsOpenChest?.OnClick.AddListener(OnClickOpenChest);
        m_btnSkipChest?.OnClick.AddListener(OnClickSkip);
    }

    protected internal override void OnEnable()
    {
        _videoAsked = false;
        _paid = false;
        _left = false;
        _prize = -1;
        StartRoutine(OnStart());
        StartRoutine(CheckShowReward());
    }

    /// <summary>The chest arrives: the count goes up and the next wait starts, then the buttons come in.</summary>
    public IEnumerator OnStart()
    {
        EndVisit();
        _visit = Prefs.Group();
        Prefs.SetInt(BossLevelKey, StoredNumbers.Add(Prefs.GetInt(BossLevelKey), 1));
        Prefs.Save();
        FightBoss.Instance?.AddTimeCount();
        Show(m_btnAdsOpenChest, false);
        Show(m_btnSkipChest, false);
        Show(m_imgShowGift, false);
        m_giftCoin?.SetActive(false);
        StartRoutine(OpenAnim("fall down", false));
        foreach (var effect in m_effect) effect?.SetActive(false);
        yield return Wait.Seconds(0.8f);
        foreach (var effect in m_effect) effect?.SetActive(true);
        m_animChest?.SetAnimation(0, "idle3", true);
        yield return Wait.Seconds(0.2f);
        if (_paid || _left) yield break;
        Show(m_btnAdsOpenChest, true);
        yield return Wait.Seconds(Tuning.Current.ChestScreen.SkipPause);
        if (_paid || _left) yield break;
        Show(m_btnSkipChest, true);
    }

    /// <summary>Asks for the chest video, when one is loaded and the chest is still closed.</summary>
    public void OnClickOpenChest()
    {
        if (_paid || _left) return;
        var ads = AdController.m_sInstnace;
        if (ads == null || !ads.IsRewardVideoLoaded()) return;
        _videoAsked = true;
        ads.ShowRewardVideo(RewardVideoType.BOSS_CHEST);
    }

    /// <summary>Leaves without opening the chest: no reward and no advert.</summary>
    public void OnClickSkip()
    {
        if (_paid || _left) return;
        _left = true;
        EndVisit();
        BackToLevel();
    }

    protected internal override void OnDisable() => EndVisit();

    /// <summary>Saves the chest's arrival, with its reward if it has paid, as the one save of this visit.</summary>
    void EndVisit()
    {
        _visit?.Dispose();
        _visit = null;
    }

    /// <summary>
    /// A chest video has paid out. The reward is kept from this moment (whatever happens to the
    /// game next); the chest opens on it once the video is off the screen.
    /// </summary>
    public void OnOpenChestComp()
    {
        if (!_videoAsked || _paid) return;
        _paid = true;
        _prize = ChooseHat();
        Grant(_prize);
        EndVisit();
        // The player skipped while the video was still paying: nothing more to show.
        if (_left || !SceneObject.ActiveInHierarchy) return;
        if (Game != null) Game.m_fighBoss = false;
        StartRoutine(OnOpenChest());
        Show(m_btnAdsOpenChest, false);
        Show(m_btnSkipChest, false);
    }

    /// <summary>The chest opens on its prize, then back to the level.</summary>
    public IEnumerator OnOpenChest()
    {
        // A video pays before it is closed: the chest waits until it is gone, so the opening is seen.
        var ads = AdController.m_sInstnace;
        while (ads != null && ads.IsShowingRewardVideo) yield return null;
        StartRoutine(OpenAnim("open phase1", false));
        var pace = Tuning.Current.ChestScreen;
        yield return Wait.Seconds(pace.Opening);
        var game = Game;
        if (_prize >= 0)
        {
            if (m_imgShowGift != null)
            {
                if (game != null && _prize < game.m_listSpHat.Count) m_imgShowGift.Sprite = game.m_listSpHat[_prize];
                m_imgShowGift.SceneObject.SetActive(true);
                m_imgShowGift.Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(m_imgShowGift.Transform, PrizeGrowth, 1f);
            }
            yield return Wait.Seconds(pace.Reveal);
        }
        else
        {
            if (m_giftCoin != null)
            {
                m_giftCoin.SetActive(true);
                m_giftCoin.Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(m_giftCoin.Transform, PrizeGrowth, 1f);
            }
            yield return Wait.Seconds(pace.Reveal);
            // The chest has paid its coins in one go already: the total shown counts them in as they fly.
            int count = Math.Max(1, CompleteControl.Instance?.m_earn ?? Tuning.Current.CompleteScreen.FlyingCoins);
            BeginTally(count);
            StartRoutine(CoinFlight.Fly(m_giftCoin?.Transform.Position ?? Transform.Position, count, _tallyOne ??= TallyOne));
            // Until the last coin is in (one leaves a frame) and the total has been seen.
            yield return Wait.Seconds(CoinFlight.FlightTime + count / 60f + TallySeen);
            EndTally();
        }
        _left = true;
        BackToLevel();
    }

    // The coin total as shown while the chest's coins fly into it: from the total before them, a
    // share for each coin that lands, up to the total (already saved) when the last is in.
    int _tallyShown, _tallyShare, _tallyEnd, _tallied;
    Action? _tallyOne;

    void BeginTally(int coins)
    {
        var ui = UiManager.Instance;
        var game = Game;
        if (ui == null || game == null) return;
        _tallyEnd = game.m_totalCoin;
        int chestCoins = Tuning.Current.Prices.ChestCoins;
        _tallyShown = _tallyEnd - chestCoins;
        _tallyShare = chestCoins / coins;
        _tallied = 0;
        ui.m_groupCoin?.SetActive(true);
        ui.m_TotalCoin?.SetNumber(_tallyShown);
    }

    void TallyOne()
    {
        _tallyShown = Math.Min(_tallyEnd, _tallyShown + _tallyShare);
        UiManager.Instance?.m_TotalCoin?.SetNumber(_tallyShown);
        // A tick for every other coin: a run of coins, not a buzz.
        if (_tallied++ % 2 == 0) Sound.Play(SoundEffect.CoinTick);
    }

    void EndTally()
    {
        _tallyShown = _tallyEnd;
        UiManager.Instance?.m_TotalCoin?.SetNumber(_tallyEnd);
    }

    /// <summary>The lowest hat not owned yet, or -1 when every hat is owned (the chest then holds coins).</summary>
    public static int ChooseHat()
    {
        var game = Game;
        if (game == null) return -1;
        for (int i = 0; i < game.m_listSpHat.Count; i++)
            if (!PlayerOptions.GetCanUseHat(i)) return i;
        return -1;
    }

    /// <summary>The chest's reward, saved as one: a hat owned and worn, or the coins.</summary>
    static void Grant(int hat)
    {
        var game = Game;
        using (Prefs.Group())
        {
            if (hat >= 0)
            {
                if (game != null) game.m_idHat = hat;
                PlayerOptions.SetUseHat(hat, true);
                PlayerOptions.SetIdHat(hat);
            }
            else if (game != null)
            {
                game.AddCoin(game.m_tuning.Prices.ChestCoins);
                if (UiManager.Instance != null) UiManager.Instance.UpdateTotalCoin();
                else PlayerOptions.SetCoin(game.m_totalCoin);
            }
        }
    }

    /// <summary>Back to the start screen with the normal level that was current before the fight.</summary>
    void BackToLevel()
    {
        var game = Game;
        if (game == null) return;
        game.m_fighBoss = false;
        game.m_levelMode = LevelMode.NORMAL;
        UiManager.Instance?.OpenPanel("Start");
        game.CreateLevel();
    }

    /// <summary>Restarts the chest's animation.</summary>
    public IEnumerator OpenAnim(string nameAnim, bool isloop) => SkeletonAnim.Restart(m_animChest, nameAnim, isloop);

    public void PlayAnim(string nameAnim, bool isloop) => StartRoutine(OpenAnim(nameAnim, isloop));

    /// <summary>Keeps the open button in step with whether a video can be shown.</summary>
    public IEnumerator CheckShowReward() => RewardButtons.Refresh(this, m_btnAdsOpenChest);

    static void Show(Component? widget, bool on) => widget?.SceneObject.SetActive(on);
}
