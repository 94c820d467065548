using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Shows and hides the numbered popups of the current canvas (the ad controller's waiting and message popups).</summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? m_Instance
    {
        get => InstanceSlots.CurrentOrNull?.PopupManager;
        set => InstanceSlots.Current.PopupManager = value;
    }

    /// <summary>Authored: the canvas whose popups this drives.</summary>
    public UICanvas? m_CurrentCanvas;

    /// <summary>The stored manager, or a bare one when none is stored.</summary>
    public static UIManager Instance => m_Instance ??= new SceneObject("UIManager").AddComponent<UIManager>();

    protected internal override void Awake() => m_Instance = this;

    public void ShowPopup(PopupName popupName) => m_CurrentCanvas?.ShowPopup(popupName);
    public void HidePopup(PopupName popupName) => m_CurrentCanvas?.HidePopup(popupName);
    public void ExitGame() => Application.Quit();
}
