using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;

namespace Crewfall.Screens;

// The complete screen's routines, written out step by step so that the screen keeps each one and
// starts it again for every won level: the screen allocates nothing per level for them.
public sealed partial class CompleteControl
{
    /// <summary>The count-up and the gift bar start; then, after a pause, the gift choice or the coin choice.</summary>
    sealed class Sequence(CompleteControl screen) : ReusableRoutine
    {
        enum Step { Begin, GiftShown, GiftOffered, CoinsOffered }

        Step _step;

        public Sequence Restart()
        {
            _step = Step.Begin;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case Step.Begin:
                    return Begin();
                case Step.GiftShown:
                    if (screen._leaving) return false;
                    screen.m_checkClick = false;
                    screen.m_Compete?.SetActive(false);
                    Show(screen.m_btnAdsGetGift, true);
                    screen.m_Gift?.SetActive(true);
                    screen.StartRoutine(screen.OpenAnim("gift close idle", true));
                    return Wait(Step.GiftOffered, Platform.Wait.Seconds(Tuning.Current.CompleteScreen.ChoicePause));
                case Step.GiftOffered:
                    if (!screen.m_checkClick && !screen._leaving)
                    {
                        Show(screen.m_btnSkipGift, true);
                        Show(screen.m_btnSkipCoin, true);
                    }
                    return false;
                default:
                    if (!screen._leaving) Show(screen.m_btnSkipCoin, true);
                    return false;
            }
        }

        bool Begin()
        {
            screen.StartRoutine(screen.ShowProcessGift());
            screen.StartRoutine(screen.ShowCoinEarn());
            Show(screen.m_btnSkipCoin, false);
            Show(screen.m_btnSkipGift, false);
            int level = Game?.m_currentLevel ?? 0;
            Analytics.LogEvent(CompleteLevel.Of(level));
            Analytics.LogEvent("level_completed", "level", NumberText.Of(level));
            var pace = Tuning.Current.CompleteScreen;
            // The gift is offered once the bar is full.
            if (screen.m_PointUnlock >= screen.m_maxPointUnlock)
            {
                screen.m_checkClick = true;
                return Wait(Step.GiftShown, Platform.Wait.Seconds(pace.GiftPause));
            }
            screen.m_Gift?.SetActive(false);
            screen.m_Compete?.SetActive(true);
            return Wait(Step.CoinsOffered, Platform.Wait.Seconds(pace.ChoicePause));
        }

        bool Wait(Step next, object? wait)
        {
            _step = next;
            Current = wait;
            return true;
        }
    }

    /// <summary>Counts the level's coins up on the label, about a hundred steps, one a frame.</summary>
    sealed class CoinCountUp(CompleteControl screen) : ReusableRoutine
    {
        int _target, _step, _d;
        bool _started;

        public CoinCountUp Restart()
        {
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                var tuning = Tuning.Current;
                _target = screen.LevelCoins();
                screen.m_coinEarnOnlevel = _target;
                // At least one coin a step, so that the count always reaches its end.
                _step = Math.Max(1, _target / tuning.CompleteScreen.CountUpSteps);
                _d = 0;
            }
            if (_d > _target)
            {
                screen.SetCoinLabel(_target);
                return false;
            }
            _d += _step;
            // The last step may overshoot; the label never shows more than the level pays.
            screen.SetCoinLabel(Math.Min(_d, _target));
            // A tick every fourth step: a quick run of coins, not a buzz.
            if ((_d / _step) % 4 == 1) Sound.Play(SoundEffect.CoinTick);
            Current = null;
            return true;
        }
    }

    /// <summary>Raises the gift bar by this level's points, at that many points a second, and stores them.</summary>
    sealed class GiftBarFill(CompleteControl screen) : ReusableRoutine
    {
        float _p;
        bool _started;

        public GiftBarFill Restart()
        {
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                screen.SetBar(screen.FillOf(screen.m_PointUnlock));
                screen.ShowPercent(screen.BarFill());
                _p = screen.m_PointUnlock;
                screen.m_PointUnlock += screen.m_pointProcess;
            }
            // A bar that does not move (no points per level) has nothing to animate.
            if (screen.m_pointProcess > 0 && _p <= screen.m_PointUnlock)
            {
                _p += GameTime.DeltaTime * screen.m_pointProcess;
                float fill = screen.FillOf(_p);
                screen.SetBar(fill);
                screen.ShowPercent(fill);
                Current = null;
                return true;
            }
            screen.SetBar(screen.FillOf(screen.m_PointUnlock));
            screen.ShowPercent(screen.BarFill());
            PlayerOptions.SetPointUnlock(screen.m_PointUnlock);
            return false;
        }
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

    /// <summary>Keeps the two video buttons in step with whether a video can be shown, once a second while the screen is up.</summary>
    sealed class RewardButtonWatch(CompleteControl screen) : ReusableRoutine
    {
        UiManager? _ui;

        public RewardButtonWatch Restart()
        {
            _ui = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (_ui == null)
            {
                _ui = UiManager.Instance;
                if (_ui == null) return false;
                if (screen.m_btnAdsCoin != null) _ui.CheckRewardButton(screen.m_btnAdsCoin);
                if (screen.m_btnAdsGetGift != null) _ui.CheckRewardButton(screen.m_btnAdsGetGift);
            }
            else
            {
                if (!screen.SceneObject.ActiveInHierarchy) return false;
                if (screen.m_btnAdsCoin != null) _ui.CheckRewardButtonOptimize(screen.m_btnAdsCoin);
                if (screen.m_btnAdsGetGift != null) _ui.CheckRewardButtonOptimize(screen.m_btnAdsGetGift);
            }
            if (!screen.SceneObject.ActiveInHierarchy) return false;
            Current = Platform.Wait.Seconds(1f);
            return true;
        }
    }
}
