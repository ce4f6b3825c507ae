#pragma warning disable CS8981, IDE1006
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The player's horse. Holding run gallops ever faster up to the top speed, letting go coasts down
/// through trot to a stand within two seconds, the jump button jumps and tilting steers. Five hits
/// kill the horse. The horse also decides when the player's race is over (laps, a finish line or
/// death) and shows the result object. It moves only by fixed distances per physics step.
/// </summary>
public sealed class move : Behaviour
{
    private const int GallopSound = 1;

    public float starttime;
    public float stoptime;
    public bool stopflag;
    public bool collide;
    public rank? r;
    public bool gameover;
    public SceneObject[] health = Array.Empty<SceneObject>();
    public int h;
    public finishline[] f = Array.Empty<finishline>();
    public float maxspeed;
    public int x;
    public SceneObject? result;
    public ScreenPicture[] buttons = Array.Empty<ScreenPicture>();
    public bool fool;
    /// <summary>The season's stamina rules, in season races only: run held gallops, let go eases, push bursts.</summary>
    public SeasonPace? pace;
    public ScreenPicture? push;

    private ClipAnimation? _anim;
    private SoundSource[] _sounds = Array.Empty<SoundSource>();
    // Earliest game time at which a scheduled game-over step is due; the earliest one decides.
    private float _gameDue = float.PositiveInfinity;
    private bool _stood;
    private Vector3 _lastPosition;
    private bool _moving;
    private int _stillSteps = StillStepsToStand;
    // Run by toggle, or by itself from the start: the gallop is latched on without a held button.
    private bool _toggleRun, _autoRun, _autoStarted;
    private bool _runLatched;
    // The race's recording: the rider's presses and tilt are written to it each step, or read back.
    private RaceTape? _tape;
    private readonly byte[] _presses = new byte[RaceRecording.MaxActionsPerStep];

    /// <summary>The tilt the horse steered by in its latest physics step: the rider's, or the recording's in a replay.</summary>
    public float Tilt { get; private set; }

    /// <summary>Whether the run is latched on (toggle run pressed once, or auto-run): the RUN button shows it.</summary>
    public bool RunLatched => _runLatched;

    /// <summary>The horse's animation (on the horse or its rig below it).</summary>
    public ClipAnimation? Animation => _anim;

    /// <summary>The first of <paramref name="horses"/> that is in the scene (the one the player rides), or null.</summary>
    public static move? Active(List<move> horses)
    {
        foreach (var m in horses)
            if (m is not null && m.Object.ActiveInHierarchy) return m;
        return null;
    }

    protected override void OnCreated()
    {
        Time.TimeScale = 1;
        maxspeed = RaceSpeed.Read(Store);
        var assists = Assists.For(Engine).Current;
        _toggleRun = assists.ToggleRun;
        _autoRun = assists.AutoRun;
        _anim = OpponentSteering.FindAnimation(Object);
        _sounds = Object.GetComponents<SoundSource>().ToArray();
        _lastPosition = Transform.Position;
        if (_anim is not null)
        {
            _anim.DefaultWrapMode = WrapMode.Loop;
            _anim.Play(HorseClips.Idle03);
            if (_anim[HorseClips.Jump] is { } jump) { jump.WrapMode = WrapMode.Once; jump.Layer = 1; }
            if (_anim[HorseClips.Death] is { } death) death.WrapMode = WrapMode.HoldLastFrame;
        }
        if (StoreKeys.Type.Read(Store) != RaceTypes.Training) result?.SetActive(false);
        x = RaceLaps.Read(Store);
        if (RaceTape.Of(Engine) is { Current: not null } tape) _tape = tape;
        InvokeRepeating(nameof(getdown), 0f, 10f);
    }

    protected override void OnFrame()
    {
        if (gameover) result?.SetActive(true);
    }

