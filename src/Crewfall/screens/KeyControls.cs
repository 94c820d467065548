using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The keyboard beside the mouse: W A S D and the arrow keys steer as the joystick does, Space
/// strikes (or cleans) the nearest marked crewmate, Enter presses the screen's main button, P
/// pauses, Esc closes what is open (and on the start screen asks before quitting), M mutes.
/// </summary>
public sealed class KeyControls : Behaviour
{
    bool _steering;

    protected internal override void Update()
    {
        var ui = Scene.Current.Ui;
        if (Keyboard.Pressed(Key.M))
        {
            GameSettings.ToggleMute();
            SettingsControl.Instance?.Refresh();
        }
        if (Keyboard.Pressed(Key.Escape)) OnEscape(ui);
        else if (Keyboard.Pressed(Key.P)) OnPauseKey();
        if (Keyboard.Pressed(Key.Enter) && ui.TopmostButton(ButtonRole.Main) is { } main) ui.Click(main);
        Steer();
        if (Keyboard.Pressed(Key.Space)) StrikeNearest();
    }

    static void OnEscape(UiEvents ui)
    {
        if (ui.TopmostButton(ButtonRole.Back) is { } back)
        {
            ui.Click(back);
            return;
        }
        if (PauseControl.CanPause)
        {
            PauseControl.Instance?.Pause();
            return;
        }
        // The start screen with nothing over it: its PLAY is what Enter would press.
        var start = UiManager.Instance?.m_BtnStart;
        if (start != null && ui.TopmostButton(ButtonRole.Main) == start) QuitControl.Instance?.Open();
    }

    static void OnPauseKey()
    {
        var pause = PauseControl.Instance;
        if (pause == null) return;
        if (pause.IsPaused) pause.Resume();
        else pause.Pause();
    }

    /// <summary>
    /// Steers while a key is held, play is on and the finger is not on the joystick. When the
    /// steering ends for any of these reasons the impostor stops, as lifting the finger does
    /// (a drag under way takes over again on its next frame).
    /// </summary>
    void Steer()
    {
        var game = GameControl.Instance;
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;
        bool free = game != null && game.m_checkPlay && !Pointer.Held;
        Vector2 way = free ? Keyboard.Steering : Vector2.Zero;
        if (way != Vector2.Zero)
        {
            if (!impostor.m_canAttack) return;
            impostor.m_state = ASTRONAUT_STATE.MOVE;
            impostor.RotatePlayer(new Vector3(way.X, 0f, way.Y));
            _steering = true;
            UiManager.Instance?.OnSteered();
        }
        else if (_steering)
        {
            _steering = false;
            if (impostor.m_state == ASTRONAUT_STATE.MOVE) impostor.m_state = ASTRONAUT_STATE.IDLE;
        }
    }

    /// <summary>The nearest crewmate (or boss) whose kill or clean marker shows, struck or cleaned as a tap on that marker would.</summary>
    static void StrikeNearest()
    {
        var game = GameControl.Instance;
        var impostor = ImposterControl.Instance;
        if (game == null || impostor == null || !game.m_checkPlay || !impostor.m_canAttack) return;
        Vector3 at = impostor.Transform.Position;
        CrewmateControl? nearest = null;
        float best = float.MaxValue;
        var crew = game.m_listCrewmate;
        for (int i = 0; i < crew.Count; i++)
        {
            var c = crew[i];
            if (!c.IsActiveAndEnabled || !c.m_checkActive) continue;
            bool marked = c.m_checkDeath ? c.m_objShowClean.ActiveInHierarchy : c.m_objectShowKill.ActiveInHierarchy;
            if (!marked) continue;
            float d = Vector3.DistanceSquared(at, c.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        var boss = game.m_bossControl;
        if (boss != null && boss.IsActiveAndEnabled && boss.m_objectShowKill is { ActiveInHierarchy: true }
            && Vector3.DistanceSquared(at, boss.Transform.Position) < best)
        {
            boss.AskToStrike();
            return;
        }
        if (nearest == null) return;
        if (nearest.m_checkDeath) nearest.AskToClean();
        else nearest.AskToStrike();
    }
}
