using Crewfall.Boss;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Services;

namespace Crewfall.Core;

/// <summary>
/// The controllers' instance slots of one game. Each controller's static <c>Instance</c> reads
/// and writes the slots of the game whose scene is current on the thread, so two games on two
/// threads each see their own controllers.
/// </summary>
public sealed class InstanceSlots
{
    public GameControl? GameControl;
    public ImposterControl? ImposterControl;
    public UiManager? UiManager;
    public CameraFollower? CameraFollower;
    public FightBoss? FightBoss;
    public AdController? AdController;
    public CompleteControl? CompleteControl;
    public WeaponUI? WeaponUI;
    public SkinControl? SkinControl;
    public OpenChest? OpenChest;
    public UIManager? PopupManager;
    public PlayScene? PlayScene;
    public RemoteConfigManager? RemoteConfigManager;
    public SettingsControl? SettingsControl;
    public PauseControl? PauseControl;
    public QuitControl? QuitControl;
    public KeyControls? KeyControls;
    public ControlsPanel? ControlsPanel;
    public AccessibilityPanel? AccessibilityPanel;
    public Coach? Coach;
    public FoundReplay? FoundReplay;
    public WitnessCue? WitnessCue;

    /// <summary>The slots of this thread's game; a controller stores itself here when it wakes.</summary>
    public static InstanceSlots Current => Of(Scene.Current);

    /// <summary>The slots of this thread's game, or null on a thread that runs none.</summary>
    public static InstanceSlots? CurrentOrNull => Scene.CurrentOrNull is { } scene ? Of(scene) : null;

    static InstanceSlots Of(Scene scene)
    {
        if (scene.GameState is InstanceSlots slots) return slots;
        slots = new InstanceSlots();
        scene.GameState = slots;
        return slots;
    }

    /// <summary>Empties this game's slots before its scene is built anew, so none points into an old build.</summary>
    public static void Clear()
    {
        if (CurrentOrNull is { } slots) slots.ClearAll();
    }

    void ClearAll()
    {
        GameControl = null;
        ImposterControl = null;
        UiManager = null;
        CameraFollower = null;
        FightBoss = null;
        AdController = null;
        CompleteControl = null;
        WeaponUI = null;
        SkinControl = null;
        OpenChest = null;
        PopupManager = null;
        PlayScene = null;
        RemoteConfigManager = null;
        SettingsControl = null;
        PauseControl = null;
        QuitControl = null;
        KeyControls = null;
        ControlsPanel = null;
        AccessibilityPanel = null;
        Coach = null;
        FoundReplay = null;
        WitnessCue = null;
    }
}
