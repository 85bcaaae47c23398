namespace Zelmar.Economy;

/// <summary>
/// The values that live from app start to app exit and survive scene loads, grouped by the screen
/// that owns them. Nothing here is stored: every value starts at 0 or empty and is rebuilt from
/// the profile by its owner. The game holds one instance for the whole run; tests make their own.
/// </summary>
public sealed class ProcessValues
{
    public LoginPageValues LoginPage { get; } = new();

    public HomePageValues HomePage { get; } = new();

    public VeteranValues Veteran { get; } = new();

    public StorePageValues StorePage { get; } = new();
}

/// <summary>The login page's copies, written back to the profile every frame while the page is open.</summary>
public sealed class LoginPageValues
{
    public float CoinsLoginPage { get; set; }

    public int DiamondLoginPage { get; set; }

    public string PlayerName { get; set; } = "";
}

/// <summary>The home screen's copies and the stake level entered last.</summary>
public sealed class HomePageValues
{
    public float CoinsHomePage { get; set; }

    public int DiamondHomePage { get; set; }

    /// <summary>Index of the stake level entered last: 0 Bronze .. 5 BlackDiamond.</summary>
    public int amountLvlHome { get; set; }
}

/// <summary>The stake selector's values.</summary>
public sealed class VeteranValues
{
    /// <summary>The coin value that gates the stakes.</summary>
    public float ownedCoins { get; set; }

    /// <summary>The player's picture index for the table.</summary>
    public int playerPicId { get; set; }
}

/// <summary>The store's copies of the balances, the magic-card counts and the card design.</summary>
public sealed class StorePageValues
{
    public float CoinsStorePage { get; set; }

    public int DiamondStorePage { get; set; }

    public int MagicCard1 { get; set; }

    public int MagicCard2 { get; set; }

    /// <summary>The store's copy of "NewCards".</summary>
    public int Cards { get; set; }

    /// <summary>The ownership key names of the characters, filled when the store opens; empty before.</summary>
    public string[] value_player { get; } = Enumerable.Repeat("", Keys.CharacterCount).ToArray();
}
