/*
 * Answers the exact questions that remain once a broad search has picked candidate shapes: does a
 * ray hit, do two shapes touch, when does a moving sphere arrive, how far must a capsule be pushed
 * out. PhysicsWorld uses the ray, overlap and sweep tests, and CharacterController uses
 * CapsuleSeparation. The class keeps no state, so results depend on the arguments alone and come
 * back through return values and out parameters. Terrain pairs are handed to the terrain object,
 * while the other pairs are built on the closest-point helpers, which compare squared distances to
 * spare square roots. Ray directions must have unit length, because the sphere and capsule
 * equations leave the direction's own length out.
 */
using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>
/// Narrow-phase tests on world shapes: ray hits, overlaps, swept spheres and closest points. Spheres and capsules
/// share one form (a core segment with a radius), so every pair reduces to segment-segment, segment-box or box-box.
/// </summary>
internal static class PhysicsGeometry
{
    /// <summary>
    /// One over the golden ratio. Its square equals one minus itself, so after the bracket shrinks,
    /// one of the two old samples sits where a new one is due: on [0, 1] the samples are 0.382 and
    /// 0.618, and on [0, 0.618] the upper sample is 0.382 again. Each search step therefore costs
    /// one distance, not two.
    /// </summary>
    private const float InverseGolden = 0.618034f;

    // NOTE: 40 golden-section steps shrink the bracket to 4e-9 of the segment, far below a millimetre on any
    // segment the game makes, and the distance to a convex volume along a segment is convex, so it converges.
    private const int SearchSteps = 40;
    /// <summary>
    /// Each step halves the bracket, so 30 steps leave about a billionth of its starting width.
    /// </summary>
    private const int BisectionSteps = 30;
    /// <summary>
    /// Mostly compared with squared lengths, where it means that a segment shorter than about a
    /// millionth of a unit counts as a point. RayBox compares it with a plain direction component
    /// instead.
    /// </summary>
    private const float Tiny = 1e-12f;

