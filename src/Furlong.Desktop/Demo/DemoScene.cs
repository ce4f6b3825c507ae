/*
 * Builds a self-contained test scene and drives it with one behaviour. Build registers the gallop
 * sound, lays out the ground, track, posts, horse, camera and screen items, then hands the rider
 * the objects it works on. From there the rider polls the touches in its physics step to set speed
 * and height, places the camera and status text once a frame, and draws the pause button in the
 * GUI pass. Speed and lift are the state that the physics step hands on from one step to the next.
 */
using System.Numerics;
using Furlong.Engine;

namespace Furlong.Desktop.Demo;

/// <summary>
/// A small scene for checking the desktop host on its own: a green field with a striped rail, a
/// block "horse" that runs while the run button is held, jumps, steers by tilt, a follow camera, a
/// pause button in the GUI, Chinese and Latin text and a looping sound. It is not part of the
/// game's build list; the host adds it only when asked for (or when the game has no scenes).
/// </summary>
public static class DemoScene
{
    public const string Name = "desktop_check";

    public static void Build(Furlong.Engine.Engine engine)
    {
        // Registered under the name that the horse's sound source uses as its Clip below; the two
        // strings must stay equal.
        engine.Sound.Register(new SoundRecipe("check_gallop", 0.5f, true, new[]
        {
            SoundLayer.Noise(900, 300, 0.8f, SoundEnvelope.Percussive(0.06f)) with { Pulse = new PulsePattern(0.25f, 0.4f) },
        }));

        var ground = engine.CreateObject("ground");
        ground.AddComponent<MeshRenderer>().Mesh = Shapes.Box("ground", new Vector3(400, 0.2f, 400), new Colour(0.32f, 0.62f, 0.25f));
        // The box is 0.2 high and centred at -0.1, so its top lies at height 0, where the horse
        // stands when its lift is 0.
        ground.Transform.Position = new Vector3(0, -0.1f, 0);

        var track = engine.CreateObject("track");
        track.AddComponent<MeshRenderer>().Mesh = Shapes.Box("track", new Vector3(8, 0.02f, 400), new Colour(0.72f, 0.58f, 0.4f));
        // The top of the track ends up at 0.02, just above the ground's, so the two surfaces do
        // not coincide and flicker.
        track.Transform.Position = new Vector3(0, 0.01f, 0);

        // Posts to the right (+X) are red, to the left white: a mirrored world shows at once.
        var postRight = Shapes.Box("post_right", new Vector3(0.2f, 1.2f, 0.2f), new Colour(0.85f, 0.15f, 0.12f));
        var postLeft = Shapes.Box("post_left", new Vector3(0.2f, 1.2f, 0.2f), Colour.White);
        // Gives 80 posts a side, from z = -200 to 195, along a track that runs from -200 to 200.
        // At x = 4.5 they stand just outside its half width of 4, and each side shares one mesh.
        for (int i = -40; i < 40; i++)
        {
            var r = engine.CreateObject($"post_r{i}");
            r.AddComponent<MeshRenderer>().Mesh = postRight;
            r.Transform.Position = new Vector3(4.5f, 0.6f, i * 5);
            var l = engine.CreateObject($"post_l{i}");
            l.AddComponent<MeshRenderer>().Mesh = postLeft;
            l.Transform.Position = new Vector3(-4.5f, 0.6f, i * 5);
        }

        var horse = engine.CreateObject("check_horse");
        // Body, head and saddle are children placed by local position, so moving or turning the
        // horse object carries them along.
        var body = engine.CreateObject("body", horse);
        body.AddComponent<MeshRenderer>().Mesh = Shapes.Box("body", new Vector3(0.7f, 0.7f, 1.8f), new Colour(0.45f, 0.28f, 0.16f));
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var head = engine.CreateObject("head", horse);
        head.AddComponent<MeshRenderer>().Mesh = Shapes.Box("head", new Vector3(0.4f, 0.5f, 0.7f), new Colour(0.4f, 0.24f, 0.14f));
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 1.1f);
        var saddle = engine.CreateObject("saddle", horse);
        saddle.AddComponent<MeshRenderer>().Mesh = Shapes.Box("saddle", new Vector3(0.75f, 0.1f, 0.5f), new Colour(0.15f, 0.3f, 0.85f));
        saddle.Transform.LocalPosition = new Vector3(0, 1.5f, -0.1f);
        var sound = horse.AddComponent<SoundSource>();
        sound.Clip = "check_gallop";
        sound.Loop = true;

        var cameraObject = engine.CreateObject("check_camera");
        cameraObject.AddComponent<Camera>().Far = 400;

        var run = Button(engine, "run", PictureIcon.Run, "RUN 跑", new Vector2(0.88f, 0.82f));
        var jump = Button(engine, "jump", PictureIcon.Jump, "JUMP 跳", new Vector2(0.12f, 0.82f));

        var label = engine.CreateObject("check_text");
        label.Transform.Position = new Vector3(0.5f, 0.08f, 0);
        var text = label.AddComponent<ScreenText>();
        text.Inset = new Rect(-300, -30, 600, 60);
        text.FontSize = 40;
        text.Text = "第 1 名   圈 1/3   Lap 1/3";

