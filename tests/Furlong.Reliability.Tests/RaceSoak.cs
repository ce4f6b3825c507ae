using System.Globalization;
using System.Numerics;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Rules;

namespace Furlong.Reliability.Tests;

/// <summary>
/// One long session of the game, headless: race after race across every race scene of the build (every course's) and
/// every race type, each played by a seeded random player who holds and lets go of run, jumps, tilts,
/// changes the camera, pauses and resumes, restarts and sometimes goes home in the middle. A race must
/// end by its rules (laps, a finish line or five hits) within its frame budget; a training run, which has
/// no end of its own, is left for the menu once it has run its time. Any exception escapes with the
/// race, its seed and the frame it happened on.
/// </summary>
internal sealed class RaceSoak
{
    /// <summary>A race the soak can start: the scene and what the store says before it loads.</summary>
    public sealed record RacePlan(string Scene, int RaceType, int Track, bool IsLevel)
    {
        public override string ToString() => IsLevel ? $"level {Scene} (type {RaceType})"
            : RaceType == RaceTypes.TimeTrial ? $"{Scene} track {Track}" : Scene;
    }

    /// <summary>How a race ended.</summary>
    public enum Outcome { Laps, FinishLine, KnockedOut, WentHome, TrainingLeft, NoHorseLeft }

    public sealed record Figures(int Races, TimeSpan Elapsed, long MemoryAtRace20, long MemoryAtEnd,
        Dictionary<string, Dictionary<Outcome, int>> RacesPerPlan, int Restarts, int Replays, int Pauses,
        int CameraChanges, int TrainingReloads, int ThroughTheMenu, int OddStores, long Frames);

    private const int JumpFinger = 2, RunFinger = 1, CameraFinger = 3;

    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;
    private readonly MemoryStore _store = new();
    private readonly int _seed;
    private Random _rng = new(0);
    private int _race;
    private int _raceSeed;
    private long _frames;
    private int _throughMenu, _oddStores;
    private int _restarts, _replays, _pauses, _cameraChanges, _trainingReloads;

    public RaceSoak(int seed)
    {
        _seed = seed;
        var game = new GameFixture(new GameFixtureOptions { Store = _store, Seed = seed, GameScenes = true }).Start(SceneNames.Menu);
        (_engine, _host) = (game.Engine, game.Host);
        Plans = PlansOf(_engine);
    }

    public IReadOnlyList<RacePlan> Plans { get; }

