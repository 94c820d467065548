using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The keyboard and the gamepad beside the mouse, through the player's bindings. During play the
/// steering keys (W A S D, and always the arrows), the left stick and the d-pad steer as the
/// joystick does; Space or A strikes (or cleans) the nearest marked crewmate, or with none marked
/// opens or closes the door whose button shows. On the screens Tab and the arrows, the d-pad and
/// the stick move the focus ring, and Enter or A presses what it is on. Esc or B closes what is
/// open (and on the start screen asks before quitting), P or Start pauses, M or Select mutes.
/// While the settings wait for a new key, the next key or button goes to them.
/// </summary>
public sealed class KeyControls : Behaviour
{
    public static KeyControls? Instance
    {
        get => InstanceSlots.CurrentOrNull?.KeyControls;
        set => InstanceSlots.Current.KeyControls = value;
    }

    public ControlBindings m_bindings = ControlBindings.Defaults();
    /// <summary>Where the bindings are kept (controls.json); null keeps changes for this run only.</summary>
    public string? m_configDir;

    /// <summary>How far the stick must lean before it moves the focus, and how far back before it can again.</summary>
    const float NudgeOn = 0.6f, NudgeOff = 0.35f;
    /// <summary>A stick held over moves the focus again after this long, then at this pace (real seconds).</summary>
    const float RepeatAfter = 0.45f, RepeatEvery = 0.18f;

    bool _steering;
    bool _nudged;
    float _nudgeHeld;
    Action<Key?, PadButtons>? _listener;

    protected internal override void Awake() => Instance = this;

    /// <summary>The next key or pad button pressed goes to <paramref name="onInput"/> (once) instead of doing what it does.</summary>
    public void Listen(Action<Key?, PadButtons> onInput) => _listener = onInput;

    public void StopListening() => _listener = null;

    public bool IsListening => _listener != null;

    /// <summary>Keeps the bindings as they are now in controls.json.</summary>
    public void SaveBindings()
    {
        if (m_configDir != null) ControlsFile.Save(m_configDir, m_bindings);
    }

    protected internal override void Update()
    {
        if (_listener != null)
        {
            HandOverNextInput();
            return;
        }
        var b = m_bindings;
        var ui = Scene.Current.Ui;
        var focus = Scene.Current.Focus;
        var pad = Gamepad.State;
        var padInput = Scene.Current.Gamepad;
        if (padInput.ConnectionChanged) OnPadPlugged(padInput);

        if (b.Pressed(ControlAction.Mute))
        {
            GameSettings.ToggleMute();
            SettingsControl.Instance?.Refresh();
        }
        if (b.Pressed(ControlAction.Back)) OnEscape(ui);
        else if (b.Pressed(ControlAction.Pause)) OnPauseKey();

        Vector2 nav = NavigationPressed(pad);
        var strikePad = b.PadOf(ControlAction.Strike);
        bool padStrike = strikePad != PadButtons.None && pad.IsPressed(strikePad);
        // Looked at only when asked: it walks the screens.
        bool playing = (nav != Vector2.Zero || padStrike) && Playing(ui);
        var keyboard = Scene.Current.Keyboard;
        for (int i = keyboard.Presses(Key.Tab); i > 0; i--) focus.Next(Keyboard.Shift ? -1 : 1);
        if (nav != Vector2.Zero && !playing) MoveFocus(focus, keyboard, nav);
        if (Keyboard.Pressed(Key.Enter)) focus.Press();
        if (padStrike && !playing) focus.Press();

        Steer(pad);
        if (b.KeyOf(ControlAction.Strike) is Key strikeKey && Keyboard.Pressed(strikeKey)) StrikeNearest();
        else if (padStrike && playing) StrikeNearest();
    }

    /// <summary>Play is under way with nothing over it: the arrows and the pad steer rather than move the focus.</summary>
    static bool Playing(UiEvents ui) => PauseControl.CanPause && ui.TopmostButton(ButtonRole.Main | ButtonRole.Back) == null;

    void HandOverNextInput()
    {
        var listener = _listener!;
        Key? key = Scene.Current.Keyboard.FirstPressed(out var k) ? k : null;
        var pressed = Gamepad.State.Pressed;
        if (key == null && pressed == PadButtons.None) return;
        // One button: the lowest one pressed.
        var button = pressed & (PadButtons)(-(int)pressed);
        _listener = null;
        listener(key, key == null ? button : PadButtons.None);
    }

    /// <summary>A pad pulled out mid-play pauses the game when it was what the player played with.</summary>
    static void OnPadPlugged(GamepadInput pad)
    {
        if (pad.State.Connected)
        {
            PlatformLog.Info($"gamepad plugged in: {pad.Name ?? "unnamed"}");
            return;
        }
        PlatformLog.Info("gamepad pulled out");
        if (Scene.Current.LastDevice == InputDevice.Gamepad && PauseControl.CanPause) PauseControl.Instance?.Pause();
    }

