using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The local player's pages at the seat: the bottom panel's tabs (cards, emoji, chat), the magic cards'
/// explanations, and the help page with its button.
/// </summary>
internal sealed class SeatPages(SeatController seat)
{
    /// <summary>The help page's buttons open and close it.</summary>
    public void WireHelp()
    {
        if (seat.ShowHelpBtn?.Button is { } help)
            help.OnClick = seat.ShowHelpPage;
        if (seat.HelpBtn?.Find("box/closeButton")?.Button is { } close)
            close.OnClick = seat.HideHelpPage;
    }

    /// <summary>Shows one tab of the bottom panel and hides the other two.</summary>
    public void ShowTab(Node? tab)
    {
        seat.CardPage?.SetActive(ReferenceEquals(tab, seat.CardPage));
        seat.EmojiPage?.SetActive(ReferenceEquals(tab, seat.EmojiPage));
        seat.ChatPage?.SetActive(ReferenceEquals(tab, seat.ChatPage));
    }

    /// <summary>Shows a card's explanation and hides it after its time.</summary>
    public void ShowExplanation(Node? explanation, string hide)
    {
        explanation?.SetActive(true);
        seat.Invoke(hide, MagicCards.ExplanationSeconds);
    }
}
