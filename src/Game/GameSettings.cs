using Rankrunner.Engine;

namespace Rankrunner.Game;

/// <summary>
/// Every setting the game keeps or reads, each declared once with its type and default. Stored settings are the
/// player's save (settings.json): their names stay exactly as they are, so old saves keep working. Config settings
/// come from content/config.json, overridden by the environment (RANKRUNNER_name) and --set name=value.
/// </summary>
public static class GameSettings
{
    // ---- stored: progress ------------------------------------------------------------------

    /// <summary>Coins carried between levels; a new game sets them to 0.</summary>
    public static readonly StoredInt Coins = new("Coin", 0);

    /// <summary>Build index of the last level begun, where Continue goes: the main menu (0) when none was.</summary>
    public static readonly StoredInt SavedLevel = new("SaveLvl", 0);

    /// <summary>The level picked on the level select, counted from the scene after the select.</summary>
    public static readonly StoredInt PlayerChoice = new("PlayerChoise", 0);

    /// <summary>The arsenal, rank and experience carried between levels, as a JSON record.</summary>
    public static readonly StoredText Inventory = new("InvSave");

    /// <summary>Each level's record, one key per level named after its scene ("LevelRecord.Level3").</summary>
    public const string LevelRecordPrefix = "LevelRecord.";

    public static StoredText LevelRecord(string scene) => new(LevelRecordPrefix + scene);

    // ---- stored: the player's choices --------------------------------------------------------

    /// <summary>The chosen language's code; absent follows the system's language.</summary>
    public static readonly StoredText Language = new("Language");

    /// <summary>1 once the hold-attack hint has been shown.</summary>
    public static readonly StoredInt HoldAttackHintShown = new("HintHoldAttack", 0);

    /// <summary>The key, pad and mouse bindings, as written by <see cref="InputBindings"/>.</summary>
    public static readonly StoredText Bindings = new(InputBindings.SettingKey);

    // The window, sound and control options: the engine reads and writes them as one (PlayerOptions), with these keys.
    static readonly PlayerOptions OptionDefaults = new();
    public static readonly StoredInt Fullscreen = new(PlayerOptions.FullscreenKey, OptionDefaults.Fullscreen ? 1 : 0);
    public static readonly StoredInt VSync = new(PlayerOptions.VSyncKey, OptionDefaults.VSync ? 1 : 0);
    public static readonly StoredInt RenderScale = new(PlayerOptions.RenderScaleKey, OptionDefaults.RenderScale);
    public static readonly StoredInt SoundVolume = new(PlayerOptions.MasterVolumeKey, OptionDefaults.MasterVolume);
    public static readonly StoredInt MusicVolume = new(PlayerOptions.MusicVolumeKey, OptionDefaults.MusicVolume);
    public static readonly StoredInt EffectsVolume = new(PlayerOptions.EffectsVolumeKey, OptionDefaults.EffectsVolume);
    public static readonly StoredInt MouseSensitivity = new(PlayerOptions.MouseSensitivityKey, OptionDefaults.MouseSensitivity);
    public static readonly StoredInt TouchControls = new(PlayerOptions.TouchControlsKey, (int)OptionDefaults.TouchControls);
    public static readonly StoredInt PauseOnFocusLoss = new(PlayerOptions.PauseOnFocusLossKey, OptionDefaults.PauseOnFocusLoss ? 1 : 0);

    // ---- config: web -------------------------------------------------------------------------

    /// <summary>Any answer from it means the player is online, and only then are ads linked to the menu.</summary>
    public static readonly ConfigText ConnectivityCheckUrl = new("connectivityCheckUrl");
    public static readonly ConfigText CommentsCountUrl = new("commentsCountUrl");
    public static readonly ConfigText CommentNamesUrl = new("commentNamesUrl");
    public static readonly ConfigText StorePageUrl = new("storePageUrl");
    public static readonly ConfigText OtherGamesUrl = new("otherGamesUrl");

    // ---- config: ads -------------------------------------------------------------------------

    public static readonly ConfigText BannerAdUnit = new("bannerAdUnitId");
    public static readonly ConfigText InterstitialAdUnit = new("interstitialAdUnitId");
    public static readonly ConfigText RewardedAdUnit = new("rewardedAdUnitId");

    /// <summary>The window's house ads read these as text, so a bad value is named in its error.</summary>
    public static readonly ConfigText AdsEnabled = new("adsEnabled");
    public static readonly ConfigText AdLoadSeconds = new("adLoadSeconds");
    public static readonly ConfigText AdVideoSeconds = new("adVideoSeconds");
    public static readonly ConfigText AdCardSeconds = new("adCardSeconds");

    // ---- config: the window ------------------------------------------------------------------

    public static readonly ConfigFlag Sound = new("sound", true);

    /// <summary>The window's own factor on every sound, 0 to 1, on top of the player's volumes.</summary>
    public static readonly ConfigNumber WindowVolume = new("masterVolume", 1f);

    /// <summary>One bus of the mix heard alone (Music, Effects, Ambience or Ui), for measuring the mix.</summary>
    public static readonly ConfigText SoloBus = new("soloBus");

    // ---- config: level making ----------------------------------------------------------------

    /// <summary>Live reload of the content folder (also --watch).</summary>
    public static readonly ConfigFlag Watch = new("watch", false);

    /// <summary>Debug views on at start: nav, colliders, sniper, hero or all (also --debug-views).</summary>
    public static readonly ConfigText DebugViews = new("debugViews");

    /// <summary>TTF files for the texts and the titles; empty means DejaVu Sans (Bold), from the fonts folder beside
    /// the executable when the game ships one, else the system's.</summary>
    public static readonly ConfigText Font = new("font");
    public static readonly ConfigText TitleFont = new("titleFont");
}
