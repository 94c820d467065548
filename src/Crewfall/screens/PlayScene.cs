using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The play screen's canvas: sets the application up when it wakes and collects its popups.</summary>
public sealed class PlayScene : UICanvas
{
    public static PlayScene? m_Instance
    {
        get => InstanceSlots.CurrentOrNull?.PlayScene;
        set => InstanceSlots.Current.PlayScene = value;
    }

    /// <summary>The stored canvas, or a bare one when none is stored.</summary>
    public static PlayScene Instance => m_Instance ??= new SceneObject("PlayScene").AddComponent<PlayScene>();

    protected internal override void Awake()
    {
        Application.TargetFrameRate = 60;
        Pointer.MultiTouchEnabled = false;
        m_Instance = this;
        m_ListUIPopup.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var popup = Transform.GetChild(i).SceneObject.GetComponent<UIPopup>();
            if (popup != null) m_ListUIPopup.Add(popup);
        }
        Scene.Current.Services.Social?.Initialize();
    }
}
