using System.Collections;
using System.Globalization;
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// A crewmate: walks its work plan from station to station (or runs about in panic on bonus
/// levels), shows a kill marker while the impostor is within reach, dies, and — on a normal
/// level — finds any uncleaned body that comes within its reach.
/// </summary>
public sealed class CrewmateControl : Behaviour
{
    public NavAgent m_navmeshAgent = null!;
    public Animator m_animator = null!;
    public List<Work> m_listWork = new();
    public ASTRONAUT_STATE m_state;
    public SceneObject m_objectShowKill = null!;
    public SceneObject m_objShowClean = null!;
    public SceneObject m_hand = null!, m_head = null!, m_hat = null!, m_BackPack = null!;
    public SceneObject m_effectSweating = null!;
    public SceneObject m_BloodSpill = null!;
    public SceneObject m_handTut = null!;
    public bool m_checkDeath;
    public bool m_checkActive;
    public ChangeSkin m_changeSkin = null!;
    public Image? m_Icon;
    public bool m_isFirstPlay;
    public float m_speed;
    public int m_idTask;
    public SceneObject? m_pointLight;
    public float m_timeTask;
    public TaskProcess? m_taskProcess;
    public Vector3 m_mousePos;
    /// <remarks>In double precision, as the game clock is: a single-precision time of day six of a run cannot tell a tap from a hold.</remarks>
    public double m_timeDown;
    public int m_idColor;
    public int m_idHat;
    /// <summary>The "!" over a crewmate that is coming close to an uncleaned body; authored.</summary>
    public SceneObject? m_alert;

    Routine? _workPlan;

    // The walks to this crewmate's body, for the others' search; made when the crewmate is taken from the pool.
    NavDistanceField? _distanceToHere;

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake()
    {
        m_navmeshAgent = SceneObject.GetComponent<NavAgent>()!;
        m_animator = Transform.GetChild(0).SceneObject.GetComponent<Animator>()!;
        m_changeSkin = SceneObject.GetComponent<ChangeSkin>()!;
        m_speed = m_navmeshAgent.Speed;
    }

    protected internal override void OnEnable() => ResetCrewmate();

    protected internal override void OnDisable()
    {
        if (m_Icon != null) m_Icon.SceneObject.SetActive(false);
    }

    /// <summary>Fresh looks and flags each time the crewmate is taken from the pool.</summary>
    public void ResetCrewmate()
    {
        m_animator.Speed = 1f;
        m_timeTask = 0f;
        m_animator.SceneObject.SetActive(true);
        var game = Game;
        // Drawn from the level's own numbers: a retry brings the same crew back in the same looks.
        var looks = game?.m_crewLooks ?? Platform.Scene.Current.Random;
        m_idHat = looks.Range(0, 4);
        m_changeSkin.CrewmateOnChangeHat(m_idHat);
        if (game != null)
        {
            m_idColor = DrawColor(game.m_listColorSkin.Count, PlayerOptions.GetIdSkin(), looks);
            m_changeSkin.ChangeColorSkin(m_idColor);
            if (m_Icon != null && m_idColor < game.m_listColorSkin.Count)
            {
                m_Icon.Transform.LocalScale = Vector3.One;
                m_Icon.Color = game.m_listColorSkin[m_idColor];
            }
            switch (game.m_levelMode)
            {
                case LevelMode.NORMAL:
                case LevelMode.BONUS_1:
                    m_pointLight?.SetActive(false);
                    break;
                case LevelMode.BONUS_2:
                    if (m_pointLight == null)
                    {
                        Vector3 p = Transform.Position;
                        m_pointLight = Pool.Spawn("PointLight", new Vector3(p.X, 10f, p.Z), Rotations.Euler(90f, 0f, 0f));
                        m_pointLight?.Transform.SetParent(Transform, true);
                    }
                    else if (m_pointLight.Transform.Parent != Transform)
                    {
                        // Its light was left where this crewmate died last time.
                        Vector3 p = Transform.Position;
                        m_pointLight.Transform.SetParent(Transform, false);
                        m_pointLight.Transform.Position = new Vector3(p.X, 10f, p.Z);
                    }
                    m_pointLight?.SetActive(true);
                    break;
            }
        }
        m_animator.Enabled = true;
        m_navmeshAgent.Enabled = true;
        m_hat.SetActive(true);
        m_head.SetActive(true);
        m_hand.SetActive(false);
        m_objectShowKill.SetActive(false);
        m_objShowClean.SetActive(false);
        m_effectSweating.SetActive(false);
        m_handTut.SetActive(false);
        ShowAlert(false);
        m_BackPack.SetActive(true);
        m_BloodSpill.Transform.LocalScale = Vector3.Zero;
        m_checkDeath = false;
        m_checkActive = true;
        m_isFirstPlay = PlayerOptions.GetLevelOpen() < 2;
        m_navmeshAgent.Speed = m_speed;
        m_navmeshAgent.IsStopped = false;
        m_idTask = 0;
        if (m_taskProcess != null && m_taskProcess.SceneObject.ActiveSelf) m_taskProcess.SceneObject.SetActive(false);
        if (SceneObject.Scene.NavMesh is { } mesh) DistanceFieldOn(mesh);
    }

