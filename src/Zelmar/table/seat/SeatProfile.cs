using System.Globalization;
using Zelmar.Economy;
using Zelmar.Economy.Home;
using Zelmar.Profile;

namespace Zelmar.Table;

/// <summary>
/// Who sits at the seat, on screen: the local player's picture, name and records from the profile, the
/// picture and name shared with every copy, and the profile panel a tap on the picture fills (coins,
/// record, level badge, card design).
/// </summary>
internal sealed class SeatProfile(SeatController seat, SeatSlots slots)
{
    /// <summary>The local player's name, picture and records, from the profile and the stake selector.</summary>
    public void SetUpLocalSeat()
    {
        var store = seat.Game.Store;
        seat.picId = seat.Values.Veteran.playerPicId;
        seat.myName = Keys.PlayerName.Get(store);
        seat.RpcUpdatePicIdAndName(seat.picId, seat.myName);
        Keys.picId.Set(store, seat.picId);
        var (picId, name) = (seat.picId, seat.myName);
        seat.Everywhere(nameof(SeatController.CmdActivePicIdAndName), true, () => seat.CmdActivePicIdAndName(picId, name), picId, name);
        seat.ownedCoins = seat.TotalCoins = Keys.PCoins.Get(store);
        seat.TotalPlayed = Keys.TotalPlayed.Get(store);
        seat.TotalWins = Keys.TotalWins.Get(store);
        seat.TotalLoss = Keys.TotalLoss.Get(store);
    }

    /// <summary>The owner's picture and name, shown and kept on this copy.</summary>
    public void CmdActivePicIdAndName(int picId, string name)
    {
        seat.picId = picId;
        seat.myName = name;
        seat.RpcUpdatePicIdAndName(picId, name);
    }

    public void ShowPicAndName(int picId, string name)
    {
        if (seat.myPic is not null)
            seat.myPic.Picture = PictureOf(picId);
        if (seat.myNameText is not null)
            seat.myNameText.Content = name;
    }

    /// <summary>A profile picture; an index from a damaged profile shows the first picture.</summary>
    private string PictureOf(int index)
    {
        var pictures = seat.playerPicSprites;
        return index >= 0 && index < pictures.Count ? pictures[index] : pictures[0];
    }

    /// <summary>Fills the profile panel with this seat's picture, name, coins, record, badge and card design.</summary>
    public void ProfilePage()
    {
        if (seat.ProfileBtn is not { } panel)
            return;
        panel.PlayerPicProfile.Picture = PictureOf(seat.picId);
        panel.PlayerNameProfile.Content = seat.myName;
        panel.TotalCoinsTxt.Content = seat.IsLocalSeat ? KiloFormat.Format(seat.TotalCoins) : KiloFormat.Format((double)seat.TotalCoinsTx);
        panel.TotalPlayedTxt.Content = seat.TotalPlayed.ToString(CultureInfo.InvariantCulture);
        panel.TotalWinsTxt.Content = seat.TotalWins.ToString(CultureInfo.InvariantCulture);
        panel.TotalLossTxt.Content = seat.TotalLoss.ToString(CultureInfo.InvariantCulture);
        panel.TotalWinStarTxt.Content = panel.TotalWinsTxt.Content;
        LevelCondition(seat.TotalWins);
        panel.CardImgs.Picture = slots.DesignPicture(seat.IsLocalSeat ? seat.NumCard : seat.NuCard);
    }

    /// <summary>
    /// The level badge by wins: none at 0 (or fewer), the badge of the stake level whose range holds the wins
    /// up to 9 999, and above that the badge is left as it was.
    /// </summary>
    public void LevelCondition(int wins)
    {
        if (seat.ProfileBtn is not { } panel)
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
}
