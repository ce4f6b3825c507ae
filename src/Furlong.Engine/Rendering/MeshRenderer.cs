namespace Furlong.Engine;

/// <summary>Draws a mesh at its object's world transform, tinted by <see cref="Tint"/>.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplies the mesh's vertex colours.</summary>
    public Colour Tint { get; set; } = Colour.White;

    /// <summary>False hides the mesh without deactivating the object.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Unlit meshes (sky, markings) ignore the sun's shading.</summary>
    public bool Unlit { get; set; }
}
