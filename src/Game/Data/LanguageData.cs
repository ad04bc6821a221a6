namespace Quorvel.Game.Data;

/// <summary>
/// All interface texts of one language (entry 0 English, entry 1 Russian). Every key is a text;
/// the comment names the screen that shows it.
/// </summary>
public sealed class LanguageData
{
    public int id;
    /// <summary>Skill button: level label, followed by the level number.</summary>
    public string level = "";
    /// <summary>Island buttons (in-level screen, island screen).</summary>
    public string build = "";
    /// <summary>Island screen: attack button.</summary>
    public string attack = "";
    /// <summary>Shop: random unlock button.</summary>
    public string ur = "";
    /// <summary>Shop: free gold (video) label.</summary>
    public string fc = "";
    public string settings = "";
    public string vibration = "";
    public string sounds = "";
    public string music = "";
    public string autorun = "";
    /// <summary>Settings: back-to-game button.</summary>
    public string bcg = "";
    /// <summary>Chest screen: open button.</summary>
    public string open = "";
    /// <summary>Chest screen: no-thanks button.</summary>
    public string nt = "";
    /// <summary>Chest screen: title (tap on a chest).</summary>
    public string toc = "";
    public string shop = "";
    public string nextlevel = "";
    public string defeated = "";
    /// <summary>Island screen and building panel: tutorial hint (send the soldiers).</summary>
    public string ttdt = "";
    public string returnstr = "";
    public string revive = "";
    public string continuestr = "";
    public string menu = "";
    /// <summary>Shop: unlock-by-level notice of a reward-only page.</summary>
    public string levelunlock = "";
    public string keepit = "";
    public string loseit = "";
    /// <summary>Island screen: attack hints.</summary>
    public string tta = "";
    public string win = "";
    public string fail = "";
    /// <summary>Building panel: tutorial hint (buy this building).</summary>
    public string ttb = "";
    /// <summary>Boss fight: tap hint.</summary>
    public string ttf = "";
}
