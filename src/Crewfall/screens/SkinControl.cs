using System.Collections;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;

namespace Crewfall.Screens;

/// <summary>
/// The skin and hat shop: wear an owned colour or hat, buy a colour for 500 coins (the first three
/// are free), or watch a video for 500 coins. A colour not owned is tried on when tapped (shown on
/// the impostor, not stored) until it is bought or another is tapped; leaving the shop puts the worn
/// colour back. Hats are won, not bought: those not won yet show as dark silhouettes. The impostor
/// stands on the display base facing the viewer meanwhile.
/// </summary>
public sealed class SkinControl : Behaviour
{
    public static SkinControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.SkinControl;
        set => InstanceSlots.Current.SkinControl = value;
    }

    public List<Button> m_listBtnChooseSkin = new();
    public List<Button> m_listBtnChooseHat = new();
    public Button? m_btnBack;
    public Button? m_btnAdGetCoin;
    public Button? m_btnBuyColor;
    public int m_idColorBuy;
    /// <summary>Authored: each colour's name, by the colours' order.</summary>
    public List<string> m_colorNames = new();
    /// <summary>Authored: the line that names the colour tried on.</summary>
    public Text? m_txtTryOn;

    /// <summary>A colour not owned is on the impostor for the player to look at.</summary>
    bool _tryingOn;

    static readonly Color Owned = new(1f, 1f, 1f, 1f);
    static readonly Color NotWon = new(0f, 0f, 0f, 0.5f);

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake()
    {
        Instance = this;
        for (int i = 0; i < m_listBtnChooseSkin.Count; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable, and every
            // button would report the final count.
            int id = i;
            m_listBtnChooseSkin[i].OnClick.AddListener(() => OnClickChooseSkin(id));
        }
        for (int i = 0; i < m_listBtnChooseHat.Count; i++)
        {
            int id = i;
            m_listBtnChooseHat[i].OnClick.AddListener(() => OnClickChooseHat(id));
        }
        m_btnBack?.OnClick.AddListener(OnClickBack);
        m_btnAdGetCoin?.OnClick.AddListener(OnClickAdGetCoin);
        m_btnBuyColor?.OnClick.AddListener(OnClickBuyColor);
    }

    protected internal override void OnEnable()
    {
        // Without the UI manager nothing starts here; Init can start the fill later without this
        // check.
        if (UiManager.Instance == null) return;
        StartRoutine(test());
        StartRoutine(CheckShowReward());
    }

    public void Init() => StartRoutine(test());

    static bool ColorOwned(int id) => PlayerOptions.GetColorCanUse(id) != 0;

    /// <summary>Fills the buttons from what is owned and worn, then, at the frame's end, stages the impostor on the base.</summary>
    public IEnumerator test()
    {
        FillButtons();
        yield return Wait.EndOfFrame;
        ShopStage.Stage(holdWeapon: true);
    }

    void FillButtons()
    {
        var game = Game;
        Show(m_btnBuyColor, false);
        Show(m_txtTryOn, false);
        _tryingOn = false;
        if (game == null) return;
        for (int i = 0; i < m_listBtnChooseSkin.Count; i++)
        {
            var button = m_listBtnChooseSkin[i];
            Child(button, 2)?.SetActive(i == game.m_idSkin);
            Child(button, 1)?.SetActive(!ColorOwned(i));
            if (button.Image != null && i < game.m_listColorSkin.Count) button.Image.Color = game.m_listColorSkin[i];
        }
        for (int i = 0; i < m_listBtnChooseHat.Count; i++)
        {
            var button = m_listBtnChooseHat[i];
            Child(button, 0)?.SetActive(i == game.m_idHat);
            var picture = Child(button, 1)?.GetComponent<Image>();
            if (picture == null) continue;
            if (i < game.m_listSpHat.Count) picture.Sprite = game.m_listSpHat[i];
            picture.Color = PlayerOptions.GetCanUseHat(i) ? Owned : NotWon;
        }
    }

    public void OnClickChooseSkin(int id)
    {
        var game = Game;
        if (game == null) return;
        for (int i = 0; i < m_listBtnChooseSkin.Count; i++)
        {
            Child(m_listBtnChooseSkin[i], 2)?.SetActive(i == id);
            Child(m_listBtnChooseSkin[i], 1)?.SetActive(!ColorOwned(i));
        }
        if (ColorOwned(id))
        {
            if (id != game.m_idSkin)
            {
                game.m_idSkin = id;
                ImposterControl.Instance?.m_changeSkin.ChangeColorSkin(id);
                PlayerOptions.SetIdSkin(id);
            }
            // Back from a colour only tried on: the worn one shows again.
            else if (_tryingOn) ImposterControl.Instance?.m_changeSkin.ChangeColorSkin(id);
            _tryingOn = false;
            Show(m_btnBuyColor, false);
            Show(m_txtTryOn, false);
        }
        else
        {
            Show(m_btnBuyColor, true);
            m_idColorBuy = id;
            // Tried on, not worn: nothing is stored, and leaving the shop puts the worn colour back.
            ImposterControl.Instance?.m_changeSkin.ChangeColorSkin(id);
            _tryingOn = true;
            if (m_txtTryOn != null)
            {
                m_txtTryOn.Value = "Trying on " + (id < m_colorNames.Count ? m_colorNames[id] : "a new colour");
                m_txtTryOn.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Buys the colour last tapped; the coins, the colour and wearing it reach the disk in one save.</summary>
    public void OnClickBuyColor()
    {
        var game = Game;
        if (game == null) return;
        int price = game.m_tuning.Prices.SkinColor;
        if (game.m_totalCoin < price) return;
        var list = game.m_listColorSkin;
        if (m_idColorBuy < 0 || m_idColorBuy >= list.Count || ColorOwned(m_idColorBuy)) return;
        using (Prefs.Group())
        {
            game.m_totalCoin -= price;
            UiManager.Instance?.UpdateTotalCoin();
            PlayerOptions.SetColorCanUse(m_idColorBuy, 1);
            OnClickChooseSkin(m_idColorBuy);
        }
    }

    public void OnClickChooseHat(int id)
    {
        var game = Game;
        // A hat not won is ignored without changing any mark, unlike a colour, which can be
        // offered for sale.
        if (game == null || !PlayerOptions.GetCanUseHat(id) || id == game.m_idHat) return;
        // Clears only the old hat's mark, so it must run before m_idHat changes; the range check
        // covers a worn id that has no button.
        if (game.m_idHat >= 0 && game.m_idHat < m_listBtnChooseHat.Count) Child(m_listBtnChooseHat[game.m_idHat], 0)?.SetActive(false);
        if (id >= 0 && id < m_listBtnChooseHat.Count) Child(m_listBtnChooseHat[id], 0)?.SetActive(true);
        game.m_idHat = id;
        ImposterControl.Instance?.m_changeSkin.ImposterOnChangeSkin("Hat", id);
        PlayerOptions.SetIdHat(id);
    }

    public void OnClickAdGetCoin()
    {
        var ads = AdController.m_sInstnace;
        // Only asks for the video; the coins are added in OnGetCoinComp.
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(RewardVideoType.ADD_GOLD);
    }

    /// <summary>A free-coins video has paid out.</summary>
    public void OnGetCoinComp()
    {
        var game = Game;
        if (game == null) return;
        game.AddCoin(game.m_tuning.Prices.VideoCoins);
        UiManager.Instance?.UpdateTotalCoin();
    }

    public void OnClickBack()
    {
        ImposterControl.Instance?.ResetImposter();
        UiManager.Instance?.OpenPanel("Start");
        AdController.m_sInstnace?.ShowInterstitial();
    }

    /// <summary>Keeps the free-coins button in step with whether a video can be shown.</summary>
    public IEnumerator CheckShowReward() => RewardButtons.Refresh(this, m_btnAdGetCoin);

    /// <summary>
    /// Gives null when the button has too few children, so callers skip a missing mark with ?.
    /// instead of failing.
    /// </summary>
    static SceneObject? Child(Button button, int index) =>
        index < button.Transform.ChildCount ? button.Transform.GetChild(index).SceneObject : null;

    static void Show(Component? widget, bool on) => widget?.SceneObject.SetActive(on);
}
