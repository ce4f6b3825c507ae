namespace Furlong.Game.Content;

/// <summary>The clip ids of every sound the game plays; sound sources name these.</summary>
public static class SoundIds
{
    /// <summary>Countdown beeps, rising in pitch: low for the early counts, high for the go step.</summary>
    public const string BeepLow = "beep_low", BeepMid = "beep_mid", BeepHigh = "beep_high";
    public const string StartShot = "start_shot";
    /// <summary>Hooves at the gallop, a loop.</summary>
    public const string Gallop = "gallop";
    /// <summary>Ambience loops of a race scene.</summary>
    public const string Crowd = "crowd", Wind = "wind";
    /// <summary>Music loops; every music id starts with <see cref="MusicPrefix"/>, so the player's music volume finds them.</summary>
    public const string MenuMusic = MusicPrefix + "_menu", ShopMusic = MusicPrefix + "_shop";
    public const string MusicPrefix = "music";
    public const string Medal = "medal";
    public const string Hit = "hit";
    public const string Click = "click";

    public static IReadOnlyList<string> All { get; } =
        new[] { BeepLow, BeepMid, BeepHigh, StartShot, Gallop, Crowd, Wind, MenuMusic, ShopMusic, Medal, Hit, Click };

    /// <summary>Whether a sound is music (turned by the music volume) rather than an effect.</summary>
    public static bool IsMusic(string id) => id.StartsWith(MusicPrefix, StringComparison.Ordinal);
}