        // The rider uses these references without null checks, so all five must be set before its
        // first step or frame.
        var rider = horse.AddComponent<CheckRider>();
        rider.RunButton = run;
        rider.JumpButton = jump;
        rider.CameraObject = cameraObject;
        rider.Gallop = sound;
        rider.Status = text;
    }

    private static ScreenPicture Button(Furlong.Engine.Engine engine, string name, PictureIcon icon, string label, Vector2 at)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = new Vector3(at.X, at.Y, 1);
        var p = o.AddComponent<ScreenPicture>();
        // The inset starts at minus half its size, which centres the 160 by 160 picture on the
        // given point.
        p.Inset = new Rect(-80, -80, 160, 160);
        p.Picture = new Picture(name)
        {
            Fill = new Colour(0.1f, 0.35f, 0.7f, 0.8f),
            CornerRadius = 0.5f,
            Icon = icon,
            Label = label,
        };
        return p;
    }

    /// <summary>Holds run to gallop, taps jump, tilts to steer, pauses from the GUI; the camera follows.</summary>
    private sealed class CheckRider : Behaviour
    {
        public ScreenPicture RunButton = null!;
        public ScreenPicture JumpButton = null!;
        public SceneObject CameraObject = null!;
        public SoundSource Gallop = null!;
        public ScreenText Status = null!;
        private readonly GuiStyle _pauseStyle = new()
        {
            Name = "paus",
            Background = new Picture("pause") { Icon = PictureIcon.Pause, CornerRadius = 0.25f, Fill = new Colour(0.9f, 0.5f, 0.1f, 0.9f) },
        };
        private readonly GuiStyle _labelStyle = new() { Name = "check_label", FontSize = 26, Alignment = TextAnchor.UpperRight };
        /// <summary>
        /// Distance covered per physics step, not per second, kept between 0 and 0.3.
        /// </summary>
        private float _speed;
        private float _lift;
        /// <summary>
        /// Vertical speed in units per second, unlike _speed: it is multiplied by the step length
        /// before use.
        /// </summary>
        private float _liftSpeed;
        private bool _paused;
        private string _shown = "";

        protected override void OnPhysicsStep()
        {
            bool running = false;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                // A finger counts as holding run in every phase but Ended, so run and jump can be
                // pressed with two fingers at once.
                if (t.Phase != TouchPhase.Ended && RunButton.HitTest(t.Position)) running = true;
                // Only a new touch on the ground starts a jump, so a held finger does not repeat
                // it. The speed is assigned, not added, which discards whatever fall speed had
                // built up while standing.
                if (t.Phase == TouchPhase.Began && JumpButton.HitTest(t.Position) && _lift <= 0) _liftSpeed = 5f;
            }
            // Changes by 0.01 a step, so full speed takes about 30 steps from rest, and so does
            // coasting to a stop.
            _speed = running ? MathF.Min(_speed + 0.01f, 0.3f) : MathF.Max(_speed - 0.01f, 0);
            if (running && !Gallop.IsPlaying) Gallop.Play();
            // The sound plays on while the horse coasts and stops only when the speed has reached
            // 0.
            if (!running && _speed <= 0 && Gallop.IsPlaying) Gallop.Stop();
            Transform.Rotate(new Vector3(0, 5 * Input.Acceleration.X, 0));
            Transform.Translate(new Vector3(0, 0, _speed));
            _liftSpeed -= 15f * Time.FixedStep;
            // Clamping at 0 is the landing. A jump at 5 against a pull of 15 peaks after about a
            // third of a second, roughly 0.8 up.
            _lift = MathF.Max(0, _lift + _liftSpeed * Time.FixedStep);
            var p = Transform.Position;
            // Height comes from _lift alone; x and z keep what the move above gave them.
            Transform.Position = new Vector3(p.X, _lift, p.Z);
        }

        protected override void OnFrame()
        {
            // Seven units behind and 3.5 above the horse, looking at a point ahead of it; as the
            // position includes the lift, the camera rises with a jump.
            var back = Transform.Position - Transform.Forward * 7 + new Vector3(0, 3.5f, 0);
            CameraObject.Transform.Position = back;
            CameraObject.Transform.LookAt(Transform.Position + new Vector3(0, 1.2f, 0) + Transform.Forward * 3);
            var status = _speed > 0 ? "第 1 名   圈 1/3   Lap 1/3  ▶" : "第 1 名   圈 1/3   Lap 1/3";
            // Sets the text only when it differs from the last one shown, not on every frame.
            if (status != _shown) Status.Text = _shown = status;
        }

        protected override void OnGui()
        {
            float w = Screen.Width;
            // All four values scale with the width, so the button stays square in any window
            // shape: at 1000 wide it is 80 by 80, 20 in from the corner.
            if (Gui.Button(new Rect(0.02f * w, 0.02f * w, 0.08f * w, 0.08f * w), "", _pauseStyle))
            {
                _paused = !_paused;
                Time.TimeScale = _paused ? 0 : 1;
                if (_paused) Gallop.Pause(); else Gallop.UnPause();
            }
            Gui.Label(new Rect(w - 420, 10, 400, 40), _paused ? "PAUSED 暂停" : "Desktop check scene", _labelStyle);
        }
    }
}
