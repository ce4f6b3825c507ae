namespace Furlong.Game.State;

/// <summary>
/// Every key the game keeps in the store. Scenes never hold references to one another: what passes from
/// one scene to the next, and what must survive a restart, lives under these keys and nowhere else.
/// </summary>
public static class StoreKeys
{
    /// <summary>The race-running flag: 1 while a race is under way (and while the main menu shows).</summary>
    public static readonly IntKey Start = new("start");
    /// <summary>The race type, see <see cref="RaceTypes"/>.</summary>
    public static readonly IntKey Type = new("type");
    /// <summary>Laps of a race: 1, 2, 3, 5 or 10.</summary>
    public static readonly IntKey Laps = new("x");
    /// <summary>The player's top speed in distance units per physics step.</summary>
    public static readonly FloatKey TopSpeed = new("levels");
    /// <summary>The chosen difficulty: 0 easy, 1 medium, 2 hard.</summary>
    public static readonly IntKey Difficulty = new("level");
    /// <summary>The time-trial track last chosen, 0 to 4.</summary>
    public static readonly IntKey Track = new("track");
    /// <summary>The course of the quick flat and hurdles races, by its id; the oval when absent or unknown.</summary>
    public static readonly TextKey Course = new("course");
    /// <summary>The horse chosen in the shop, 0 to 5.</summary>
    public static readonly IntKey Horse = new("horse");
    /// <summary>0 sound on, 1 sound off.</summary>
    public static readonly IntKey Sound = new("sound");
    /// <summary>Music switch: 1 on, 0 off.</summary>
    public static readonly IntKey Music = new("music");
    /// <summary>Language of texts and pictures: "zh" or "en".</summary>
    public static readonly TextKey Language = new("lang");
    public static readonly IntKey TimeMode = new("TimeMode");
    public static readonly IntKey TrainMode = new("TrainMode");
    public static readonly IntKey Medium = new("medium");
    public static readonly IntKey Hard = new("hard");
    /// <summary>Highest numbered level the player may enter; read with 1 when absent.</summary>
    public static readonly IntKey UnlockLevel = new("UnlockLevel");
    public static readonly IntKey CurrentLevel = new("Current_Level");
    /// <summary>1 once the player has left the horse shop by its back button.</summary>
    public static readonly IntKey LeftShop = new("back");

    /// <summary>The key marking an order the host has delivered again: "budan" followed by its identifier.</summary>
    public static IntKey Redelivered(string identifier) => new("budan" + identifier);

    /// <summary>Top speeds written by the difficulty taps.</summary>
    public const float EasySpeed = 0.67f, MediumSpeed = 0.65f, HardSpeed = 0.63f;
}
