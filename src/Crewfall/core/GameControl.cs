using System.Collections;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Core;

/// <summary>
/// The game controller: the state of the current level, building it from the catalogue,
/// starting play, noticing the win and choosing the next level.
/// </summary>
public sealed partial class GameControl : Behaviour
{
    public static GameControl? Instance;

    public int m_numCrewmate = 3;
    public float m_maxDistanceShowKill = 10f;
    public List<CrewmateControl> m_listCrewmate = new();
    public List<GhostControl> m_listGhost = new();
    public bool m_checkPlay;
    public int m_maxPoint;
    public int m_currentLevel;
    public float m_cleanTime = 3f;
    /// <summary>Authored: whether bodies may be cleaned.</summary>
    public bool m_showClean = true;
    /// <summary>Authored: the skin colours by index.</summary>
    public List<Color> m_listColorSkin = new();
    public int m_totalCoin;
    public int m_idSkin;
    public int m_idHat;
    /// <summary>Authored: one picture per hat; the number of hats is its length.</summary>
    public List<Sprite> m_listSpHat = new();
    public bool m_isShowGhost;
    public LevelMode m_levelMode;
    public SnapshotWindow m_saveInfo = new();
    public bool m_ShowRewind;
    /// <summary>Authored: the scene's main light.</summary>
    public Light? m_DirectionalLight;
    /// <summary>Authored: the task stations the crewmates of the level in the dark start on.</summary>
    public List<Transform> m_listTransformTask = new();
    public float m_timeRewind;
    public BossControl? m_bossControl;
    public int m_bossLevel;
    public bool m_fighBoss;
    /// <summary>Authored: the level catalogue.</summary>
    public LevelControl? m_levelControl;
    public List<Level> m_listLevel = new();
    /// <summary>The random numbers the crew's looks are drawn from, started over at each level build (see <see cref="CrewLooks"/>).</summary>
    public readonly GameRandom m_crewLooks = new(0);

    protected internal override void Awake()
    {
        Instance = this;
        Pointer.MultiTouchEnabled = false;
        Application.TargetFrameRate = 60;
        m_currentLevel = PlayerOptions.GetCurrentLevel();
        // The first start's level number and owned hat are saved together.
        using (Prefs.Group())
        {
            if (PlayerOptions.GetLevelOpen() == 0 && m_currentLevel == 0) PlayerOptions.SetLevelOpen(1);
            m_totalCoin = PlayerOptions.LoadCoin();
            // A stored colour or hat that is not in the lists (written by another build, or by hand) is worn as the first.
            m_idSkin = InList(PlayerOptions.GetIdSkin(), m_listColorSkin.Count);
            m_idHat = InList(PlayerOptions.GetIdHat(), m_listSpHat.Count);
            PlayerOptions.SetUseHat(m_idHat, 1);
        }
        m_isShowGhost = false;
    }

    static int InList(int id, int count) => id >= 0 && id < count ? id : 0;

    protected internal override void Start()
    {
        m_listLevel = m_levelControl?.m_listLevel ?? new List<Level>();
        // A stored index past the end of the catalogue (a shorter catalogue than the one the
        // progress was saved with) starts again from the first level.
        if (m_currentLevel < 0 || m_currentLevel >= m_listLevel.Count) m_currentLevel = 0;
        ReserveRewind();
        m_checkPlay = false;
        m_fighBoss = false;
        ResumeBonusLevel();
        CreateLevel();
    }

    /// <summary>
    /// A bonus level that was saved as the next level, and not played yet, is the level the game
    /// starts with; a stored mode that does not fit the level index is not taken.
    /// </summary>
    void ResumeBonusLevel()
    {
        LevelMode stored = PlayerOptions.GetLevelMode();
        if (stored == LevelMode.NORMAL) return;
        int a = m_currentLevel + 1;
        LevelMode due = a % 15 == 0 ? LevelMode.BONUS_2 : a % 10 == 0 ? LevelMode.BONUS_3 : a % 5 == 0 ? LevelMode.BONUS_1 : LevelMode.NORMAL;
        if (stored != due) return;
        m_levelMode = due;
        if (due == LevelMode.BONUS_3) m_bossLevel = a / 10 + 1;
    }

    protected internal override void Update()
    {
        if (m_checkPlay && (m_levelMode == LevelMode.NORMAL || m_levelMode == LevelMode.BONUS_3)) BackUp();
    }

    /// <summary>Clears the previous level and builds the one of <see cref="m_levelMode"/> and <see cref="m_currentLevel"/>.</summary>
    public void CreateLevel()
    {
        if (m_bossControl != null)
        {
            Pool.Despawn(m_bossControl.SceneObject);
            m_bossControl = null;
        }
        if (PlayerOptions.GetLevelOpen() > 6) m_isShowGhost = true;
        m_saveInfo.Clear();
        m_ShowRewind = true;
        foreach (var ghost in m_listGhost)
        {
            if (ghost != null && !ghost.SceneObject.IsDestroyed) Pool.Despawn(ghost.SceneObject);
        }
        m_listGhost.Clear();
        if (m_levelControl != null)
        {
            bool useAuthored = m_levelMode == LevelMode.NORMAL || m_levelMode == LevelMode.BONUS_2;
            foreach (var door in m_levelControl.m_listDoor) door.SetupDoor(useAuthored && door.m_CanOpen);
        }
        m_checkPlay = false;
        ImposterControl.Instance?.ResetImposter();
        if (m_listCrewmate.Count > 0)
        {
            foreach (var crewmate in m_listCrewmate)
                if (crewmate.SceneObject.ActiveSelf) Pool.Despawn(crewmate.SceneObject);
        }
        m_listCrewmate.Clear();
        m_crewLooks.Reseed(CrewLooks.Seed(m_levelMode, m_currentLevel));
        switch (m_levelMode)
        {
            case LevelMode.NORMAL:
                SetMainLight(true);
                InitCrewmateNormal();
                break;
            case LevelMode.BONUS_1:
                SetMainLight(true);
                InitCrewmateBonus_1();
                break;
            case LevelMode.BONUS_2:
                SetMainLight(false);
                InitCrewmateBonus_2();
                break;
            case LevelMode.BONUS_3:
                SetMainLight(true);
                InitCrewmateBonus_3();
                break;
        }
    }

