namespace Crewfall.Core;

/// <summary>
/// The numbers a designer balances: prices, rewards, reaches, speeds and timings. The values
/// written here are the game's own; data/tuning.json holds the same ones, and an edited copy
/// (--content) changes them without a rebuild. Content gives each game its tuning
/// (<see cref="GameControl.m_tuning"/>); a scene built without content plays with
/// <see cref="Defaults"/>. Reading a number is a field read, so frames may read them freely.
/// </summary>
public sealed record Tuning
{
    /// <summary>The game's own numbers, as shipped.</summary>
    public static readonly Tuning Defaults = new();

    /// <summary>The tuning of this thread's game, or the defaults when it has no game controller (for code off the frame's path).</summary>
    public static Tuning Current => GameControl.Instance?.m_tuning ?? Defaults;

    public TuningPrices Prices { get; init; } = new();
    public TuningRewards Rewards { get; init; } = new();
    public TuningReaches Reaches { get; init; } = new();
    public TuningSpeeds Speeds { get; init; } = new();
    public TuningTimings Timings { get; init; } = new();
    public TuningTap Tap { get; init; } = new();
    public TuningSetUp SetUp { get; init; } = new();
    public TuningBoss Boss { get; init; } = new();
    public TuningBossOffer BossOffer { get; init; } = new();
    public TuningGhosts Ghosts { get; init; } = new();
    public TuningRewind Rewind { get; init; } = new();
    public TuningCompleteScreen CompleteScreen { get; init; } = new();
    public TuningChestScreen ChestScreen { get; init; } = new();
    public TuningFailScreen FailScreen { get; init; } = new();
    public TuningAds Ads { get; init; } = new();
}

/// <summary>What things cost and what the coin rewards outside the level pay, in coins.</summary>
public sealed record TuningPrices
{
    /// <summary>A skin colour past the free ones.</summary>
    public int SkinColor { get; init; } = 500;
    /// <summary>A weapon's first upgrade, at level 0.</summary>
    public int WeaponFirst { get; init; } = 500;
    /// <summary>What each further weapon level adds to the price.</summary>
    public int WeaponStep { get; init; } = 500;
    /// <summary>The skin shop's free-coins video.</summary>
    public int VideoCoins { get; init; } = 500;
    /// <summary>The gift of the complete screen once every hat is owned.</summary>
    public int GiftCoins { get; init; } = 500;
    /// <summary>The boss chest once every hat is owned.</summary>
    public int ChestCoins { get; init; } = 500;
}

/// <summary>What a won level pays.</summary>
public sealed record TuningRewards
{
    /// <summary>Coins of the first level.</summary>
    public int LevelCoins { get; init; } = 100;
    /// <summary>Coins each later level pays more than the one before.</summary>
    public int LevelCoinsGrowth { get; init; } = 50;
    /// <summary>Gift points a won level adds (and the gift bar's speed, in points a second).</summary>
    public int GiftPointsPerWin { get; init; } = 20;
    /// <summary>Gift points that fill the gift bar; the gift is offered once they are reached.</summary>
    public int GiftBarPoints { get; init; } = 100;
}

/// <summary>Reaches in metres (path distances unless said), and the factors that scale them.</summary>
public sealed record TuningReaches
{
    /// <summary>The kill marker shows within this walk of the impostor; a crewmate finds a body within the same walk.</summary>
    public float KillMarker { get; init; } = 10f;
    /// <summary>The kill marker's reach on a free-kill level, as a multiple of the usual one.</summary>
    public float FreeKillMarkerFactor { get; init; } = 2f;
    /// <summary>The boss's kill marker's reach, as a multiple of the usual one.</summary>
    public float BossMarkerFactor { get; init; } = 1.5f;
    /// <summary>A crewmate shows its "!" while on its way to a body within this multiple of its finding reach.</summary>
    public float AlertFactor { get; init; } = 1.6f;
    /// <summary>How close a blow is struck at a victim on the move (and a short punch).</summary>
    public float StrikeNear { get; init; } = 1.5f;
    /// <summary>How close a blow is struck at a victim standing still, at the boss (and a long punch).</summary>
    public float StrikeFar { get; init; } = 3.5f;
    /// <summary>How close the impostor walks to a body to clean it.</summary>
    public float Clean { get; init; } = 2f;
    /// <summary>A door's button shows within this straight distance of the impostor...</summary>
    public float DoorButton { get; init; } = 4f;
    /// <summary>...and this walk.</summary>
    public float DoorButtonWalk { get; init; } = 3f;
    /// <summary>The boss's chase turns into a swing below this straight distance to the impostor.</summary>
    public float BossSwing { get; init; } = 2f;
    /// <summary>A swing misses an impostor that has moved this far from where it stood when the swing began.</summary>
    public float BossDodge { get; init; } = 1f;
}

