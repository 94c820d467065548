using Crewfall.Platform;

namespace Crewfall.Autoplay;

// Between levels: the shops and the boss-fight offer, as a player uses them.
public sealed partial class AutoPlayer
{
    /// <summary>How many things it has bought in the shops (weapon levels and colours).</summary>
    public int Bought { get; private set; }

    enum ShopStep { Weapons, Skins, Done }

    /// <summary>The number of results (won or lost) seen at the start screen of the current round of shopping.</summary>
    int _roundAfter = -1;
    ShopStep _step;
    /// <summary>It went into the shop it is in to buy one thing.</summary>
    bool _mayBuy;
    /// <summary>The coins shown when it pressed a buy button, until it sees whether they went down.</summary>
    int _coinsAtBuy = -1;
    /// <summary>Results counted when it last went into a boss fight: a loss since then, and no win, means the fight was lost.</summary>
    int _lostAtFight = -1, _wonAtFight = -1;
    /// <summary>The round in which it turned a retry of a lost fight down: the entry is left alone until the next.</summary>
    int _declinedIn = -1;

    /// <summary>
    /// On the start screen, once after each result: a look into the weapon shop and the skin shop,
    /// buying one thing in each when the coins shown pay for it; then the boss fight when its
    /// entry says "FIGHT NOW!!" (a fight just lost is not taken again at once). The chest after a
    /// won fight is handled with the other rewards: opened by video, or left.
    /// </summary>
    bool HandleShopsAndFight()
    {
        NoticePurchase();
        if (_view.FindButton(MetaWords.Upgrade) != null) return InWeaponShop();
        if (ShowsFreeCoins()) return InSkinShop();
        int results = Won + Lost;
        var fight = _view.FindButton(MetaWords.Fight);
        if (fight != null)
        {
            if (_lostAtFight >= 0 && Lost > _lostAtFight && Won == _wonAtFight)
            {
                var later = _view.FindButton(MetaWords.Later);
                if (later == null) return false;
                Did("leave the boss for later");
                _declinedIn = results;
                _lostAtFight = -1;
                Tap(later.Value.Screen);
                return true;
            }
            Did("fight the boss");
            _lostAtFight = Lost;
            _wonAtFight = Won;
            Tap(fight.Value.Screen);
            return true;
        }
        if (_view.FindButton(Words.Play) == null) return false;

        if (_roundAfter != results)
        {
            _roundAfter = results;
            _step = ShopStep.Weapons;
        }
        if (_step == ShopStep.Weapons && Enter(MetaWords.Weapons, ShopStep.Skins, "look at the weapons")) return true;
        if (_step == ShopStep.Skins && Enter(MetaWords.Skins, ShopStep.Done, "look at the skins")) return true;
        var entry = _view.FindButton(MetaWords.FightNow);
        if (entry != null && _declinedIn != results)
        {
            Did("open the boss fight");
            Tap(entry.Value.Screen);
            return true;
        }
        return false;
    }

    /// <summary>Goes into a shop when the coins last seen pay for something there; either way the round moves on.</summary>
    bool Enter(string[] shop, ShopStep next, string action)
    {
        _step = next;
        var button = _view.FindButton(shop);
        if (button == null || Coins < MetaWords.CheapestPrice) return false;
        _mayBuy = true;
        Did(action);
        Tap(button.Value.Screen);
        return true;
    }

    /// <summary>A purchase shows as the coin total going down.</summary>
    void NoticePurchase()
    {
        if (_coinsAtBuy < 0 || _view.CoinsShown < 0) return;
        if (_view.CoinsShown < _coinsAtBuy) Bought++;
        _coinsAtBuy = -1;
    }

    /// <summary>
    /// A knife level when its coins pay for one (an upgrade button with a price on it, on the
    /// knife's card), then back. It keeps to the knife: buying a gun level would switch it to the
    /// gun, whose shots do not stop a boss's swing.
    /// </summary>
    bool InWeaponShop()
    {
        if (_mayBuy)
        {
            _mayBuy = false;
            SeenButton? cheapest = null;
            foreach (var b in _view.Buttons)
            {
                if (!b.Interactable || !string.Equals(b.Label, MetaWords.Upgrade[0], StringComparison.OrdinalIgnoreCase)) continue;
                int price = PriceOn(b.Button);
                if (price > 0 && price <= Coins && OnCard(b.Button, MetaWords.Knife)) cheapest = b;
            }
            if (cheapest != null)
            {
                Did("buy a weapon level");
                _coinsAtBuy = _view.CoinsShown;
                Tap(cheapest.Value.Screen);
                return true;
            }
        }
        return LeaveShop();
    }

    /// <summary>A locked colour when its coins pay for one: tap it, then BUY; then back.</summary>
    bool InSkinShop()
    {
        if (_mayBuy && Coins >= MetaWords.CheapestPrice)
        {
            var buy = _view.FindButton(MetaWords.Buy);
            if (buy != null)
            {
                _mayBuy = false;
                Did("buy a colour");
                _coinsAtBuy = _view.CoinsShown;
                Tap(buy.Value.Screen);
                return true;
            }
            foreach (var b in _view.Buttons)
            {
                if (b.Label.Length != 0 || !b.Interactable || !Shows(b.Button, "ui/lock")) continue;
                Did("pick a colour");
                Tap(b.Screen);
                return true;
            }
        }
        _mayBuy = false;
        return LeaveShop();
    }

    bool LeaveShop()
    {
        var back = _view.FindButton(MetaWords.Back);
        if (back == null) return false;
        Did("leave the shop");
        Tap(back.Value.Screen);
        return true;
    }

    /// <summary>The whole number written on a button beside its coin (its price), or 0.</summary>
    // Kept for PriceOn: each player (a game of its own, on its own thread) has its own.
    readonly List<Text> _priceTexts = new(8);

    int PriceOn(Button button)
    {
        var texts = _priceTexts;
        texts.Clear();
        button.SceneObject.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (t.SceneObject.ActiveInHierarchy && int.TryParse(t.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int price))
                return price;
        }
        return 0;
    }

    /// <summary>Whether the skin shop's free-coins video shows: a button whose label is a "+" and a whole number of coins.</summary>
    bool ShowsFreeCoins()
    {
        foreach (var b in _view.Buttons)
        {
            string label = b.Label;
            if (label.Length > 1 && label[0] == '+' && int.TryParse(label.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
                return true;
        }
        return false;
    }

    /// <summary>Whether the button sits on a card named with the word.</summary>
    static bool OnCard(Button button, string name)
    {
        var card = button.Transform.Parent;
        if (card == null) return false;
        for (int i = 0; i < card.ChildCount; i++)
            if (card.GetChild(i).SceneObject.GetComponent<Text>()?.Value == name) return true;
        return false;
    }

    /// <summary>Whether a picture of that name shows on the button.</summary>
    static bool Shows(Button button, string picture)
    {
        var t = button.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<Image>()?.Sprite?.Name == picture) return true;
        }
        return false;
    }

    static class MetaWords
    {
        public static readonly string[] Weapons = ["WEAPONS"];
        public static readonly string[] Skins = ["SKINS"];
        public static readonly string[] Upgrade = ["UPGRADE"];
        public static readonly string[] Buy = ["BUY"];
        public static readonly string[] Back = ["BACK"];
        public static readonly string[] Fight = ["FIGHT"];
        public static readonly string[] FightNow = ["FIGHT NOW!!"];
        public static readonly string[] Later = ["LATER"];
        public const string Knife = "KNIFE";
        /// <summary>The least anything in the shops costs.</summary>
        public const int CheapestPrice = 500;
    }
}
