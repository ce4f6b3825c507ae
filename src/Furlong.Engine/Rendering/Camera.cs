namespace Furlong.Engine;

/// <summary>
/// A view into the scene from its object's world transform, looking along the object's forward
/// axis. The host draws from <see cref="Engine.ActiveCamera"/>: the active camera enabled most recently.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Colour Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    internal long EnabledOrder { get; private set; }

    protected internal override void OnEnabled() => EnabledOrder = Engine.NextSequence();
}