    protected override void OnPhysicsStep()
    {
        float now = Time.Time;
        int type = StoreKeys.Type.Read(Store);
        if (gameover)
        {
            // The time trial keeps its clock running for the medals after the finish: the horse
            // stands behind the panel instead of running out for ever.
            StandStill();
            _moving = false;
            return;
        }
        if (StoreKeys.Start.Read(Store) != 1)
        {
            starttime = now;
            stopflag = true;
        }
        else if (h >= 5)
        {
            if (type == RaceTypes.Training) Scenes.Reload();
            else
            {
                Log.Write("health = 0");
                ScheduleGame(2f);
                if (_anim?[HorseClips.Death] is { } death) { death.WrapMode = WrapMode.HoldLastFrame; death.Speed = 0.5f; }
                _anim?.Play(HorseClips.Death);
            }
        }
        else
        {
            if (_autoRun && !_autoStarted)
            {
                _autoStarted = true;
                _runLatched = true;
                GallopStart(now);
            }
            _runHeld = false;
            float tilt;
            int presses;
            if (_tape is { Playing: true } tape) presses = tape.Play(_presses, out tilt);
            else
            {
                presses = ReadTouches();
                tilt = Input.Acceleration.X;
                _tape?.Record(_presses.AsSpan(0, presses), tilt);
            }
            Press(now, presses);
            if (type == RaceTypes.Training) ReadMouse(now);
            if (_runLatched)
            {
                if (pace is null) GallopStep(now);
                else _runHeld = true;
                stoptime = now;
            }
            if (pace is not null) PaceStep();
            Tilt = tilt;
            Transform.Rotate(new Vector3(0, 5f * tilt, 0));
        }

        foreach (var line in f)
            if (line is not null && line.finish) RunOut(now);
        if (type != RaceTypes.Training && r is not null && r.lapcount[0] >= x) RunOut(now);

        if (stopflag && pace is null) CoastDown(now);
        HushWhenStill();
    }

    /// <summary>Physics steps without a move after which the horse counts as standing (the gallop ramp has single still steps between its bands).</summary>
    private const int StillStepsToStand = 5;

    // The gallop loop is the sound of hooves going: it is held once the horse stands.
    private void HushWhenStill()
    {
        var position = Transform.Position;
        if ((position - _lastPosition).LengthSquared() > 1e-8f) _stillSteps = 0;
        else if (_stillSteps < StillStepsToStand) _stillSteps++;
        _moving = _stillSteps < StillStepsToStand;
        _lastPosition = position;
        if (!_moving && _sounds.Length > GallopSound && _sounds[GallopSound].IsPlaying) _sounds[GallopSound].Pause();
    }

