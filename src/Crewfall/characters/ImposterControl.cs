using System.Collections;
using System.Globalization;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// The player's character: one finger steers it through a floating joystick; it carries out
/// the attacks and cleans the player asks for by tapping markers, and strikes a pose on a win.
/// </summary>
public sealed partial class ImposterControl : Behaviour
{
    public static ImposterControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.ImposterControl;
        set => InstanceSlots.Current.ImposterControl = value;
    }

    /// <summary>How long an attack or clean keeps chasing a target it cannot reach before giving up.</summary>
    internal const float GiveUpAfter = 3f;

    public NavAgent m_navmeshAgent = null!;
    public Animator m_animator = null!;
    public ASTRONAUT_STATE m_state;
    public WEAPON m_weapon;
    public SceneObject m_gun = null!, m_knife = null!, m_hand = null!, m_Broom = null!;
    public bool m_canAttack = true;
    public float m_startSpeed, m_startAcceleration;
    public Transform m_center = null!;
    public SceneObject m_effectSweating = null!;
    public ChangeSkin m_changeSkin = null!;
    public SceneObject? m_pointLight;
    public float m_timeClean;
    public TaskProcess? m_taskProcess;
    public Image _imgOuter = null!, _imgCircle = null!;
    public Canvas parentCanvasOfImageToMove = null!;
    public Vector2 _posStart, _posDragg;
    public float _widthImgOuter;
    public Vector2 _pointA, _pointB;
    public Vector2 _tempPosControl;

    static GameControl Game => GameControl.Instance!;

    protected internal override void Awake()
    {
        Instance = this;
        m_navmeshAgent = SceneObject.GetComponent<NavAgent>()!;
        m_animator = Transform.GetChild(0).SceneObject.GetComponent<Animator>()!;
        InitJoyStick();
        m_startSpeed = m_navmeshAgent.Speed;
        m_startAcceleration = m_navmeshAgent.Acceleration;
        m_changeSkin = SceneObject.GetComponent<ChangeSkin>()!;
    }

    public void InitJoyStick()
    {
        _tempPosControl = _imgCircle.Rect.AnchoredPosition;
        _widthImgOuter = _imgOuter.Rect.Width / 2f;
        _imgOuter.SceneObject.SetActive(false);
        _imgCircle.SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        var game = GameControl.Instance;
        if (game == null || !game.m_checkPlay)
        {
            if (_imgOuter.SceneObject.ActiveSelf)
            {
                _imgOuter.SceneObject.SetActive(false);
                _imgCircle.SceneObject.SetActive(false);
            }
            return;
        }
        if (m_canAttack)
        {
            if (m_state == ASTRONAUT_STATE.MOVE)
            {
                if (!m_animator.GetBool("IsMove"))
                {
                    if (m_navmeshAgent.IsOnNavMesh) m_navmeshAgent.IsStopped = false;
                    m_animator.SetBool("IsMove", true);
                }
                m_navmeshAgent.SetDestination(Transform.Position + Vector3.Normalize(Transform.Forward));
            }
            else if (m_state == ASTRONAUT_STATE.IDLE && m_animator.GetBool("IsMove"))
            {
                if (m_navmeshAgent.IsOnNavMesh) m_navmeshAgent.IsStopped = true;
                m_animator.SetBool("IsMove", false);
            }
        }
        HandleInput();
    }

    Vector2 CanvasLocal(Vector2 screen) => parentCanvasOfImageToMove.Rect.ScreenPointToLocal(screen);

    Vector2 CanvasWorld(Vector2 local)
    {
        Vector3 w = parentCanvasOfImageToMove.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    static Vector2 ClampLength(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max ? v * (max / len) : v;
    }

    /// <summary>The one-finger joystick: placed where the finger goes down, shown once it moves.</summary>
    public void HandleInput()
    {
        if (Pointer.Pressed)
        {
            _posStart = CanvasLocal(Pointer.Position);
            _pointA = CanvasWorld(_posStart);
            _imgOuter.Transform.Position = new Vector3(_pointA, 0f);
            _imgCircle.Transform.Position = new Vector3(_pointA, 0f);
        }
        if (Pointer.Held)
        {
            _posDragg = CanvasLocal(Pointer.Position);
            _pointB = CanvasWorld(_posDragg);
            Vector2 d = _pointB - _pointA;
            // The drag measured in the ring's own units, so that the knob keeps to the ring at any window size.
            Vector2 local = _posDragg - _posStart;
            Vector2 c = ClampLength(local / MathF.Max(_widthImgOuter, 1e-3f), 1.2f);
            if (d.Length() > 0f)
            {
                UiManager.Instance?.OnSteered();
                if (!_imgOuter.SceneObject.ActiveSelf)
                {
                    _imgOuter.SceneObject.SetActive(true);
                    _imgCircle.SceneObject.SetActive(true);
                }
            }
            if (_imgOuter.SceneObject.ActiveSelf)
            {
                if (MathF.Abs(local.X) > _widthImgOuter || MathF.Abs(local.Y) > _widthImgOuter)
                    _imgCircle.Rect.AnchoredPosition = _posStart + _widthImgOuter * c;
                else
                    _imgCircle.Rect.AnchoredPosition = _posDragg;
                // A lower sensitivity lets a small, unsteady drag rest without walking.
                float deadZone = GameSettings.JoystickDeadZone;
                if (deadZone <= 0f || local.Length() > deadZone * _widthImgOuter) MoveCharacter();
                else if (m_state == ASTRONAUT_STATE.MOVE) m_state = ASTRONAUT_STATE.IDLE;
            }
        }
        if (Pointer.Released)
        {
            _imgCircle.Rect.AnchoredPosition = _tempPosControl;
            _imgOuter.Rect.AnchoredPosition = _tempPosControl;
            m_state = ASTRONAUT_STATE.IDLE;
            _imgOuter.SceneObject.SetActive(false);
            _imgCircle.SceneObject.SetActive(false);
        }
    }

    /// <summary>Screen horizontal steers along world x, screen vertical along world z.</summary>
    public void MoveCharacter()
    {
        if (!m_canAttack) return;
        m_state = ASTRONAUT_STATE.MOVE;
        Vector2 c = ClampLength(_pointB - _pointA, 1.2f);
        RotatePlayer(new Vector3(c.X, 0f, c.Y));
    }

    /// <summary>Turns at once to face a direction about the vertical axis.</summary>
    public void RotatePlayer(Vector3 taget)
    {
        if (taget.LengthSquared() < 1e-12f) return;
        Transform.LocalEulerAngles = new Vector3(0f, Rotations.Heading(taget), 0f);
    }

    /// <summary>
    /// How far the impostor must walk to a point (at its own height); 1000 when it cannot get there. A reach
    /// check may pass its reach as <paramref name="cutoff"/>: a walk at least that long may then come back as
    /// any figure of at least <paramref name="cutoff"/>, without being worked out.
    /// </summary>
    public float CalculatePathDistance(Vector3 target, float cutoff = float.PositiveInfinity)
    {
        var mesh = SceneObject.Scene.NavMesh;
        if (mesh == null || !m_navmeshAgent.IsOnNavMesh) return Platform.Navigation.PathDistance.Unreachable;
        Vector3 from = Transform.Position;
        return mesh.PathLength(from, new Vector3(target.X, from.Y, target.Z), cutoff);
    }

    /// <summary>Starts an attack on a crewmate if the impostor is free; false when refused.</summary>
    public bool OnAttack(CrewmateControl _Crewmate)
    {
        if (!m_canAttack) return false;
        m_canAttack = false;
        if (Game.m_levelMode == LevelMode.BONUS_1)
        {
            m_weapon = Rand.Range(0, 3) switch { 0 => WEAPON.NO, 1 => WEAPON.KNIFE, _ => WEAPON.GUN };
        }
        if (!m_navmeshAgent.IsOnNavMesh)
        {
            m_canAttack = true;
            return false;
        }
        StartRoutine(AttackProcess(_Crewmate));
        return true;
    }

    /// <summary>Starts cleaning a body if the impostor is free; false when refused.</summary>
    public bool OnClean(CrewmateControl _Crewmate)
    {
        if (!m_canAttack) return false;
        m_canAttack = false;
        StartRoutine(CleanProcess(_Crewmate));
        return true;
    }

    /// <summary>Back to the origin, idle, with the weapon, light and looks of the level.</summary>
    public void ResetImposter()
    {
        if (m_taskProcess != null && m_taskProcess.SceneObject.ActiveSelf) m_taskProcess.SceneObject.SetActive(false);
        m_timeClean = 0f;
        StopAllRoutines();
        CameraFollower.Instance?.FrameAlso(null);
        var game = GameControl.Instance;
        var mode = game?.m_levelMode ?? LevelMode.NORMAL;
        WEAPON stored = PlayerOptions.GetIdWeapon() == 0 ? WEAPON.KNIFE : WEAPON.GUN;
        switch (mode)
        {
            case LevelMode.BONUS_1:
                m_weapon = WEAPON.NO;
                m_pointLight?.SetActive(false);
                break;
            case LevelMode.BONUS_2:
                m_weapon = stored;
                if (m_pointLight == null)
                {
                    Vector3 p = Transform.Position;
                    m_pointLight = Pool.Spawn("PointLight", new Vector3(p.X, 10f, p.Z), Rotations.Euler(90f, 0f, 0f));
                    m_pointLight?.Transform.SetParent(Transform, true);
                }
                m_pointLight?.SetActive(true);
                break;
            default:
                m_weapon = stored;
                m_pointLight?.SetActive(false);
                break;
        }
        Tweens.CancelAll();
        m_navmeshAgent.Enabled = false;
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        m_animator.Enabled = true;
        m_state = ASTRONAUT_STATE.IDLE;
        m_animator.SetBool("IsMove", false);
        m_animator.Play("Idle");
        if (m_navmeshAgent.IsOnOffMeshLink) m_navmeshAgent.IsStopped = true;
        m_gun.SetActive(false);
        m_hand.SetActive(false);
        m_knife.SetActive(false);
        m_Broom.SetActive(false);
        m_canAttack = true;
        m_effectSweating.SetActive(false);
        CameraFollower.Instance?.StartFollowMain();
        m_changeSkin.ChangeColorSkin(PlayerOptions.GetIdSkin());
        m_changeSkin.ImposterOnChangeSkin("Hat", PlayerOptions.GetIdHat());
        // The knife and gun look of their upgrade levels, so a new run plays with the look bought.
        m_changeSkin.ImposterOnChangeSkin("Knife", WeaponLevels.Variant(PlayerOptions.GetIdKnife(), m_changeSkin.VariantCount("Knife")));
        m_changeSkin.ImposterOnChangeSkin("Gun", WeaponLevels.Variant(PlayerOptions.GetIdGun(), m_changeSkin.VariantCount("Gun")));
        m_navmeshAgent.Enabled = true;
        if (m_navmeshAgent.IsOnNavMesh) m_navmeshAgent.IsStopped = true;
    }

    /// <summary>Frozen for the rewind: weapons and broom away, agent off, nothing under way, no tween running anywhere.</summary>
    public void Restore()
    {
        m_gun.SetActive(false);
        m_hand.SetActive(false);
        m_knife.SetActive(false);
        m_Broom.SetActive(false);
        m_effectSweating.SetActive(false);
        if (m_navmeshAgent.SceneObject.ActiveInHierarchy && m_navmeshAgent.Enabled && m_navmeshAgent.IsOnNavMesh)
            m_navmeshAgent.IsStopped = true;
        m_navmeshAgent.Enabled = false;
        StopAllRoutines();
        CameraFollower.Instance?.FrameAlso(null);
        Tweens.CancelAll();
        if (m_taskProcess != null && m_taskProcess.SceneObject.ActiveSelf) m_taskProcess.SceneObject.SetActive(false);
        // The attack or clean that was under way has been stopped with its routine: the impostor is free again.
        m_canAttack = true;
    }

    /// <summary>The win pose, facing the camera.</summary>
    public void OnWin()
    {
        m_navmeshAgent.Enabled = false;
        var cam = Camera.Main;
        if (cam != null) GameControl.Instance?.LookAtTarget(Transform, cam.Transform.Position, 1f);
        m_animator.Play("Win");
        // The victory beat: confetti over the pose, while the level-complete screen is on its way.
        Pool.Spawn("Confetti", Transform.Position + new Vector3(0f, 2.6f, 0f), Quaternion.Identity);
        Sound.Play(SoundEffect.Win);
    }
}
