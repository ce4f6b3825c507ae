/*
 * Tests how StaticBatches picks, merges and lets go of mesh renderers, without a graphics device.
 * Each test builds a small engine scene, hands its renderers to Rebuild, and then reads the merged
 * meshes that the Uploads recorder caught through the upload callback. Check stands for the
 * per-frame pass: it must leave an unchanged scene alone and merge again without a renderer that
 * changed. Because the recorder keeps meshes from successive merges in one list, a growing count
 * means that another merge took place.
 */
using System.Numerics;
using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Tests;

/// <summary>
/// The course's large static meshes are merged per lighting kind in world space; anything that moves,
/// hides or changes is drawn on its own again, and the picture's layers keep their order.
/// </summary>
public class StaticBatchesTests
{
    /// <summary>Records what would go to the graphics device: one piece per merged mesh.</summary>
    private sealed class Uploads
    {
        /// <summary>
        /// In upload order and never cleared, so the tests can find a mesh by index and tell from
        /// the count whether a merge ran.
        /// </summary>
        public readonly List<Furlong.Engine.Mesh> Meshes = new();
        public int Unloaded;

        /// <summary>
        /// Returns one piece with a default handle per mesh, so nothing reaches a device and the
        /// lengths of Lit and Unlit equal the number of merged meshes.
        /// </summary>
        public StaticBatches Batches() => new(mesh => { Meshes.Add(mesh); return new[] { new GpuPiece(default, mesh.Bounds) }; }, _ => Unloaded++);

        /// <summary>The merged meshes of the last merge.</summary>
        public List<Furlong.Engine.Mesh> Last(int count) => Meshes.GetRange(Meshes.Count - count, count);
    }

    /// <summary>A mesh of more triangles than a piece holds: small triangles in a row from x = 0, each 0.1 wide.</summary>
    private static Furlong.Engine.Mesh Big(string name, Colour colour, int triangles = MeshCache.PieceTriangles + 10, float triangleWidth = 0.1f)
    {
        // Three corners per triangle with none shared, so indices 3t to 3t + 2 belong to triangle
        // t; the layer test counts on this.
        var positions = new Vector3[triangles * 3];
        var normals = new Vector3[positions.Length];
        var colours = new Colour[positions.Length];
        var indices = new int[positions.Length];
        for (int t = 0; t < triangles; t++)
        {
            // Rows of 100 triangles: t / 100 is an integer division, so triangle 250 starts at x =
            // 5.0, z = 0.2.
            float x = (t % 100) * 0.1f, z = t / 100 * 0.1f;
            positions[3 * t] = new Vector3(x, 0, z);
            positions[3 * t + 1] = new Vector3(x, 0, z + 0.1f);
            positions[3 * t + 2] = new Vector3(x + triangleWidth, 0, z);
        }
        for (int v = 0; v < positions.Length; v++) { normals[v] = Vector3.UnitY; colours[v] = colour; indices[v] = v; }
        return new Furlong.Engine.Mesh(name, positions, normals, colours, indices);
    }

    /// <summary>
    /// Returns a started engine whose scene holds what build created; the tests read its
    /// MeshRenderers straight afterwards.
    /// </summary>
    private static GameEngine Scene(Action<GameEngine> build)
    {
        var engine = new GameEngine();
        engine.Scenes.Register("course", e => build(e));
        engine.Start();
        return engine;
    }

