using System.Numerics;

namespace Furlong.Engine;

/// <summary>How a clip behaves when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Use the animation component's default wrap mode.</summary>
    Default,
    /// <summary>Start over from the beginning.</summary>
    Loop,
    /// <summary>Stop playing at the end; the pose returns to what the other clips give.</summary>
    Once,
    /// <summary>Keep playing and hold the last frame.</summary>
    HoldLastFrame,
}

/// <summary>The local offset and rotation of one named part of a rig.</summary>
public struct PartPose
{
    public Vector3 Position;
    public Quaternion Rotation;

    public PartPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }
}

/// <summary>
/// A named clip that animates a fixed list of parts by a pose function of time. The function writes
/// one pose per part, in the order of <see cref="Parts"/>, into the span it is given; it must not
/// allocate, since it runs every frame for every playing clip.
/// </summary>
public sealed class AnimationClip
{
    public delegate void PoseFunction(float time, Span<PartPose> poses);

    public AnimationClip(string name, float length, IReadOnlyList<string> parts, PoseFunction sample)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Parts = parts;
        Sample = sample;
    }

    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Names of the child objects (found anywhere below the animated object) this clip moves.</summary>
    public IReadOnlyList<string> Parts { get; }

    public PoseFunction Sample { get; }
}
