using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.UI;

namespace Zelmar.Economy.Profile;

/// <summary>The profile page of the home screen, "PlayerPicBtn": picture, name, balance and the three statistics.</summary>
public static class ProfileLayout
{
    public static readonly Vector2 BoxSize = new(720, 520);

    /// <summary>Builds the hidden page; the returned nodes are the picture and name shown on it, which other screens fill.</summary>
    public static (Node Page, Node Picture, Node Name) Build(Node parent, Vector2 screenSize, Localizer texts)
    {
        var page = new ProfilePage();
        var modal = parent.AddChild(Panels.Modal("PlayerPicBtn", screenSize, BoxSize, texts[Strings.ProfileTitle], page.HideProfilePage));
        modal.Add(page);
        page.PlayerPicBtn = modal;
        var box = Panels.BoxOf(modal);
        var picture = box.AddChild(Widgets.Picture("PlayerPicProfile", Pictures.Avatars[0], new Vector2(-220, -90), new Vector2(150, 150)));
        var name = box.AddChild(Widgets.Label("PlayerNameProfile", "", new Vector2(90, -130), new Vector2(400, 50), 32, Rgba.White, bold: true).OnOneLine());
        box.AddChild(Widgets.Picture("star", Pictures.Ui.Star, new Vector2(-40, -60), new Vector2(48, 48)));
        page.TotalWinStarTxt = box.AddChild(Widgets.Label("TotalWinStarTxt", "0", new Vector2(20, -60), new Vector2(80, 44), 28, Panels.Accent, bold: true));
        var coins = box.AddChild(Panels.Pill("coins", Pictures.Ui.Coin, "PlayerCoinsProfile", new Vector2(200, -60), new Vector2(200, 50)));
        page.PlayerCoinsProfile = coins.Find("PlayerCoinsProfile")!;
        (page.TotalPlayedTxt, page.TotalWinsTxt, page.TotalLossTxt) = (
            Statistic(box, "played", texts[Strings.ProfilePlayed], "TotalPlayedTxt", -220),
            Statistic(box, "wins", texts[Strings.ProfileWins], "TotalWinsTxt", 0),
            Statistic(box, "losses", texts[Strings.ProfileLosses], "TotalLossTxt", 220));
        return (modal, picture, name);
    }

    private static Node Statistic(Node box, string name, string caption, string labelName, float x)
    {
        var cell = box.AddChild(Widgets.Panel(name, new Vector2(x, 130), new Vector2(190, 150), Panels.BoxEdge, 16));
        cell.AddChild(Widgets.Label("caption", caption, new Vector2(0, -40), new Vector2(180, 40), 24, Panels.Soft, bold: true));
        return cell.AddChild(Widgets.Label(labelName, "0", new Vector2(0, 22), new Vector2(180, 60), 40, Rgba.White, bold: true));
    }
}
