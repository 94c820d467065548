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

    // Room for any two upgrade levels and the rest of an offer's text.
    const int OfferLength = 32;

    /// <summary>The weapon screen's offer: the two upgrade levels and which of their next steps the coins pay for.</summary>
    public static string WeaponOffer(int gun, int knife, int coins)
    {
        Span<char> text = stackalloc char[OfferLength];
        return new string(WriteWeaponOffer(text, gun, knife, coins));
    }

    /// <summary>The skin screen's offer: how many colours and hats are owned, and whether the coins buy one.</summary>
    public static string SkinOffer(int coins)
    {
        Span<char> text = stackalloc char[OfferLength];
        return new string(WriteSkinOffer(text, coins));
    }

    public static bool Seen(string key, string offer) => Prefs.GetString(key) == offer;

    // The badges are checked each time the start panel opens: the offers are compared as characters, not made into strings.

    /// <summary>The weapon screen was last seen with this very offer.</summary>
    public static bool SeenWeaponOffer(int gun, int knife, int coins)
    {
        Span<char> text = stackalloc char[OfferLength];
        return Prefs.GetString(WeaponKey).AsSpan().SequenceEqual(WriteWeaponOffer(text, gun, knife, coins));
    }

    /// <summary>The skin screen was last seen with this very offer.</summary>
    public static bool SeenSkinOffer(int coins)
    {
        Span<char> text = stackalloc char[OfferLength];
        return Prefs.GetString(SkinKey).AsSpan().SequenceEqual(WriteSkinOffer(text, coins));
    }

    static ReadOnlySpan<char> WriteWeaponOffer(Span<char> text, int gun, int knife, int coins)
    {
        text.TryWrite(CultureInfo.InvariantCulture, $"{gun}:{knife}:{(WeaponLevels.CanBuy(coins, gun) ? 1 : 0)}{(WeaponLevels.CanBuy(coins, knife) ? 1 : 0)}", out int length);
        return text[..length];
    }

    static ReadOnlySpan<char> WriteSkinOffer(Span<char> text, int coins)
    {
        int owned = 0;
        var game = GameControl.Instance;
        int colours = game?.m_listColorSkin.Count ?? 0, hats = game?.m_listSpHat.Count ?? 0;
        for (int i = 0; i < colours; i++) owned += PlayerOptions.GetColorCanUse(i) != 0 ? 1 : 0;
        for (int i = 0; i < hats; i++) owned += PlayerOptions.GetCanUseHat(i) ? 1 : 0;
        text.TryWrite(CultureInfo.InvariantCulture, $"{owned}:{(coins >= Tuning.Current.Prices.SkinColor ? 1 : 0)}", out int length);
        return text[..length];
    }

    public static void MarkSeen(string key, string offer)
    {
        if (Seen(key, offer)) return;
        Prefs.SetString(key, offer);
        Prefs.Save();
    }
}