    protected internal override void Update()
    {
        var game = Game;
        if (game == null || !game.m_checkPlay || !m_checkActive)
        {
            if (m_Icon != null && m_Icon.SceneObject.ActiveSelf) m_Icon.SceneObject.SetActive(false);
            ShowAlert(false);
            return;
        }
        if (m_checkDeath)
        {
            FindImposter();
            InputHandle(game.m_tuning.Tap);
            return;
        }
        switch (m_state)
        {
            case ASTRONAUT_STATE.WORK:
            case ASTRONAUT_STATE.IDLE:
                if (m_animator.GetBool("IsMove")) m_animator.SetBool("IsMove", false);
                break;
            case ASTRONAUT_STATE.MOVE:
                if (!m_animator.GetBool("IsMove")) m_animator.SetBool("IsMove", true);
                break;
        }
        ShowIcon();
        FindImposter();
        InputHandle(game.m_tuning.Tap);
    }

    /// <summary>The way along the mesh from this crewmate to a point (at the point's own height); 1000 when there is none.</summary>
    public float CalculatePathDistance(Vector3 target)
    {
        var mesh = SceneObject.Scene.NavMesh;
        if (mesh == null || !m_navmeshAgent.IsOnNavMesh) return PathDistance.Unreachable;
        return mesh.PathLength(Transform.Position, target);
    }

    NavDistanceField DistanceFieldOn(NavMesh mesh)
    {
        if (_distanceToHere?.Mesh != mesh) _distanceToHere = new NavDistanceField(mesh);
        return _distanceToHere;
    }

    /// <summary>Markers by the impostor's reach; on normal levels, the search for bodies.</summary>
    public void FindImposter()
    {
        var game = Game!;
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;
        float reach = game.m_maxDistanceShowKill * (game.m_levelMode == LevelMode.BONUS_1 ? game.m_tuning.Reaches.FreeKillMarkerFactor : 1f);
        float distance = impostor.CalculatePathDistance(Transform.Position, reach);
        if (distance < reach)
        {
            if (!m_checkDeath)
            {
                if (!m_objectShowKill.ActiveSelf)
                {
                    m_objectShowKill.SetActive(true);
                    if (m_isFirstPlay) m_handTut.SetActive(true);
                }
            }
            else if (game.m_levelMode == LevelMode.NORMAL && !m_objShowClean.ActiveSelf)
            {
                m_objShowClean.Transform.SetParent(Transform, true);
                m_objShowClean.Transform.Position = Transform.Position + new Vector3(0f, 3f, 0f);
                m_objShowClean.SetActive(true);
            }
        }
        else if (!m_checkDeath)
        {
            if (m_objectShowKill.ActiveSelf)
            {
                m_objectShowKill.SetActive(false);
                if (m_isFirstPlay) m_handTut.SetActive(false);
            }
        }
        else if (m_objShowClean.ActiveSelf)
        {
            m_objShowClean.SetActive(false);
        }

        if (m_checkDeath || game.m_levelMode != LevelMode.NORMAL)
        {
            ShowAlert(false);
            return;
        }
        SearchForBodies(game);
    }

