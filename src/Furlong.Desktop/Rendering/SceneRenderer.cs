using System.Numerics;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the engine's active camera: a sky that brightens towards the horizon,
/// then every visible mesh renderer at its object's world transform, lit by the sun. It reads the
/// engine's state only.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Where the sunlight travels, in the game's world: from high up, behind the left shoulder of a rider heading +Z.</summary>
    private static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));

    private readonly MeshCache _meshes = new();
    private readonly StaticBatches _static = new();
    private readonly LitShader _shader = new();
    private readonly HashSet<Furlong.Engine.Mesh> _inUse = new(ReferenceEqualityComparer.Instance);
    private Material _material;
    private int _seenLoadCount = -1;
    private readonly DrawCounters _counters;

    /// <summary>One piece to draw this frame, with the state its renderer gives it.</summary>
    private readonly record struct PieceDraw(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Color Tint, bool Unlit, int First = 0, int Count = -1);

    // This frame's pieces of the opaque and the see-through pass, and the latter's sort keys; kept across frames.
    private PieceDraw[] _opaque = new PieceDraw[256], _seeThrough = new PieceDraw[16];
    private float[] _seeThroughKeys = new float[16];
    private int _opaqueCount, _seeThroughCount;

    public SceneRenderer(DrawCounters counters)
    {
        _counters = counters;
        _material = Raylib.LoadMaterialDefault();
        if (_shader.Valid) _material.Shader = _shader.Shader;
    }

    public bool ShaderValid => _shader.Valid;
    public int UploadedMeshes => _meshes.Count;

    public void Draw(Furlong.Engine.Engine engine, int width, int height)
    {
        ReleaseMeshesOfOldScenes(engine);
        var camera = engine.ActiveCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            return;
        }

        var sky = camera.Background;
        var zenith = Scale(sky, 0.78f, 0.85f, 1f);
        var horizon = Mix(sky, Colour.White, 0.45f);
        Raylib.ClearBackground(ToColor(horizon));
        // Everything opaque is drawn without blending, which would read back every pixel it covers;
        // blending comes back on for the see-through meshes below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        var t = camera.Transform;
        var eye = Handedness.Point(t.Position);
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + Handedness.Point(t.Forward),
            Up = Handedness.Point(t.Up),
            FovY = Math.Clamp(camera.FieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
        float near = Math.Max(0.01f, camera.Near), far = Math.Max(near + 1f, camera.Far);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        _shader.SetFrame(Handedness.Point(SunTravel), eye, new Vector3(horizon.R, horizon.G, horizon.B), far * 0.35f, far);
        var frustum = ViewFrustum.Of(t, view.FovY, height > 0 ? (float)width / height : 1f, near, far);

        _static.Check(engine.MeshRenderers);
        Gather(engine.MeshRenderers, frustum, eye);
        // Opaque meshes without blending, which would read back every pixel they cover, in the
        // order their renderers were made (the merged course first): the ground's layers lie a
        // centimetre apart, and far off, where depth cannot tell them apart, the later layer must
        // still win. Sorting them nearest first saved nothing measurable. See-through ones after
        // them, farthest first, blended over what is already drawn.
        Array.Sort(_seeThroughKeys, _seeThrough, 0, _seeThroughCount);
        DrawAll(_opaque, _opaqueCount);
        DrawSkyBehind(width, height, ToColor(zenith), ToColor(horizon));
        Rlgl.EnableColorBlend();
        DrawAll(_seeThrough, _seeThroughCount);
        Raylib.EndMode3D();
    }

    // The sky's gradient over the top half of the screen (the clear gives the horizon colour below it),
    // drawn after the opaque meshes at the far end of the depth range, so only the pixels they left
    // bare are painted: hills, trees and stands cover much of it, and painting it first wrote those
    // pixels twice. The see-through meshes still blend over it.
    private const float SkyDepth = 0.999999f;

    private void DrawSkyBehind(int width, int height, Color zenith, Color horizon)
    {
        Rlgl.DrawRenderBatchActive();
        // Set outright: pushing the view matrix would only start a transform applied on top of it.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        // The same rectangle as the screen's pixels 0 to height / 2 + 1, in the clip space the identity
        // maps to; a hair in front of the far end, as depth passes only what is nearer than the clear
        // (what lies nearer still is a hair from the far plane, fogged into the horizon colour).
        float bottom = height > 0 ? 1f - 2f * (height / 2 + 1) / height : 0f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, bottom, SkyDepth);
        Rlgl.Vertex3f(1f, bottom, SkyDepth);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>Every piece the view may show, with its renderer's drawing state, sorted into the two passes.</summary>
    private void Gather(IReadOnlyList<MeshRenderer> renderers, in ViewFrustum frustum, Vector3 eye)
    {
        _opaqueCount = _seeThroughCount = 0;
        GatherMerged(_static.Lit, unlit: false, frustum);
        GatherMerged(_static.Unlit, unlit: true, frustum);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is null || r.Object.IsDestroyed || !r.Object.ActiveInHierarchy) continue;
            if (r.Mesh.TriangleCount > MeshCache.PieceTriangles && _static.Contains(r)) continue;
            var pieces = _meshes.Get(r.Mesh, out bool meshSeeThrough);
            var tr = r.Transform;
            Vector3 position = tr.Position, scale = tr.LossyScale;
            var rotation = tr.Rotation;
            bool seeThrough = meshSeeThrough || r.Tint.A < 1f;
            var model = default(Matrix4x4);
            bool placed = false;
            foreach (var piece in pieces)
            {
                if (!frustum.MayShow(piece.Bounds, position, rotation, scale)) continue;
                if (!placed) { model = Handedness.ModelMatrix(position, rotation, scale); placed = true; }
                var item = new PieceDraw(piece.Mesh, model, ToColor(r.Tint), r.Unlit, piece.First, piece.Count);
                if (!seeThrough) { Add(ref _opaque, ref _opaqueCount, item); continue; }
                var centre = Handedness.Point(position + Vector3.Transform(piece.Bounds.Centre * scale, rotation));
                Add(ref _seeThrough, ref _seeThroughCount, item);
                Keep(ref _seeThroughKeys, _seeThroughCount - 1, -Vector3.DistanceSquared(centre, eye));
            }
        }
    }

    private void GatherMerged(ReadOnlySpan<GpuPiece> pieces, bool unlit, in ViewFrustum frustum)
    {
        foreach (var piece in pieces)
        {
            if (!frustum.MayShow(piece.Bounds, Vector3.Zero, Quaternion.Identity, Vector3.One)) continue;
            Add(ref _opaque, ref _opaqueCount, new PieceDraw(piece.Mesh, Matrix4x4.Identity, White, unlit, piece.First, piece.Count));
        }
    }

    private static readonly Color White = new(255, 255, 255, 255);

    private static void Add(ref PieceDraw[] items, ref int count, in PieceDraw item)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    private static void Keep(ref float[] keys, int at, float key)
    {
        if (at >= keys.Length) Array.Resize(ref keys, Math.Max(keys.Length * 2, at + 1));
        keys[at] = key;
    }

    private void DrawAll(PieceDraw[] items, int count)
    {
        bool first = true;
        var lastModel = default(Matrix4x4);
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var tint = item.Tint;
            if (albedo.R != tint.R || albedo.G != tint.G || albedo.B != tint.B || albedo.A != tint.A) { albedo = tint; _counters.StateChange(); }
            if (_shader.SetUnlit(item.Unlit)) _counters.StateChange();
            if (first || item.Model != lastModel) { lastModel = item.Model; _counters.StateChange(); }
            first = false;
            if (item.Count < 0)
            {
                Raylib.DrawMesh(item.Mesh, _material, item.Model);
                _counters.Draw(item.Mesh.VertexCount);
                continue;
            }
            // Ranges of one shared mesh that follow on from each other (squares side by side in view)
            // under the same drawing state go in one draw.
            int start = item.First, end = item.First + item.Count;
            while (i + 1 < count && items[i + 1] is var next && next.Count >= 0 && next.Mesh.VaoId == item.Mesh.VaoId && next.First == end
                   && SameColour(next.Tint, item.Tint) && next.Unlit == item.Unlit && next.Model == item.Model)
            {
                end += next.Count;
                i++;
            }
            DrawRange(item.Mesh, item.Model, start, end - start);
        }
    }

    private static bool SameColour(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    // A mesh's index range as the mesh's own draw would draw it: that draw, asked for no triangles,
    // sets the shader's matrices and colour, which then hold for the range drawn straight after.
    private void DrawRange(Raylib_cs.Mesh mesh, Matrix4x4 model, int first, int count)
    {
        var setup = mesh;
        setup.TriangleCount = 0;
        Raylib.DrawMesh(setup, _material, model);
        Rlgl.EnableShader(_material.Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.DrawVertexArrayElements(first, count, null);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _counters.Draw(count);
    }

    private void ReleaseMeshesOfOldScenes(Furlong.Engine.Engine engine)
    {
        if (engine.Scenes.LoadCount == _seenLoadCount) return;
        _seenLoadCount = engine.Scenes.LoadCount;
        _inUse.Clear();
        foreach (var r in engine.MeshRenderers)
            if (r.Mesh is not null && !r.Object.IsDestroyed) _inUse.Add(r.Mesh);
        _meshes.Release(_inUse);
        _static.Rebuild(engine.MeshRenderers);
    }

    internal static Color ToColor(Colour c) => new(MeshCache.ToByte(c.R), MeshCache.ToByte(c.G), MeshCache.ToByte(c.B), MeshCache.ToByte(c.A));

    private static Colour Scale(Colour c, float r, float g, float b) => new(c.R * r, c.G * g, Math.Min(1, c.B * b), c.A);

    private static Colour Mix(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    public void Dispose()
    {
        _meshes.Dispose();
        _static.Dispose();
        _material.Shader = default;
        _shader.Dispose();
    }
}
