namespace Crewfall.Platform;

/// <summary>Every sound effect the game makes. The desktop synthesizes one sound for each.</summary>
public enum SoundEffect
{
    KnifeStrike,
    GunShot,
    PunchHit,
    BodyFall,
    Broom,
    DoorOpen,
    DoorClose,
    Button,
    CoinTick,
    Gift,
    Win,
    Lose,
    BossLand,
    BossSwing,
    BossHit,
    GhostArrive,
    RewindScrub,
    AdOpen,
    AdClose,
    /// <summary>A crewmate has found a body: the alarm that ends the level.</summary>
    BodyFound,
}

/// <summary>The music loops: one under the menus, one under play.</summary>
public enum MusicTrack
{
    None,
    Menu,
    Play,
}
