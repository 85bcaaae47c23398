using Zelmar.Content;
using Zelmar.Economy.Home;
using Zelmar.Economy;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The seat's name-and-picture panel.</summary>
    public Node? playerPicName;

    /// <summary>Where the name-and-picture panels go, by place.</summary>
    public IReadOnlyList<PanelSpot> PicPositions = TablePlaces.NamePanels;

    /// <summary>The seat's bubbles (messages, emoji, chat), moved beside the name panel by place.</summary>
    public Node? bubbles;

    public Image? myPic;
    public Text? myNameText;

    /// <summary>Index of the seat's picture in <see cref="playerPicSprites"/>.</summary>
    public int picId;

    public string myName = "";

    /// <summary>The profile pictures by picture id: the avatars, then the store's characters.</summary>
    public IReadOnlyList<string> playerPicSprites = Pictures.ProfilePictures;

    /// <summary>The panels are in place for the current seat count.</summary>
    public bool AdjustPos;

    /// <summary>The seat count seen last.</summary>
    public int previosCameraChildCount;

    /// <summary>The panels of the seat at each place have been placed (the turn is applied once).</summary>
    public bool[] adjustOtherPlayers = new bool[TableRules.Seats];

    /// <summary>The seat messages of seats 0, 1 and 2, shown as the seats arrive in the online-looking mode.</summary>
    public Node? Message1, Message2, Message3;

    /// <summary>The table's profile panel.</summary>
    public ProfilePanel? ProfileBtn;

    /// <summary>The local player's coins at start; a bot's coins.</summary>
    public float TotalCoins;
    public int TotalCoinsTx;

    /// <summary>The seat's record, as read when it started.</summary>
    public int TotalPlayed, TotalWins, TotalLoss;

    /// <summary>A bot's card design.</summary>
    public int NuCard;

    /// <summary>The help page and the button that opens it.</summary>
    public Node? HelpBtn, ShowHelpBtn;

    /// <summary>Copies of the mode keys' values.</summary>
    public int OnlineGame3, OfflineGame3;

    private bool _ownBacksOff;

    /// <summary>The place around the table of the seat with this id; at the bot table the id itself.</summary>
    protected virtual int PlaceOf(int seatId) => seatId;

    /// <summary>Whether the local player's own faces show at this layout pass; at the bot table at the first.</summary>
    protected virtual bool OwnFacesShowNow => true;

    /// <summary>
    /// The owner's picture and name, shown and kept on this copy: the copy's own first tick shows its
    /// picture and name again, and the call can arrive before the owner's stream has brought them.
    /// </summary>
    [RemoteCallable]
    public void CmdActivePicIdAndName(int _picId, string _name)
    {
        picId = _picId;
        myName = _name;
        RpcUpdatePicIdAndName(_picId, _name);
    }

    public void RpcUpdatePicIdAndName(int _picId, string _name)
    {
        if (myPic is not null)
            myPic.Picture = PictureOf(_picId);
        if (myNameText is not null)
            myNameText.Content = _name;
    }

    /// <summary>A profile picture; an index from a damaged profile shows the first picture.</summary>
    private string PictureOf(int index) =>
        index >= 0 && index < playerPicSprites.Count ? playerPicSprites[index] : playerPicSprites[0];

    /// <summary>Places the panels, once per seat count; a seat at another place is turned only once.</summary>
    public void PlayerPos()
    {
        if (AdjustPos)
            return;
        AdjustPos = true;
        SetPlayers();
        if (LaysOutHere)
        {
            Everywhere(nameof(YourCards), true, YourCards);
            switch (playerId)
            {
                case 0: Everywhere(nameof(ShowMessage1), true, ShowMessage1); break;
                case 1: Everywhere(nameof(ShowMessage2), true, ShowMessage2); break;
                case 2: Everywhere(nameof(ShowMessage3), true, ShowMessage3); break;
            }
        }
        var place = PlaceOf(playerId);
        if (place == 0)
        {
            PlaceAt(place);
        }
        else if (!adjustOtherPlayers[place])
        {
            PlaceAt(place);
            adjustOtherPlayers[place] = true;
        }
        // The local player sees their own cards face up.
        if (IsLocalSeat && !_ownBacksOff && OwnFacesShowNow)
        {
            _ownBacksOff = true;
            foreach (var back in hideImgs)
                back.Enabled = false;
        }
    }

    private void PlaceAt(int place)
    {
        Place(p_cnvs_rt, TablePlaces.CardPanels[place]);
        Place(playerPicName, PicPositions[place]);
        if (bubbles is not null)
            bubbles.Rect.Position = TablePlaces.BubbleOffsets[place];
    }

    private static void Place(Node? panel, PanelSpot spot)
    {
        if (panel is null)
            return;
        panel.Rect.Anchor = System.Numerics.Vector2.Zero;
        panel.Rect.Position = spot.Position;
        panel.Rect.Rotation = spot.Rotation;
        panel.Rect.Scale = spot.Scale;
    }

    [RemoteCallable]
    public void ShowMessage1() => ShowSeatMessage(Message1, nameof(HideMessage1), 4.2f);

    [RemoteCallable]
    public void ShowMessage2() => ShowSeatMessage(Message2, nameof(HideMessage2), 4f);

    [RemoteCallable]
    public void ShowMessage3() => ShowSeatMessage(Message3, nameof(HideMessage3), 5f);

    public void HideMessage1() => Message1?.SetActive(false);

    public void HideMessage2() => Message2?.SetActive(false);

    public void HideMessage3() => Message3?.SetActive(false);

    /// <summary>A seat message shows only in the online-looking mode; each showing hides itself after its time.</summary>
    private void ShowSeatMessage(Node? message, string hide, float seconds)
    {
        var store = Game.Store;
        if (Keys.OnlineGame.Has(store))
        {
            OnlineGame3 = store.GetInt(Keys.OnlineGame.Name);
            message?.SetActive(true);
            Invoke(hide, seconds);
        }
        else
        {
            OfflineGame3 = store.GetInt(Keys.OfflineGame.Name);
        }
    }

    /// <summary>A tap on the seat's picture: the panel is filled now and shown 0.3 s later.</summary>
    public void ShowProfileBtn()
    {
        Everywhere(nameof(ProfilePage), false, ProfilePage);
        Invoke(nameof(ProfileBtnTime), 0.3f);
    }

    /// <summary>Fills the profile panel with this seat's picture, name, coins, record, badge and card design.</summary>
    [RemoteCallable]
    public void ProfilePage()
    {
        if (ProfileBtn is not { } panel)
            return;
        panel.PlayerPicProfile.Picture = PictureOf(picId);
        panel.PlayerNameProfile.Content = myName;
        panel.TotalCoinsTxt.Content = IsLocalSeat ? KiloFormat.Format(TotalCoins) : KiloFormat.Format((double)TotalCoinsTx);
        panel.TotalPlayedTxt.Content = TotalPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.TotalWinsTxt.Content = TotalWins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.TotalLossTxt.Content = TotalLoss.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.TotalWinStarTxt.Content = panel.TotalWinsTxt.Content;
        LevelCondition(TotalWins);
        var design = IsLocalSeat ? NumCard : NuCard;
        panel.CardImgs.Picture = design >= 0 && design < CardsImgSelect.Count ? CardsImgSelect[design] : CardsImgSelect[0];
    }

    /// <summary>
    /// The level badge by wins: none at 0 (or fewer), the badge of the stake level whose range holds the wins
    /// up to 9 999, and above that the badge is left as it was.
    /// </summary>
    public void LevelCondition(int wins)
    {
        if (ProfileBtn is not { } panel)
            return;
        var badge = panel.LevelPicProfile;
        if (wins <= 0)
        {
            badge.SetActive(false);
            return;
        }
        if (StakeLadder.ForLevelNumber(wins) is not { } level)
            return;
        badge.SetActive(true);
        if (badge.Image is { } image)
            image.OverridePicture = panel.PlayerLevalProfile[level.Index];
    }

    public void ProfileBtnTime() => ProfileBtn?.Root.SetActive(true);

    public void HideProfileBtn() => ProfileBtn?.Root.SetActive(false);

    public void ShowHelpPage() => HelpBtn?.SetActive(true);

    public void HideHelpPage() => HelpBtn?.SetActive(false);
}
