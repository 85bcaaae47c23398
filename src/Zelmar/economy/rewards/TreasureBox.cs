using System.Collections;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Economy.Rewards;

/// <summary>
/// The treasure box switch: a remote text turns the home screen's treasure box on (equal to the text
/// built into the game, compared exactly) or off (anything else, a failed fetch included).
/// </summary>
public sealed class TreasureBox : Behaviour
{
    public string URLTreasureBox = "";
    public string CurVersionTreasureBox = "";
    public string LastVersionTreasureBox = "";
    public Node TreasureBoxBtn = null!;

    protected internal override void Start()
    {
        URLTreasureBox = Game.Services.Settings.TreasureBoxAddress;
        CurVersionTreasureBox = Game.Services.Settings.BuiltInTreasureBoxText;
        StartRoutine(Fetch());
    }

    private IEnumerator Fetch()
    {
        var text = Game.Services.Web.GetText(Game, URLTreasureBox);
        yield return text;
        LastVersionTreasureBox = text.Value;
        CheckUpdate();
    }

    public void CheckUpdate()
    {
        if (!string.Equals(CurVersionTreasureBox, LastVersionTreasureBox, StringComparison.Ordinal))
            TreasureBoxBtn.SetActive(false);
        else
            TreasureBoxBtn.SetActive(!Keys.AfterTreasureBox.Has(Game.Store));
    }
}
