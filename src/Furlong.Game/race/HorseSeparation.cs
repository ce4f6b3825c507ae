using System.Numerics;
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// Keeps horses from running through each other without making them collide: two horses whose bodies
/// overlap are eased apart sideways, a part of the overlap each physics step, as racing games do for
/// cars that touch. Nobody loses health and nobody is stopped; the rails still hold whoever is pushed
/// toward them, because the contact pass that keeps horses off solids runs after this.
/// </summary>
public sealed class HorseSeparation : Behaviour
{
    /// <summary>Centre to centre, sideways, below which two horses side by side overlap.</summary>
    public const float BodyWidth = 1.4f;

    /// <summary>Centre to centre, along the heading, below which two horses in line overlap.</summary>
    public const float BodyLength = 3.4f;

    /// <summary>The share of the overlap taken away each physics step: a firm nudge, never a bounce.</summary>
    public const float Softness = 0.3f;

    /// <summary>The horses' root objects; inactive ones (the unused player models) are left out.</summary>
    public Transform[] horses = Array.Empty<Transform>();

    protected override void OnPhysicsStep()
    {
        // Before the start every horse keeps its place on the grid.
        if (StoreKeys.Start.Read(Store) != 1) return;
        for (int i = 0; i < horses.Length; i++)
        {
            var a = horses[i];
            if (a is null || !a.Object.ActiveInHierarchy) continue;
            for (int j = i + 1; j < horses.Length; j++)
            {
                var b = horses[j];
                if (b is null || !b.Object.ActiveInHierarchy) continue;
                Separate(a, b);
            }
        }
    }

    private static void Separate(Transform a, Transform b)
    {
        var between = b.Position - a.Position;
        between.Y = 0;
        if (between.LengthSquared() > BodyLength * BodyLength + BodyWidth * BodyWidth) return;

        // Sideways is across the two horses' shared heading; horses facing apart use the first one's.
        var heading = Flat(a.Forward) + Flat(b.Forward);
        if (heading.LengthSquared() < 1e-4f) heading = Flat(a.Forward);
        if (heading.LengthSquared() < 1e-4f) return;
        heading = Vector3.Normalize(heading);
        var side = new Vector3(heading.Z, 0, -heading.X);

        float along = Vector3.Dot(between, heading);
        float across = Vector3.Dot(between, side);
        if (MathF.Abs(along) >= BodyLength || MathF.Abs(across) >= BodyWidth) return;

        // Fully on top of each other: part them by their order, so the nudge has a direction.
        float sign = across >= 0 ? 1f : -1f;
        float push = (BodyWidth - MathF.Abs(across)) * Softness * 0.5f;
        a.Position -= side * (sign * push);
        b.Position += side * (sign * push);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
