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
    /// <summary>The HUD's hearts the grey ones stand under, in the same order.</summary>
    public ScreenPicture[] hearts = Array.Empty<ScreenPicture>();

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
        foreach (var slot in heartSlots) slot?.Object.SetActive(false);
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
        if (_assists.ColourShapes) ShowHeartSlots();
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

    // A grey heart stands where a heart was lost and under the ones still there, and goes with the
    // row when the row is put away (the results panel), so it never reads as a lost heart there.
    private void ShowHeartSlots()
    {
        int lost = horse?.h ?? 0;
        bool over = horse is { gameover: true };
        for (int i = 0; i < heartSlots.Length; i++)
        {
            if (heartSlots[i] is not { } slot) continue;
            bool heartShown = i < hearts.Length && hearts[i] is { IsShown: true };
            bool show = !over && (heartShown || i < lost);
            if (slot.Object.ActiveSelf != show) slot.Object.SetActive(show);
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
