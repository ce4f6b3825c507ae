using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Frontend;

/// <summary>
/// Horses cantering round the racecourse behind the menu and the shop window: each keeps its own lane
/// and pace along the track, lap after lap.
/// </summary>
public sealed class MenuParade : Behaviour
{
    public SceneObject?[] horses = Array.Empty<SceneObject?>();
    /// <summary>Pace of each horse in track units a second.</summary>
    public float[] speeds = Array.Empty<float>();
    /// <summary>Sideways place of each horse from the track's centre line.</summary>
    public float[] lanes = Array.Empty<float>();
    /// <summary>Where along the lap each horse starts.</summary>
    public float[] starts = Array.Empty<float>();
    public ITrackPath? path;

    private float[] _distance = Array.Empty<float>();

    protected override void OnCreated()
    {
        _distance = new float[horses.Length];
        for (int i = 0; i < horses.Length; i++) _distance[i] = i < starts.Length ? starts[i] : 0;
        Place();
    }

    protected override void OnFrame()
    {
        if (path is null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < horses.Length; i++)
        {
            float speed = i < speeds.Length ? speeds[i] : 12f;
            _distance[i] = (_distance[i] + speed * dt) % path.LapLength;
        }
        Place();
    }

    private void Place()
    {
        if (path is null) return;
        for (int i = 0; i < horses.Length; i++)
        {
            if (horses[i] is not { } horse) continue;
            float lane = i < lanes.Length ? lanes[i] : 0;
            horse.Transform.Position = path.PointAt(_distance[i], lane);
            horse.Transform.Rotation = MathUtil.LookRotation(path.ForwardAt(_distance[i]), Vector3.UnitY);
        }
    }
}
