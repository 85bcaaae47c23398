namespace Zelmar.Localization;

/// <summary>
/// The string table: every text the game shows, named by its key in Strings.resx (English) and
/// Strings.ar.resx (Arabic). Screens name an entry here and the localizer picks the language; no screen
/// spells a visible text of its own. A new phrase is one line here (`new(nameof(Key))`) and its text in
/// every resource file.
/// </summary>
public static partial class Strings
{
    public static readonly Phrase GameName = new(nameof(GameName));

    public static readonly Phrase Tagline = new(nameof(Tagline));


    // ---- start: splash, version gate, login ----

    public static readonly Phrase SplashLoading = new(nameof(SplashLoading));
    public static readonly Phrase SplashContinue = new(nameof(SplashContinue));
    public static readonly Phrase LoginAsGuest = new(nameof(LoginAsGuest));
    public static readonly Phrase LoginNoConnection = new(nameof(LoginNoConnection));
    public static readonly Phrase GateNoConnection = new(nameof(GateNoConnection));
    public static readonly Phrase GateRetry = new(nameof(GateRetry));
    public static readonly Phrase UpdateRequiredTitle = new(nameof(UpdateRequiredTitle));
    public static readonly Phrase UpdateRequiredText = new(nameof(UpdateRequiredText));
    public static readonly Phrase ServerNoticeTitle = new(nameof(ServerNoticeTitle));
    public static readonly Phrase ServerNoticeText = new(nameof(ServerNoticeText));

    public static readonly Phrase BackButton = new(nameof(BackButton));


    public static readonly Phrase ProfileMovedAside = new(nameof(ProfileMovedAside));

    public static readonly Phrase ProfileMovedAsideNotSaved = new(nameof(ProfileMovedAsideNotSaved));

    public static readonly Phrase ProfileMemoryOnly = new(nameof(ProfileMemoryOnly));

    public static readonly Phrase ProfileReadOnly = new(nameof(ProfileReadOnly));

    /// <summary>Followed by the names of the keys that were reset.</summary>
    public static readonly Phrase ProfileKeysReset = new(nameof(ProfileKeysReset));

    /// <summary>{0}: the failed run's log file.</summary>
    public static readonly Phrase LastRunFailed = new(nameof(LastRunFailed));

    public static readonly Phrase ProgressNotSaved = new(nameof(ProgressNotSaved));

    public static readonly Phrase SettingsFileProblem = new(nameof(SettingsFileProblem));

    /// <summary>Followed by the names of the settings that were skipped.</summary>
    public static readonly Phrase SettingsKeysSkipped = new(nameof(SettingsKeysSkipped));

    public static readonly Phrase ShareCopyButton = new(nameof(ShareCopyButton));

    public static readonly Phrase ShareOpenFolderButton = new(nameof(ShareOpenFolderButton));

    public static readonly Phrase ShareCloseButton = new(nameof(ShareCloseButton));

    public static readonly Phrase ShareTextCopied = new(nameof(ShareTextCopied));

    public static readonly Phrase SharePictureNotSaved = new(nameof(SharePictureNotSaved));

    public static readonly Phrase ShareFolderNotOpened = new(nameof(ShareFolderNotOpened));

    public static readonly Phrase ShareInArabic = new(nameof(ShareInArabic));

    public static readonly Phrase ShareInEnglish = new(nameof(ShareInEnglish));

    // ---- home screen ----

    public static readonly Phrase LevelBronze = new(nameof(LevelBronze));
    public static readonly Phrase LevelSilver = new(nameof(LevelSilver));
    public static readonly Phrase LevelGold = new(nameof(LevelGold));
    public static readonly Phrase LevelEmerald = new(nameof(LevelEmerald));
    public static readonly Phrase LevelDiamond = new(nameof(LevelDiamond));
    public static readonly Phrase LevelBlackDiamond = new(nameof(LevelBlackDiamond));

    /// <summary>{0}: the stake, already formatted.</summary>
    public static readonly Phrase StakeEntry = new(nameof(StakeEntry));

    /// <summary>{0}: the win count that unlocks the level.</summary>
    // An Arabic noun counted by a number changes its form with the number (plural from 3 to 10,
    // singular from 11), so the Arabic texts put a count after a colon instead of before its noun.
    public static readonly Phrase UnlocksAtWins = new(nameof(UnlocksAtWins));

    public static readonly Phrase NotEnoughCoins = new(nameof(NotEnoughCoins));
    public static readonly Phrase NoConnection = new(nameof(NoConnection));

