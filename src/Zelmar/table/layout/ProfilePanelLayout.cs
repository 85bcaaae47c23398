using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.UI;

namespace Zelmar.Table;

/// <summary>The table's profile panel: picture, name, badge, coins, record and card design of the seat tapped.</summary>
public static class ProfilePanelLayout
{
    public static ProfilePanel Build(Node root, Vector2 screen, Localizer texts)
    {
        var page = root.AddChild(Panels.Modal("ProfileBtn", screen, new Vector2(620, 440), texts[Strings.ProfileTitle], null));
        var box = Panels.BoxOf(page);
        var close = box.AddChild(Panels.IconButton("closeButton", Pictures.Ui.Close, new Vector2(270, -180), new Vector2(60, 60), () => page.SetActive(false)));
        close.Button!.Shortcut = "escape";
        close.AddChild(Widgets.Label("keyHint", "Esc", new Vector2(0, 40), new Vector2(40, 20), 15, TableLook.KeyHint, bold: true));
        var picture = box.AddChild(Widgets.Picture("PlayerPicProfile", Pictures.Avatars[0], new Vector2(-190, -60), new Vector2(130, 130)));
        var name = box.AddChild(Widgets.Label("PlayerNameProfile", "", new Vector2(-190, 30), new Vector2(220, 40), 26, Rgba.White, bold: true).OnOneLine());
        var badge = box.AddChild(Widgets.Picture("LevelPicProfile", Pictures.Badges[0], new Vector2(-120, -120), new Vector2(64, 64)));
        badge.Add(new Button(() => { }) { Interactable = false });
        badge.SetActive(false);
        var coins = Row(box, "coins", Pictures.Ui.Coin, -90);
        var played = Row(box, "played", texts[Strings.ProfilePlayed], -30);
        var wins = Row(box, "wins", texts[Strings.ProfileWins], 30);
        var losses = Row(box, "losses", texts[Strings.ProfileLosses], 90);
        var star = box.AddChild(Widgets.Picture("star", Pictures.Ui.Star, new Vector2(-230, 120), new Vector2(40, 40)));
        var starText = star.AddChild(Widgets.Label("TotalWinStarTxt", "", new Vector2(50, 0), new Vector2(60, 36), 24, TableLook.Ring, bold: true));
        var cards = box.AddChild(Widgets.Picture("CardImgs", Pictures.CardBacks[0], new Vector2(-120, 130), new Vector2(56, 78)));
        return new ProfilePanel
        {
            Root = page,
            PlayerNameProfile = name.Text!,
            PlayerPicProfile = picture.Image!,
            LevelPicProfile = badge,
            TotalCoinsTxt = coins,
            TotalPlayedTxt = played,
            TotalWinsTxt = wins,
            TotalLossTxt = losses,
            TotalWinStarTxt = starText.Text!,
            CardImgs = cards.Image!,
        };
    }

    /// <summary>A row of the record: a caption (or, for the coins, the coin icon) and its value.</summary>
    private static Text Row(Node box, string name, string captionOrIcon, float y)
    {
        var row = box.AddChild(new Node(name));
        row.Rect.Position = new Vector2(110, y);
        row.Rect.Size = new Vector2(300, 50);
        if (captionOrIcon.Contains('/'))
            row.AddChild(Widgets.Picture("icon", captionOrIcon, new Vector2(-100, 0), new Vector2(40, 40)));
        else
            row.AddChild(Widgets.Label("caption", captionOrIcon, new Vector2(-70, 0), new Vector2(150, 40), 24, Rgba.Hex("#C9D3EA")));
        return row.AddChild(Widgets.Label("value", "", new Vector2(80, 0), new Vector2(150, 40), 28, Rgba.White, bold: true)).Text!;
    }
}