/// <summary>Speeds in metres a second, accelerations in metres a second squared.</summary>
public sealed record TuningSpeeds
{
    /// <summary>The impostor's dash at a victim.</summary>
    public float Dash { get; init; } = 50f;
    /// <summary>The impostor's acceleration on a dash, and on its walk to a body.</summary>
    public float DashAcceleration { get; init; } = 1000f;
    /// <summary>The impostor's walk to a body it cleans.</summary>
    public float CleanWalk { get; init; } = 15f;
    /// <summary>A panicking crewmate's speed, as a share of its walking speed.</summary>
    public float PanicFactor { get; init; } = 0.5f;
}

/// <summary>Seconds of game time.</summary>
public sealed record TuningTimings
{
    /// <summary>Cleaning a body away.</summary>
    public float Clean { get; init; } = 3f;
    /// <summary>A door opening or closing.</summary>
    public float Door { get; init; } = 0.5f;
    /// <summary>A blow, from the swing of the weapon to the kill.</summary>
    public float Strike { get; init; } = 0.4f;
    /// <summary>The win pose before the complete screen.</summary>
    public float WinPause { get; init; } = 1.5f;
    /// <summary>A panicking crewmate keeps its heading this long.</summary>
    public float PanicTurn { get; init; } = 1f;
    /// <summary>The boss's swing, from its start to its strike.</summary>
    public float BossWindUp { get; init; } = 1.75f;
    /// <summary>After a missed strike, before the boss chases again.</summary>
    public float BossRecovery { get; init; } = 0.5f;
}

/// <summary>A tap: a press released within this time, the pointer moved less than this.</summary>
public sealed record TuningTap
{
    public float Seconds { get; init; } = 0.25f;
    public float Pixels { get; init; } = 50f;
}

/// <summary>Where and how many characters each kind of level starts with, in metres.</summary>
public sealed record TuningSetUp
{
    /// <summary>The ring a normal level's crewmates stand on.</summary>
    public float RingRadius { get; init; } = 5f;
    /// <summary>The free-kill level's wider ring.</summary>
    public float FreeKillRingRadius { get; init; } = 7f;
    /// <summary>How far ahead of the game controller the rings' centre is.</summary>
    public float RingCentre { get; init; } = 7f;
    public int FreeKillCrewFewest { get; init; } = 10;
    public int FreeKillCrewMost { get; init; } = 15;
    public int DarkCrewFewest { get; init; } = 4;
    public int DarkCrewMost { get; init; } = 6;
    /// <summary>How far ahead of the game controller the boss drops.</summary>
    public float BossDistance { get; init; } = 15f;
}

/// <summary>The boss's strength: its health points and speed are the boss level plus these.</summary>
public sealed record TuningBoss
{
    public int HealthBase { get; init; } = 4;
    public float SpeedBase { get; init; } = 3f;
}

/// <summary>The start screen's timed boss fight, in minutes.</summary>
public sealed record TuningBossOffer
{
    /// <summary>The first wait.</summary>
    public int FirstMinutes { get; init; } = 5;
    /// <summary>What each wait adds to the next: the second wait is the first plus this.</summary>
    public int GrowthMinutes { get; init; } = 5;
    /// <summary>The waits after the second grow no longer than this.</summary>
    public int MostMinutes { get; init; } = 10;
}

