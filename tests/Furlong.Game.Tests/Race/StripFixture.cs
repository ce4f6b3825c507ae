namespace Furlong.Game.Tests.Race;

/// <summary>
/// A straight practice strip with one player horse (a box rig with the horse's clip names), the
/// standings, the HUD and progress markers, run one physics step per frame.
/// </summary>
internal sealed class StripFixture
{
    public const string SceneName = "strip";
    public const float Step = 0.02f;

    private readonly GameFixture _game;
    public GameEngine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;
    public MemoryStore Store => _game.Store;
    public RaceSceneBuilder Builder { get; private set; } = null!;
    public move Horse => Builder.PlayerHorses[0];
    public rank Standings => Builder.Standings!;

    public StripFixture(Action<MemoryStore>? store = null, Action<RaceSceneBuilder>? extra = null)
    {
        _game = new GameFixture(new GameFixtureOptions
        {
            FrameSeconds = Step,
            PrepareStore = s =>
            {
                StoreKeys.Start.Write(s, 1);
                StoreKeys.Type.Write(s, RaceTypes.Ordinary);
                StoreKeys.Laps.Write(s, 2);
                StoreKeys.TopSpeed.Write(s, StoreKeys.MediumSpeed);
                // English, so the race's own words ("Pos", "Lap") can be asserted as the player reads them.
                StoreKeys.Language.Write(s, "en");
                store?.Invoke(s);
            },
        });
        _game.Scene(SceneName, e =>
        {
            Builder = new RaceSceneBuilder(e, new StraightStrip(400, 12)) { StartDistance = 40 };
            Builder.AddStandings();
            Builder.AddHud();
            Builder.AddProgressMarkers();
            Builder.AddPlayerHorse(BoxHorse(e, "PlayerRig"), "hoof", "gallop");
            extra?.Invoke(Builder);
            Builder.Complete();
        });
        _game.Start(SceneName);
    }

    /// <summary>Forward distance the horse covered, along the strip.</summary>
    public float Z => Horse.Transform.Position.Z;

    /// <summary>Steps one frame (one physics step) and returns how far the horse moved along the strip.</summary>
    public float StepDistance()
    {
        float before = Z;
        Host.Step();
        return Z - before;
    }

    /// <summary>Steps one frame per element and returns the distances moved.</summary>
    public float[] StepDistances(int steps)
    {
        var d = new float[steps];
        for (int i = 0; i < steps; i++) d[i] = StepDistance();
        return d;
    }

    /// <summary>A box horse with the clips the controller plays; "body" rises by 1.5 in the jump.</summary>
    public static SceneObject BoxHorse(GameEngine engine, string name)
    {
        var root = engine.CreateObject(name);
        var body = engine.CreateObject(RaceSceneBuilder.HorseBodyPart, root);
        body.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var anim = root.AddComponent<ClipAnimation>();
        string[] parts = { RaceSceneBuilder.HorseBodyPart };
        foreach (var clip in new[] { HorseClips.Idle03, HorseClips.Gallop, HorseClips.Trot, HorseClips.Death, HorseClips.Idlle, HorseClips.Idle01, HorseClips.Idle02, HorseClips.LongIdle })
            anim.AddClip(new AnimationClip(clip, 1f, parts, static (t, poses) => poses[0] = new PartPose(new Vector3(0, 1.2f, 0), Quaternion.Identity)));
        anim.AddClip(new AnimationClip(HorseClips.Jump, 0.8f, parts, static (t, poses) =>
            poses[0] = new PartPose(new Vector3(0, 1.2f + 1.5f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.8f, 0, 1)), 0), Quaternion.Identity)));
        return root;
    }

    public void HoldRun() => Host.HoldOn(RaceHud.RunButtonName, finger: 1);
    public void ReleaseRun() => Host.TouchUp(1);
}
