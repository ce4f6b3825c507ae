using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Scenes;

/// <summary>The horses the front-end screens show.</summary>
internal static class FrontendHorses
{
    private static readonly Colour[] Coats =
    {
        Colour.FromBytes(120, 72, 40), Colour.FromBytes(60, 40, 30), Colour.FromBytes(170, 90, 50),
        Colour.FromBytes(230, 228, 220), Colour.FromBytes(30, 28, 30), Colour.FromBytes(200, 160, 90),
    };

    /// <summary>Horses named prefix0, prefix1, ... in the six coats, in turn.</summary>
    public static SceneObject?[] Field(Furlong.Engine.Engine e, string prefix, int count)
    {
        var horses = new SceneObject?[count];
        for (int i = 0; i < count; i++) horses[i] = Horse(e, prefix + i, i % Coats.Length);
        return horses;
    }

    /// <summary>One horse in coat 0–5.</summary>
    public static SceneObject Horse(Furlong.Engine.Engine e, string name, int coat)
    {
        var c = Coats[coat % Coats.Length];
        var dark = new Colour(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f);
        var mesh = new MeshBuilder(name);
        mesh.AddBox(new Vector3(0, 1.45f, 0), new Vector3(0.7f, 0.7f, 1.9f), c);
        mesh.AddBox(new Vector3(0, 1.95f, 1.0f), new Vector3(0.4f, 0.8f, 0.45f), c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
        mesh.AddBox(new Vector3(0, 2.3f, 1.35f), new Vector3(0.34f, 0.34f, 0.7f), c);
        mesh.AddBox(new Vector3(0, 1.7f, -1.05f), new Vector3(0.14f, 0.6f, 0.14f), dark);
        foreach (var (x, z) in new[] { (-0.22f, 0.75f), (0.22f, 0.75f), (-0.22f, -0.75f), (0.22f, -0.75f) })
            mesh.AddBox(new Vector3(x, 0.55f, z), new Vector3(0.16f, 1.1f, 0.16f), dark);
        mesh.AddBox(new Vector3(0, 2.05f, -0.1f), new Vector3(0.5f, 0.7f, 0.4f), Colour.FromBytes(196, 48, 44));
        return SceneParts.MeshObject(e, name, null, mesh);
    }
}
