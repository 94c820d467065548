using System.Globalization;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// What the weapon and skin badges announced when the player last opened their screens. A badge
/// shows something new to buy; once its screen has been seen it stays away until the offer
/// changes (an upgrade or a purchase made, or a first thing becoming affordable).
/// </summary>
public static class BadgeMemory
{
    public const string WeaponKey = "SeenWeaponOffer";
    public const string SkinKey = "SeenSkinOffer";

    /// <summary>The weapon screen's offer: the two upgrade levels and which of their next steps the coins pay for.</summary>
    public static string WeaponOffer(int gun, int knife, int coins) =>
        string.Create(CultureInfo.InvariantCulture, $"{gun}:{knife}:{(WeaponLevels.CanBuy(coins, gun) ? 1 : 0)}{(WeaponLevels.CanBuy(coins, knife) ? 1 : 0)}");

    /// <summary>The skin screen's offer: how many colours and hats are owned, and whether the coins buy one.</summary>
    public static string SkinOffer(int coins)
    {
        int owned = 0;
        var game = GameControl.Instance;
        int colours = game?.m_listColorSkin.Count ?? 0, hats = game?.m_listSpHat.Count ?? 0;
        for (int i = 0; i < colours; i++) owned += PlayerOptions.GetColorCanUse(i) != 0 ? 1 : 0;
        for (int i = 0; i < hats; i++) owned += PlayerOptions.GetCanUseHat(i) ? 1 : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{owned}:{(coins >= 500 ? 1 : 0)}");
    }

    public static bool Seen(string key, string offer) => Prefs.GetString(key) == offer;

    public static void MarkSeen(string key, string offer)
    {
        if (Seen(key, offer)) return;
        Prefs.SetString(key, offer);
        Prefs.Save();
    }
}