    private static MeshRenderer Renderer(GameEngine e, string name, Furlong.Engine.Mesh mesh, Vector3 at, bool unlit = false)
    {
        var obj = e.CreateObject(name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Unlit = unlit;
        return r;
    }

    /// <summary>
    /// The renderers are created inside the scene callback, so tests find them again by name. Names
    /// must be unique within a scene, as the first match wins, and a missing name throws.
    /// </summary>
    private static MeshRenderer Named(GameEngine engine, string name) => engine.MeshRenderers.First(r => r.Object.Name == name);

    [Fact]
    public void Large_opaque_statics_merge_in_world_space_by_lighting_kind_and_the_rest_stay_apart()
    {
        var grass = new Colour(0.2f, 0.8f, 0.2f);
        var engine = Scene(e =>
        {
            Renderer(e, "ground", Big("ground", grass), new Vector3(100, 0, 0)).Tint = new Colour(0.5f, 1, 1);
            Renderer(e, "paint", Big("paint", Colour.White), new Vector3(0, 0.01f, 0), unlit: true);
            // The next three each break one condition for merging: too few triangles, see-through
            // vertex colours, and a see-through tint over opaque colours.
            Renderer(e, "horse", Big("horse", Colour.White, triangles: 50), Vector3.Zero);
            Renderer(e, "glass", Big("glass", new Colour(1, 1, 1, 0.5f)), Vector3.Zero);
            Renderer(e, "ghost", Big("ghost", Colour.White), Vector3.Zero).Tint = new Colour(1, 1, 1, 0.4f);
        });
        var uploads = new Uploads();
        var batches = uploads.Batches();
        batches.Rebuild(engine.MeshRenderers);

        Assert.True(batches.Contains(Named(engine, "ground")));
        Assert.True(batches.Contains(Named(engine, "paint")));
        foreach (var apart in new[] { "horse", "glass", "ghost" }) Assert.False(batches.Contains(Named(engine, apart)), apart);
        Assert.Equal(1, batches.Lit.Length);
        Assert.Equal(1, batches.Unlit.Length);

        // The lit mesh is uploaded before the unlit one, which the indices 0 and 1 rely on.
        var lit = uploads.Meshes[0];
        Assert.Equal(Big("ground", grass).TriangleCount, lit.TriangleCount);
        // Placed where its object stands, with the renderer's tint baked into the colours.
        Assert.Equal(new Vector3(100, 0, 0), lit.Positions[lit.Indices[0]]);
        // Vertex colour times tint, channel by channel: red is 0.2 * 0.5 = 0.1, while green and
        // blue are multiplied by 1.
        Assert.Equal(new Colour(0.1f, 0.8f, 0.2f), lit.Colours[lit.Indices[0]]);
        var unlit = uploads.Meshes[1];
        Assert.Equal(new Vector3(0, 0.01f, 0), unlit.Positions[unlit.Indices[0]]);
    }

    [Fact]
    public void Layers_keep_their_drawing_order_and_wide_triangles_go_to_pieces_of_their_own()
    {
        var first = new Colour(1, 0, 0);
        var second = new Colour(0, 0, 1);
        var engine = Scene(e =>
        {
            var turned = Renderer(e, "rails", Big("rails", first), new Vector3(5, 0, 5));
            turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Renderer(e, "crowd", Big("crowd", second), Vector3.Zero);
            // Triangles as wide as a whole piece, which must not share a mesh with the small ones.
            Renderer(e, "hills", Big("hills", Colour.White, triangleWidth: MeshCache.PieceSize), Vector3.Zero);
        });
        var uploads = new Uploads();
        var batches = uploads.Batches();
        batches.Rebuild(engine.MeshRenderers);

        // Rails and crowd share the small mesh and hills gets the other, though all three are lit.
        Assert.Equal(2, uploads.Meshes.Count);
        var small = uploads.Meshes[0];
        var large = uploads.Meshes[1];
        int perLayer = Big("rails", first).TriangleCount;
        Assert.Equal(2 * perLayer, small.TriangleCount);
        Assert.Equal(perLayer, large.TriangleCount);
        // The first renderer's triangles come first, the second's after them.
        Assert.Equal(first, small.Colours[small.Indices[0]]);
        // Both sides of the seam: index 3 * perLayer - 1 is the last corner of rails and 3 *
        // perLayer the first of crowd.
        Assert.Equal(first, small.Colours[small.Indices[3 * perLayer - 1]]);
        Assert.Equal(second, small.Colours[small.Indices[3 * perLayer]]);
        // A quarter turn about Y takes the local +X row along the world's -Z, from the object's place.
        var corner = small.Positions[small.Indices[2]];
        // This is the third corner of the first triangle, local (0.1, 0, 0). The turn makes it (0,
        // 0, -0.1) and the position (5, 0, 5) moves it to (5, 0, 4.9), compared to three decimals
        // because of rounding in the rotation.
        Assert.Equal(5f, corner.X, 3);
        Assert.Equal(5f - 0.1f, corner.Z, 3);
        Assert.All(large.Colours, c => Assert.Equal(Colour.White, c));
    }

    /// <summary>
    /// One way per row to make a merged renderer differ from its baked copy. The action is applied
    /// twice: "moved" shifts the object again and "given another mesh" builds a new mesh, while the
    /// others set the same value again.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0, 0, 3) },
        { "turned", r => r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1) },
        { "hidden", r => r.Visible = false },
        { "deactivated", r => r.Object.SetActive(false) },
        { "tinted", r => r.Tint = new Colour(1, 0, 0) },
        { "given another mesh", r => r.Mesh = Big("other", Colour.White) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_renderer_that_changes_is_drawn_on_its_own_from_then_on(string change, Action<MeshRenderer> apply)
    {
        var engine = Scene(e =>
        {
            Renderer(e, "gate", Big("gate", Colour.White), Vector3.Zero);
            Renderer(e, "ground", Big("ground", Colour.White), Vector3.Zero);
        });
        var uploads = new Uploads();
        var batches = uploads.Batches();
        batches.Rebuild(engine.MeshRenderers);
        var gate = Named(engine, "gate");
        var ground = Named(engine, "ground");

        // Nothing has changed yet, so this must not merge again: gate and ground still share the
        // single uploaded mesh.
        batches.Check(engine.MeshRenderers);
        Assert.Single(uploads.Meshes);

        apply(gate);
        batches.Check(engine.MeshRenderers);
        Assert.False(batches.Contains(gate), change);
        Assert.True(batches.Contains(ground), change);
        // The old merged mesh is released once, and its replacement holds the triangles of ground
        // alone.
        Assert.Equal(1, uploads.Unloaded);
        Assert.Equal(Big("ground", Colour.White).TriangleCount, uploads.Meshes[^1].TriangleCount);

        // It stays out, so a renderer that keeps changing is not merged again every frame.
        int merges = uploads.Meshes.Count;
        apply(gate);
        batches.Check(engine.MeshRenderers);
        batches.Check(engine.MeshRenderers);
        Assert.Equal(merges, uploads.Meshes.Count);
        Assert.False(batches.Contains(gate));

        // A new scene starts afresh.
        batches.Rebuild(engine.MeshRenderers);
        // Only ground is asserted, since gate is hidden or deactivated in some rows.
        Assert.True(batches.Contains(ground));
    }
}