    /// <summary>
    /// Finds every body within reach by path distance (<see cref="CalculatePathDistance"/>, with the checks on
    /// this crewmate made once), and shows the "!" while one is on its way to a body: a body lies still, so
    /// the walks to it come from its own distance field, worked out once for all who search.
    /// </summary>
    void SearchForBodies(GameControl game)
    {
        var mesh = SceneObject.Scene.NavMesh;
        bool onMesh = mesh != null && m_navmeshAgent.IsOnNavMesh;
        Vector3 here = Transform.Position;
        float bodyReach = game.m_maxDistanceShowKill;
        // Walks that reach past the alert's reach need not be worked out.
        float cutoff = MathF.Max(bodyReach, bodyReach * game.m_tuning.Reaches.AlertFactor);
        var list = game.m_listCrewmate;
        bool near = false;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body == this || !body.m_checkDeath || !body.m_animator.SceneObject.ActiveSelf) continue;
            Vector3 at = body.Transform.Position;
            // Neither found nor on its way, on the floor or off it.
            if (CertainlyFarApart(here, at, cutoff)) continue;
            float way = onMesh ? body.DistanceFieldOn(mesh!).PathLength(here, at, cutoff) : PathDistance.Unreachable;
            if (way >= bodyReach)
            {
                // Not found yet, but on its way: the player sees the "!" while there is time to clean up.
                if (way < cutoff) near = true;
                continue;
            }
            FoundBody(game, body);
            // The finder's agent is switched off: any further body measures as unreachable.
            onMesh = m_navmeshAgent.IsOnNavMesh;
        }
        ShowAlert(near && game.m_checkPlay);
    }

    /// <summary>
    /// True when every walk between the two points is longer than <paramref name="reach"/> by a clear margin,
    /// so that no reach check of that length can pass, whether the walk is worked out or cannot be made: the
    /// straight line less what putting each end on the floor can take off it, as the distance field's own first
    /// check, but without a square root. Never for a reach above <see cref="PathDistance.Unreachable"/>, which a
    /// walk that cannot be made passes.
    /// </summary>
    internal static bool CertainlyFarApart(Vector3 a, Vector3 b, float reach)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float far = (reach + 2f * NavMesh.EndpointRadius) * 1.0001f;
        return reach <= PathDistance.Unreachable && dx * dx + dz * dz > far * far;
    }

    void ShowAlert(bool on)
    {
        if (m_alert != null && m_alert.ActiveSelf != on) m_alert.SetActive(on);
    }

    void FoundBody(GameControl game, CrewmateControl body)
    {
        // Told on the fail screen: who saw which body.
        FoundReplay.Instance?.Note(this, body);
        var emote = Pool.Spawn(EmoteNames.Sad[Rand.Range(0, 2)],
            Transform.Position + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        if (emote != null) emote.Transform.LocalScale = new Vector3(2f);
        m_effectSweating.SetActive(true);
        Sound.Play(SoundEffect.BodyFound, Transform.Position);
        game.m_checkPlay = false;
        m_navmeshAgent.Enabled = false;
        game.LookAtTarget(Transform, body.Transform.Position, 1f);
        m_animator.SetBool("IsMove", false);
        m_animator.Play("Scare");
        var follower = CameraFollower.Instance;
        follower?.StartRoutine(follower.FailProcess(Transform.Position));
        m_objectShowKill.SetActive(false);
        foreach (var crewmate in game.m_listCrewmate) crewmate.StopAllRoutines();
        foreach (var ghost in game.m_listGhost)
            if (ghost.IsActiveAndEnabled) ghost.StopAllRoutines();
        game.CheckShowRewind();
    }

    /// <summary>A tap on this crewmate's kill marker sends the impostor in; on its clean marker, the broom.</summary>
    public void InputHandle() => InputHandle(Tuning.Current.Tap);

    void InputHandle(TuningTap tap)
    {
        if (!TapCheck.Released(ref m_mousePos, ref m_timeDown, tap)) return;
        var hit = TapCheck.Hit("Crewmate");
        if (hit == null) return;
        if (hit == m_objectShowKill) AskToStrike();
        else if (hit == m_objShowClean) AskToClean();
    }

    /// <summary>Sends the impostor in to strike this crewmate, as a tap on its kill marker does.</summary>
    public void AskToStrike()
    {
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;
        m_checkActive = false;
        // A request the impostor turns down (busy, or off the mesh) leaves the crewmate as it was.
        if (!impostor.OnAttack(this)) m_checkActive = true;
    }

    /// <summary>Sends the impostor to clean this body away, as a tap on its clean marker does (normal levels only).</summary>
    public void AskToClean()
    {
        var impostor = ImposterControl.Instance;
        if (impostor == null || Game!.m_levelMode != LevelMode.NORMAL) return;
        m_checkActive = false;
        m_objShowClean.SetActive(false);
        if (!impostor.OnClean(this)) m_checkActive = true;
    }

    public void ShowIcon()
    {
        if (m_Icon == null) CreateIcon();
        else TestShowIcon();
    }

    public void CreateIcon()
    {
        var parent = UiManager.Instance?.Transform;
        var obj = Pool.Spawn("IconCrewmate", Vector3.Zero, Quaternion.Identity, parent);
        if (obj == null) return;
        obj.Transform.LocalScale = Vector3.One;
        m_Icon = obj.GetComponent<Image>();
        obj.SetActive(false);
        var game = Game;
        if (m_Icon != null && game != null && m_idColor < game.m_listColorSkin.Count) m_Icon.Color = game.m_listColorSkin[m_idColor];
    }

    /// <summary>
    /// The indicator for a crewmate out of the window: pinned inside the window's edge on the
    /// way from the window's centre towards it, its arrow pointing at it. None while it is in view.
    /// </summary>
    public void TestShowIcon()
    {
        var cam = Camera.Main;
        if (cam == null || m_Icon == null) return;
        Vector3 s = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, EdgeIndicator.BodyCentre, 0f));
        if (EdgeIndicator.OnScreen(s, Screen.Width, Screen.Height))
        {
            if (m_Icon.SceneObject.ActiveSelf) m_Icon.SceneObject.SetActive(false);
            return;
        }
        if (!m_Icon.SceneObject.ActiveSelf)
        {
            m_Icon.Transform.LocalScale = Vector3.One;
            m_Icon.SceneObject.SetActive(true);
        }
        // The insets are canvas units: the icon's own scale is the canvas's.
        float unit = MathF.Max(m_Icon.Transform.LossyScale.X, 1e-3f);
        bool coachLineUp = Crewfall.Screens.Coach.Instance is { Showing: not null, Low: false };
        Vector2 at = EdgeIndicator.Pin(s, Screen.Width, Screen.Height, EdgeIndicator.SideInset * unit, EdgeIndicator.BottomInset * unit, EdgeIndicator.Top(coachLineUp) * unit, out Vector2 direction);
        m_Icon.Transform.Position = new Vector3(at, s.Z);
        EdgeIndicator.PointArrow(m_Icon, direction);
    }

    /// <summary>Killed: falls, bleeds, loses head, hat and backpack.</summary>
    public void OnDeath()
    {
        m_checkDeath = true;
        // The dead no longer show where they are at the screen's edge.
        if (m_Icon != null && m_Icon.SceneObject.ActiveSelf) m_Icon.SceneObject.SetActive(false);
        if (m_taskProcess != null && m_taskProcess.SceneObject.ActiveSelf) m_taskProcess.SceneObject.SetActive(false);
        if (m_isFirstPlay) m_handTut.SetActive(false);
        StopAllRoutines();
        m_effectSweating.SetActive(false);
        ShowAlert(false);
        var impostor = ImposterControl.Instance;
        if (impostor != null) Game?.LookAtTarget(Transform, impostor.Transform.Position, 1f);
        m_objectShowKill.SetActive(false);
        m_navmeshAgent.Enabled = false;
        m_animator.Play("Death");
        Sound.Play(SoundEffect.BodyFall);
        m_BloodSpill.Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(m_BloodSpill.Transform, Vector3.One, 0.5f);
        m_head.SetActive(false);
        m_hat.SetActive(false);
        m_BackPack.SetActive(false);
        if (m_pointLight != null)
        {
            m_pointLight.Transform.SetParent(null, true);
            m_pointLight.SetActive(false);
        }
        StartRoutine(DeathProcess());
    }

    /// <summary>Half a second after the blow, the body can be cleaned (when the level shows cleaning).</summary>
    public IEnumerator DeathProcess()
    {
        yield return Wait.Seconds(0.5f);
        m_checkActive = Game?.m_showClean ?? false;
    }

    /// <summary>The impostor gave up the attack before its blow: the crewmate lives on.</summary>
    internal void OnAttackAbandoned()
    {
        m_checkDeath = false;
        m_checkActive = true;
        if (m_navmeshAgent.IsOnNavMesh) m_navmeshAgent.IsStopped = false;
    }

    /// <summary>From the seventh level on, a killed crewmate leaves a ghost that works on through its plan.</summary>
    public void OnSpawnGhost()
    {
        var game = Game;
        if (game == null || !game.m_isShowGhost || game.m_levelMode != LevelMode.NORMAL) return;
        var obj = Pool.Spawn("Ghost", Transform.Position, Quaternion.Identity);
        var ghost = obj?.GetComponent<GhostControl>();
        if (ghost == null) return;
        ghost.m_crewmate = this;
        ghost.OnInit();
        ghost.m_ChangeSkin.ChangeColorSkin(m_idColor);
        if (!game.m_listGhost.Contains(ghost)) game.m_listGhost.Add(ghost);
    }

    /// <summary>
    /// A crewmate's colour: any of the <paramref name="count"/> colours but the impostor's, so
    /// that the player's character never has a double in the crew. One draw either way.
    /// </summary>
    public static int DrawColor(int count, int impostorColor, GameRandom random)
    {
        if (impostorColor < 0 || impostorColor >= count || count < 2) return random.Range(0, Math.Max(count, 1));
        int id = random.Range(0, count - 1);
        return id >= impostorColor ? id + 1 : id;
    }

    /// <summary>Starts (or restarts) the work plan from the current step.</summary>
    public void DoTask()
    {
        if (!m_checkActive) m_checkActive = true;
        StopRoutine(_workPlan);
        _workPlan = StartRoutine(DoTaskProcess());
    }

    /// <summary>
    /// The work plan from the current step: walk to the station, work its seconds under the bar,
    /// report the task, on to the next step. Kept and started again, as the plan restarts at
    /// every level and after every rewind; a second plan asked for while one runs is a new one.
    /// </summary>
    public IEnumerator DoTaskProcess()
    {
        _plan ??= new WorkPlan(this);
        return _plan.IsRunning ? new WorkPlan(this).Restart() : _plan.Restart();
    }

    WorkPlan? _plan;

    /// <summary>The panic run of the bonus levels: a new heading every second, until death.</summary>
    public void MoveRandom() => StartRoutine(DoMoveRandom());

    /// <summary>Running about in a panic (free kill, the dark), turning to a new heading every second, until killed.</summary>
    public IEnumerator DoMoveRandom()
    {
        m_state = ASTRONAUT_STATE.ATTACK;
        m_animator.SetBool("IsMove", false);
        m_animator.Play("Scare");
        m_effectSweating.SetActive(true);
        float heading = Rand.Range(0, 360);
        float timer = 0f;
        var tuning = Tuning.Current;
        float turnAfter = tuning.Timings.PanicTurn;
        m_navmeshAgent.Speed *= tuning.Speeds.PanicFactor;
        while (!m_checkDeath)
        {
            if (m_navmeshAgent.IsOnNavMesh) m_navmeshAgent.SetDestination(Transform.Position + Vector3.Normalize(Transform.Forward));
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.Euler(0f, heading, 0f), GameTime.DeltaTime);
            timer += GameTime.DeltaTime;
            if (timer > turnAfter)
            {
                heading = Rand.Range(0, 360);
                timer = 0f;
            }
            yield return null;
        }
    }

    /// <summary>Brought back to life by the rewind.</summary>
    public void Restore()
    {
        m_hat.SetActive(true);
        m_hand.SetActive(false);
        m_objectShowKill.SetActive(false);
        m_head.SetActive(true);
        m_checkDeath = false;
        m_objShowClean.SetActive(false);
        m_checkActive = true;
        m_effectSweating.SetActive(false);
        m_BackPack.SetActive(true);
        m_BloodSpill.Transform.LocalScale = Vector3.Zero;
        m_handTut.SetActive(false);
        m_navmeshAgent.Enabled = false;
        m_animator.SceneObject.SetActive(true);
        m_animator.Play("Idle");
        m_navmeshAgent.Speed = m_speed;
        m_navmeshAgent.Enabled = true;
        m_navmeshAgent.IsStopped = false;
    }

    /// <summary>A body as the rewind shows it: no head, hat or backpack.</summary>
    public void ReDeath()
    {
        m_head.SetActive(false);
        m_hat.SetActive(false);
        m_BackPack.SetActive(false);
    }
}