/// <summary>The ghosts a killed crewmate leaves.</summary>
public sealed record TuningGhosts
{
    /// <summary>The level number from which crewmates leave ghosts (and on which their tutorial shows).</summary>
    public int FromLevel { get; init; } = 7;
    /// <summary>A ghost works this many times as long as its crewmate would.</summary>
    public float WorkFactor { get; init; } = 6f;
    /// <summary>Metres a second a ghost floats at, and how quickly it turns towards its station.</summary>
    public float FloatSpeed { get; init; } = 2f;
    public float TurnRate { get; init; } = 5f;
    /// <summary>The entrance dash at the impostor: metres a second, for so many seconds.</summary>
    public float DashSpeed { get; init; } = 10f;
    public float DashSeconds { get; init; } = 0.2f;
    /// <summary>Seconds between the entrance (or the end of the tutorial) and the first float.</summary>
    public float PauseBeforeWork { get; init; } = 0.5f;
}

/// <summary>The rewind offered after a body is found.</summary>
public sealed record TuningRewind
{
    /// <summary>Seconds of play the rewind can go back over.</summary>
    public float WindowSeconds { get; init; } = 15f;
    /// <summary>With too few dead, a rewind is offered only after this many seconds of play...</summary>
    public float OfferAfterSeconds { get; init; } = 10f;
    /// <summary>...and only on levels of at least this many crewmates.</summary>
    public int OfferWithCrew { get; init; } = 3;
    /// <summary>With at least this many crewmates dead, a rewind is always offered.</summary>
    public int OfferWithDead { get; init; } = 2;
}

/// <summary>The complete screen's pace, in seconds unless said.</summary>
public sealed record TuningCompleteScreen
{
    /// <summary>The coin count-up adds the level's coins divided by this each frame: about this many frames.</summary>
    public int CountUpSteps { get; init; } = 100;
    /// <summary>Coins that fly to the total; each carries its share of the level's coins.</summary>
    public int FlyingCoins { get; init; } = 10;
    /// <summary>A full gift bar: the gift's video button shows after this...</summary>
    public float GiftPause { get; init; } = 0.5f;
    /// <summary>...and the ways to decline it (or, without a gift, to take the coins) this much later.</summary>
    public float ChoicePause { get; init; } = 2f;
    /// <summary>From taking the coins to the next level.</summary>
    public float LeavePause { get; init; } = 1f;
    /// <summary>The gift box opening, then its hat or coins shown.</summary>
    public float GiftOpening { get; init; } = 1.25f;
    public float GiftReveal { get; init; } = 2f;
    /// <summary>The gift's coins flying before the next level.</summary>
    public float GiftCoinsLanding { get; init; } = 0.5f;
}

/// <summary>The boss chest's pace, in seconds.</summary>
public sealed record TuningChestScreen
{
    /// <summary>From the open button to the skip button.</summary>
    public float SkipPause { get; init; } = 3f;
    /// <summary>The chest opening, then its hat or coins shown.</summary>
    public float Opening { get; init; } = 1.25f;
    public float Reveal { get; init; } = 2f;
    /// <summary>The chest's coins flying before the level.</summary>
    public float CoinsLanding { get; init; } = 0.5f;
}

/// <summary>The found failure's screen.</summary>
public sealed record TuningFailScreen
{
    /// <summary>With a rewind on offer, seconds from the typed line to the way to decline it.</summary>
    public float SkipRewindPause { get; init; } = 0.5f;
}

/// <summary>The adverts' waits, in seconds.</summary>
public sealed record TuningAds
{
    /// <summary>On every start after the first, the last interstitial counts as shown this long ago.</summary>
    public float LaterStartCredit { get; init; } = 120f;
    /// <summary>How long a rewarded video that is not loaded yet is waited for (checked once a second).</summary>
    public int VideoWaitSeconds { get; init; } = 10;
    /// <summary>The waiting popup stays at most this long once an advert shows.</summary>
    public float WaitingPopupSeconds { get; init; } = 3f;
    /// <summary>After a failed load, before the next request of that kind.</summary>
    public float ReloadSeconds { get; init; } = 5f;
}
