/*
 * Rides a whole race on autopilot in each outside view and checks that no scenery triangle cuts
 * the line from the active camera to the horse. The test starts the scene, presses C until the
 * wanted view is on, and has Blocking collect the scenery once in world coordinates. It then steps
 * through the race, and on every second frame Meets tests the line against those triangles.
 * Looking goes on for about four seconds after the finish, and hidden looks are counted and
 * reported together at the end.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Race;

/// <summary>
/// Every outside view keeps the player's horse in sight through a whole race: the line from the lens
/// to the horse's body meets no tree, post, flag, stand or gate on the way.
/// </summary>
public sealed class CameraSightTests
{
    // Chase 0, rider 1 (the horse is hidden there), high chase 2, side 3, broadcast 4.
    [Theory]
    [InlineData(SceneNames.Normal, 0)]
    [InlineData(SceneNames.Normal, 2)]
    [InlineData(SceneNames.Normal, 3)]
    [InlineData(SceneNames.Normal, 4)]
    [InlineData(SceneNames.TimeTrial, 0)]
    [InlineData(SceneNames.TimeTrial, 2)]
    [InlineData(SceneNames.TimeTrial, 3)]
    [InlineData(SceneNames.TimeTrial, 4)]
    public void No_scenery_stands_between_the_camera_and_the_horse_over_a_whole_race(string scene, int presses)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Type.Write(store, scene == SceneNames.TimeTrial ? RaceTypes.TimeTrial : RaceTypes.Ordinary);
        // PrepareEngine gives the game a record folder in memory and turns the autopilot on, so
        // the race needs no steering from the test.
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 5, FrameSeconds = 0.02f, GameScenes = true,
            PrepareEngine = e => { RecordShelf.Use(e, new MemoryRecordFolder()); RecordShelf.SetAutopilot(e, true); },
        }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        host.Step();
        // Key down and key up each get a step of their own, so the game sees every press and
        // release; two presses lead from the chase view to view 2.
        for (int i = 0; i < presses; i++)
        {
            host.KeyDown(KeyCode.C);
            host.Step();
            host.KeyUp(KeyCode.C);
            host.Step();
        }
        var triangles = Blocking(engine);
        // With few or no triangles the sight check would pass without testing anything, for
        // instance if the part names no longer matched.
        Assert.True(triangles.Count > 1000, $"only {triangles.Count} triangles of scenery");

        int looks = 0, hidden = 0;
        var hiddenAt = new List<string>();
        // Negative while the race is on; from the finish it counts the seconds since.
        float after = -1;
        // Gives up after 120 s of game time, about 6000 frames.
        for (int frame = 0; frame < 120f / 0.02f; frame++)
        {
            host.Step();
            var player = engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
            if (player.gameover && after < 0) after = 0;
            if (after >= 0 && (after += 0.02f) > 4f) break; // the results, with the camera still on
            // Comes after the finish clock, which has to advance on every frame, while the costly
            // sight test runs on every other one.
            if (frame % 2 != 0) continue;
            var lens = engine.ActiveCamera!.Transform.Position;
            var body = player.Transform.Position + new Vector3(0, RaceCamera.SightHeight, 0);
            looks++;
            if (!Meets(triangles, lens, body)) continue;
            hidden++;
            if (hiddenAt.Count < 5) hiddenAt.Add($"{frame * 0.02f:0.0} s at {player.Transform.Position}");
        }
        // Still negative if the time limit ended the loop, in which case only part of a race was
        // looked at.
        Assert.True(after >= 0, "the race did not end");
        // Confirms that the presses really chose the view under test and that it was still on at
        // the end.
        Assert.Equal(RaceCameraView.Chase + presses, engine.ActiveCamera!.Object.GetComponent<RaceCamera>()!.view);
        Assert.True(hidden == 0, $"the horse was hidden in {hidden} of {looks} looks: {string.Join("; ", hiddenAt)}");
    }

    // The world triangles of every active scenery part, tested one by one: no grid, no shortcut.
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Blocking(GameEngine engine)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in engine.FindAll<MeshRenderer>())
        {
            if (!RaceSceneBuilder.SightBlockingParts.Contains(r.Object.Name) || r.Mesh is null) continue;
            var t = r.Object.Transform;
            // Positions are in the mesh's own space; each three indices name one triangle, whose
            // corners TransformPoint moves into the world.
            var p = r.Mesh.Positions;
            for (int i = 0; i < r.Mesh.Indices.Length; i += 3)
                list.Add((t.TransformPoint(p[r.Mesh.Indices[i]]), t.TransformPoint(p[r.Mesh.Indices[i + 1]]), t.TransformPoint(p[r.Mesh.Indices[i + 2]])));
        }
        return list;
    }

    /// <summary>
    /// Whether the segment between the two points meets any triangle: boxes that do not overlap are
    /// dismissed first, then the segment is cut with the triangle's plane and the cut tested
    /// against the edges.
    /// </summary>
    private static bool Meets(List<(Vector3 A, Vector3 B, Vector3 C)> triangles, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var lo = Vector3.Min(from, to);
        var hi = Vector3.Max(from, to);
        foreach (var (a, b, c) in triangles)
        {
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < lo.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > hi.X) continue;
            if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < lo.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > hi.Z) continue;
            if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < lo.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > hi.Y) continue;
            var e1 = b - a;
            var e2 = c - a;
            var n = Vector3.Cross(e1, e2);
            float den = Vector3.Dot(n, d);
            // The segment runs along the plane, or the triangle has no area; either way there is
            // no single cut to divide for.
            if (MathF.Abs(den) < 1e-9f) continue;
            // Fraction of the way from the lens to the body. From height 2 to height 0, a level
            // triangle at 0.5 gives -1.5 / -2 = 0.75; values outside 0 to 1 lie beyond the ends.
            float t = Vector3.Dot(n, a - from) / den;
            if (t < 0 || t > 1) continue;
            var q = from + d * t;
            // Inside when q lies on the inner side of all three edges.
            if (Vector3.Dot(Vector3.Cross(b - a, q - a), n) < 0) continue;
            // The normal follows the corner order, so the signs work for either winding, and a cut
            // exactly on an edge gives 0 and counts as a hit.
            if (Vector3.Dot(Vector3.Cross(c - b, q - b), n) < 0) continue;
            if (Vector3.Dot(Vector3.Cross(a - c, q - c), n) < 0) continue;
            return true;
        }
        return false;
    }
}
