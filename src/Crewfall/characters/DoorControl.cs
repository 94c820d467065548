using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>A sliding door with two leaves and a button that shows when the impostor stands by it.</summary>
public sealed class DoorControl : Behaviour
{
    /// <summary>Authored: whether the door can be used at all.</summary>
    public bool m_CanOpen = true;
    public SceneObject m_DoorButton = null!;
    public SceneObject m_DoorLeft = null!, m_DoorRight = null!;
    public float m_timeOpen = Tuning.Defaults.Timings.Door;
    public bool m_canClick;
    public bool m_isOpen;
    public SceneObject m_button = null!;
    public Vector3 m_mousePos;
    /// <remarks>In double precision, as the game clock is: a single-precision time of day six of a run cannot tell a tap from a hold.</remarks>
    public double m_timeDown;

    /// <summary>Sets the door open (true) or closed at once, for the start of a level.</summary>
    public void SetupDoor(bool _canOpen)
    {
        m_button.SetActive(false);
        if (_canOpen)
        {
            m_canClick = true;
            m_isOpen = true;
            // Open is local x 3 and -3, closed is 0 for both; OpenDoor and CloseDoor slide to
            // these same values.
            m_DoorLeft.Transform.SetLocalX(3f);
            m_DoorRight.Transform.SetLocalX(-3f);
        }
        else
        {
            m_DoorLeft.Transform.SetLocalX(0f);
            m_DoorRight.Transform.SetLocalX(0f);
        }
    }

    protected internal override void Update()
    {
        var game = GameControl.Instance;
        if (!m_CanOpen || game == null || game.m_levelMode == LevelMode.BONUS_1 || !game.m_checkPlay || !m_canClick) return;
        var impostor = ImposterControl.Instance;
        if (impostor == null) return;
        Vector3 point = m_DoorButton.Transform.Position;
        var reaches = game.m_tuning.Reaches;
        if (Vector3.Distance(point, impostor.Transform.Position) < reaches.DoorButton && impostor.CalculatePathDistance(point) < reaches.DoorButtonWalk)
        {
            if (!m_button.ActiveSelf) m_button.SetActive(true);
            HandleTap(game.m_tuning.Tap);
        }
        else if (m_button.ActiveSelf)
        {
            m_button.SetActive(false);
        }
    }

    void HandleTap(TuningTap tap)
    {
        if (!TapCheck.Released(ref m_mousePos, ref m_timeDown, tap) || TapCheck.Hit("Door") != m_button) return;
        Toggle();
    }

    /// <summary>Whether the door's button shows and takes a press now (the keys and the pad press it as a tap would).</summary>
    public bool CanToggle => m_canClick && m_button.ActiveInHierarchy;

    /// <summary>Opens the door if it is closed, closes it if it is open, as a tap on its button does.</summary>
    public void Toggle()
    {
        m_canClick = false;
        if (m_isOpen)
        {
            m_isOpen = false;
            CloseDoor();
        }
        else
        {
            m_isOpen = true;
            OpenDoor();
        }
    }

    public void OpenDoor()
    {
        Sound.Play(SoundEffect.DoorOpen, Transform.Position);
        Tweens.MoveLocalX(m_DoorLeft.Transform, 3f, m_timeOpen);
        Tweens.MoveLocalX(m_DoorRight.Transform, -3f, m_timeOpen).OnComplete(OnCompleteMoveDoor);
    }

    public void CloseDoor()
    {
        Sound.Play(SoundEffect.DoorClose, Transform.Position);
        Tweens.MoveLocalX(m_DoorLeft.Transform, 0f, m_timeOpen);
        Tweens.MoveLocalX(m_DoorRight.Transform, 0f, m_timeOpen).OnComplete(OnCompleteMoveDoor);
    }

    public void OnCompleteMoveDoor() => m_canClick = true;
}
