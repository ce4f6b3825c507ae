using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>Small helpers the content builders share for making objects.</summary>
public static class SceneParts
{
    /// <summary>A child object at a local position and rotation.</summary>
    public static SceneObject Child(Furlong.Engine.Engine engine, string name, SceneObject? parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) obj.Transform.LocalRotation = r;
        return obj;
    }

    /// <summary>Gives an object one renderer per mesh the builder made; returns the object.</summary>
    public static SceneObject AttachMeshes(this SceneObject obj, MeshBuilder builder, bool unlit = false)
    {
        foreach (var mesh in builder.BuildAll())
        {
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Unlit = unlit;
        }
        return obj;
    }

    /// <summary>A new object drawing the builder's meshes.</summary>
    public static SceneObject MeshObject(Furlong.Engine.Engine engine, string name, SceneObject? parent, MeshBuilder builder, bool unlit = false) =>
        engine.CreateObject(name, parent).AttachMeshes(builder, unlit);

    /// <summary>
    /// A static solid box that movers slide along (rails, fences). Its object is placed at the box's
    /// centre on the ground, turned to <paramref name="yawDegrees"/>.
    /// </summary>
    public static BoxCollider StaticBlock(Furlong.Engine.Engine engine, string name, SceneObject parent, Vector3 groundCentre, float yawDegrees,
        Vector3 size, float bottom, string tag)
    {
        var obj = Child(engine, name, parent, groundCentre, MathUtil.Yaw(yawDegrees));
        obj.Tag = tag;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Centre = new Vector3(0, bottom + size.Y * 0.5f, 0);
        box.BlocksMovers = true;
        box.IsStatic = true;
        return box;
    }
}