    /// <summary>Each arrow press moves the focus a step (two quick presses between frames are two steps).</summary>
    static void MoveFocus(UiFocus focus, KeyboardInput keyboard, Vector2 nav)
    {
        int arrows = keyboard.Presses(Key.Up) + keyboard.Presses(Key.Down) + keyboard.Presses(Key.Left) + keyboard.Presses(Key.Right);
        if (arrows <= 1)
        {
            focus.Move(nav);
            return;
        }
        for (int i = keyboard.Presses(Key.Up); i > 0; i--) focus.Move(Vector2.UnitY);
        for (int i = keyboard.Presses(Key.Down); i > 0; i--) focus.Move(-Vector2.UnitY);
        for (int i = keyboard.Presses(Key.Left); i > 0; i--) focus.Move(-Vector2.UnitX);
        for (int i = keyboard.Presses(Key.Right); i > 0; i--) focus.Move(Vector2.UnitX);
    }

    /// <summary>The way the player asked the focus to move this frame: an arrow, the d-pad, or the stick leaning over.</summary>
    Vector2 NavigationPressed(GamepadState pad)
    {
        Vector2 keys = KeyboardInput.Way(Keyboard.Pressed(Key.Up), Keyboard.Pressed(Key.Down), Keyboard.Pressed(Key.Left), Keyboard.Pressed(Key.Right));
        if (keys != Vector2.Zero) return keys;
        Vector2 dpad = KeyboardInput.Way(pad.IsPressed(PadButtons.DpadUp), pad.IsPressed(PadButtons.DpadDown), pad.IsPressed(PadButtons.DpadLeft), pad.IsPressed(PadButtons.DpadRight));
        if (dpad != Vector2.Zero) return dpad;
        return StickNudge(pad.Stick);
    }

    /// <summary>The stick as a d-pad for the screens: one step when it leans over, more while it is held there.</summary>
    Vector2 StickNudge(Vector2 stick)
    {
        float lean = stick.Length();
        if (lean < NudgeOff)
        {
            _nudged = false;
            return Vector2.Zero;
        }
        if (lean < NudgeOn && !_nudged) return Vector2.Zero;
        Vector2 way = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        if (!_nudged)
        {
            _nudged = true;
            _nudgeHeld = -RepeatAfter;
            return way;
        }
        _nudgeHeld += GameTime.UnscaledDeltaTime;
        if (_nudgeHeld < RepeatEvery) return Vector2.Zero;
        _nudgeHeld = 0f;
        return way;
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

    /// <summary>Where the steering keys, else the pad, point this frame (x right, y up the screen).</summary>
    Vector2 SteeringWay(GamepadState pad)
    {
        var b = m_bindings;
        var keyboard = Scene.Current.Keyboard;
        Vector2 keys = KeyboardInput.Way(
            b.KeyHeld(ControlAction.Up) || keyboard.Held(Key.Up), b.KeyHeld(ControlAction.Down) || keyboard.Held(Key.Down),
            b.KeyHeld(ControlAction.Left) || keyboard.Held(Key.Left), b.KeyHeld(ControlAction.Right) || keyboard.Held(Key.Right));
        if (keys != Vector2.Zero || !pad.Connected) return keys;
        Vector2 dpad = KeyboardInput.Way(pad.IsHeld(PadButtons.DpadUp), pad.IsHeld(PadButtons.DpadDown), pad.IsHeld(PadButtons.DpadLeft), pad.IsHeld(PadButtons.DpadRight));
        if (dpad != Vector2.Zero) return dpad;
        // Inside the dead zone the stick rests; past it only its direction counts, as the joystick's does.
        return pad.Stick.Length() > GameSettings.StickDeadZone ? Vector2.Normalize(pad.Stick) : Vector2.Zero;
    }

    /// <summary>
    /// Steers while a key is held, play is on and the finger is not on the joystick. When the
    /// steering ends for any of these reasons the impostor stops, as lifting the finger does
    /// (a drag under way takes over again on its next frame).
    /// </summary>
    void Steer(GamepadState pad)
    {
        var game = GameControl.Instance;
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;
        bool free = game != null && game.m_checkPlay && !Pointer.Held;
        Vector2 way = free ? SteeringWay(pad) : Vector2.Zero;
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
        if (nearest != null)
        {
            if (nearest.m_checkDeath) nearest.AskToClean();
            else nearest.AskToStrike();
            return;
        }
        // Nothing to strike: the door whose button shows beside the impostor, as a tap on it would.
        var doors = game.m_levelControl?.m_listDoor;
        if (doors == null) return;
        DoorControl? door = null;
        best = float.MaxValue;
        for (int i = 0; i < doors.Count; i++)
        {
            if (!doors[i].CanToggle) continue;
            float d = Vector3.DistanceSquared(at, doors[i].m_DoorButton.Transform.Position);
            if (d < best)
            {
                best = d;
                door = doors[i];
            }
        }
        door?.Toggle();
    }
}
