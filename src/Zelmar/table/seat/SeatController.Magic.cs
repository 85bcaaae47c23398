using System.Globalization;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The seat's copy of the diamond balance.</summary>
    public int DiamondPlayPage;

    public Text? PlayerDiamondStore;

    /// <summary>Values written to the signal keys "CardMagic1" and "CardMagic2"; only their presence matters.</summary>
    public int CardMagic1 = 1, CardMagic2 = 1;

    /// <summary>Owned counts of the extra-time and the detection card.</summary>
    public Text? NMagicCard1, NMagicCard2;

    /// <summary>Price and number of the cards chosen for purchase.</summary>
    public Text? DiamondCard1, DiamondCard2, CountCard1, CountCard2;

    public int CountC1, CountC2, DiamondC1, DiamondC2;

    /// <summary>The three tabs of the local player's panel.</summary>
    public Node? EmojiPage, ChatPage, CardPage;

    /// <summary>The buttons that play each card (shown only while one is owned) and their counts.</summary>
    public Node? IncTimeCard, DetectionCard;
    public Text? NIncTimeCard, NDetectionCard;

    public Node? ExplainCard1, ExplainCard2, AnimMagicCard1, AnimMagicCard2, MessageDiamond;

    /// <summary>The values written to the diamond and magic-card pending-change markers.</summary>
    public int BuyDiamond = Keys.Diamond.WrittenValue, BuyMagic = Keys.Magic.WrittenValue;

    private PendingChange<int> _diamonds = null!;
    private PendingChange<int> _magic1 = null!;
    private PendingChange<int> _magic2 = null!;

    private MainPlayersValues Cards => Values.MainPlayers;

    private void StartMagicCards()
    {
        var store = Game.Store;
        _diamonds = new PendingChange<int>(store, Keys.PDiamond, Keys.Diamond, () => DiamondPlayPage, v => DiamondPlayPage = v, v =>
        {
            Show(PlayerDiamondStore, v);
            Values.HomePage.DiamondHomePage = v;
        });
        _magic1 = new PendingChange<int>(store, Keys.MagicCard1, Keys.Magic, () => Cards.MagicCard1, v => Cards.MagicCard1 = v, v =>
        {
            Show(NMagicCard1, v);
            Show(NIncTimeCard, v);
        });
        _magic2 = new PendingChange<int>(store, Keys.MagicCard2, Keys.Magic, () => Cards.MagicCard2, v => Cards.MagicCard2 = v, v =>
        {
            Show(NMagicCard2, v);
            Show(NDetectionCard, v);
        });
        DiamondPlayPage = Keys.PDiamond.Get(store);
        Show(PlayerDiamondStore, DiamondPlayPage);
        Cards.MagicCard1 = Keys.MagicCard1.Get(store);
        Cards.MagicCard2 = Keys.MagicCard2.Get(store);
        Show(NMagicCard1, Cards.MagicCard1);
        Show(NMagicCard2, Cards.MagicCard2);
        ShowPlayButtons();
    }

    private static void Show(Text? text, int value)
    {
        if (text is not null)
            text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowPlayButtons()
    {
        Show(NIncTimeCard, Cards.MagicCard1);
        Show(NDetectionCard, Cards.MagicCard2);
        IncTimeCard?.SetActive(Cards.MagicCard1 > 0);
        DetectionCard?.SetActive(Cards.MagicCard2 > 0);
    }

    public void IncDiamondCard1() => Choose(ref CountC1, ref DiamondC1, +1, MagicCards.ExtraTimePrice, CountCard1, DiamondCard1);

    public void DecDiamondCard1() => Choose(ref CountC1, ref DiamondC1, -1, MagicCards.ExtraTimePrice, CountCard1, DiamondCard1);

    public void IncDiamondCard2() => Choose(ref CountC2, ref DiamondC2, +1, MagicCards.DetectionPrice, CountCard2, DiamondCard2);

    public void DecDiamondCard2() => Choose(ref CountC2, ref DiamondC2, -1, MagicCards.DetectionPrice, CountCard2, DiamondCard2);

    /// <summary>One card more or fewer in the purchase: at most 999, never below 0.</summary>
    private static void Choose(ref int count, ref int price, int step, int unitPrice, Text? countText, Text? priceText)
    {
        if (step > 0 && count == MagicCards.MaxChosen)
            return;
        if (step < 0 && (count <= 0 || price <= 0))
            return;
        count += step;
        price += step * unitPrice;
        Show(countText, count);
        Show(priceText, price);
    }

    public void BuyCardMagic1() => Buy(ref CountC1, ref DiamondC1, _magic1, IncTimeCard, CountCard1, DiamondCard1);

    public void BuyCardMagic2() => Buy(ref CountC2, ref DiamondC2, _magic2, DetectionCard, CountCard2, DiamondCard2);

    /// <summary>Buys the chosen number: diamonds and the count are stored at once, the labels follow at the next tick.</summary>
    private void Buy(ref int count, ref int price, PendingChange<int> owned, Node? playButton, Text? countText, Text? priceText)
    {
        if (DiamondPlayPage < price)
        {
            MessageDiamond?.SetActive(true);
            Invoke(nameof(MessDiamond), MagicCards.NoticeSeconds);
            return;
        }
        if (count == 0)
            return;
        var cost = price;
        var bought = count;
        _diamonds.Apply(d => d - cost);
        owned.Apply(m => m + bought);
        playButton?.SetActive(true);
        count = 0;
        price = 0;
        Show(countText, 0);
        Show(priceText, 0);
        Game.Audio.Play(Content.Sounds.Purchase);
    }

    /// <summary>Plays an extra-time card: this turn, or the next one, lasts 20 s.</summary>
    public void UseCardMagic1()
    {
        // A card played after the round was won could change nothing; it is kept.
        if (Cards.MagicCard1 <= 0 || playerWin)
            return;
        var store = Game.Store;
        Keys.CardMagic1.Set(store, CardMagic1);
        if (Keys.CardMagic1.Has(store))
        {
            Round.GiveMagicCards(playerId, Cards.MagicCard1, Cards.MagicCard2);
            Round.PlayExtraTime(playerId);
            Keys.CardMagic1.Delete(store);
            Everywhere(nameof(ATMagicCard1), false, ATMagicCard1);
        }
        _magic1.Apply(m => m - 1);
        if (Cards.MagicCard1 == 0)
            IncTimeCard?.SetActive(false);
    }

    /// <summary>Plays a detection card: every seat's cards lie open on this device for 7 s.</summary>
    public void UseCardMagic2()
    {
        if (Cards.MagicCard2 <= 0 || playerWin)
            return;
        Keys.CardMagic2.Set(Game.Store, CardMagic2);
        PlayerWhoPlay = playerId;
        Everywhere(nameof(ATMagicCard2), false, ATMagicCard2);
        _magic2.Apply(m => m - 1);
        if (Cards.MagicCard2 == 0)
            DetectionCard?.SetActive(false);
    }

    /// <summary>The seat id of the player who last played a detection card on this device.</summary>
    public int PlayerWhoPlay = -1;

    /// <summary>
    /// Shows the extra-time card's play animation; 1.5 s later this device asks every copy to hide it again.
    /// Online every device shows it and every device asks, so the hide arrives four times; the first hides it.
    /// </summary>
    [RemoteCallable]
    public void ATMagicCard1()
    {
        AnimMagicCard1?.SetActive(true);
        Invoke(nameof(AnimationMagicCard1), MagicCards.AnimationSeconds);
    }

    /// <summary>Shows the detection card's play animation, hidden as the extra-time card's is.</summary>
    [RemoteCallable]
    public void ATMagicCard2()
    {
        AnimMagicCard2?.SetActive(true);
        Invoke(nameof(AnimationMagicCard2), MagicCards.AnimationSeconds);
    }

    public void AnimationMagicCard1() => Everywhere(nameof(AMagicCard1), false, AMagicCard1);

    public void AnimationMagicCard2() => Everywhere(nameof(AMagicCard2), false, AMagicCard2);

    [RemoteCallable]
    public void AMagicCard1() => AnimMagicCard1?.SetActive(false);

    [RemoteCallable]
    public void AMagicCard2() => AnimMagicCard2?.SetActive(false);

    public void MessDiamond() => MessageDiamond?.SetActive(false);

    public void ShowCardBtn()
    {
        ShowTab(CardPage);
        ShowPlayButtons();
    }

    public void ShowEmojiBtn() => ShowTab(EmojiPage);

    public void ShowChatBtn() => ShowTab(ChatPage);

    private void ShowTab(Node? tab)
    {
        CardPage?.SetActive(ReferenceEquals(tab, CardPage));
        EmojiPage?.SetActive(ReferenceEquals(tab, EmojiPage));
        ChatPage?.SetActive(ReferenceEquals(tab, ChatPage));
    }

    public void ShowExplainCard1()
    {
        ExplainCard1?.SetActive(true);
        Invoke(nameof(HideExplainCard1), MagicCards.ExplanationSeconds);
    }

    public void ShowExplainCard2()
    {
        ExplainCard2?.SetActive(true);
        Invoke(nameof(HideExplainCard2), MagicCards.ExplanationSeconds);
    }

    public void HideExplainCard1() => ExplainCard1?.SetActive(false);

    public void HideExplainCard2() => ExplainCard2?.SetActive(false);

    /// <summary>
    /// Tick step 4, at every seat: the detection card's signal lifts the backs' pictures for 7 s; when they
    /// come back, the local seat is asked to lift its own again, so the player's cards stay face up.
    /// </summary>
    private void DetectionSignals()
    {
        var store = Game.Store;
        if (Keys.CardMagic2.Has(store))
        {
            SetBackPictures(false);
            Invoke(nameof(HidePlayerCards), MagicCards.RevealSeconds);
            Invoke(nameof(ShowPlayerCards), 0f);
        }
        if (IsLocalSeat && Keys.ShowCardMagic.Has(store))
        {
            Keys.ShowCardMagic.Delete(store);
            SetBackPictures(false);
        }
    }

    public void HidePlayerCards()
    {
        SetBackPictures(true);
        if (IsLocalSeat)
            Keys.ShowCardMagic.Set(Game.Store, 1);
    }

    /// <summary>Clears the detection signal, a frame after every seat has seen it.</summary>
    public void ShowPlayerCards() => Keys.CardMagic2.Delete(Game.Store);

    private void SetBackPictures(bool shown)
    {
        foreach (var back in hideImgs)
            back.Enabled = shown;
    }

    /// <summary>Tick step 6: the diamond change made here is published.</summary>
    private void CommitDiamonds() => _diamonds.Step();

    /// <summary>
    /// Tick step 6: the card counts changed here are published. Both counts share the marker "Magic"; when
    /// both changed before this step, the first one's publication removes the marker, so it is written
    /// again for the second, which this seat wrote too.
    /// </summary>
    private void CommitMagicCards()
    {
        if (_magic1.Step() && _magic2.HasPending)
            Keys.Magic.Set(Game.Store);
        _magic2.Step();
    }
}