    void SetMainLight(bool on)
    {
        if (m_DirectionalLight != null) m_DirectionalLight.Enabled = on;
    }

    /// <summary>Starts play: crewmates begin their work or their panic, the boss its fight.</summary>
    public void OnPlay()
    {
        m_checkPlay = true;
        foreach (var crewmate in m_listCrewmate)
        {
            if (m_levelMode == LevelMode.NORMAL) crewmate.DoTask();
            else if (m_levelMode == LevelMode.BONUS_1 || m_levelMode == LevelMode.BONUS_2) crewmate.MoveRandom();
        }
        if (m_levelMode == LevelMode.BONUS_3 && m_bossControl != null) m_bossControl.OnStart();
        m_timeRewind = 0f;
    }

    /// <summary>Wins the level when no crewmate is alive and play runs; a level is never won twice.</summary>
    public void CheckComplete()
    {
        foreach (var crewmate in m_listCrewmate)
            if (!crewmate.m_checkDeath) return;
        if (!m_checkPlay) return;
        m_checkPlay = false;
        StartRoutine(CompleteProcess(1.5f));
    }

    /// <summary>The impostor's victory pose, then after <paramref name="time"/> seconds the complete screen (or the boss chest).</summary>
    public IEnumerator CompleteProcess(float time) => (_won is { IsRunning: false } ? _won : _won = new DelayedCall(OpenWonScreen, first: PoseForWin)).After(time);

    // The won level's pause before its screen: kept and started again for every won level.
    DelayedCall? _won;

    static void PoseForWin() => ImposterControl.Instance?.OnWin();

    void OpenWonScreen() => UiManager.Instance?.OpenPanel(m_fighBoss ? "OpenChest" : "Complete");

    /// <summary>Moves on to the next normal level (wrapping at the end of the catalogue) and saves it.</summary>
    public void NextNormal()
    {
        m_currentLevel++;
        if (m_currentLevel >= m_listLevel.Count) m_currentLevel = 0;
        // The level number and the level index are one step: saved apart, a crash between them
        // would show one level's number over another level.
        using (Prefs.Group())
        {
            PlayerOptions.SetLevelOpen(PlayerOptions.GetLevelOpen() + 1);
            PlayerOptions.SetCurrentlevel(m_currentLevel);
        }
    }

    /// <summary>Adds coins to the total in memory, stopping at the largest total rather than wrapping round to a debt.</summary>
    public void AddCoin(int amount)
    {
        long total = (long)m_totalCoin + amount;
        m_totalCoin = (int)Math.Clamp(total, 0, int.MaxValue);
    }

    /// <summary>
    /// After a won level: a bonus level follows every fifth catalogue position (the level in the
    /// dark at multiples of 15, the boss at other multiples of 10, free kill at the rest), and the
    /// next normal level follows a bonus level.
    /// </summary>
    public void OnClickNext()
    {
        // Everything the won level changed (its coins, its gift, the next level) is saved in one go.
        using var saves = Prefs.Group();
        if (m_levelMode != LevelMode.NORMAL)
        {
            m_levelMode = LevelMode.NORMAL;
            NextNormal();
        }
        else
        {
            int a = m_currentLevel + 1;
            m_levelMode = ModeAfterNormal(a);
            if (m_levelMode == LevelMode.BONUS_3) m_bossLevel = a / 10 + 1;
            else if (m_levelMode == LevelMode.NORMAL) NextNormal();
        }
        PlayerOptions.SetLevelMode(m_levelMode);
        UiManager.Instance?.OpenPanel("Start");
        CreateLevel();
    }

    /// <summary>
    /// The mode of the level played after the normal level at 1-based catalogue position
    /// <paramref name="position"/> is won: the tests are made in the order 15, 10, 5.
    /// </summary>
    public static LevelMode ModeAfterNormal(int position) =>
        position % 15 == 0 ? LevelMode.BONUS_2
        : position % 10 == 0 ? LevelMode.BONUS_3
        : position % 5 == 0 ? LevelMode.BONUS_1
        : LevelMode.NORMAL;

    /// <summary>Turns an object about the vertical axis towards a point; a speed of 1 or more turns it at once.</summary>
    public void LookAtTarget(Transform _objectLook, Vector3 _target, float _speed)
    {
        Vector3 p = _objectLook.Position;
        Vector3 d = new Vector3(_target.X, p.Y, _target.Z) - p;
        if (d.LengthSquared() < 1e-12f) return;
        var goal = Rotations.LookRotation(d, Vector3.UnitY);
        _objectLook.Rotation = Rotations.Lerp(_objectLook.Rotation, goal, _speed);
    }
}
