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
    private readonly LitShader _shader = new();
    private readonly HashSet<Furlong.Engine.Mesh> _inUse = new(ReferenceEqualityComparer.Instance);
    private Material _material;
    private int _seenLoadCount = -1;
    private readonly DrawCounters _counters;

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
        Raylib.DrawRectangleGradientV(0, 0, width, height / 2 + 1, ToColor(zenith), ToColor(horizon));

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

        var renderers = engine.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is null || r.Object.IsDestroyed || !r.Object.ActiveInHierarchy) continue;
            var pieces = _meshes.Get(r.Mesh);
            var tr = r.Transform;
            Vector3 position = tr.Position, scale = tr.LossyScale;
            var rotation = tr.Rotation;
            bool tinted = false;
            var model = default(Matrix4x4);
            foreach (var piece in pieces)
            {
                if (!frustum.MayShow(piece.Bounds, position, rotation, scale)) continue;
                if (!tinted)
                {
                    var tint = ToColor(r.Tint);
                    ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo].Color;
                    if (albedo.R != tint.R || albedo.G != tint.G || albedo.B != tint.B || albedo.A != tint.A) { albedo = tint; _counters.StateChange(); }
                    if (_shader.SetUnlit(r.Unlit)) _counters.StateChange();
                    model = Handedness.ModelMatrix(position, rotation, scale);
                    _counters.StateChange();
                    tinted = true;
                }
                Raylib.DrawMesh(piece.Mesh, _material, model);
                _counters.Draw(piece.Mesh.VertexCount);
            }
        }
        Raylib.EndMode3D();
    }

    private void ReleaseMeshesOfOldScenes(Furlong.Engine.Engine engine)
    {
        if (engine.Scenes.LoadCount == _seenLoadCount) return;
        _seenLoadCount = engine.Scenes.LoadCount;
        _inUse.Clear();
        foreach (var r in engine.MeshRenderers)
            if (r.Mesh is not null && !r.Object.IsDestroyed) _inUse.Add(r.Mesh);
        _meshes.Release(_inUse);
    }

    internal static Color ToColor(Colour c) => new(MeshCache.ToByte(c.R), MeshCache.ToByte(c.G), MeshCache.ToByte(c.B), MeshCache.ToByte(c.A));

    private static Colour Scale(Colour c, float r, float g, float b) => new(c.R * r, c.G * g, Math.Min(1, c.B * b), c.A);

    private static Colour Mix(Colour a, Colour b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    public void Dispose()
    {
        _meshes.Dispose();
        _material.Shader = default;
        _shader.Dispose();
    }
}
