using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

public sealed partial class ShowFailByFind
{
    /// <summary>The impostor's ejection: its pose frozen over two frame ends, then the fail panel, the drift and the tumble for as long as the screen is up.</summary>
    sealed class Ejection(ShowFailByFind screen) : ReusableRoutine
    {
        enum Step { Begin, Pose, Drift, Tumble }

        Step _step;
        ImposterControl _impostor = null!;
        Transform _body = null!;

        public Ejection Restart()
        {
            _step = Step.Begin;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case Step.Begin:
                {
                    var impostor = ImposterControl.Instance;
                    if (impostor == null) return false;
                    _impostor = impostor;
                    impostor.m_Broom.SetActive(false);
                    impostor.m_navmeshAgent.Enabled = false;
                    return WaitFor(Step.Pose, Wait.EndOfFrame);
                }
                case Step.Pose:
                    _impostor.m_animator.Play("Idle");
                    return WaitFor(Step.Drift, Wait.EndOfFrame);
                case Step.Drift:
                    _impostor.m_animator.Enabled = false;
                    UiManager.Instance?.OpenPanel("Fail");
                    _body = _impostor.Transform;
                    _body.Position = screen.m_posImpostor;
                    Tweens.MoveLocalX(_body, screen.Transform.Position.X - 1.25f, DriftTime).SetEase(Ease.OutSine);
                    screen.StartRoutine(screen.Effecttext());
                    _step = Step.Tumble;
                    return Tumble();
                default:
                    return Tumble();
            }
        }

        bool Tumble()
        {
            if (!screen.SceneObject.ActiveInHierarchy) return false;
            _body.RotateAround(_impostor.m_center.Position, SpinAxis, SpinSpeed * GameTime.DeltaTime);
            Current = null;
            return true;
        }

        bool WaitFor(Step next, object wait)
        {
            _step = next;
            Current = wait;
            return true;
        }
    }

    /// <summary>Types "The Imposter has been ejected" letter by letter, then, with a rewind on offer, shows the way to decline it half a second later.</summary>
    sealed class EjectLine(ShowFailByFind screen) : ReusableRoutine
    {
        enum Step { Begin, Typing, Declining }

        Step _step;
        UiManager? _ui;
        bool _rewind;
        string _line = "";
        int _shown;

        public EjectLine Restart()
        {
            _step = Step.Begin;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case Step.Begin:
                    Begin();
                    _step = Step.Typing;
                    return Type();
                case Step.Typing:
                    return Type();
                default:
                    _ui?.m_BtnSkipRewind?.SceneObject.SetActive(true);
                    return false;
            }
        }

        void Begin()
        {
            _ui = UiManager.Instance;
            _rewind = GameControl.Instance?.m_ShowRewind ?? false;
            screen.m_textShowEject?.SceneObject.SetActive(true);
            if (_ui != null)
            {
                if (_rewind)
                {
                    _ui.m_groupRewind?.SetActive(true);
                    _ui.m_BtnSkipRewind?.SceneObject.SetActive(false);
                    _ui.m_BtnRetry?.SceneObject.SetActive(false);
                }
                else
                {
                    _ui.m_groupRewind?.SetActive(false);
                    _ui.m_BtnRetry?.SceneObject.SetActive(true);
                }
            }
            _line = screen.m_content ?? "";
            _shown = 0;
        }

        bool Type()
        {
            if (_shown < _line.Length)
            {
                _shown++;
                screen.m_textShowEject?.SetStart(_line, _shown);
                screen._letterWait.Seconds = 5f * GameTime.DeltaTime;
                Current = screen._letterWait;
                return true;
            }
            if (!_rewind) return false;
            _step = Step.Declining;
            Current = Wait.Seconds(Tuning.Current.FailScreen.SkipRewindPause);
            return true;
        }
    }
}