    /// <summary>Every race the build offers: each race scene with its type, the time trial on each course, each numbered level.</summary>
    public static List<RacePlan> PlansOf(GameEngine engine)
    {
        var plans = new List<RacePlan>();
        for (int i = 0; i < engine.Scenes.Count; i++)
        {
            string name = engine.Scenes.NameAt(i);
            switch (name)
            {
                case SceneNames.Normal: plans.Add(new(name, RaceTypes.Ordinary, 0, false)); break;
                case SceneNames.Hurdles: plans.Add(new(name, RaceTypes.Hurdles, 0, false)); break;
                case SceneNames.Training: plans.Add(new(name, RaceTypes.Training, 0, false)); break;
                case SceneNames.TimeTrial:
                    for (int track = 0; track < 5; track++) plans.Add(new(name, RaceTypes.TimeTrial, track, false));
                    break;
                default:
                    if (CourseRaces.RaceOf(name) is { } race) plans.Add(new(name, race.RaceType, 0, false));
                    else if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                        && level >= 1 && level <= LevelScenes.Plans.Length)
                    {
                        var p = LevelScenes.Plans[level - 1];
                        plans.Add(new(name, p.RaceType, p.Track, true));
                    }
                    break;
            }
        }
        return plans;
    }

    public Figures Run(int races, Action<string>? progress = null)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var perPlan = new Dictionary<string, Dictionary<Outcome, int>>();
        long at20 = 0, end = 0;
        var raceSeeds = new Random(_seed);
        for (_race = 1; _race <= races; _race++)
        {
            var plan = Plans[(_race - 1) % Plans.Count];
            // Seeds drawn from one generator: neighbouring seeds would give neighbouring first draws.
            _raceSeed = raceSeeds.Next();
            _rng = new Random(_raceSeed);
            Outcome outcome;
            try
            {
                outcome = RunRace(plan);
            }
            catch (Exception e) when (e is not SoakFailure)
            {
                throw new SoakFailure($"{plan}: {e.GetType().Name} \"{e.Message}\" at {Where}", e);
            }
            if (!perPlan.TryGetValue(plan.ToString(), out var outcomes)) perPlan[plan.ToString()] = outcomes = new();
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            // The log is a bounded record of the session; it is emptied so that it does not count as a leak.
            _engine.Log.Clear();
            bool weigh = _race == Math.Min(20, races) || _race % 20 == 0 || _race == races;
            if (!weigh) continue;
            // Weighed on the menu each time, so that the same scene is alive at every weighing.
            _engine.Scenes.Load(SceneNames.Menu);
            Step(2);
            long memory = SettledMemory();
            if (_race == Math.Min(20, races)) at20 = memory;
            end = memory;
            progress?.Invoke($"race {_race}: {plan} ended by {outcome}; {memory / 1024} KiB on the menu");
        }
        return new Figures(races, started.Elapsed, at20, end, perPlan, _restarts, _replays, _pauses,
            _cameraChanges, _trainingReloads, _throughMenu, _oddStores, _frames);
    }

    public static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private string Where => $"race {_race} (soak seed {_seed}, race seed {_raceSeed}), frame {_engine.Time.FrameCount}";

    /// <summary>A race that broke a rule, stuck, or threw; the message names the race, its seed and the frame.</summary>
    public sealed class SoakFailure(string message, Exception? inner = null) : Exception(message, inner);

    private SoakFailure Stuck(RacePlan plan, string what) => new($"{plan}: {what} at {Where}; last log lines: " + string.Join(" | ", _engine.Log.Lines.TakeLast(8)));

    // ---- one race ----------------------------------------------------------------------------------

    private Outcome RunRace(RacePlan plan)
    {
        if (!plan.IsLevel)
        {
            StoreKeys.Type.Write(_store, plan.RaceType);
            StoreKeys.Track.Write(_store, plan.Track);
            StoreKeys.Laps.Write(_store, _rng.Next(1, 3));
            StoreKeys.TopSpeed.Write(_store, new[] { StoreKeys.EasySpeed, StoreKeys.MediumSpeed, StoreKeys.HardSpeed }[_rng.Next(3)]);
        }
        StoreKeys.Horse.Write(_store, _rng.Next(6));
        // Now and then the store holds what no screen writes: an old or hand-edited settings file.
        if (!plan.IsLevel && _rng.Next(10) == 0)
        {
            _oddStores++;
            switch (_rng.Next(4))
            {
                case 0: StoreKeys.Laps.Write(_store, new[] { 0, -3, 4, 99 }[_rng.Next(4)]); break;
                case 1: StoreKeys.TopSpeed.Write(_store, new[] { 0f, -1f, float.NaN, 50f }[_rng.Next(4)]); break;
                case 2: StoreKeys.Horse.Write(_store, new[] { -1, 6, 99 }[_rng.Next(3)]); break;
                default: StoreKeys.Track.Write(_store, new[] { -1, 5, 9 }[_rng.Next(3)]); break;
            }
        }
        StoreKeys.Sound.Write(_store, _rng.Next(4) == 0 ? 1 : 0);
        if (plan.RaceType == RaceTypes.Training) StoreKeys.Start.Write(_store, 1); // as the menu leaves it
        _host.FrameSeconds = new[] { 1f / 60f, 1f / 30f, 1f / 20f }[_rng.Next(3)];
        Resize();
        _host.ReleaseAll();
        _host.Tilt(0);
        if (!plan.IsLevel && plan.RaceType is RaceTypes.Ordinary or RaceTypes.Hurdles && _rng.Next(4) == 0) ThroughTheMenu(plan);
        else
        {
            _engine.Scenes.Load(plan.Scene);
            Frame();
        }
        if (_engine.Scenes.ActiveName != plan.Scene) throw Stuck(plan, $"the scene did not load (\"{_engine.Scenes.ActiveName}\" is active)");

        // A stored horse outside the six switches on no horse in the race scene, so there is no race to
        // run; the player can still leave it for the menu.
        if (StoreKeys.Horse.Read(_store) is < 0 or > 5 && _engine.FindAll<move>().Count == 0) return LeaveARaceWithoutAHorse(plan);

        int restartsLeft = 2;
        // A player who goes home part-way decides so at the start; the moment comes at random.
        float homeAt = _rng.Next(8) == 0 ? 4f + (float)_rng.NextDouble() * 20f : float.PositiveInfinity;
        if (plan.RaceType == RaceTypes.Training) homeAt = MathF.Min(homeAt, 15f + (float)_rng.NextDouble() * 30f);

        while (true)
        {
            var race = new OneRace(this, plan);
            var end = race.Play(homeAt, allowRestart: restartsLeft > 0);
            if (end is null)
            {
                restartsLeft--;
                _restarts++;
                continue;
            }
            if (end is not (Outcome.WentHome or Outcome.TrainingLeft)) AfterTheEnd(plan, race, end.Value);
            return end.Value;
        }
    }

    private Outcome LeaveARaceWithoutAHorse(RacePlan plan)
    {
        Step(_rng.Next(2, 120));
        // No horse hides the results panel either, so it stands over the empty race with its home button.
        if (_engine.ScreenElements.Any(e => e.Object.Name == RaceSceneBuilder.ResultHomeName && e.IsShown))
        {
            _host.ClickOn(RaceSceneBuilder.ResultHomeName);
            _frames += 2;
        }
        else foreach (var style in new[] { PauseButtons.PauseStyle, PauseButtons.HomeStyle })
        {
            if (_engine.Gui.Find(style) is null) Frame();
            if (_engine.Gui.Find(style) is null) throw Stuck(plan, $"with no horse to ride, the \"{style}\" button is not drawn");
            _host.ClickGui(style);
            _frames += 2;
        }
        Frame();
        if (_engine.Scenes.ActiveName != SceneNames.HomeFrom(plan.Scene)) throw Stuck(plan, $"with no horse to ride, home did not lead to \"{SceneNames.HomeFrom(plan.Scene)}\"");
        if (_engine.Time.TimeScale != 1) throw Stuck(plan, "the menu was left frozen");
        return Outcome.NoHorseLeft;
    }

    /// <summary>Enters a flat or hurdles race as a player does: the menu's mode and difficulty, then the shop.</summary>
    private void ThroughTheMenu(RacePlan plan)
    {
        _throughMenu++;
        _engine.Scenes.Load(SceneNames.Menu);
        Frame();
        StepSeconds(2.2f); // the panels slide in
        ClickWhenShown(plan, plan.RaceType == RaceTypes.Hurdles ? "ModeHurdles" : "ModeOrdinary");
        StepSeconds(2.2f);
        ClickWhenShown(plan, "DifficultyEasy");
        if (!StepUntil(() => _engine.Scenes.ActiveName == SceneNames.HorseSelection, 6f)) throw Stuck(plan, "the menu did not lead to the shop");
        for (int i = _rng.Next(4); i > 0; i--) ClickWhenShown(plan, _rng.Next(2) == 0 ? "ShopNext" : "ShopPrevious");
        ClickWhenShown(plan, "ShopSelect");
        if (!StepUntil(() => _engine.Scenes.ActiveName == plan.Scene, 6f)) throw Stuck(plan, "the shop did not lead to the race");
    }

    private void ClickWhenShown(RacePlan plan, string name)
    {
        bool Shown() => _engine.ScreenElements.Any(e => e.Object.Name == name && e.IsShown) || _engine.UiElements.Any(e => e.Object.Name == name && e.IsShown);
        if (!StepUntil(Shown, 6f)) throw Stuck(plan, $"\"{name}\" never showed on \"{_engine.Scenes.ActiveName}\" ({_engine.Screen.Width}x{_engine.Screen.Height} screen)");
        _host.ClickOn(name);
        _frames += 2;
    }

    private void StepSeconds(float seconds)
    {
        for (float t = 0; t < seconds; t += _host.FrameSeconds) Frame();
    }

    private bool StepUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0; t < seconds; t += _host.FrameSeconds)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>The results panel: it fills and freezes the race (the time trial shows its own result), then home or replay.</summary>
    private void AfterTheEnd(RacePlan plan, OneRace race, Outcome end)
    {
        if (!race.Horse.Object.ActiveInHierarchy || !race.Horse.gameover) throw Stuck(plan, "the race ended but the horse is not game over");
        if (StoreKeys.Start.Read(_store) != 0) throw Stuck(plan, "the race ended but the race-running flag is still set");
        if (plan.RaceType == RaceTypes.Training)
        {
            AfterTheTrainingRun(plan, race);
            return;
        }
        Step(3);
        var result = _engine.FindObject(RaceHud.ResultName);
        if (result is null) throw Stuck(plan, $"the results panel did not show ({_engine.Screen.Width}x{_engine.Screen.Height} screen)");
        if (plan.RaceType != RaceTypes.TimeTrial)
        {
            if (_engine.Time.TimeScale != 0) throw Stuck(plan, "the results panel did not freeze the race");
            var panel = _engine.FindAll<result>().FirstOrDefault() ?? throw Stuck(plan, "no results controller");
            if (panel.flag) throw Stuck(plan, "the results table was not filled");
            if (end == Outcome.KnockedOut && Array.IndexOf(panel.nametemp, "Player") is int row and >= 0 && panel.pointsf[row] != 0)
                throw Stuck(plan, "a knocked-out player kept points");
            // Finishers by time, then the others (a horse knocked out among them) by ground covered.
            var rows = panel.Rows.Select(r => r.Entry).ToArray();
            if (rows.Length != 8) throw Stuck(plan, $"the results hold {rows.Length} rows");
            for (int k = 1; k < rows.Length; k++)
            {
                var (a, b) = (rows[k - 1], rows[k]);
                bool ordered = a.Finish is { } fa ? b.Finish is not { } fb || fa <= fb : b.Finish is null && a.Distance >= b.Distance;
                if (!ordered) throw Stuck(plan, $"the results are out of order: {string.Join(", ", rows)}");
            }
            if (race.Standings is { } standings && standings.ranking is < 1 or > 8) throw Stuck(plan, $"the player's position reads {standings.ranking}");
        }
        else
        {
            var trial = _engine.FindAll<timetrial>().FirstOrDefault() ?? throw Stuck(plan, "no trial controller");
            if (trial.flag) throw Stuck(plan, "the trial did not evaluate its end");
            // The stars come a second apart; after two and a bit seconds all that were earned show.
            float until = _engine.Time.Time + 2.2f;
            for (int f = 0; _engine.Time.Time < until; f++)
            {
                if (f > 2000) throw Stuck(plan, $"the trial's game time stands still after its end (time scale {_engine.Time.TimeScale})");
                Frame();
            }
            int track = StoreKeys.Track.Read(_store);
            bool bronze = trial.trialtime < MedalLimits.Bronze && race.Horse.h <= MedalLimits.MostHitsForBronze;
            bool silver = bronze && trial.trialtime < MedalLimits.Silver(track);
            bool gold = silver && trial.trialtime < MedalLimits.Gold(track);
            bool[] earned = [bronze, silver, gold];
            for (int i = 0; i < trial.stars.Count && i < 3; i++)
                if (trial.stars[i].IsShown != earned[i])
                    throw Stuck(plan, $"star {i} {(earned[i] ? "not shown" : "shown")} for {trial.trialtime:0.00} s with {race.Horse.h} hits on track {track}");
        }
        Step(_rng.Next(1, 30));
        if (_rng.Next(4) == 0)
        {
            _replays++;
            _host.ClickOn(RaceSceneBuilder.ResultReplayName);
            _frames += 2;
            Step(2);
            if (_engine.Scenes.ActiveName != plan.Scene || _engine.FindAll<move>().FirstOrDefault() is not { gameover: false })
                throw Stuck(plan, "replay did not start the race again");
            Step(_rng.Next(1, 120));
        }
        else
        {
            _host.ClickOn(RaceSceneBuilder.ResultHomeName);
            _frames += 2;
            Step(1);
            // Home leads back where the race was chosen: the level screen for a numbered level.
            if (_engine.Scenes.ActiveName != SceneNames.HomeFrom(plan.Scene)) throw Stuck(plan, $"home did not lead to \"{SceneNames.HomeFrom(plan.Scene)}\"");
            if (_engine.Time.TimeScale != 1) throw Stuck(plan, "the menu was left frozen");
        }
    }

    /// <summary>The training's timed run ended at its finish: the clock stands, the horse stands short of the fence, and run pressed again rides it afresh.</summary>
    private void AfterTheTrainingRun(RacePlan plan, OneRace race)
    {
        var run = _engine.FindAll<TrainingRun>().FirstOrDefault() ?? throw Stuck(plan, "no training run");
        if (!run.Finished) throw Stuck(plan, "the training ended at a finish line but the run did not finish");
        float time = run.Elapsed;
        Step(90);
        if (run.Elapsed != time) throw Stuck(plan, "the training clock ran on after the finish");
        if (race.Horse.Transform.Position.Z > TrainingField.Standard.HalfSize - 10f) throw Stuck(plan, $"the horse ran on to the fence ({race.Horse.Transform.Position})");
        _host.ReleaseAll();
        Step(2);
        _host.HoldOn(RaceHud.RunButtonName, finger: 1);
        Step(3);
        _host.ReleaseAll();
        if (_engine.FindAll<move>().FirstOrDefault() is not { gameover: false } || _engine.FindAll<TrainingRun>().FirstOrDefault() is not { Started: false })
            throw Stuck(plan, "run pressed after the finish did not start the training run again");
        Step(_rng.Next(1, 60));
    }

    private static readonly (int Width, int Height)[] ScreenSizes =
        { (1280, 720), (1920, 1080), (2560, 1440), (800, 600), (1024, 768), (640, 360), (320, 240), (720, 1280), (3840, 1080) };

    /// <summary>A window of another size, as a player resizing it or a phone turning would give.</summary>
    private void Resize()
    {
        var (w, h) = ScreenSizes[_rng.Next(ScreenSizes.Length)];
        _engine.Screen.SetSize(w, h);
    }

    private void Frame()
    {
        _host.StepOnce(_host.FrameSeconds);
        _frames++;
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>One scene's worth of racing, from the load (or a restart) to an end.</summary>
    private sealed class OneRace
    {
        private readonly RaceSoak _soak;
        private readonly RacePlan _plan;
        private readonly ITrackPath? _path;
        private readonly Vector3[] _obstacles;
        private readonly float _lapLength;
        private float _speed;
        private int _nextJump;
        private readonly rank? _standings;

        public OneRace(RaceSoak soak, RacePlan plan)
        {
            _soak = soak;
            _plan = plan;
            var e = soak._engine;
            Horse = e.FindAll<move>().FirstOrDefault() ?? throw soak.Stuck(plan, "the race scene has no player's horse");
            _path = PathOf(plan, e.Store);
            _obstacles = e.Objects.Where(o => !o.IsDestroyed && o.Tag == HorseTags.Obstacle).Select(o => o.Transform.Position).ToArray();
            _standings = e.FindAll<rank>().FirstOrDefault();
            _lapLength = _path?.LapLength ?? 0;
        }

        public move Horse { get; private set; }
        public rank? Standings => _standings;

        private GameEngine Engine => _soak._engine;
        private HeadlessHost Host => _soak._host;
        private Random Rng => _soak._rng;

        /// <summary>Plays until the race ends (its outcome), the player restarts (null) or goes home.</summary>
        public Outcome? Play(float homeAt, bool allowRestart = true)
        {
            var rng = Rng;
            bool training = _plan.RaceType == RaceTypes.Training;
            // The trial ends at its finish line, one lap round; other races at their laps.
            int laps = _plan.RaceType == RaceTypes.TimeTrial ? 1 : Math.Max(1, Horse.x);
            // The slowest honest pace: the lap at a third of the top speed, plus the countdown and the run-out.
            float perLap = _lapLength / MathF.Max(0.2f, Horse.maxspeed / Engine.Time.FixedStep) * 3f;
            // A training run has no end of its own: it lasts until the player leaves it.
            float budgetSeconds = training ? homeAt + 10f : 10f + laps * MathF.Max(perLap, 20f);
            long budget = (long)(budgetSeconds / Host.FrameSeconds) + 600;
            long frames = 0;
            float raceClock = 0;
            // The player's habits for this race.
            float letGo = (float)rng.NextDouble() * 0.01f;      // chance per frame to let go of run for a while
            float jumpSkill = (float)rng.NextDouble();           // how often a hurdle ahead gets a jump
            float wobble = (float)rng.NextDouble() * 0.6f;       // noise on the steering
            float pauseChance = rng.Next(3) == 0 ? 0.002f : 0.0004f;
            float restartChance = allowRestart ? 0.0003f : 0f;
            int runOffFor = 0, jumpHeldFor = 0, cameraHeldFor = 0, randomTiltFor = 0;
            float randomTilt = 0;

            while (true)
            {
                var current = Engine.FindAll<move>().FirstOrDefault();
                if (current is null) throw _soak.Stuck(_plan, "the player's horse is gone");
                if (!ReferenceEquals(current, Horse))
                {
                    // Only a training run reloads itself (its horse ran out of health).
                    if (!training) throw _soak.Stuck(_plan, "the race scene reloaded by itself");
                    _soak._trainingReloads++;
                    Horse = current;
                }
                if (Horse.gameover)
                {
                    if (training && Horse.f.All(l => l is null || !l.finish)) throw _soak.Stuck(_plan, "a training run ended without a finish line");
                    return HowItEnded();
                }
                if (raceClock >= homeAt && GoHome(training) is { } left) return left;
                if (++frames > budget)
                    throw _soak.Stuck(_plan, $"the race did not end within {budget} frames ({budgetSeconds:0} s of racing, {laps} laps, lap {_standings?.lapcount[0]}, health lost {Horse.h})");

                // Run: held most of the time, let go now and then.
                if (runOffFor > 0) { runOffFor--; Host.TouchUp(RunFinger); }
                else if (rng.NextDouble() < letGo) { runOffFor = rng.Next(5, 90); Host.TouchUp(RunFinger); }
                else Host.HoldOn(RaceHud.RunButtonName, RunFinger);

                // Jump: a tap, at random or when a hurdle comes close.
                if (jumpHeldFor > 0 && --jumpHeldFor == 0) Host.TouchUp(JumpFinger);
                else if (jumpHeldFor == 0 && (rng.NextDouble() < 0.002 || (HurdleAhead() && rng.NextDouble() < jumpSkill)))
                {
                    Host.HoldOn(RaceHud.JumpButtonName, JumpFinger);
                    jumpHeldFor = rng.Next(1, 4);
                }

                // Steering: toward the track ahead, with noise, and now and then a wild tilt.
                if (randomTiltFor > 0) { randomTiltFor--; Host.Tilt(randomTilt); }
                else if (rng.NextDouble() < 0.002) { randomTiltFor = rng.Next(5, 40); randomTilt = (float)(rng.NextDouble() * 2 - 1); }
                else Host.Tilt(Steer() + (float)(rng.NextDouble() * 2 - 1) * wobble);

                // Camera: the button or the C key.
                if (cameraHeldFor > 0 && --cameraHeldFor == 0) { Host.TouchUp(CameraFinger); Host.KeyUp(KeyCode.C); }
                else if (cameraHeldFor == 0 && rng.NextDouble() < 0.002)
                {
                    _soak._cameraChanges++;
                    if (rng.Next(2) == 0) Host.HoldOn(RaceHud.CameraButtonName, CameraFinger); else Host.KeyDown(KeyCode.C);
                    cameraHeldFor = rng.Next(1, 6);
                }

                // Now and then the window changes size under the race.
                if (rng.NextDouble() < 0.0005)
                {
                    _soak.Resize();
                    _soak.Frame(); // the buttons take their new places in this frame's GUI pass
                }

                // In training the mouse button also runs.
                if (training && rng.NextDouble() < 0.003) { if (rng.Next(2) == 0) Host.PointerDown(new Vector2(640, 360)); else Host.PointerUp(); }

                if (rng.NextDouble() < pauseChance || rng.NextDouble() < restartChance)
                {
                    bool restart = rng.NextDouble() < restartChance / (pauseChance + restartChance);
                    if (!Pause(restart && allowRestart)) return null;
                    continue;
                }

                float before = Engine.Time.Time;
                var from = Horse.Transform.Position;
                _soak.Frame();
                float took = Engine.Time.Time - before;
                if (StoreKeys.Sound.Read(Engine.Store) == 1)
                    foreach (var src in Engine.SoundSources)
                        if (src.IsPlaying && src.Object.ActiveInHierarchy) throw _soak.Stuck(_plan, $"the sound \"{src.Clip}\" on {src.Object.Name} plays with sounds switched off");
                raceClock += took;
                if (took > 0 && !Horse.Object.IsDestroyed) _speed = Vector3.Distance(from, Horse.Transform.Position) / took;
            }
        }

        /// <summary>Pauses, waits, and either resumes (true) or restarts (false).</summary>
        private bool Pause(bool restart)
        {
            var rng = Rng;
            _soak._pauses++;
            Press(PauseButtons.PauseStyle);
            _soak._frames += 2;
            if (!Horse.gameover && Engine.FindAll<pause>().FirstOrDefault() is { paused: false })
                throw _soak.Stuck(_plan, "a press on the pause button did not pause");
            // The press takes effect at the next frame update; that frame's physics still run.
            float before = Engine.Time.Time;
            int wait = rng.Next(1, 90);
            for (int i = 0; i < wait; i++) _soak.Frame();
            // The race may have ended as the button went down: its results panel takes the pause button away.
            if (Horse.gameover) return true;
            if (Engine.Time.Time - before > Host.FrameSeconds + Engine.Time.FixedStep)
                throw _soak.Stuck(_plan, $"game time ran on during the pause ({Engine.Time.Time - before:0.00} s)");
            if (restart)
            {
                Host.ReleaseAll();
                Press(PauseButtons.RestartStyle);
                _soak._frames += 2;
                if (Engine.Time.TimeScale != 1) throw _soak.Stuck(_plan, "restart left the race frozen");
                return false;
            }
            Press(rng.Next(2) == 0 ? PauseButtons.ResumeStyle : PauseButtons.PauseStyle);
            _soak._frames += 2;
            _soak.Frame();
            if (Engine.Time.TimeScale != 1) throw _soak.Stuck(_plan, "resume left the race frozen");
            return true;
        }

        /// <summary>Leaves for the menu by the pause column; null when the race ended as the pause went down.</summary>
        private Outcome? GoHome(bool training)
        {
            Host.ReleaseAll();
            Press(PauseButtons.PauseStyle);
            if (Horse.gameover) return null;
            Press(PauseButtons.HomeStyle);
            _soak._frames += 4;
            _soak.Frame();
            if (Engine.Scenes.ActiveName != SceneNames.HomeFrom(_plan.Scene)) throw _soak.Stuck(_plan, $"home from the pause menu did not lead to \"{SceneNames.HomeFrom(_plan.Scene)}\"");
            if (Engine.Time.TimeScale != 1) throw _soak.Stuck(_plan, "the menu was left frozen");
            _soak.Step(Rng.Next(1, 20));
            return training ? Outcome.TrainingLeft : Outcome.WentHome;
        }

        private Outcome HowItEnded()
        {
            if (Horse.h >= 5) return Outcome.KnockedOut;
            if (Horse.f.Any(l => l is not null && l.finish)) return Outcome.FinishLine;
            if (_standings is not null && _standings.lapcount[0] >= Horse.x) return Outcome.Laps;
            throw _soak.Stuck(_plan, "the race ended with laps, finish lines and health all short of an end");
        }

        /// <summary>The course the race scene runs on, where the soak knows it: the race course of its scene (the oval for a level), or the trial's chosen course.</summary>
        private static ITrackPath? PathOf(RacePlan plan, IStore store) => plan.RaceType switch
        {
            RaceTypes.TimeTrial => TimeTrialCourses.GetOrFirst(StoreKeys.Track.Read(store)),
            RaceTypes.Ordinary or RaceTypes.Hurdles => CourseRaces.RaceOf(plan.Scene)?.Course ?? (ITrackPath)TrackLayout.Standard,
            _ => null,
        };

        /// <summary>
        /// The tilt that turns the horse toward a point a little ahead on the course; on open ground
        /// (the training field) toward the practice jumps in turn, or back toward the middle.
        /// </summary>
        private float Steer()
        {
            var t = Horse.Transform;
            var p = t.Position;
            Vector3 aim;
            if (_path is not null) aim = _path.PointAt(_path.DistanceOf(p).Distance + 6f) - p;
            else if (_obstacles.Length > 0)
            {
                // On the open field the rider makes for the practice jumps one after another.
                var jump = _obstacles[_nextJump % _obstacles.Length];
                aim = jump - p;
                aim.Y = 0;
                if (aim.Length() < 4f || Vector3.Dot(aim, t.Forward) < -2f) _nextJump++;
            }
            else if (new Vector2(p.X, p.Z).Length() > 70f) aim = -p;
            else return 0.3f;
            float error = MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward);
            error = (error + 540f) % 360f - 180f;
            return Math.Clamp(error / 15f, -1f, 1f);
        }

        /// <summary>Clicks a button of the pause column; one that is not drawn is a fault of the race, named with its frame.</summary>
        private void Press(string style)
        {
            // The mouse may be held down for the run (training): a click needs it to come up first.
            if (Engine.Input.PointerHeld)
            {
                Host.PointerUp();
                _soak.Frame();
            }
            // Right after a load (a restart) the new scene has not drawn its GUI yet.
            if (Engine.Gui.Find(style) is null) _soak.Frame();
            if (Engine.Gui.Find(style) is null)
            {
                var p = Engine.FindAll<pause>().FirstOrDefault();
                throw _soak.Stuck(_plan, $"the \"{style}\" button is not drawn (paused {p?.paused}, horse game over {Horse.gameover}, time scale {Engine.Time.TimeScale})");
            }
            Host.ClickGui(style);
        }

        /// <summary>True when, at the horse's pace, a hurdle is half a jump away: the moment a good rider takes off.</summary>
        private bool HurdleAhead()
        {
            if (_obstacles.Length == 0 || _speed <= 1f) return false;
            var t = Horse.Transform;
            var p = t.Position;
            var forward = t.Forward;
            foreach (var o in _obstacles)
            {
                var to = o - p;
                float ahead = Vector3.Dot(to, forward);
                float aside = MathF.Abs(Vector3.Cross(to, forward).Y);
                float seconds = ahead / _speed;
                if (aside < 15f && seconds > 0.4f && seconds < 0.6f) return true;
            }
            return false;
        }
    }
}
