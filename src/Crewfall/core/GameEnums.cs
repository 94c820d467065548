namespace Crewfall.Core;

/// <summary>The kind of level being played.</summary>
public enum LevelMode
{
    NORMAL = 0,
    /// <summary>Free kill: a crowd runs about in panic, the weapon is drawn anew for each attack.</summary>
    BONUS_1 = 1,
    /// <summary>In the dark: a small crowd starts on task stations, every character carries a light.</summary>
    BONUS_2 = 2,
    /// <summary>The boss fight.</summary>
    BONUS_3 = 3,
}

public enum ASTRONAUT_STATE
{
    IDLE = 0,
    MOVE = 1,
    ATTACK = 2,
    WORK = 3,
    DEATH = 4,
    CLEAN = 5,
}

public enum BOSS_STATE
{
    IDLE = 0,
    MOVE = 1,
    ATTACK = 2,
    KNOCKBACK = 3,
    DEATH = 4,
}

/// <summary>The impostor's weapon for the next attack.</summary>
public enum WEAPON
{
    NO = 0,
    GUN = 1,
    KNIFE = 2,
}

/// <summary>The reward of a rewarded video.</summary>
public enum RewardVideoType
{
    NONE = 0,
    UPGRADE_KNIFE = 1,
    UPGRADE_GUN = 2,
    GIFT = 3,
    TRIPLE_GOLD = 4,
    ADD_GOLD = 5,
    TIME_REWIND = 6,
    BOSS_CHEST = 7,
}

/// <summary>The popups of the play screen's canvas.</summary>
public enum PopupName
{
    None = 0,
    PopupMainMenu = 1,
    PopupSetting = 2,
    PopupShop = 3,
    PopupRate = 4,
    PopupQuit = 5,
    PopupReward = 6,
    PopupNoInternet = 7,
    PopupMessage = 8,
    PopupWaiting = 9,
}
