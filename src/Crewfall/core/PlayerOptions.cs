using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>
/// The player's progress between runs. Nothing is cached: every getter reads the store, every
/// setter writes and saves at once (all but <see cref="AddMoney"/>).
/// </summary>
public static class PlayerOptions
{
    public static readonly string str_currentLevel = "CurrentLevel";
    public static readonly string str_Sound = "Sound";
    public static readonly string str_Vibrate = "Vibrate";
    /// <summary>The music switch, beside "Sound": 0 (or absent) is on.</summary>
    public static readonly string str_Music = "Music";
    public static readonly string str_Money = "Money";
    public static readonly string str_Coin = "Coin";
    public static readonly string str_Hats = "Hat";
    public static readonly string str_IdHatUnlock = "HatUnlock";
    public static readonly string str_PointUnlock = "PointUnlock";
    public static readonly string str_IdKnife = "IdKnife";
    public static readonly string str_IdGun = "IdGun";
    public static readonly string str_IdWeapon = "IdWeapon";
    public static readonly string str_IdSkin = "IdSkin";
    public static readonly string str_IdHat = "Idhat";
    public static readonly string str_LevelOpen = "LevelOpen";
    public static readonly string str_ColorSkin = "ColorSkin";
    public static readonly string str_DateTime = "DateTime";

    const string FillGunKey = "FillGun";
    const string FillKnifeKey = "FillKnife";

    /// <summary>
    /// The mode of the level that comes next, saved with the won level that leads to it: a bonus
    /// level still to be played survives a restart, rather than the won level before it being
    /// played (and paid) again.
    /// </summary>
    public static readonly string str_LevelMode = "LevelMode";