    // The presses on the jump and run buttons this step, in the order of the touches.
    private int ReadTouches()
    {
        var jump = buttons.Length > 0 ? buttons[0] : null;
        var run = buttons.Length > 1 ? buttons[1] : null;
        int n = 0;
        for (int i = 0; i < Input.TouchCount && n < _presses.Length; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && jump is not null && jump.HitTest(touch.Position)) _presses[n++] = (byte)RiderAction.Jump;
            if (n < _presses.Length && touch.Phase == TouchPhase.Began && push is { IsShown: true } && push.HitTest(touch.Position)) _presses[n++] = (byte)RiderAction.Push;
            if (n >= _presses.Length || run is null || !run.HitTest(touch.Position)) continue;
            if (_toggleRun || _autoRun)
            {
                // A latched run ignores the button being held; with toggle each press flips it.
                if (_toggleRun && touch.Phase == TouchPhase.Began) _presses[n++] = (byte)RiderAction.RunToggled;
                continue;
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began: _presses[n++] = (byte)RiderAction.RunPressed; break;
                case TouchPhase.Stationary:
                case TouchPhase.Moved: _presses[n++] = (byte)RiderAction.RunHeld; break;
                case TouchPhase.Ended: _presses[n++] = (byte)RiderAction.RunLetGo; break;
            }
        }
        return n;
    }

    private void Press(float now, int presses)
    {
        for (int k = 0; k < presses; k++)
        {
            switch ((RiderAction)_presses[k])
            {
                case RiderAction.Jump: Jump(); break;
                case RiderAction.RunPressed: GallopStart(now); _runHeld = true; break;
                case RiderAction.RunHeld:
                    if (pace is null) GallopStep(now);
                    else _runHeld = true;
                    stoptime = now;
                    break;
                case RiderAction.RunLetGo: if (pace is null) Release(now); break;
                case RiderAction.Push: pace?.TryPush(); break;
                case RiderAction.RunToggled: ToggleRun(now); break;
            }
        }
    }

    /// <summary>Starts a jump, as a press of the jump button does (the jump assist presses it too).</summary>
    public void Jump()
    {
        Forward(0.01f);
        _anim?.CrossFade(HorseClips.Jump, 0.2f);
    }

    private void ToggleRun(float now)
    {
        _runLatched = !_runLatched;
        if (_runLatched) GallopStart(now);
        else Release(now);
    }

    // In training the mouse button is a second run button: a press starts the gallop, a release coasts.
    private void ReadMouse(float now)
    {
        if (_toggleRun || _autoRun)
        {
            // A press on the RUN button itself was already taken as its touch.
            var run = buttons.Length > 1 ? buttons[1] : null;
            if (_toggleRun && Input.PointerWentDown && !(run?.HitTest(Input.PointerPosition) ?? false)) ToggleRun(now);
            return;
        }
        if (Input.PointerWentDown)
        {
            GallopStart(now);
            GallopStep(now);
            stoptime = now;
        }
        else if (Input.PointerWentUp) Release(now);
    }

    /// <summary>
    /// A press of run this soon after its release (game time) picks the gallop up where it was. Only a
    /// pause comes between a release and a press so close: a window that loses the focus lets go of
    /// every key as it pauses, and the player holds run again to resume. Starting the ramp over there
    /// cost a trial half a second and more.
    /// </summary>
    public const float PickUpGallopWithin = 0.1f;

    // Season races: the pace decides the speed every step, held or not, and the clip follows it.
    private bool _runHeld;

    private void PaceStep()
    {
        float metres = pace!.Step(_runHeld, Time.DeltaTime);
        if (metres <= 0) return;
        Forward(metres);
        _anim?.CrossFade(HorseClips.Gallop, 0.3f);
        SetClipSpeed(HorseClips.Gallop, Math.Clamp(pace.Speed / 16f, 0.6f, 2.2f));
    }

    private void GallopStart(float now)
    {
        if (!(stopflag && stoptime > 0 && now - stoptime <= PickUpGallopWithin)) starttime = now;
        if (pace is null) Transform.TranslateWorld(new Vector3(0, 0, 0.03f));
        _anim?.CrossFade(HorseClips.Gallop, 0.2f);
        PlaySound(GallopSound);
    }

    /// <summary>One physics step of the run button held: the ramp to top speed, timed from the press.</summary>
    private void GallopStep(float now)
    {
        float e = now - starttime;
        if (e > 0 && e < 0.5f) Gallop(0.4f, 1.2f);
        else if (e >= 0.5f && e < 1f) Gallop(0.5f, 1.4f);
        else if (e > 1f && e < 1.5f) Gallop(0.6f, 1.6f);
        else if (e > 1.5f) Gallop(maxspeed, 2f);
    }

    private void Gallop(float distance, float clipSpeed)
    {
        Forward(distance);
        _anim?.CrossFade(HorseClips.Gallop, 0.3f);
        SetClipSpeed(HorseClips.Gallop, clipSpeed);
    }

    private void Release(float now)
    {
        PlaySound(GallopSound);
        if (pace is null) Forward(0.3f);
        _anim?.CrossFade(HorseClips.Gallop, 0.2f);
        SetClipSpeed(HorseClips.Gallop, 1f);
        stoptime = now;
        stopflag = true;
    }

    // Past a finish line or the last lap the horse runs out at a steady pace until the race stops.
    private void RunOut(float now)
    {
        Forward(0.3f);
        _anim?.CrossFade(HorseClips.Gallop, 0.2f);
        SetClipSpeed(HorseClips.Gallop, 1f);
        stopflag = true;
        starttime = now;
        ScheduleGame(0.5f);
    }

    /// <summary>The coast after the run button is let go: gallop, trot, slow trot, then a stand after 2 s.</summary>
    private void CoastDown(float now)
    {
        float d = now - stoptime;
        if (d > 0 && d < 1f)
        {
            Forward(0.12f);
            _anim?.CrossFade(HorseClips.Gallop, 0.3f);
            SetClipSpeed(HorseClips.Gallop, 1.2f);
        }
        else if (d >= 1f && d < 1.5f)
        {
            Forward(0.1f);
            _anim?.CrossFade(HorseClips.Trot, 0.3f);
            SetClipSpeed(HorseClips.Trot, 1.2f);
        }
        else if (d > 1.5f && d < 2f)
        {
            Forward(0.05f);
            _anim?.CrossFade(HorseClips.Trot, 0.3f);
            SetClipSpeed(HorseClips.Trot, 1f);
        }
        else if (d > 2f)
        {
            if (_sounds.Length > GallopSound) _sounds[GallopSound].Pause();
            _anim?.CrossFade(HorseClips.Idle03, 0.3f);
            SetClipSpeed(HorseClips.Idle03, 1f);
            stopflag = false;
        }
        if (h >= 5)
        {
            _anim?.Play(HorseClips.Death);
            stopflag = false;
        }
    }

    private void StandStill()
    {
        if (_stood) return;
        _stood = true;
        stopflag = false;
        if (_sounds.Length > GallopSound) _sounds[GallopSound].Pause();
        if (h >= 5) return; // a knocked-out horse stays down
        _anim?.CrossFade(HorseClips.Idle03, 0.3f);
        SetClipSpeed(HorseClips.Idle03, 1f);
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.OtherObject);

    /// <summary>
    /// The horse touched something: obstacles and health markers cost one health picture, at most
    /// one per second. Called for the horse's own colliders and, through a relay, for its body part.
    /// </summary>
    public void Hit(SceneObject other)
    {
        if (collide) return;
        if (other.Tag != HorseTags.Obstacle && other.Tag != HorseTags.Health) return;
        if (h >= health.Length) return;
        health[h]?.SetActive(false);
        h++;
        pace?.Stumble();
        Log.Write("collision" + DecimalText.Of(h));
        Hurt?.Invoke(other, h - 1);
        collide = true;
        Invoke(nameof(fun), 1f);
    }

    /// <summary>Raised on each hit that costs health, with what was hit and the index of the health picture lost.</summary>
    public event Action<SceneObject, int>? Hurt;

    /// <summary>Ends the one-second grace after a hit.</summary>
    public void fun() => collide = false;

    /// <summary>Plays the gallop sound, if the horse is moving; repeated every 10 s from the horse's creation.</summary>
    public void getdown()
    {
        if (_moving) PlaySound(GallopSound);
    }

    /// <summary>The player's race is over: shows the result and clears the race-running flag, once.</summary>
    public void game()
    {
        if (fool) return;
        gameover = true;
        StoreKeys.Start.WriteAndSave(Store, 0);
        fool = true;
    }

    // The end steps repeat every physics step; only the earliest scheduled game-over step matters,
    // so a later request than one already pending is not queued again.
    private void ScheduleGame(float delay)
    {
        if (fool) return;
        float due = Time.Time + delay;
        if (due >= _gameDue) return;
        _gameDue = due;
        Invoke(nameof(game), delay);
    }

    private void Forward(float distance) => Transform.Translate(new Vector3(0, 0, distance));

    private void SetClipSpeed(string clip, float speed)
    {
        if (_anim?[clip] is { } state) state.Speed = speed;
    }

    private void PlaySound(int index)
    {
        if (StoreKeys.Sound.Read(Store) != 0 || index >= _sounds.Length) return;
        _sounds[index].Play();
    }
}
