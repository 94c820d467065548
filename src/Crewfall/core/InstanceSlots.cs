using Crewfall.Boss;
using Crewfall.Characters;
using Crewfall.Screens;
using Crewfall.Services;

namespace Crewfall.Core;

/// <summary>The static instance slots of the controllers, emptied before a new scene is built so none points into an old one.</summary>
public static class InstanceSlots
{
    public static void Clear()
    {
        GameControl.Instance = null;
        ImposterControl.Instance = null;
        UiManager.Instance = null;
        CameraFollower.Instance = null;
        FightBoss.Instance = null;
        AdController.m_sInstnace = null;
        CompleteControl.Instance = null;
        WeaponUI.Instance = null;
        SkinControl.Instance = null;
        OpenChest.Instance = null;
        UIManager.m_Instance = null;
        PlayScene.m_Instance = null;
        RemoteConfigManager.m_Instance = null;
        SettingsControl.Instance = null;
        PauseControl.Instance = null;
        QuitControl.Instance = null;
        Coach.Instance = null;
        FoundReplay.Instance = null;
        WitnessCue.Instance = null;
    }
}
