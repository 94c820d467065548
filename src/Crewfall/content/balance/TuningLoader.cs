/*
 * Turns the tuning JSON into a checked Tuning, or throws at the first thing found wrong. Load and
 * Parse differ only in where the text comes from; both hand the root object to Read, which checks
 * the section names and then gives each section to a method of its own. That method fills its
 * settings object through Section.Whole and Section.Number, which note every key they are asked
 * for, and passes the result to Section.Done, which refuses keys nobody asked for. Done therefore
 * has to come after the last read of a section. Rules that compare two keys, or a key with the
 * level in the dark, run after Done on the finished values.
 */
using Crewfall.Content.Data;
using Crewfall.Core;

namespace Crewfall.Content.Balance;

/// <summary>
/// Reads and checks the tuning (data/tuning.json): the numbers a designer balances. Anything
/// wrong stops the game with one <see cref="DataFileException"/> naming the section and the key,
/// e.g. <c>data/tuning.json: prices, field "skinColor": must be a whole number from 0 to 1000000 (got -5)</c>.
/// </summary>
/// <remarks>
/// Shape: sections of numbers, <c>{ "prices": { "skinColor": 500, ... }, "reaches": { ... }, ... }</c>.
/// A section or a key left out keeps the game's own value (<see cref="Tuning.Defaults"/>), so
/// an older edited copy goes on working; a section or key the game does not know is refused, as
/// it is most likely a slip of the pen. Each number is checked against a range that a playable
/// game stays within.
/// </remarks>
public static class TuningLoader
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "tuning.json";

    /// <summary>Where the tuning sits under the game's folder, and how messages name it.</summary>
    public const string DefaultPath = "data/" + FileName;

    /// <summary>
    /// Shared upper limit for the prices and for levelCoins, so changing it moves all of them
    /// together; levelCoinsGrowth has a lower limit of its own.
    /// </summary>
    const int MostCoins = 1_000_000;

    /// <param name="darkStations">How many stations the level in the dark can start its crewmates on.</param>
    /// <exception cref="DataFileException">The file is missing, not JSON, or not valid tuning.</exception>
    public static Tuning Load(string path, string displayPath, int darkStations) =>
        Read(DataFile.Load(path, displayPath), darkStations);

    /// <exception cref="DataFileException">The text is not JSON or not valid tuning.</exception>
    public static Tuning Parse(string json, string displayPath, int darkStations) =>
        Read(DataFile.Parse(json, displayPath), darkStations);

    static Tuning Read(DataNode root, int darkStations)
    {
        // Runs before any section is read, so a misspelt section is reported ahead of a bad
        // number. A new section needs its name here as well as a line in the initializer below:
        // left out here, a file that uses it is refused; left out there, its contents are accepted
        // and never looked at.
        root.RejectUnknownFields("prices", "rewards", "reaches", "speeds", "timings", "tap", "setUp", "boss",
            "bossOffer", "ghosts", "rewind", "completeScreen", "chestScreen", "failScreen", "ads");
        // Defaults are handed down section by section and applied key by key, so a section that
        // gives only one key keeps the default for its others.
        var d = Tuning.Defaults;
        // The initializer runs from top to bottom and the first failure throws, so with faults in
        // both prices and ads only the one in prices is reported.
        return new Tuning
        {
            Prices = Prices(new Section(root, "prices"), d.Prices),
            Rewards = Rewards(new Section(root, "rewards"), d.Rewards),
            Reaches = Reaches(new Section(root, "reaches"), d.Reaches),
            Speeds = Speeds(new Section(root, "speeds"), d.Speeds),
            Timings = Timings(new Section(root, "timings"), d.Timings),
            Tap = Tap(new Section(root, "tap"), d.Tap),
            SetUp = SetUp(new Section(root, "setUp"), d.SetUp, darkStations),
            Boss = Boss(new Section(root, "boss"), d.Boss),
            BossOffer = BossOffer(new Section(root, "bossOffer"), d.BossOffer),
            Ghosts = Ghosts(new Section(root, "ghosts"), d.Ghosts),
            Rewind = Rewind(new Section(root, "rewind"), d.Rewind),
            CompleteScreen = CompleteScreen(new Section(root, "completeScreen"), d.CompleteScreen),
            ChestScreen = ChestScreen(new Section(root, "chestScreen"), d.ChestScreen),
            FailScreen = FailScreen(new Section(root, "failScreen"), d.FailScreen),
            Ads = Ads(new Section(root, "ads"), d.Ads),
        };
    }

    /// <summary>
    /// The object initializer is the argument of Done, so it is evaluated first and every key is
    /// noted by the time Done looks for strangers. It also means a number out of range is reported
    /// before an unknown key in the same section. The other section methods rely on the same order.
    /// </summary>
    static TuningPrices Prices(Section s, TuningPrices d) => s.Done(new TuningPrices
    {
        SkinColor = s.Whole("skinColor", d.SkinColor, 0, MostCoins),
        WeaponFirst = s.Whole("weaponFirst", d.WeaponFirst, 0, MostCoins),
        WeaponStep = s.Whole("weaponStep", d.WeaponStep, 0, MostCoins),
        VideoCoins = s.Whole("videoCoins", d.VideoCoins, 0, MostCoins),
        GiftCoins = s.Whole("giftCoins", d.GiftCoins, 0, MostCoins),
        ChestCoins = s.Whole("chestCoins", d.ChestCoins, 0, MostCoins),
    });

    /// <summary>
    /// giftBarPoints starts at 1 while its neighbours accept 0, so a file cannot set an empty bar.
    /// </summary>
    static TuningRewards Rewards(Section s, TuningRewards d) => s.Done(new TuningRewards
    {
        LevelCoins = s.Whole("levelCoins", d.LevelCoins, 0, MostCoins),
        LevelCoinsGrowth = s.Whole("levelCoinsGrowth", d.LevelCoinsGrowth, 0, 100_000),
        GiftPointsPerWin = s.Whole("giftPointsPerWin", d.GiftPointsPerWin, 0, 10_000),
        GiftBarPoints = s.Whole("giftBarPoints", d.GiftBarPoints, 1, 10_000),
    });

    /// <summary>
    /// alertFactor cannot go below 1, so it can only keep or widen what it multiplies; the two
    /// marker factors may go down to 0.5.
    /// </summary>
    static TuningReaches Reaches(Section s, TuningReaches d) => s.Done(new TuningReaches
    {
        KillMarker = s.Number("killMarker", d.KillMarker, 0.5f, 100f),
        FreeKillMarkerFactor = s.Number("freeKillMarkerFactor", d.FreeKillMarkerFactor, 0.5f, 10f),
        BossMarkerFactor = s.Number("bossMarkerFactor", d.BossMarkerFactor, 0.5f, 10f),
        AlertFactor = s.Number("alertFactor", d.AlertFactor, 1f, 5f),
        StrikeNear = s.Number("strikeNear", d.StrikeNear, 0.5f, 20f),
        StrikeFar = s.Number("strikeFar", d.StrikeFar, 0.5f, 20f),
        Clean = s.Number("clean", d.Clean, 0.5f, 20f),
        DoorButton = s.Number("doorButton", d.DoorButton, 0.5f, 50f),
        DoorButtonWalk = s.Number("doorButtonWalk", d.DoorButtonWalk, 0.5f, 50f),
        BossSwing = s.Number("bossSwing", d.BossSwing, 0.5f, 20f),
        BossDodge = s.Number("bossDodge", d.BossDodge, 0.1f, 20f),
    });

    static TuningSpeeds Speeds(Section s, TuningSpeeds d) => s.Done(new TuningSpeeds
    {
        Dash = s.Number("dash", d.Dash, 1f, 200f),
        DashAcceleration = s.Number("dashAcceleration", d.DashAcceleration, 1f, 10_000f),
        CleanWalk = s.Number("cleanWalk", d.CleanWalk, 1f, 200f),
        PanicFactor = s.Number("panicFactor", d.PanicFactor, 0.1f, 2f),
    });

    /// <summary>
    /// Only winPause and bossRecovery may be 0; the other timings must last some time.
    /// </summary>
    static TuningTimings Timings(Section s, TuningTimings d) => s.Done(new TuningTimings
    {
        Clean = s.Number("clean", d.Clean, 0.1f, 60f),
        Door = s.Number("door", d.Door, 0.05f, 10f),
        Strike = s.Number("strike", d.Strike, 0.05f, 5f),
        WinPause = s.Number("winPause", d.WinPause, 0f, 10f),
        PanicTurn = s.Number("panicTurn", d.PanicTurn, 0.1f, 10f),
        BossWindUp = s.Number("bossWindUp", d.BossWindUp, 0.2f, 10f),
        BossRecovery = s.Number("bossRecovery", d.BossRecovery, 0f, 10f),
    });

    static TuningTap Tap(Section s, TuningTap d) => s.Done(new TuningTap
    {
        Seconds = s.Number("seconds", d.Seconds, 0.05f, 2f),
        Pixels = s.Number("pixels", d.Pixels, 1f, 500f),
    });

    /// <summary>
    /// Needs a block body because its crew counts are also checked against each other and against
    /// darkStations, once all of them are read. The counts share MaxCrewmates with the level
    /// catalogue, so raising that limit widens these ranges too.
    /// </summary>
    static TuningSetUp SetUp(Section s, TuningSetUp d, int darkStations)
    {
        var setUp = s.Done(new TuningSetUp
        {
            RingRadius = s.Number("ringRadius", d.RingRadius, 1f, 50f),
            FreeKillRingRadius = s.Number("freeKillRingRadius", d.FreeKillRingRadius, 1f, 50f),
            RingCentre = s.Number("ringCentre", d.RingCentre, 0f, 50f),
            FreeKillCrewFewest = s.Whole("freeKillCrewFewest", d.FreeKillCrewFewest, 1, Levels.LevelCatalogueLoader.MaxCrewmates),
            FreeKillCrewMost = s.Whole("freeKillCrewMost", d.FreeKillCrewMost, 1, Levels.LevelCatalogueLoader.MaxCrewmates),
            DarkCrewFewest = s.Whole("darkCrewFewest", d.DarkCrewFewest, 1, Levels.LevelCatalogueLoader.MaxCrewmates),
            DarkCrewMost = s.Whole("darkCrewMost", d.DarkCrewMost, 1, Levels.LevelCatalogueLoader.MaxCrewmates),
            BossDistance = s.Number("bossDistance", d.BossDistance, 1f, 100f),
        });
        // Compares the merged values, so a file that raises only freeKillCrewFewest can fail
        // against the default freeKillCrewMost. Equal values pass and give a fixed crew size.
        s.AtLeast("freeKillCrewMost", setUp.FreeKillCrewMost, "freeKillCrewFewest", setUp.FreeKillCrewFewest);
        s.AtLeast("darkCrewMost", setUp.DarkCrewMost, "darkCrewFewest", setUp.DarkCrewFewest);
        // Applies to the default as well: a file that never mentions darkCrewMost is still refused
        // when the level has fewer stations than the default asks for. With 6 stations, 6 passes
        // and 7 throws.
        if (setUp.DarkCrewMost > darkStations)
        {
            throw s.ErrorAt("darkCrewMost", $"must be at most {darkStations}, the stations of the level in the dark: each crewmate starts on one of its own (got {setUp.DarkCrewMost})");
        }
        return setUp;
    }

    static TuningBoss Boss(Section s, TuningBoss d) => s.Done(new TuningBoss
    {
        HealthBase = s.Whole("healthBase", d.HealthBase, 1, 1000),
        SpeedBase = s.Number("speedBase", d.SpeedBase, 0.5f, 50f),
    });

    /// <summary>
    /// The limits run to 1440 minutes, a full day. growthMinutes may be 0, which leaves the wait
    /// without growth.
    /// </summary>
    static TuningBossOffer BossOffer(Section s, TuningBossOffer d)
    {
        var offer = s.Done(new TuningBossOffer
        {
            FirstMinutes = s.Whole("firstMinutes", d.FirstMinutes, 1, 1440),
            GrowthMinutes = s.Whole("growthMinutes", d.GrowthMinutes, 0, 1440),
            MostMinutes = s.Whole("mostMinutes", d.MostMinutes, 1, 1440),
        });
        // Checked after both are read, since either may come from the defaults: firstMinutes 60
        // with mostMinutes 30 throws, while 60 and 60 passes.
        s.AtLeast("mostMinutes", offer.MostMinutes, "firstMinutes", offer.FirstMinutes);
        return offer;
    }

    static TuningGhosts Ghosts(Section s, TuningGhosts d) => s.Done(new TuningGhosts
    {
        FromLevel = s.Whole("fromLevel", d.FromLevel, 1, 100_000),
        WorkFactor = s.Number("workFactor", d.WorkFactor, 0.1f, 100f),
        FloatSpeed = s.Number("floatSpeed", d.FloatSpeed, 0.1f, 50f),
        TurnRate = s.Number("turnRate", d.TurnRate, 0.1f, 100f),
        DashSpeed = s.Number("dashSpeed", d.DashSpeed, 0f, 100f),
        DashSeconds = s.Number("dashSeconds", d.DashSeconds, 0f, 5f),
        PauseBeforeWork = s.Number("pauseBeforeWork", d.PauseBeforeWork, 0f, 10f),
    });

    /// <summary>
    /// Both crew counts start at 1 and stop at MaxCrewmates, the limit that the set-up counts use.
    /// </summary>
    static TuningRewind Rewind(Section s, TuningRewind d) => s.Done(new TuningRewind
    {
        WindowSeconds = s.Number("windowSeconds", d.WindowSeconds, 1f, 60f),
        OfferAfterSeconds = s.Number("offerAfterSeconds", d.OfferAfterSeconds, 0f, 600f),
        OfferWithCrew = s.Whole("offerWithCrew", d.OfferWithCrew, 1, Levels.LevelCatalogueLoader.MaxCrewmates),
        OfferWithDead = s.Whole("offerWithDead", d.OfferWithDead, 1, Levels.LevelCatalogueLoader.MaxCrewmates),
    });

    /// <summary>
    /// The pauses may be 0, but countUpSteps and flyingCoins must be at least 1.
    /// </summary>
    static TuningCompleteScreen CompleteScreen(Section s, TuningCompleteScreen d) => s.Done(new TuningCompleteScreen
    {
        CountUpSteps = s.Whole("countUpSteps", d.CountUpSteps, 1, 1000),
        FlyingCoins = s.Whole("flyingCoins", d.FlyingCoins, 1, 50),
        GiftPause = s.Number("giftPause", d.GiftPause, 0f, 30f),
        ChoicePause = s.Number("choicePause", d.ChoicePause, 0f, 30f),
        LeavePause = s.Number("leavePause", d.LeavePause, 0f, 30f),
        GiftOpening = s.Number("giftOpening", d.GiftOpening, 0f, 30f),
        GiftReveal = s.Number("giftReveal", d.GiftReveal, 0f, 30f),
        GiftCoinsLanding = s.Number("giftCoinsLanding", d.GiftCoinsLanding, 0f, 30f),
    });

    static TuningChestScreen ChestScreen(Section s, TuningChestScreen d) => s.Done(new TuningChestScreen
    {
        SkipPause = s.Number("skipPause", d.SkipPause, 0f, 30f),
        Opening = s.Number("opening", d.Opening, 0f, 30f),
        Reveal = s.Number("reveal", d.Reveal, 0f, 30f),
        CoinsLanding = s.Number("coinsLanding", d.CoinsLanding, 0f, 30f),
    });

    static TuningFailScreen FailScreen(Section s, TuningFailScreen d) => s.Done(new TuningFailScreen
    {
        SkipRewindPause = s.Number("skipRewindPause", d.SkipRewindPause, 0f, 30f),
    });

    static TuningAds Ads(Section s, TuningAds d) => s.Done(new TuningAds
    {
        LaterStartCredit = s.Number("laterStartCredit", d.LaterStartCredit, 0f, 86_400f),
        VideoWaitSeconds = s.Whole("videoWaitSeconds", d.VideoWaitSeconds, 1, 120),
        WaitingPopupSeconds = s.Number("waitingPopupSeconds", d.WaitingPopupSeconds, 0.5f, 60f),
        ReloadSeconds = s.Number("reloadSeconds", d.ReloadSeconds, 0.5f, 600f),
    });

    /// <summary>
    /// One section of the file, read key by key; a section left out reads as its defaults. The
    /// keys it is asked for are its known keys: <see cref="Done{T}"/> refuses any other.
    /// </summary>
    sealed class Section(DataNode root, string name)
    {
        /// <summary>
        /// Null when the section is missing or a JSON null, and every method below allows for that.
        /// A section of another type, such as "prices": 5, throws here, before any key is read.
        /// </summary>
        readonly DataNode? _node = root.OptionalObject(name);
        /// <summary>
        /// Filled in the order the keys are read, which is also the order the message for an
        /// unknown key lists them in.
        /// </summary>
        readonly List<string> _known = new();

        public int Whole(string key, int fallback, int least, int most)
        {
            // Noted before the lookup because a key given as null takes the early return below;
            // noted any later, Done would refuse it as unknown.
            _known.Add(key);
            // Covers a missing section, a missing key and a null value alike. The fallback is
            // returned without a range check, so the defaults have to be kept sensible where they
            // are defined.
            if (_node?.Find(key) is not { } value) return fallback;
            // Throws by itself on text, on fractions such as 2.5 and on numbers too large for an
            // int, so the range test sees only whole numbers.
            int n = value.AsInt();
            if (n < least || n > most) throw value.Error($"must be a whole number from {least} to {most} (got {n})");
            return n;
        }

        public float Number(string key, float fallback, float least, float most)
        {
            _known.Add(key);
            if (_node?.Find(key) is not { } value) return fallback;
            float n = value.AsNumber();
            // Both ends are allowed. Written as "not inside" rather than "outside" so that a NaN
            // would fail too, although AsNumber already refuses values that are not finite.
            if (!(n >= least && n <= most))
            {
                // Shows the value as written in the file, not the rounded float: 0.9 for
                // alertFactor gives "must be a number from 1 to 5 (got 0.9)".
                throw value.Error($"must be a number from {DataFormat.Number(least)} to {DataFormat.Number(most)} (got {DataFormat.Describe(value.Element)})");
            }
            return n;
        }

        /// <summary>The section as read, once no key besides those read is in it.</summary>
        public T Done<T>(T read)
        {
            // Also refuses a known key given twice. A section left out has nothing to check.
            _node?.RejectUnknownFields([.. _known]);
            return read;
        }

        public void AtLeast(string key, int value, string otherKey, int other)
        {
            if (value >= other) return;
            // Tells the designer when the value at fault is a default they never typed, as in
            // "must be at least firstMinutes (60) (left out, so 30)". A null counts as left out.
            string got = _node?.Has(key) == true ? $"got {value}" : $"left out, so {value}";
            throw ErrorAt(key, $"must be at least {otherKey} ({other}) ({got})");
        }

        /// <summary>
        /// With the section present the message reads: setUp, field "darkCrewMost". With it left
        /// out there is no entry to point into, so the section itself is named as a field of the
        /// top level.
        /// </summary>
        public DataFileException ErrorAt(string key, string reason) =>
            _node?.ErrorAt(key, reason) ?? root.ErrorAt(name, reason);
    }
}