    /// <summary>{0}: the level's name.</summary>
    public static readonly Phrase LevelReached = new(nameof(LevelReached));

    public static readonly Phrase ChallengeUnlocked = new(nameof(ChallengeUnlocked));
    public static readonly Phrase ButtonStore = new(nameof(ButtonStore));
    public static readonly Phrase ButtonSlot = new(nameof(ButtonSlot));
    public static readonly Phrase ButtonChallenge = new(nameof(ButtonChallenge));
    public static readonly Phrase ButtonCards = new(nameof(ButtonCards));
    public static readonly Phrase ButtonLevels = new(nameof(ButtonLevels));
    public static readonly Phrase ButtonSignIn = new(nameof(ButtonSignIn));
    public static readonly Phrase ButtonLeaderboard = new(nameof(ButtonLeaderboard));
    public static readonly Phrase ButtonAchievements = new(nameof(ButtonAchievements));
    public static readonly Phrase ButtonUpdateGift = new(nameof(ButtonUpdateGift));
    public static readonly Phrase ButtonTreasureBox = new(nameof(ButtonTreasureBox));
    public static readonly Phrase ButtonClose = new(nameof(ButtonClose));
    public static readonly Phrase ButtonCollect = new(nameof(ButtonCollect));
    public static readonly Phrase TreasureBoxTitle = new(nameof(TreasureBoxTitle));
    public static readonly Phrase TreasureBoxText = new(nameof(TreasureBoxText));
    public static readonly Phrase ChallengeTitle = new(nameof(ChallengeTitle));
    public static readonly Phrase ChallengeLocked = new(nameof(ChallengeLocked));
    public static readonly Phrase ChallengeIntro = new(nameof(ChallengeIntro));
    public static readonly Phrase ChallengeStart = new(nameof(ChallengeStart));
    public static readonly Phrase ChallengeHelpTitle = new(nameof(ChallengeHelpTitle));
    public static readonly Phrase ChallengeHelpText = new(nameof(ChallengeHelpText));
    public static readonly Phrase CardsTitle = new(nameof(CardsTitle));
    public static readonly Phrase ExtraTimeName = new(nameof(ExtraTimeName));
    public static readonly Phrase ExtraTimeText = new(nameof(ExtraTimeText));
    public static readonly Phrase DetectionName = new(nameof(DetectionName));
    public static readonly Phrase DetectionText = new(nameof(DetectionText));

    /// <summary>{0}: how many the player owns.</summary>
    public static readonly Phrase OwnedCount = new(nameof(OwnedCount));

    public static readonly Phrase CardsBuyInStore = new(nameof(CardsBuyInStore));
    public static readonly Phrase LevelsTitle = new(nameof(LevelsTitle));
    public static readonly Phrase LevelsWins = new(nameof(LevelsWins));

    /// <summary>{0}: first win count, {1}: last.</summary>
    public static readonly Phrase LevelRange = new(nameof(LevelRange));

    public static readonly Phrase LeaderboardTitle = new(nameof(LeaderboardTitle));
    public static readonly Phrase LeaderboardEmpty = new(nameof(LeaderboardEmpty));
    public static readonly Phrase AchievementsTitle = new(nameof(AchievementsTitle));

    /// <summary>{0}: the wins needed.</summary>
    public static readonly Phrase AchievementAtWins = new(nameof(AchievementAtWins));

    public static readonly Phrase AchievementDone = new(nameof(AchievementDone));
    public static readonly Phrase AchievementsSignInNote = new(nameof(AchievementsSignInNote));
    public static readonly Phrase SignInFailed = new(nameof(SignInFailed));

    // ---- store ----

    public static readonly Phrase StoreTitle = new(nameof(StoreTitle));
    public static readonly Phrase StoreCharacters = new(nameof(StoreCharacters));
    public static readonly Phrase StoreMagicCards = new(nameof(StoreMagicCards));
    public static readonly Phrase StoreCardDesigns = new(nameof(StoreCardDesigns));
    public static readonly Phrase Buy = new(nameof(Buy));
    public static readonly Phrase Owned = new(nameof(Owned));
    public static readonly Phrase Free = new(nameof(Free));
    public static readonly Phrase NotEnoughDiamonds = new(nameof(NotEnoughDiamonds));
    public static readonly Phrase StoreConfirmCharacter = new(nameof(StoreConfirmCharacter));
    public static readonly Phrase StoreConfirmCards = new(nameof(StoreConfirmCards));
    public static readonly Phrase DesignChosen = new(nameof(DesignChosen));

