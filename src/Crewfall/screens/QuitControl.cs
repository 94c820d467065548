using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Asks before the game closes: Esc on the start screen opens it; QUIT closes the game, STAY (or Esc) the question.</summary>
public sealed class QuitControl : Behaviour
{
    public static QuitControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.QuitControl;
        set => InstanceSlots.Current.QuitControl = value;
    }

    public SceneObject? m_panel;
    public Button? m_btnQuit, m_btnStay;

    public bool IsOpen => m_panel != null && m_panel.ActiveSelf;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        m_btnQuit?.OnClick.AddListener(Application.Quit);
        m_btnStay?.OnClick.AddListener(Close);
        m_panel?.SetActive(false);
    }

    public void Open() => m_panel?.SetActive(true);
    public void Close() => m_panel?.SetActive(false);
}