    static void SetAndSave(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>The level index, never below 0 (the game controller also holds it within its catalogue).</summary>
    public static int GetCurrentLevel() => StoredNumbers.Read(str_currentLevel, 0, int.MaxValue);
    public static void SetCurrentlevel(int level) => SetAndSave(str_currentLevel, level);

    /// <summary>The level number shown, from 1 up; 0 while none is stored yet (before the first start sets 1).</summary>
    public static int GetLevelOpen() => StoredNumbers.Read(str_LevelOpen, 1, int.MaxValue);
    public static void SetLevelOpen(int level) => SetAndSave(str_LevelOpen, level);

    public static int GetCoin() => Prefs.GetInt(str_Coin);
    /// <summary>Saves the coin total; a total below zero is saved as 0, never as a debt.</summary>
    public static void SetCoin(int value) => SetAndSave(str_Coin, Math.Max(0, value));

    /// <summary>
    /// The coin total as the game starts with it: a stored total that is text or below zero (not
    /// written by this game) counts as 0, and is saved so, with a warning in the log.
    /// </summary>
    public static int LoadCoin()
    {
        const string notText = "\0";
        string text = Prefs.GetString(str_Coin, notText);
        if (text != notText)
        {
            PlatformLog.Warning($"The stored \"{str_Coin}\" is the text '{text}', not a number; the coin total starts at 0.");
            SetCoin(0);
            return 0;
        }
        int coins = GetCoin();
        if (coins < 0)
        {
            PlatformLog.Warning($"The stored \"{str_Coin}\" is {coins}, below zero; the coin total starts at 0.");
            SetCoin(0);
            return 0;
        }
        return coins;
    }

    public static LevelMode GetLevelMode() => (LevelMode)Prefs.GetInt(str_LevelMode);
    public static void SetLevelMode(LevelMode mode) => SetAndSave(str_LevelMode, (int)mode);

    public static int GetIdSkin() => Prefs.GetInt(str_IdSkin);
    public static void SetIdSkin(int value) => SetAndSave(str_IdSkin, value);

    public static int GetIdHat() => Prefs.GetInt(str_IdHat);
    public static void SetIdHat(int value) => SetAndSave(str_IdHat, value);

    public static bool GetCanUseHat(int id) => Prefs.GetInt(KeyOf(HatKeys, str_Hats, id)) != 0;
    public static void SetUseHat(int id, int value) => SetAndSave(KeyOf(HatKeys, str_Hats, id), value);
    public static void SetUseHat(int id, bool value) => SetUseHat(id, value ? 1 : 0);

    /// <summary>Colours 0, 1 and 2 are always owned; the rest once bought.</summary>
    public static int GetColorCanUse(int idColor) => idColor < 3 ? 1 : Prefs.GetInt(KeyOf(ColorKeys, str_ColorSkin, idColor));
    public static void SetColorCanUse(int idColor, int value) => SetAndSave(KeyOf(ColorKeys, str_ColorSkin, idColor), value);

    // The keys of numbered settings, made once each: the shops ask for them on every visit.
    static readonly string?[] HatKeys = new string?[64], ColorKeys = new string?[64];

    static string KeyOf(string?[] made, string stem, int id) =>
        (uint)id < (uint)made.Length ? made[id] ??= stem + id : stem + id;

    public static int GetIdHatUnLock() => Prefs.GetInt(str_IdHatUnlock);
    public static void SetIdHatUnlock(int value) => SetAndSave(str_IdHatUnlock, value);

    /// <summary>Gift points at which the gift bar is full: more are never kept, as the gift is offered at that many anyway.</summary>
    public const int GiftPointsFull = 100;

    public static int GetPointUnlock() => StoredNumbers.Read(str_PointUnlock, 0, GiftPointsFull);
    /// <summary>Saves the gift points, kept within the bar (0 to full).</summary>
    public static void SetPointUnlock(int value) => SetAndSave(str_PointUnlock, Math.Clamp(value, 0, GiftPointsFull));

    /// <summary>The chosen weapon: 0 the knife, 1 the gun.</summary>
    public static int GetIdWeapon() => StoredNumbers.Read(str_IdWeapon, 0, 1);
    public static void SetIdWeapon(int value) => SetAndSave(str_IdWeapon, value);

    public static int GetIdKnife() => StoredNumbers.Read(str_IdKnife, 0, WeaponLevels.MaxLevel);
    public static void SetIdKnife(int value) => SetAndSave(str_IdKnife, value);

    public static int GetIdGun() => StoredNumbers.Read(str_IdGun, 0, WeaponLevels.MaxLevel);
    public static void SetIdGun(int value) => SetAndSave(str_IdGun, value);

    /// <summary>The fill bars' values, within the bar (0 to 90).</summary>
    public const int FillFull = 90;

    public static int GetFillKnife() => StoredNumbers.Read(FillKnifeKey, 0, FillFull);
    public static void SetFillKnife(int value) => SetAndSave(FillKnifeKey, value);

    public static int GetFillGun() => StoredNumbers.Read(FillGunKey, 0, FillFull);
    public static void SetFillGun(int value) => SetAndSave(FillGunKey, value);

    /// <summary>
    /// The moment the boss fight becomes available, or null when none is stored. A stored text
    /// that does not read back as a moment counts as none (it was not written by this game).
    /// </summary>
    public static DateTime? GetStartTimeCount() =>
        ClockText.TryParse(Prefs.GetString(str_DateTime), out var moment) ? moment : null;

    /// <summary>Whether a readable boss-fight moment is stored.</summary>
    public static bool HasStartTimeCount() => GetStartTimeCount().HasValue;

    public static void SetStartTimeCount(DateTime dateTime)
    {
        Prefs.SetString(str_DateTime, ClockText.ToText(dateTime));
        Prefs.Save();
    }

    public static int GetSound() => Prefs.GetInt(str_Sound);
    public static void SetSound(int value) => SetAndSave(str_Sound, value);

    public static int GetVibrate() => Prefs.GetInt(str_Vibrate);
    public static void SetVibrate(int value) => SetAndSave(str_Vibrate, value);

    public static int GetMusic() => Prefs.GetInt(str_Music);
    public static void SetMusic(int value) => SetAndSave(str_Music, value);

    public static int GetMoney() => Prefs.GetInt(str_Money);

    /// <summary>Adds to the second money counter without saving; the next save takes it along.</summary>
    public static void AddMoney(int add) => Prefs.SetInt(str_Money, Prefs.GetInt(str_Money) + add);
}
