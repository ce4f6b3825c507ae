using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// Shows on screen what the race otherwise only sounds: a word for the start gun, for a hit and for the
/// last lap, held steady for a moment (never flashing), so a player without sound misses nothing. A
/// hit is also shown this way with motion reduced, where the screen does not flash. With shapes beside
/// colours, lost hearts leave a grey outline in their place so the count reads without the red.
/// </summary>
public sealed class RaceCues : Behaviour
{
    public const string GoKey = "race.countdown.go", HitKey = "cue.hit", LastLapKey = "cue.lastlap";
    /// <summary>Real seconds a cue word stays up.</summary>
    public const float ShownSeconds = 1.4f;

    public move? horse;
    public rank? standings;
    public ScreenText? word;
    /// <summary>Grey hearts behind the row, shown with shapes beside colours.</summary>
    public ScreenPicture[] heartSlots = Array.Empty<ScreenPicture>();

    private AssistSettings _assists = AssistSettings.Off;
    private bool _started;
    private bool _lastLapShown;
    private float _left;

    /// <summary>The word showing now, or "" (what a player without sound reads).</summary>
    public string Showing => word is { IsShown: true } ? word.Text : "";

    protected override void OnCreated()
    {
        _assists = Assists.For(Engine).Current;
        word?.Object.SetActive(false);
        foreach (var slot in heartSlots) slot?.Object.SetActive(_assists.ColourShapes);
        if (horse is not null) horse.Hurt += OnHurt;
    }

    private void OnHurt(SceneObject what, int heart)
    {
        if (_assists.Cues || _assists.ReduceMotion) Show(HitKey);
    }

    protected override void OnFrame()
    {
        if (_left > 0)
        {
            _left -= Time.RealDeltaTime;
            if (_left <= 0) word?.Object.SetActive(false);
        }
        if (!_assists.Cues) return;
        bool running = StoreKeys.Start.Read(Store) == 1;
        if (running && !_started && StoreKeys.Type.Read(Store) != RaceTypes.Training) Show(GoKey);
        _started |= running;
        if (standings is not null && !_lastLapShown && running && horse is { gameover: false })
        {
            int laps = RaceLaps.Read(Store);
            if (laps > 1 && standings.lapcount[0] == laps - 1)
            {
                _lastLapShown = true;
                Show(LastLapKey);
            }
        }
    }

    private void Show(string key)
    {
        if (word is null) return;
        word.Text = LocalizationManager.For(Engine).GetText(key);
        word.Object.SetActive(true);
        _left = ShownSeconds;
    }
}