    // ---- slot machine ----

    public static readonly Phrase SlotTitle = new(nameof(SlotTitle));
    public static readonly Phrase SlotSpin = new(nameof(SlotSpin));
    public static readonly Phrase SlotDiamondSpin = new(nameof(SlotDiamondSpin));
    public static readonly Phrase SlotWatchVideo = new(nameof(SlotWatchVideo));
    public static readonly Phrase SlotYouWin = new(nameof(SlotYouWin));
    public static readonly Phrase SlotYouLose = new(nameof(SlotYouLose));
    public static readonly Phrase SlotNoDiamonds = new(nameof(SlotNoDiamonds));
    public static readonly Phrase SlotPrizes = new(nameof(SlotPrizes));
    public static readonly Phrase SlotChestReady = new(nameof(SlotChestReady));
    public static readonly Phrase SlotWatchReady = new(nameof(SlotWatchReady));
    public static readonly Phrase SlotChest = new(nameof(SlotChest));
    public static readonly Phrase SlotWatchHint = new(nameof(SlotWatchHint));

    /// <summary>The units after the hours, minutes and seconds of a reward timer's countdown.</summary>
    public static readonly Phrase CountdownHours = new(nameof(CountdownHours));
    public static readonly Phrase CountdownMinutes = new(nameof(CountdownMinutes));
    public static readonly Phrase CountdownSeconds = new(nameof(CountdownSeconds));

    // ---- profile ----

    public static readonly Phrase ProfileTitle = new(nameof(ProfileTitle));
    public static readonly Phrase ProfilePlayed = new(nameof(ProfilePlayed));
    public static readonly Phrase ProfileWins = new(nameof(ProfileWins));
    public static readonly Phrase ProfileLosses = new(nameof(ProfileLosses));

    // ---- settings ----

    public static readonly Phrase SettingsTitle = new(nameof(SettingsTitle));
    public static readonly Phrase SettingsLanguage = new(nameof(SettingsLanguage));

    /// <summary>Each language's own name for itself ("English", "العربية"): read in that language, never in the one in use.</summary>
    public static readonly Phrase LanguageName = new(nameof(LanguageName));

    public static readonly Phrase SettingsVolume = new(nameof(SettingsVolume));
    public static readonly Phrase SettingsEditProfile = new(nameof(SettingsEditProfile));
    public static readonly Phrase SettingsDeleteAccount = new(nameof(SettingsDeleteAccount));
    public static readonly Phrase SettingsRate = new(nameof(SettingsRate));
    public static readonly Phrase SettingsAbout = new(nameof(SettingsAbout));
    public static readonly Phrase SettingsHelp = new(nameof(SettingsHelp));
    public static readonly Phrase SettingsShare = new(nameof(SettingsShare));
    public static readonly Phrase SettingsPrivacy = new(nameof(SettingsPrivacy));
    public static readonly Phrase SettingsTerms = new(nameof(SettingsTerms));
    public static readonly Phrase NamePlaceholder = new(nameof(NamePlaceholder));
    public static readonly Phrase WriteName = new(nameof(WriteName));
    public static readonly Phrase Save = new(nameof(Save));
    public static readonly Phrase Cancel = new(nameof(Cancel));
    public static readonly Phrase DeleteConfirm = new(nameof(DeleteConfirm));
    public static readonly Phrase Delete = new(nameof(Delete));
    public static readonly Phrase AccountDeleted = new(nameof(AccountDeleted));
    public static readonly Phrase StartAgain = new(nameof(StartAgain));
    public static readonly Phrase RateText = new(nameof(RateText));
    public static readonly Phrase Rate = new(nameof(Rate));
    public static readonly Phrase UpdateGame = new(nameof(UpdateGame));
    public static readonly Phrase AboutText = new(nameof(AboutText));
    public static readonly Phrase HelpText = new(nameof(HelpText));
    public static readonly Phrase HelpVideo = new(nameof(HelpVideo));
    public static readonly Phrase LinkNotOpened = new(nameof(LinkNotOpened));

    // ---- house ads ----

    public static readonly Phrase AdLabel = new(nameof(AdLabel));

    /// <summary>{0}: whole seconds left.</summary>
    public static readonly Phrase AdRewardIn = new(nameof(AdRewardIn));

    public static readonly Phrase AdHouseLine = new(nameof(AdHouseLine));
}
