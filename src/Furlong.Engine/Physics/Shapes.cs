/*
 * Tests pairs of colliders for overlap, works out the shortest push that parts them, and finds
 * where a ray enters one. Nothing is stored here: the methods read the world centre, half extents,
 * axes, radius and bounds cached on each collider, so RefreshWorldShape must have run on both
 * since they last moved. Overlap serves contacts and Separation serves sliding movers, each trying
 * the enclosing bounds before any exact test. Contains and Ray serve ray casts, which skip a
 * collider that holds the ray's origin.
 */
using System.Numerics;

namespace Furlong.Engine;

/// <summary>Overlap, separation and ray tests between the world shapes of colliders.</summary>
internal static class Shapes
{
    /// <summary>Whether the two shapes overlap (the contact test: no push is worked out).</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        // Two boxes take the path that computes no push; a pair with a sphere goes through
        // Separation and its push is discarded.
        if (a is BoxCollider && b is BoxCollider)
            return a.WorldBounds.Overlaps(b.WorldBounds) && BoxesOverlap(a, b);
        return Separation(a, b, out _);
    }

    /// <summary>Whether the two shapes overlap; if so, <paramref name="push"/> moves <paramref name="a"/> out of <paramref name="b"/> by the least distance.</summary>
    public static bool Separation(Collider a, Collider b, out Vector3 push)
    {
        push = Vector3.Zero;
        if (!a.WorldBounds.Overlaps(b.WorldBounds)) return false;
        // The last arm takes whatever is not matched above, so a new kind of collider would be
        // read as a box through its axes and half extents.
        return (a, b) switch
        {
            (SphereCollider sa, SphereCollider sb) => SphereSphere(sa, sb, out push),
            (SphereCollider s, BoxCollider bx) => SphereBox(s.WorldCentre, s.WorldHalfExtents.X, bx, out push),
            (BoxCollider bx, SphereCollider s) => SphereBoxReversed(bx, s, out push),
            _ => BoxBox(a, b, out push),
        };
    }

    private static bool SphereSphere(SphereCollider a, SphereCollider b, out Vector3 push)
    {
        var d = a.WorldCentre - b.WorldCentre;
        float r = a.WorldHalfExtents.X + b.WorldHalfExtents.X;
        float dist2 = d.LengthSquared();
        push = Vector3.Zero;
        // Squares are compared so that a miss costs no root; spheres that just touch count as
        // apart.
        if (dist2 >= r * r) return false;
        float dist = MathF.Sqrt(dist2);
        // The push runs along the line of centres: radii 1 and 0.5 with centres 1.2 apart give
        // 0.3. Coinciding centres have no direction to divide by, so world Z is used, which
        // survives when SlideMovers zeroes Y.
        push = dist > 1e-6f ? d / dist * (r - dist) : new Vector3(0, 0, r);
        return true;
    }

    /// <summary>
    /// Turns the centre into the box's frame, where clamping it to the half extents gives the
    /// nearest point of the box. With half extents of 1, a sphere of radius 0.5 at local X 1.3 is
    /// 0.3 from the face and gets pushed 0.2, to 1.5.
    /// </summary>
    private static bool SphereBox(Vector3 centre, float radius, Collider box, out Vector3 push)
    {
        push = Vector3.Zero;
        var inv = Quaternion.Conjugate(box.WorldRotation);
        var local = Vector3.Transform(centre - box.WorldCentre, inv);
        var h = box.WorldHalfExtents;
        var closest = Vector3.Clamp(local, -h, h);
        var d = local - closest;
        float dist2 = d.LengthSquared();
        if (dist2 >= radius * radius) return false;
        Vector3 localPush;
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            localPush = d / dist * (radius - dist);
        }
        else
        {
            // Centre inside the box: leave through the nearest face.
            var depth = h - Vector3.Abs(local);
            // The push covers the depth to the face plus the radius, so the whole sphere gets out:
            // at local X 0.8 in a half extent of 1 with radius 0.5, it is 0.2 + 0.5 = 0.7.
            // CopySign still picks a side when the coordinate is zero.
            if (depth.X <= depth.Y && depth.X <= depth.Z) localPush = new Vector3(MathF.CopySign(depth.X + radius, local.X), 0, 0);
            else if (depth.Y <= depth.Z) localPush = new Vector3(0, MathF.CopySign(depth.Y + radius, local.Y), 0);
            else localPush = new Vector3(0, 0, MathF.CopySign(depth.Z + radius, local.Z));
        }
        push = Vector3.Transform(localPush, box.WorldRotation);
        return true;
    }

    private static bool SphereBoxReversed(BoxCollider box, SphereCollider sphere, out Vector3 push)
    {
        // SphereBox moves the sphere out of the box, so the box itself moves the opposite way.
        bool hit = SphereBox(sphere.WorldCentre, sphere.WorldHalfExtents.X, box, out var p);
        push = -p;
        return hit;
    }

    private static bool BoxBox(Collider a, Collider b, out Vector3 push)
    {
        push = Vector3.Zero;
        // Points from b to a; TestAxis relies on this to aim the push away from b.
        var d = a.WorldCentre - b.WorldCentre;
        // Boxes whose enclosing spheres are apart cannot touch; most pairs near each other end here.
        float reach = a.WorldRadius + b.WorldRadius;
        if (d.LengthSquared() > reach * reach) return false;
        // Nor can a box whose sphere misses the other box (a horse beside a long thin marker).
        if (!SphereReaches(a.WorldCentre, a.WorldRadius, b) || !SphereReaches(b.WorldCentre, b.WorldRadius, a)) return false;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.Zero;

        // On a box's own axis its half size is its reach.
        var ha = a.WorldHalfExtents;
        var hb = b.WorldHalfExtents;
        // The first axis with a gap ends the test. Otherwise best and bestAxis carry the smallest
        // overlap so far from call to call.
        if (!TestAxis(a.AxisX, ha.X, Project(b, a.AxisX), d, ref best, ref bestAxis)
            || !TestAxis(a.AxisY, ha.Y, Project(b, a.AxisY), d, ref best, ref bestAxis)
            || !TestAxis(a.AxisZ, ha.Z, Project(b, a.AxisZ), d, ref best, ref bestAxis)
            || !TestAxis(b.AxisX, Project(a, b.AxisX), hb.X, d, ref best, ref bestAxis)
            || !TestAxis(b.AxisY, Project(a, b.AxisY), hb.Y, d, ref best, ref bestAxis)
            || !TestAxis(b.AxisZ, Project(a, b.AxisZ), hb.Z, d, ref best, ref bestAxis)) return false;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ai, j == 0 ? b.AxisX : j == 1 ? b.AxisY : b.AxisZ);
                float len2 = axis.LengthSquared();
                // Near-parallel edges give a cross product too short to normalise.
                if (len2 < 1e-8f) continue;
                // Overlaps are compared as distances between axes, so each axis must have unit
                // length here.
                axis /= MathF.Sqrt(len2);
                if (!TestAxis(axis, Project(a, axis), Project(b, axis), d, ref best, ref bestAxis)) return false;
            }
        }
        push = bestAxis * best;
        return true;
    }

    // The separating-axis test of two boxes without the push: b's axes are taken in a's frame once
    // (R[i,j] = a's axis i · b's axis j), so each of the fifteen axes costs a few products. Touching
    // counts as apart, and an edge pair too near parallel to give an axis is skipped, as in BoxBox.
    private static bool BoxesOverlap(Collider a, Collider b)
    {
        var d = a.WorldCentre - b.WorldCentre;
        float reach = a.WorldRadius + b.WorldRadius;
        if (d.LengthSquared() > reach * reach) return false;
        if (!SphereReaches(a.WorldCentre, a.WorldRadius, b) || !SphereReaches(b.WorldCentre, b.WorldRadius, a)) return false;
        var ha = a.WorldHalfExtents;
        var hb = b.WorldHalfExtents;
        Vector3 ax = a.AxisX, ay = a.AxisY, az = a.AxisZ, bx = b.AxisX, by = b.AxisY, bz = b.AxisZ;
        float r00 = Vector3.Dot(ax, bx), r01 = Vector3.Dot(ax, by), r02 = Vector3.Dot(ax, bz);
        float r10 = Vector3.Dot(ay, bx), r11 = Vector3.Dot(ay, by), r12 = Vector3.Dot(ay, bz);
        float r20 = Vector3.Dot(az, bx), r21 = Vector3.Dot(az, by), r22 = Vector3.Dot(az, bz);
        float q00 = MathF.Abs(r00), q01 = MathF.Abs(r01), q02 = MathF.Abs(r02);
        float q10 = MathF.Abs(r10), q11 = MathF.Abs(r11), q12 = MathF.Abs(r12);
        float q20 = MathF.Abs(r20), q21 = MathF.Abs(r21), q22 = MathF.Abs(r22);
        float t0 = Vector3.Dot(d, ax), t1 = Vector3.Dot(d, ay), t2 = Vector3.Dot(d, az);

        // a's axes, then b's.
        if (Apart(t0, ha.X, hb.X * q00 + hb.Y * q01 + hb.Z * q02)) return false;
        if (Apart(t1, ha.Y, hb.X * q10 + hb.Y * q11 + hb.Z * q12)) return false;
        if (Apart(t2, ha.Z, hb.X * q20 + hb.Y * q21 + hb.Z * q22)) return false;
        // For b's axes the roles swap: a's half sizes are weighted by a column of the table, where
        // b's were weighted by a row.
        if (Apart(Vector3.Dot(d, bx), ha.X * q00 + ha.Y * q10 + ha.Z * q20, hb.X)) return false;
        if (Apart(Vector3.Dot(d, by), ha.X * q01 + ha.Y * q11 + ha.Z * q21, hb.Y)) return false;
        if (Apart(Vector3.Dot(d, bz), ha.X * q02 + ha.Y * q12 + ha.Z * q22, hb.Z)) return false;

        // The nine edge pairs: a's axis i crossed with b's axis j.
        if (Edge(r00) && Apart(t2 * r10 - t1 * r20, ha.Y * q20 + ha.Z * q10, hb.Y * q02 + hb.Z * q01)) return false;
        // In a's frame, a's X crossed with b's Y is (0, -r21, r11), so its dot product with d is
        // t2 * r11 - t1 * r21. The other edge lines follow the same pattern.
        if (Edge(r01) && Apart(t2 * r11 - t1 * r21, ha.Y * q21 + ha.Z * q11, hb.X * q02 + hb.Z * q00)) return false;
        if (Edge(r02) && Apart(t2 * r12 - t1 * r22, ha.Y * q22 + ha.Z * q12, hb.X * q01 + hb.Y * q00)) return false;
        if (Edge(r10) && Apart(t0 * r20 - t2 * r00, ha.X * q20 + ha.Z * q00, hb.Y * q12 + hb.Z * q11)) return false;
        if (Edge(r11) && Apart(t0 * r21 - t2 * r01, ha.X * q21 + ha.Z * q01, hb.X * q12 + hb.Z * q10)) return false;
        if (Edge(r12) && Apart(t0 * r22 - t2 * r02, ha.X * q22 + ha.Z * q02, hb.X * q11 + hb.Y * q10)) return false;
        if (Edge(r20) && Apart(t1 * r00 - t0 * r10, ha.X * q10 + ha.Y * q00, hb.Y * q22 + hb.Z * q21)) return false;
        if (Edge(r21) && Apart(t1 * r01 - t0 * r11, ha.X * q11 + ha.Y * q01, hb.X * q22 + hb.Z * q20)) return false;
        if (Edge(r22) && Apart(t1 * r02 - t0 * r12, ha.X * q12 + ha.Y * q02, hb.X * q21 + hb.Y * q20)) return false;
        return true;

        // Edge axes need no normalising: their length scales the distance and both reaches alike,
        // leaving the comparison unchanged.
        static bool Apart(float dist, float ra, float rb) => MathF.Abs(dist) >= ra + rb;
        // The cross product of two unit axes has the squared length 1 - cos².
        static bool Edge(float cos) => 1 - cos * cos >= 1e-8f;
    }

    /// <summary>
    /// Measures from the point to the box by adding the squared excess beyond each half size. With
    /// half sizes of 1, an offset of (3, 2, 0) leaves 2, 1 and 0, so 5 is compared with the squared
    /// radius. True only means the exact test is still needed.
    /// </summary>
    private static bool SphereReaches(Vector3 centre, float radius, Collider box)
    {
        var d = centre - box.WorldCentre;
        var h = box.WorldHalfExtents;
        float x = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisX)) - h.X, 0);
        float y = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisY)) - h.Y, 0);
        float z = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisZ)) - h.Z, 0);
        return x * x + y * y + z * z <= radius * radius;
    }

    /// <summary>
    /// Returns false when the axis separates the boxes, touching included. Reaches of 1 and 0.5
    /// with centres 1.2 apart overlap by 0.3.
    /// </summary>
    private static bool TestAxis(Vector3 axis, float ra, float rb, Vector3 d, ref float best, ref Vector3 bestAxis)
    {
        float dist = Vector3.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0) return false;
        // On a tie the earlier axis stays, so face axes win over edge axes.
        if (overlap < best)
        {
            best = overlap;
            // Flipped when a lies on the negative side, so the push widens the gap between
            // centres.
            bestAxis = dist < 0 ? -axis : axis;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, in world units only if the axis has unit
    /// length. A cube of half size 0.5 turned 45° about Y reaches about 0.707 along world X.
    /// </summary>
    private static float Project(Collider c, Vector3 axis)
    {
        var h = c.WorldHalfExtents;
        return h.X * MathF.Abs(Vector3.Dot(c.AxisX, axis)) + h.Y * MathF.Abs(Vector3.Dot(c.AxisY, axis)) + h.Z * MathF.Abs(Vector3.Dot(c.AxisZ, axis));
    }

    /// <summary>
    /// The comparisons are strict, so a point exactly on the surface is outside.
    /// </summary>
    public static bool Contains(Collider c, Vector3 point)
    {
        if (c is SphereCollider)
            return Vector3.DistanceSquared(point, c.WorldCentre) < c.WorldHalfExtents.X * c.WorldHalfExtents.X;
        var local = Vector3.Transform(point - c.WorldCentre, Quaternion.Conjugate(c.WorldRotation));
        var h = c.WorldHalfExtents;
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y && MathF.Abs(local.Z) < h.Z;
    }

    /// <summary>Distance along a unit direction to the shape's surface, or -1 when the ray misses within maxDistance.</summary>
    public static float Ray(Collider c, Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (c is SphereCollider)
        {
            var m = origin - c.WorldCentre;
            float r = c.WorldHalfExtents.X;
            float b = Vector3.Dot(m, direction);
            float cc = Vector3.Dot(m, m) - r * r;
            // The origin is outside and the ray heads away from the centre.
            if (cc > 0 && b > 0) return -1;
            float disc = b * b - cc;
            if (disc < 0) return -1;
            // The smaller root is the entry point: starting 5 before the centre of a sphere of
            // radius 1, b is -5 and cc is 24, giving 5 - 1 = 4.
            float t = -b - MathF.Sqrt(disc);
            // A negative root here means the origin is inside, which counts as a hit at distance
            // 0.
            if (t < 0) t = 0;
            return t <= maxDistance ? t : -1;
        }
        // Rotation keeps lengths, so distances found in the box's frame hold in the world.
        var inv = Quaternion.Conjugate(c.WorldRotation);
        var o = Vector3.Transform(origin - c.WorldCentre, inv);
        var dir = Vector3.Transform(direction, inv);
        var h = c.WorldHalfExtents;
        // The stretch of ray still inside all slabs tried so far; starting at 0 and maxDistance
        // discards hits behind the origin or out of range.
        float tMin = 0, tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // A ray parallel to these two faces would divide by almost zero; it can only hit if it
            // starts between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return -1;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            // A ray going down the axis meets the far face first: from 5 with direction -1 and
            // half size 1, the values 6 and 4 are swapped.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return -1;
        }
        return tMin;
    }
}
