using System.Collections;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;

namespace Crewfall.Screens;

/// <summary>The complete screen's routines.</summary>
public sealed partial class CompleteControl
{
    /// <summary>The count-up, the gift bar, then the coin choice or the gift choice.</summary>
    public IEnumerator CompleteProcess()
    {
        StartRoutine(ShowProcessGift());
        StartRoutine(ShowCoinEarn());
        Show(m_btnSkipCoin, false);
        Show(m_btnSkipGift, false);
        int level = Game?.m_currentLevel ?? 0;
        Analytics.LogEvent(CompleteLevel.Of(level));
        Analytics.LogEvent("level_completed", "level", NumberText.Of(level));
        var pace = Tuning.Current.CompleteScreen;
        if (m_PointUnlock < m_maxPointUnlock)
        {
            m_Gift?.SetActive(false);
            m_Compete?.SetActive(true);
            yield return Wait.Seconds(pace.ChoicePause);
            if (!_leaving) Show(m_btnSkipCoin, true);
            yield break;
        }
        // The gift is offered once the bar is full.
        m_checkClick = true;
        yield return Wait.Seconds(pace.GiftPause);
        if (_leaving) yield break;
        m_checkClick = false;
        m_Compete?.SetActive(false);
        Show(m_btnAdsGetGift, true);
        m_Gift?.SetActive(true);
        StartRoutine(OpenAnim("gift close idle", true));
        yield return Wait.Seconds(pace.ChoicePause);
        if (!m_checkClick && !_leaving)
        {
            Show(m_btnSkipGift, true);
            Show(m_btnSkipCoin, true);
        }
    }

    /// <summary>Counts the level's coins up on the label, about a hundred steps, one a frame.</summary>
    public IEnumerator ShowCoinEarn()
    {
        int target = LevelCoins();
        m_coinEarnOnlevel = target;
        // At least one coin a step, so that the count always reaches its end.
        int step = Math.Max(1, target / Tuning.Current.CompleteScreen.CountUpSteps);
        int d = 0;
        do
        {
            d += step;
            // The last step may overshoot; the label never shows more than the level pays.
            SetCoinLabel(Math.Min(d, target));
            // A tick every fourth step: a quick run of coins, not a buzz.
            if ((d / step) % 4 == 1) Sound.Play(SoundEffect.CoinTick);
            yield return null;
        }
        while (d <= target);
        SetCoinLabel(target);
    }

    /// <summary>Raises the gift bar by this level's points, at that many points a second, and stores them.</summary>
    public IEnumerator ShowProcessGift()
    {
        SetBar(FillOf(m_PointUnlock));
        ShowPercent(BarFill());
        float p = m_PointUnlock;
        m_PointUnlock += m_pointProcess;
        // A bar that does not move (no points per level) has nothing to animate.
        while (m_pointProcess > 0 && p <= m_PointUnlock)
        {
            p += GameTime.DeltaTime * m_pointProcess;
            float fill = FillOf(p);
            SetBar(fill);
            ShowPercent(fill);
            yield return null;
        }
        SetBar(FillOf(m_PointUnlock));
        ShowPercent(BarFill());
        PlayerOptions.SetPointUnlock(m_PointUnlock);
    }

    /// <summary>Takes the level's coins without a video (the start of the skip's pause).</summary>
    void TakeCoinsAndLeave()
    {
        Leave();
        StartRoutine(CollectCoin(PositionOf(m_txtCoinEarn)));
    }

    /// <summary>After the skip's pause: the coin total, then the next level.</summary>
    static void MoveOnAfterSkip()
    {
        UiManager.Instance?.UpdateTotalCoin();
        Game?.OnClickNext();
    }
}
