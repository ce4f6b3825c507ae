using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>Shapes the racecourses share: mown grass, trees, flags, grandstands with a crowd, distant hills.</summary>
public static class Scenery
{
    /// <summary>A grass ground in mown stripes, <paramref name="sizeX"/> by <paramref name="sizeZ"/> around <paramref name="centre"/>, at height 0.</summary>
    public static void AddGrass(MeshBuilder mesh, Vector3 centre, float sizeX, float sizeZ, float cell = 25f) =>
        AddGrass(mesh, centre, sizeX, sizeZ, Palette.Grass, Palette.GrassLight, cell);

    /// <summary>Mown grass in two given shades.</summary>
    public static void AddGrass(MeshBuilder mesh, Vector3 centre, float sizeX, float sizeZ, Colour grass, Colour grassLight, float cell)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling(sizeX / cell)), nz = Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        float cx = sizeX / nx, cz = sizeZ / nz;
        var origin = centre - new Vector3(sizeX * 0.5f, 0, sizeZ * 0.5f);
        origin.Y = 0;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var baseColour = (i & 1) == 0 ? grass : grassLight;
                var colour = Palette.Shade(baseColour, 0.95f + 0.1f * Palette.Hash01(i, j));
                var a = origin + new Vector3(i * cx, 0, j * cz);
                mesh.AddQuad(a, a + new Vector3(0, 0, cz), a + new Vector3(cx, 0, cz), a + new Vector3(cx, 0, 0), colour);
            }
    }

    /// <summary>A tree standing at a ground point; <paramref name="variety"/> picks its shape and size.</summary>
    public static void AddTree(MeshBuilder mesh, Vector3 ground, int variety) =>
        AddTree(mesh, ground, variety, Palette.Leaves, Palette.LeavesLight, 0.45f);

    /// <summary>A tree in given leaf colours; <paramref name="conifers"/> is the share of varieties that grow as conifers.</summary>
    public static void AddTree(MeshBuilder mesh, Vector3 ground, int variety, Colour leavesDark, Colour leavesLight, float conifers)
    {
        float size = 0.8f + 0.5f * Palette.Hash01(variety, 11);
        float trunk = 2.2f * size;
        mesh.AddCylinder(ground, ground + new Vector3(0, trunk, 0), 0.3f * size, 6, Palette.Trunk, caps: false);
        var leaves = Palette.Hash01(variety, 12) < 0.5f ? leavesDark : leavesLight;
        if (Palette.Hash01(variety, 13) < conifers)
        {
            // A conifer: stacked cones.
            for (int k = 0; k < 3; k++)
            {
                float y = trunk * 0.6f + k * 1.6f * size;
                mesh.AddCone(ground + new Vector3(0, y, 0), ground + new Vector3(0, y + 3.2f * size, 0), (2.4f - 0.6f * k) * size, 7, Palette.Shade(leaves, 0.9f + 0.06f * k));
            }
        }
        else
        {
            // A broadleaf: a rounded crown of three cut cones.
            var c = ground + new Vector3(0, trunk, 0);
            float r = 2.6f * size;
            mesh.AddFrustum(c, c + new Vector3(0, 1.4f * size, 0), r * 0.6f, r, 8, leaves, caps: true);
            mesh.AddFrustum(c + new Vector3(0, 1.4f * size, 0), c + new Vector3(0, 2.8f * size, 0), r, r * 0.85f, 8, Palette.Shade(leaves, 1.05f), caps: false);
            mesh.AddFrustum(c + new Vector3(0, 2.8f * size, 0), c + new Vector3(0, 3.9f * size, 0), r * 0.85f, r * 0.2f, 8, Palette.Shade(leaves, 1.1f), caps: false);
        }
    }

    /// <summary>A flag pole with a flag blowing toward <paramref name="wind"/> (a horizontal unit vector).</summary>
    public static void AddFlag(MeshBuilder mesh, Vector3 ground, float height, Vector3 wind, Colour colour)
    {
        mesh.AddCylinder(ground, ground + new Vector3(0, height, 0), 0.07f, 5, Palette.Rail);
        var top = ground + new Vector3(0, height - 0.1f, 0);
        var tail = wind * 1.6f;
        var drop = new Vector3(0, -1.0f, 0);
        mesh.AddDoubleSidedQuad(top, top + tail + new Vector3(0, -0.1f, 0), top + tail + drop, top + drop, colour);
    }

    /// <summary>
    /// A covered grandstand facing the track: its front edge starts at <paramref name="front"/>, it runs
    /// <paramref name="length"/> along <paramref name="along"/> and rises away from the track along
    /// <paramref name="back"/>. Its spectators go into <paramref name="crowd"/>.
    /// </summary>
    public static void AddGrandstand(MeshBuilder stand, MeshBuilder crowd, Vector3 front, Vector3 along, Vector3 back, float length, int seed) =>
        AddGrandstand(stand, crowd, front, along, back, length, seed, Palette.StandSeat);

    /// <summary>A grandstand whose tiers are painted <paramref name="seatColour"/>.</summary>
    public static void AddGrandstand(MeshBuilder stand, MeshBuilder crowd, Vector3 front, Vector3 along, Vector3 back, float length, int seed, Colour seatColour)
    {
        const int tiers = 8;
        const float tierDepth = 1.4f, tierRise = 0.7f, firstTier = 1.0f;
        var yaw = MathUtil.LookRotation(along, Vector3.UnitY);
        var mid = front + along * (length * 0.5f);
        // A low wall and the stepped tiers, each a solid block from the ground up.
        stand.AddBox(mid + back * 0.2f + new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1f, length), Palette.Concrete, yaw);
        for (int k = 0; k < tiers; k++)
        {
            float h = firstTier + k * tierRise;
            var c = mid + back * (0.6f + tierDepth * (k + 0.5f)) + new Vector3(0, h * 0.5f, 0);
            var colour = (k & 1) == 0 ? seatColour : Palette.Shade(seatColour, 1.2f);
            stand.AddBox(c, new Vector3(tierDepth, h, length), colour, yaw);
        }
        float depth = 0.6f + tierDepth * tiers;
        float topH = firstTier + (tiers - 1) * tierRise;
        stand.AddBox(mid + back * (depth + 0.25f) + new Vector3(0, (topH + 4.5f) * 0.5f, 0), new Vector3(0.5f, topH + 4.5f, length), Palette.Concrete, yaw);
        // Roof on slim posts, sloping up toward the back.
        float roofFront = topH + 3.6f, roofBack = topH + 4.6f;
        var roofA = front + back * 0.4f + new Vector3(0, roofFront, 0);
        var roofB = front + back * (depth + 0.6f) + new Vector3(0, roofBack, 0);
        var roofMid = (roofA + roofB) * 0.5f + along * (length * 0.5f);
        stand.AddBox(roofMid, new Vector3(Vector3.Distance(roofA, roofB), 0.3f, length + 1), Palette.Roof, FlatRoof(along, roofB - roofA));
        int posts = Math.Max(2, (int)(length / 12f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var p = front + back * 0.4f + along * (length * i / (posts - 1));
            stand.AddCylinder(p, p + new Vector3(0, roofFront, 0), 0.18f, 6, Palette.Rail);
        }
        // Spectators: a body and a head per seat, some seats empty.
        int seats = (int)(length / 1.0f);
        for (int k = 0; k < tiers; k++)
        {
            float seatTop = firstTier + k * tierRise;
            for (int s = 0; s < seats; s++)
            {
                float r = Palette.Hash01(seed * 977 + k, s);
                if (r < 0.18f) continue;
                var p = front + along * (0.5f + s * length / seats + (r - 0.5f) * 0.3f) + back * (0.6f + tierDepth * (k + 0.45f));
                var body = Palette.Festive[(int)(Palette.Hash01(s, seed + k * 31) * Palette.Festive.Length)];
                var skin = Palette.Skin[(int)(Palette.Hash01(k, s * 7 + seed) * Palette.Skin.Length)];
                crowd.AddBox(p + new Vector3(0, seatTop + 0.38f, 0), new Vector3(0.42f, 0.75f, 0.55f), body, yaw);
                crowd.AddBox(p + new Vector3(0, seatTop + 0.93f, 0), new Vector3(0.3f, 0.32f, 0.3f), skin, yaw);
            }
        }
    }

    /// <summary>A ring of low hills on the horizon around <paramref name="centre"/>.</summary>
    public static void AddHills(MeshBuilder mesh, Vector3 centre, float radius, int count) =>
        AddHills(mesh, centre, radius, count, new Colour(0.36f, 0.52f, 0.40f));

    /// <summary>A ring of hills in a given colour.</summary>
    public static void AddHills(MeshBuilder mesh, Vector3 centre, float radius, int count, Colour tint)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + Palette.Hash01(i, 41) * 0.5f) / count;
            float r = radius * (0.95f + 0.15f * Palette.Hash01(i, 42));
            var p = centre + new Vector3(MathF.Sin(a) * r, -2f, MathF.Cos(a) * r);
            float h = 25f + 35f * Palette.Hash01(i, 43);
            var colour = Palette.Shade(tint, 0.9f + 0.2f * Palette.Hash01(i, 44));
            mesh.AddFrustum(p, p + new Vector3(0, h, 0), 70f + 40f * Palette.Hash01(i, 45), 18f, 10, colour, caps: false);
        }
    }

    // A rotation whose forward is along the stand and whose local X runs down the roof's slope.
    private static Quaternion FlatRoof(Vector3 along, Vector3 acrossUpward)
    {
        var up = Vector3.Normalize(Vector3.Cross(along, acrossUpward));
        if (up.Y < 0) up = -up;
        return MathUtil.LookRotation(along, up);
    }
}
