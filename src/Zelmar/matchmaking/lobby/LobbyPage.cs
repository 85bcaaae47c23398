using Zelmar.Economy.Stake;
using Zelmar.Economy;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>
/// The lobby's own look: the balance in the top bar, the pot of the stake on show, and buttons that are not
/// usable drawn dimmed (the stake selector and the challenge panel only switch them off).
/// </summary>
public sealed class LobbyPage : Behaviour
{
    public static readonly Rgba Unusable = Rgba.Hex("#5A6275");

    public Veteran vtrn = null!;
    public Text balance = null!, pot = null!;
    public Node EntryChoices = null!;

    /// <summary>Buttons drawn dimmed while they are not usable.</summary>
    public List<Button> Dimmed = [];

    protected internal override void Tick(float deltaTime)
    {
        balance.Content = KiloFormat.Format(Keys.PCoins.Get(Game.Store));
        pot.Content = string.Format(new Localizer(Game.Store)[Strings.LobbyPotLine], vtrn.KiloFormat(4.0 * vtrn.currentAmount));
        foreach (var button in Dimmed)
            if (button.Node.Image is { } image)
                image.Color = button.Interactable ? Widgets.ButtonColour : Unusable;
    }

    /// <summary>The play button: the choice between the bot table and online play.</summary>
    public void ShowEntryChoices() => EntryChoices.SetActive(true);

    public void HideEntryChoices() => EntryChoices.SetActive(false);
}
