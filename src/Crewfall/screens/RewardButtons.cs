using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The video buttons of a screen, kept in step with whether a rewarded video can be shown: a step
/// routine the screen keeps and starts again each time it opens.
/// </summary>
public sealed class RewardButtons : ReusableRoutine
{
    Behaviour _screen = null!;
    Button? _first, _second;
    UiManager? _ui;

    /// <summary>
    /// Checks the buttons at once against the advertising network, then once a second against the
    /// ad controller's cached flag, for as long as the screen's object is active.
    /// </summary>
    public static RewardButtons Refresh(Behaviour screen, Button? first, Button? second = null) => new RewardButtons().Of(screen, first, second);

    /// <summary>This watch made ready again, as <see cref="Refresh"/> describes.</summary>
    public RewardButtons Of(Behaviour screen, Button? first, Button? second = null)
    {
        _screen = screen;
        _first = first;
        _second = second;
        _ui = null;
        return this;
    }

    /// <summary>The screen's kept watch, or a new one kept in its place while the old one still runs.</summary>
    public static RewardButtons Kept(ref RewardButtons? kept) => kept is { IsRunning: false } ? kept : kept = new RewardButtons();

    public override bool MoveNext()
    {
        if (_ui == null)
        {
            _ui = UiManager.Instance;
            if (_ui == null) return false;
            if (_first != null) _ui.CheckRewardButton(_first);
            if (_second != null) _ui.CheckRewardButton(_second);
        }
        else
        {
            if (!_screen.SceneObject.ActiveInHierarchy) return false;
            if (_first != null) _ui.CheckRewardButtonOptimize(_first);
            if (_second != null) _ui.CheckRewardButtonOptimize(_second);
        }
        if (!_screen.SceneObject.ActiveInHierarchy) return false;
        Current = Wait.Seconds(1f);
        return true;
    }
}
