#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The pause button in the top-left corner of a race and the column of resume, restart and home
/// buttons under it. A press only records the change; the next frame applies it to time and sound,
/// so the GUI pass never changes the clock in the middle of a frame.
/// </summary>
public sealed class pause : Behaviour
{
    /// <summary>Sources from this index on are the ones a race starts as soon as it is built.</summary>
    public const int FirstSoundStartedAtCreation = 13;

    public bool paused;
    public bool flag;
    public GuiStyle paus = new() { Name = PauseButtons.PauseStyle };
    public GuiStyle resume = new() { Name = PauseButtons.ResumeStyle };
    public GuiStyle restart = new() { Name = PauseButtons.RestartStyle };
    public GuiStyle home = new() { Name = PauseButtons.HomeStyle };
    public List<SoundSource> a = new();
    public GuiStyle settings = new() { Name = PauseButtons.SettingsStyle, FontSize = 20, Bold = true, BackgroundColour = new Colour(0.16f, 0.38f, 0.69f, 1f), Alignment = TextAnchor.MiddleCentre };
    private Frontend.SettingsPanel? _settingsPanel;

    /// <summary>True while the settings opened from the pause cover the menu.</summary>
    public bool SettingsOpen => _settingsPanel is not null;

    // Which of the sources in a were sounding when the game paused: only those go on at the resume.
    private bool[] _wasPlaying = Array.Empty<bool>();

    protected override void OnCreated()
    {
        if (StoreKeys.Sound.Read(Store) == 0)
            for (int i = FirstSoundStartedAtCreation; i < a.Count; i++) a[i]?.Play();
        Ads.LoadInterstitial();
    }

    protected override void OnGui()
    {
        float w = Screen.Width;
        if (_settingsPanel is not null) return; // the settings cover the column until they close
        if (Gui.Button(PauseButtons.Square(w, 0.02f, 0.02f), "", paus))
        {
            paused = !paused;
            flag = true;
            Ads.LoadInterstitial();
        }
        if (!paused) return;

        if (Gui.Button(PauseButtons.Square(w, 0.02f, 0.12f), "", resume))
        {
            flag = true;
            paused = !paused;
        }
        if (Gui.Button(PauseButtons.Square(w, 0.02f, 0.22f), "", restart))
        {
            Time.TimeScale = 1;
            Scenes.Reload();
        }
        if (Gui.Button(PauseButtons.Square(w, 0.02f, 0.32f), "", home))
        {
            Ads.ShowInterstitial();
            Time.TimeScale = 1;
            Scenes.Load(SceneNames.HomeFrom(Scenes.ActiveName));
        }
        if (Gui.Button(PauseButtons.Square(w, 0.02f, 0.42f), Channel.LocalizationManager.For(Engine).GetText("settings.short"), settings))
            _settingsPanel = Frontend.SettingsPanel.OpenOver(Engine, () => _settingsPanel = null);
    }

    /// <summary>
    /// Put away while paused: the results panel hides the race's controls when the race ends under a
    /// pause, and then nothing can resume. The clock is given back, and the results decide from there
    /// whether the game stands still (a time trial's stars still come in game time).
    /// </summary>
    protected override void OnDisabled()
    {
        if (!paused) return;
        paused = false;
        flag = false;
        Time.TimeScale = 1;
    }

    protected override void OnFrame()
    {
        if (!flag) return;
        if (paused)
        {
            Time.TimeScale = 0;
            flag = false;
            if (_wasPlaying.Length != a.Count) _wasPlaying = new bool[a.Count];
            for (int i = 0; i < a.Count; i++)
            {
                _wasPlaying[i] = a[i] is { IsPlaying: true };
                a[i]?.Pause();
            }
            return;
        }
        bool soundOff = StoreKeys.Sound.Read(Store) == 1;
        // Only what was sounding when the game paused goes on, from where it stopped: a loop that was
        // silent (a standing horse's gallop, an unused horse's) stays silent.
        for (int i = 0; i < a.Count; i++)
        {
            var s = a[i];
            if (s is null) continue;
            if (soundOff || i >= _wasPlaying.Length || !_wasPlaying[i]) s.Pause();
            else s.UnPause();
        }
        Time.TimeScale = 1;
        flag = false;
    }
}

/// <summary>Where the in-race buttons sit and the names of their looks (the desktop host finds the pause button by its style name).</summary>
public static class PauseButtons
{
    public const string PauseStyle = ControlNames.Pause;
    public const string ResumeStyle = ControlNames.Resume;
    public const string RestartStyle = ControlNames.Restart;
    public const string HomeStyle = ControlNames.Home;
    public const string BackStyle = ControlNames.Back;
    public const string SettingsStyle = ControlNames.Settings;

    /// <summary>Side of every in-race button as a fraction of the screen width.</summary>
    public const float Side = 0.08f;

    /// <summary>A square button whose place and size are fractions of the screen width only, so it keeps its place whatever the height.</summary>
    public static Rect Square(float screenWidth, float x, float y) =>
        new(x * screenWidth, y * screenWidth, Side * screenWidth, Side * screenWidth);
}
