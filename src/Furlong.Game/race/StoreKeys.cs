using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>An int key of the game state store.</summary>
public readonly record struct IntKey(string Name)
{
    public int Read(IStore store) => store.GetInt(Name);
    public int Read(IStore store, int whenAbsent) => store.GetInt(Name, whenAbsent);
    public void Write(IStore store, int value) => store.SetInt(Name, value);
    /// <summary>Writes and saves at once, for the values that must survive a crash or a kill.</summary>
    public void WriteAndSave(IStore store, int value) { store.SetInt(Name, value); store.Save(); }
    public override string ToString() => Name;
}

/// <summary>A float key of the game state store.</summary>
public readonly record struct FloatKey(string Name)
{
    public float Read(IStore store) => store.GetFloat(Name);
    public void Write(IStore store, float value) => store.SetFloat(Name, value);
    public void WriteAndSave(IStore store, float value) { store.SetFloat(Name, value); store.Save(); }
    public override string ToString() => Name;
}

/// <summary>A string key of the game state store.</summary>
public readonly record struct TextKey(string Name)
{
    public string Read(IStore store) => store.GetString(Name);
    public void Write(IStore store, string value) => store.SetString(Name, value);
    public void WriteAndSave(IStore store, string value) { store.SetString(Name, value); store.Save(); }
    public bool IsPresent(IStore store) => store.HasKey(Name);
    public override string ToString() => Name;
}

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

/// <summary>The values of the "type" key.</summary>
public static class RaceTypes
{
    public const int Ordinary = 1, Hurdles = 2, TimeTrial = 3, Training = 5;
}

/// <summary>Names of the scenes the game loads.</summary>
public static class SceneNames
{
    public const string Health = "health";
    public const string Load = "Load";
    public const string Menu = "menu";
    public const string HorseSelection = "horseselection";
    public const string Normal = "game_normal";
    public const string Hurdles = "game_hurdles";
    public const string TimeTrial = "time_trial";
    public const string Training = "game_training";
    /// <summary>The numbered-level screen.</summary>
    public const string LevelSelect = "levelselect";

    /// <summary>
    /// Where a race's home button goes: back to the numbered-level screen from a numbered level
    /// (a scene named by its number), to the main menu from every other race.
    /// </summary>
    public static string HomeFrom(string raceScene)
    {
        if (raceScene.Length == 0) return Menu;
        foreach (char c in raceScene)
            if (c < '0' || c > '9') return Menu;
        return LevelSelect;
    }

    /// <summary>The race scene that runs a race type, or null for a type that has none.</summary>
    public static string? ForRaceType(int raceType) => raceType switch
    {
        RaceTypes.Ordinary => Normal,
        RaceTypes.Hurdles => Hurdles,
        RaceTypes.TimeTrial => TimeTrial,
        _ => null,
    };

    /// <summary>The race type a race scene runs, or 0 for a scene that is no race.</summary>
    public static int RaceTypeOf(string scene) => scene switch
    {
        Normal => RaceTypes.Ordinary,
        Hurdles => RaceTypes.Hurdles,
        TimeTrial => RaceTypes.TimeTrial,
        Training => RaceTypes.Training,
        _ => 0,
    };
}
