#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The time trial: a clock from the start signal, the final time when the player's horse is game
/// over, and up to three medal stars one second apart. Nothing of the trial is stored.
/// </summary>
public sealed class timetrial : Behaviour
{
    public float trialtime;
    public ScreenText? display;
    public ScreenText? final;
    public bool flag = true;
    public bool gameover;
    public List<move> m = new();
    public List<ScreenPicture> stars = new();
    public int k;
    public timer? t;
    public SoundSource? a;

    private readonly TrialClock _clock = new();

    protected override void OnFrame()
    {
        for (int i = 0; i < m.Count; i++)
        {
            var horse = m[i];
            if (horse is null || !horse.Object.ActiveInHierarchy || !horse.gameover) continue;
            k = i;
            gameover = true;
        }

        if (!gameover && StoreKeys.Start.Read(Store) == 1)
        {
            if (t is null) return;
            trialtime = Time.Time - t.starttime;
            if (trialtime >= 0 && display is not null) display.Text = _clock.TextFor(trialtime);
        }
        else if (flag && gameover)
        {
            if (final is not null) final.Text = TrialClock.FormatTenths(trialtime); // in tenths, as the record beneath it
            if (trialtime < MedalLimits.Bronze && m[k].h <= MedalLimits.MostHitsForBronze) Bronze();
            flag = false;
        }
    }

    private void Bronze()
    {
        PlayIfSoundOn();
        Show(0);
        if (MedalLimits.Silver(Track) is { } limit && trialtime < limit) Invoke(nameof(silver), 1f);
    }

    public void silver()
    {
        PlayIfSoundOn();
        Show(1);
        if (MedalLimits.Gold(Track) is { } limit && trialtime < limit) Invoke(nameof(gold), 1f);
    }

    /// <summary>The gold star always sounds, even with the game's sounds off: it is the trial's fanfare.</summary>
    public void gold()
    {
        a?.Play();
        Show(2);
    }

    private int Track => StoreKeys.Track.Read(Store);

    private void PlayIfSoundOn()
    {
        if (StoreKeys.Sound.Read(Store) == 0) a?.Play();
    }

    private void Show(int star)
    {
        if (star < stars.Count && stars[star] is { } picture) picture.Object.SetActive(true);
    }
}