    /// <summary>
    /// Projects the point onto the line and clamps the parameter to the segment. With a at 0, b at
    /// (4, 0, 0) and the point at (6, 1, 0), the raw value 24 / 16 = 1.5 becomes 1 and the result
    /// is b. A segment too short to divide by gives t = 0.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared > Tiny ? System.Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return a + ab * t;
    }

    public static float PointSegmentDistanceSquared(Vector3 point, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(point, ClosestOnSegment(point, a, b, out _));

    /// <summary>Closest points of segments p1-q1 and p2-q2 at parameters s and t.</summary>
    public static float SegmentSegmentDistanceSquared(
        Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        // Segments that have shrunk to points are sorted out first, because the general case
        // divides by both squared lengths.
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            // The first segment is a point, so this is just its projection onto the second.
            t = System.Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                // The mirrored case: c was measured from p2 to p1, hence the minus sign when p2 is
                // projected onto the first segment.
                s = System.Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // Equals a * e times the squared sine of the angle between the segments, so it
                // falls to zero as they become parallel. The test below scales its threshold by a
                // * e to judge the angle and not the lengths.
                var denominator = a * e - b * b;

                // Parallel segments: any s works; start from 0 and let the clamp below pick the partner.
                s = denominator > 1e-7f * a * e ? System.Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                // The best partner on the second line for the chosen s. When it falls outside the
                // segment, t is fixed at that end and s must be worked out again as the projection
                // of that end point; keeping the old s would give a pair that is not the closest.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = System.Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = System.Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Clamps in the box's own axes. A point inside the box comes back unchanged, which
    /// CapsuleSeparation recognises by a distance of zero.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 point, in WorldShape box) =>
        box.FromBoxLocal(Vector3.Clamp(box.ToBoxLocal(point), -box.HalfExtents, box.HalfExtents));

    /// <summary>
    /// Zero for a point inside the box or on its surface.
    /// </summary>
    public static float PointBoxDistanceSquared(Vector3 point, in WorldShape box) => LocalBoxDistanceSquared(box.ToBoxLocal(point), box.HalfExtents);

    /// <summary>
    /// Smallest squared distance between segment a-b and a box, at segment parameter t. The search stops early
    /// once it finds a distance at or below <paramref name="enough"/> (pass a negative value for the true minimum).
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box, float enough, out float t)
    {
        // In the box's own frame the box is centred on the origin and lined up with the axes, so
        // each sample is a cheap clamp. The parameter t means the same in both frames.
        var start = box.ToBoxLocal(a);
        var along = box.DirectionToBoxLocal(b - a);
        var half = box.HalfExtents;
        var f0 = LocalBoxDistanceSquared(start, half);
        t = 0f;
        // With a negative limit the first test cannot succeed, since squared distances are not
        // negative; that is how callers ask for the true minimum.
        if (f0 <= enough || along.LengthSquared() <= Tiny)
            return f0;
        var f1 = LocalBoxDistanceSquared(start + along, half);
        if (f1 <= enough)
        {
            t = 1f;
            return f1;
        }

        float lo = 0f, hi = 1f;
        var x1 = hi - InverseGolden;
        var x2 = lo + InverseGolden;
        var g1 = LocalBoxDistanceSquared(start + along * x1, half);
        var g2 = LocalBoxDistanceSquared(start + along * x2, half);
        for (var i = 0; i < SearchSteps; i++)
        {
            // An early exit returns a parameter that is near enough, not the nearest one and not
            // the first one along the segment. SweepSphere relies on no more than that.
            if (g1 <= enough)
            {
                t = x1;
                return g1;
            }
            if (g2 <= enough)
            {
                t = x2;
                return g2;
            }
            // The distance is convex along the segment, so the minimum cannot lie beyond the worse
            // sample. That end is cut off, the better sample is reused, and only one new distance
            // is computed.
            if (g1 <= g2)
            {
                hi = x2;
                x2 = x1;
                g2 = g1;
                x1 = hi - InverseGolden * (hi - lo);
                g1 = LocalBoxDistanceSquared(start + along * x1, half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                g1 = g2;
                x2 = lo + InverseGolden * (hi - lo);
                g2 = LocalBoxDistanceSquared(start + along * x2, half);
            }
        }

        var best = g1 <= g2 ? g1 : g2;
        t = g1 <= g2 ? x1 : x2;
        // The samples lie strictly between the ends, so a minimum at either end would only be
        // approached. Comparing with the end values returns exactly 0 or 1 there, and a tie goes
        // to the start.
        if (f0 <= best)
        {
            t = 0f;
            best = f0;
        }
        if (f1 < best)
        {
            t = 1f;
            best = f1;
        }
        return best;
    }

    /// <summary>
    /// Touching counts as overlapping. Terrain is dealt with first, so everything below may assume
    /// capsules and boxes; two terrains do not overlap by rule.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Terrain)
            return b.Kind != ShapeKind.Terrain && a.Terrain!.Touches(b);
        if (b.Kind == ShapeKind.Terrain)
            return b.Terrain!.Touches(a);
        if (!BoundsOverlap(a, b))
            return false;
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            // Two capsules touch when their cores are no farther apart than both radii together:
            // with radii of 0.5 each, cores 0.9 apart give 0.81 against 1, an overlap.
            var reach = a.Radius + b.Radius;
            return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B, out _, out _, out _, out _) <= reach * reach;
        }
        // The squared radius doubles as the early-exit limit, because only yes or no is needed
        // here, not the real distance.
        if (a.Kind == ShapeKind.Capsule)
            return SegmentBoxDistanceSquared(a.A, a.B, b, a.Radius * a.Radius, out _) <= a.Radius * a.Radius;
        if (b.Kind == ShapeKind.Capsule)
            return SegmentBoxDistanceSquared(b.A, b.B, a, b.Radius * b.Radius, out _) <= b.Radius * b.Radius;
        return BoxBox(a, b);
    }

    /// <summary>
    /// The comparisons are inclusive, so boxes that merely share a face pass on to the exact test.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge-pair axes).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Row i, column j holds the cosine between axis i of box a and axis j of box b. The
        // absolute values serve to project half sizes, which add up whatever the sign.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        var axesA = new AxisSet(a.AxisX, a.AxisY, a.AxisZ);
        var axesB = new AxisSet(b.AxisX, b.AxisY, b.AxisZ);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);

                // The epsilon keeps near-parallel edge pairs, whose cross product is almost zero, from passing.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        // The offset between the centres is measured along a's axes, so the first three tests can
        // compare it with a's half sizes directly.
        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ)];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];

        // Face axes of a: the boxes are apart when the centre offset exceeds both half widths
        // along the axis. Aligned boxes with half sizes of 1 and centres 2.5 apart give 2.5 > 2,
        // and one such gap settles the answer.
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        // Face axes of b, read from the columns of the matrix; the offset has to be projected onto
        // each of them first.
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + eb[j])
                return false;
        }
        // Cross products of one edge direction from each box. Such an axis is perpendicular to
        // both edges, so only the other two half sizes of each box contribute, picked by the
        // wrapped indices. Without these axes, boxes that pass each other edge to edge would be
        // reported as touching.
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                if (MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]) > ra + rb)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Whether a ray passes through a shape's bounds within <paramref name="maxDistance"/>: a cheap test before the exact one.</summary>
    public static bool RayMeetsBounds(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Starting at zero leaves out whatever lies behind the origin. The interval is passed on
        // from axis to axis, so the ray must be between all three pairs of planes at the same
        // time. An origin inside the bounds passes.
        var t0 = 0f;
        var t1 = maxDistance;
        return Clip(origin.X, direction.X, shape.Min.X, shape.Max.X, ref t0, ref t1)
            && Clip(origin.Y, direction.Y, shape.Min.Y, shape.Max.Y, ref t0, ref t1)
            && Clip(origin.Z, direction.Z, shape.Min.Z, shape.Max.Z, ref t0, ref t1);
    }

    /// <summary>Narrows [t0, t1] to the part of a ray between two planes across one axis; false once it is empty.</summary>
    public static bool Clip(float origin, float direction, float min, float max, ref float t0, ref float t1)
    {
        // A ray running along the planes does not cross them: the interval stays as it is and only
        // the origin's position decides. This also avoids dividing by nearly zero.
        if (MathF.Abs(direction) < 1e-12f)
            return origin >= min && origin <= max;
        var inverse = 1f / direction;
        var a = (min - origin) * inverse;
        var b = (max - origin) * inverse;
        // A negative direction meets the far plane first. From 5 with direction -1, the planes 0
        // and 2 give 5 and 3, which must be swapped to 3 and 5.
        if (a > b)
            (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>A ray against any shape; rays that start inside a volume do not hit it.</summary>
    public static bool RayCast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.Kind switch
        {
            ShapeKind.Capsule => RayCapsule(origin, direction, shape.A, shape.B, shape.Radius, maxDistance, out distance, out normal),
            ShapeKind.Box => RayBox(origin, direction, shape, maxDistance, out distance, out normal),
            _ => shape.Terrain!.RayCast(origin, direction, maxDistance, 0f, out distance, out normal),
        };

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer crossing. From 5 units away, aimed straight at a
    /// sphere of radius 1, b = -5 and c = 24, so the root is 1 and the distance 4. The out values
    /// are meaningful only when the result is true.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        // A negative c means the origin is inside, which is no hit; a positive c with a positive b
        // means the sphere lies behind. An origin exactly on the surface goes on and hits at
        // distance 0.
        if (c < 0f || (c > 0f && b > 0f))
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0f)
            return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        if (distance > maxDistance)
            return false;
        normal = SafeNormalize(origin + direction * distance - center, -direction);
        return true;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        var axis = b - a;
        var axisSquared = axis.LengthSquared();
        // A capsule without length is a sphere, and the code below divides by the squared axis
        // length.
        if (axisSquared <= Tiny)
            return RaySphere(origin, direction, a, radius, maxDistance, out distance, out normal);
        distance = 0f;
        normal = default;
        // Needed for the whole capsule, since the end spheres only notice origins inside
        // themselves: a ray starting in the middle section could otherwise hit an end sphere from
        // within.
        if (PointSegmentDistanceSquared(origin, a, b) < radius * radius)
            return false;

        var best = float.PositiveInfinity;
        var m = origin - a;
        var md = Vector3.Dot(m, axis);
        var nd = Vector3.Dot(direction, axis);
        // Close to zero when the ray runs along the axis; the side cannot be entered then and only
        // the ends are left to test.
        var qa = axisSquared - nd * nd;
        if (qa > 1e-7f * axisSquared)
        {
            // The side as an endless cylinder, with the equation multiplied by the squared axis
            // length to spare a root. For an axis from (0, 0, 0) to (0, 2, 0), radius 0.5 and a
            // ray from (5, 1, 0) towards -X, the terms are 4, -20 and 99, which gives t = 18 / 4 =
            // 4.5.
            var qb = axisSquared * Vector3.Dot(m, direction) - nd * md;
            var qc = axisSquared * (m.LengthSquared() - radius * radius) - md * md;
            var discriminant = qb * qb - qa * qc;
            if (discriminant >= 0f)
            {
                var t = (-qb - MathF.Sqrt(discriminant)) / qa;
                // Position along the axis, scaled by the axis length, so the valid range is 0 to
                // axisSquared. A hit outside it belongs to a rounded end.
                var along = md + t * nd;
                if (t >= 0f && along >= 0f && along <= axisSquared)
                {
                    best = t;
                    var onAxis = a + axis * (along / axisSquared);
                    normal = SafeNormalize(origin + direction * t - onAxis, -direction);
                }
            }
        }
        // The best distance so far is the limit for each end sphere, so the nearest of the three
        // surfaces wins. The caller's maximum is applied once, after all of them.
        if (RaySphere(origin, direction, a, radius, best, out var ta, out var na) && ta < best)
        {
            best = ta;
            normal = na;
        }
        if (RaySphere(origin, direction, b, radius, best, out var tb, out var nb) && tb < best)
        {
            best = tb;
            normal = nb;
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance)
            return false;
        distance = best;
        return true;
    }

    public static bool RayBox(Vector3 origin, Vector3 direction, in WorldShape box, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToBoxLocal(origin);
        var d = box.DirectionToBoxLocal(direction);
        var h = box.HalfExtents;
        // Strictly inside on all three axes is no hit; an origin on a face continues to the slab
        // test.
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z)
            return false;

        var tMin = 0f;
        var tMax = maxDistance;
        var entryAxis = -1;
        var entrySign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var hi = Component(h, i);
            if (MathF.Abs(di) < Tiny)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            var inverse = 1f / di;
            var t1 = (-hi - oi) * inverse;
            var t2 = (hi - oi) * inverse;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The latest entry among the three slabs is where the ray enters the box. The second
            // condition lets a ray that starts exactly on a face record that axis at distance 0,
            // which a plain "greater than" would miss.
            if (t1 > tMin || entryAxis < 0 && t1 >= tMin)
            {
                tMin = t1;
                entryAxis = i;
                // The normal faces against the ray: moving towards +X, it enters through the -X
                // face.
                entrySign = di > 0f ? -1f : 1f;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return false;
        }
        // No entry plane lies at or ahead of the origin, as when a ray leaves from the face it
        // starts on; that is no hit.
        if (entryAxis < 0)
            return false;
        distance = tMin;
        normal = entryAxis switch
        {
            0 => box.AxisX,
            1 => box.AxisY,
            _ => box.AxisZ,
        } * entrySign;
        return true;
    }

    /// <summary>
    /// First time in [0, 1] at which a sphere of <paramref name="radius"/> moving from <paramref name="from"/> to
    /// <paramref name="to"/> touches <paramref name="other"/>.
    /// </summary>
    public static bool SweepSphere(Vector3 from, Vector3 to, float radius, in WorldShape other, out float time)
    {
        // Stays zero for the early returns below, where the sphere touches at the start of its
        // path.
        time = 0f;
        switch (other.Kind)
        {
            case ShapeKind.Terrain:
                return other.Terrain!.SweepSphere(from, to, radius, out time);
            case ShapeKind.Capsule:
                {
                    // Growing the target by the sphere's radius turns the moving sphere into a
                    // moving point.
                    var reach = radius + other.Radius;
                    var reachSquared = reach * reach;
                    if (PointSegmentDistanceSquared(from, other.A, other.B) <= reachSquared)
                        return true;
                    if (SegmentSegmentDistanceSquared(from, to, other.A, other.B, out var nearest, out _, out _, out _) > reachSquared)
                        return false;
                    // The start is out of reach and the nearest approach is within it, with a
                    // single crossing between them because the distance falls steadily on the way.
                    // Bisection keeps lo outside and hi touching, so hi is the answer. A path from
                    // 0 to 10 with a reach of 1 around a point at 5 starts with hi = 0.5 and
                    // closes in on 0.4.
                    float lo = 0f, hi = nearest;
                    for (var i = 0; i < BisectionSteps; i++)
                    {
                        var mid = (lo + hi) * 0.5f;
                        if (PointSegmentDistanceSquared(Vector3.Lerp(from, to, mid), other.A, other.B) <= reachSquared)
                            hi = mid;
                        else
                            lo = mid;
                    }
                    time = hi;
                    return true;
                }
            default:
                {
                    var reachSquared = radius * radius;
                    // Any touching moment will do as the upper end of the bisection. The touching
                    // times form one unbroken interval, so its beginning lies between the
                    // untouched start and that moment.
                    if (SegmentBoxDistanceSquared(from, to, other, reachSquared, out var inside) > reachSquared)
                        return false;
                    if (inside == 0f)
                        return true;
                    float lo = 0f, hi = inside;
                    for (var i = 0; i < BisectionSteps; i++)
                    {
                        var mid = (lo + hi) * 0.5f;
                        if (PointBoxDistanceSquared(Vector3.Lerp(from, to, mid), other) <= reachSquared)
                            hi = mid;
                        else
                            lo = mid;
                    }
                    time = hi;
                    return true;
                }
        }
    }

    /// <summary>
    /// How far a capsule (core a-b, <paramref name="radius"/>) is from a solid: the gap between the surfaces along
    /// <paramref name="push"/>, the direction that separates them (negative when they overlap), and the surface normal.
    /// </summary>
    public static bool CapsuleSeparation(Vector3 a, Vector3 b, float radius, in WorldShape other, out float gap, out Vector3 push, out Vector3 normal)
    {
        // For capsules and boxes the result is true at any distance; the caller compares the gap
        // with its skin width to decide whether it matters.
        switch (other.Kind)
        {
            case ShapeKind.Terrain:
                return other.Terrain!.CapsuleSeparation(a, b, radius, out gap, out push, out normal);
            case ShapeKind.Capsule:
                {
                    var distanceSquared = SegmentSegmentDistanceSquared(a, b, other.A, other.B, out _, out _, out var mine, out var theirs);
                    var distance = MathF.Sqrt(distanceSquared);
                    // The normal points from the other shape towards the moving capsule. Cores
                    // that cross leave no direction to divide out, so the capsule is sent straight
                    // up.
                    normal = distance > 1e-6f ? (mine - theirs) / distance : Vector3.UnitY;
                    push = normal;
                    gap = distance - radius - other.Radius;
                    return true;
                }
            default:
                {
                    // The negative limit asks for the real minimum, since the gap has to be exact
                    // and not merely small enough.
                    SegmentBoxDistanceSquared(a, b, other, -1f, out var t);
                    var point = Vector3.Lerp(a, b, t);
                    var closest = ClosestOnBox(point, other);
                    var distance = Vector3.Distance(point, closest);
                    if (distance > 1e-6f)
                    {
                        normal = (point - closest) / distance;
                        gap = distance - radius;
                    }
                    else
                    {
                        // The core is inside the box: leave through the nearest face.
                        var local = other.ToBoxLocal(point);
                        var h = other.HalfExtents;
                        // Depth below each pair of faces; the smallest gives the shortest way out,
                        // and the whole radius has to follow. With half sizes (2, 1, 2), a core
                        // point at (0, 0.75, 0) and a radius of 0.5, the depths are 2, 0.25 and 2,
                        // so the push is along +Y with a gap of -0.75. Ties prefer X, then Y.
                        var depthX = h.X - MathF.Abs(local.X);
                        var depthY = h.Y - MathF.Abs(local.Y);
                        var depthZ = h.Z - MathF.Abs(local.Z);
                        if (depthX <= depthY && depthX <= depthZ)
                        {
                            normal = other.AxisX * (local.X < 0f ? -1f : 1f);
                            gap = -depthX - radius;
                        }
                        else if (depthY <= depthZ)
                        {
                            normal = other.AxisY * (local.Y < 0f ? -1f : 1f);
                            gap = -depthY - radius;
                        }
                        else
                        {
                            normal = other.AxisZ * (local.Z < 0f ? -1f : 1f);
                            gap = -depthZ - radius;
                        }
                    }
                    push = normal;
                    return true;
                }
        }
    }

    /// <summary>
    /// Returns the fallback for a vector too short to have a usable direction, such as the axis of
    /// an object scaled to zero in ReadFrame, where a division would give invalid numbers.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 value, Vector3 fallback)
    {
        var length = value.Length();
        return length > 1e-9f ? value / length : fallback;
    }

    public static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Adds up the squares of how far the point sticks out on each axis; an axis within the half
    /// size adds nothing. With half sizes of 1, the point (3, 0.5, -2) gives 4 + 0 + 1 = 5.
    /// </summary>
    private static float LocalBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        var dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Lets the loops in BoxBox pick a box's axes by number.
    /// </summary>
    private readonly struct AxisSet(Vector3 x, Vector3 y, Vector3 z)
    {
        public Vector3 this[int index] => index switch
        {
            0 => x,
            1 => y,
            _ => z,
        };
    }
}
