using Zelmar.Profile;
namespace Zelmar.Economy.Home;

public sealed partial class HomePage
{
    /// <summary>Collects the coins update gift; its button goes unusable at once so it is collected once.</summary>
    public void CoinsUpdate()
    {
        if (CollectCoinsUpdate.Button is { } button)
            button.Interactable = false;
        _StorePage.CoinsUpdateHome();
        Invoke(nameof(HideCoinsUpdate), 1f);
    }

    public void HideCoinsUpdate()
    {
        CollectCoinsUpdate.SetActive(false);
        Keys.CoinsUpdate.Delete(Store);
    }

    public void ShowTreasureBox() => TreasureBoxPage.SetActive(true);

    /// <summary>Collects the treasure box; its collect button goes unusable at once so it is collected once.</summary>
    public void TreasureBox()
    {
        if (TreasureBoxPage.FindDeep("collectButton")?.Button is { } button)
            button.Interactable = false;
        _StorePage.CollectGift();
        Invoke(nameof(HideTreasureBox), 1f);
    }

    public void HideTreasureBox()
    {
        TreasureBoxBtn.SetActive(false);
        TreasureBoxPage.SetActive(false);
        Keys.TreasureBox.Set(Store);
        Keys.TreasureBox.Delete(Store);
        Keys.AfterTreasureBox.Set(Store, 1);
    }
}
