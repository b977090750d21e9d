/*
 * Reduces a box or an upright cylinder to its outline on the XZ plane and answers whether a point
 * lies within that outline plus a margin. The factories fill in the shape, its height range and
 * its bounds; Covers then tests a point against either the circle or the polygon. Covers ignores
 * height and does not consult the bounds, so callers must compare MinY and MaxY themselves. The
 * margin widens the outline and the bounds but not the height range.
 */
using System.Numerics;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// The ground a shape covers seen from above (a convex polygon or a circle), grown by a margin,
/// with the shape's height range. Cells whose centre it covers are blocked.
/// </summary>
internal struct Footprint
{
    public const int MaxPoints = 8;

    /// <summary>
    /// Stays ungrown, since Covers applies Grow when it measures distance to the edges; only the
    /// first _count points are meaningful.
    /// </summary>
    private Hull _hull;
    private int _count;
    private Vector2 _circleCenter;
    /// <summary>
    /// Already includes the margin, unlike the hull.
    /// </summary>
    private float _circleRadius;
    private bool _isCircle;

    public float MinY;
    public float MaxY;
    public float Grow;
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;

    /// <summary>
    /// An inline array keeps the points inside the struct, so a footprint needs no heap array and
    /// copying it copies them.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(MaxPoints)]
    private struct Hull { private Vector2 _first; }

    public static Footprint FromBox(in OrientedBox box, float grow)
    {
        var fp = new Footprint { Grow = grow };
        Span<Vector2> points = stackalloc Vector2[8];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = box.Corner(i);
            // World Z becomes the 2D Y, here and in Covers.
            points[i] = new Vector2(c.X, c.Z);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        fp.MinY = minY;
        fp.MaxY = maxY;
        fp._count = ConvexHull(points, fp._hull);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < fp._count; i++)
        {
            min = Vector2.Min(min, fp._hull[i]);
            max = Vector2.Max(max, fp._hull[i]);
        }
        fp.BoundsMin = min - new Vector2(grow);
        fp.BoundsMax = max + new Vector2(grow);
        return fp;
    }

    /// <summary>An upright cylinder.</summary>
    public static Footprint FromCylinder(Vector3 center, float radius, float halfHeight, float grow)
    {
        var c = new Vector2(center.X, center.Z);
        float r = radius + grow;
        return new Footprint
        {
            _isCircle = true,
            _circleCenter = c,
            _circleRadius = r,
            Grow = grow,
            MinY = center.Y - halfHeight,
            MaxY = center.Y + halfHeight,
            BoundsMin = c - new Vector2(r),
            BoundsMax = c + new Vector2(r),
        };
    }

    /// <summary>Whether the grown shape covers the point (x, z).</summary>
    public readonly bool Covers(float x, float z)
    {
        var p = new Vector2(x, z);
        if (_isCircle) return Vector2.DistanceSquared(p, _circleCenter) <= _circleRadius * _circleRadius;
        if (_count == 0) return false;
        // Inside the (counter-clockwise) polygon, or within the margin of one of its edges.
        bool inside = _count >= 3;
        float growSq = Grow * Grow;
        for (int i = 0; i < _count; i++)
        {
            var a = _hull[i];
            var b = _hull[(i + 1) % _count];
            var ab = b - a;
            var ap = p - a;
            // A negative cross product puts the point right of this edge, hence outside a
            // counter-clockwise polygon. For edge (0,0) to (2,0), point (1,-1) gives -2.
            if (ab.X * ap.Y - ab.Y * ap.X < 0) inside = false;
            float len = ab.LengthSquared();
            // Clamping t keeps the nearest point on the edge, which rounds the grown corners. An
            // edge between coinciding points has no direction, so its start is used.
            float t = len > 1e-12f ? Math.Clamp(Vector2.Dot(ap, ab) / len, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(p, a + ab * t) <= growSq) return true;
        }
        return inside;
    }

    /// <summary>Monotone chain; writes the hull counter-clockwise (x right, z up) and returns its size.</summary>
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort: eight points.
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        // The two passes push at most 8 + 7 points, so 18 slots are enough.
        Span<Vector2> chain = stackalloc Vector2[2 * MaxPoints + 2];
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], points[i]) <= 1e-9f) k--;
            chain[k++] = points[i];
        }
        // The last sorted point already ends the lower chain, so the way back starts one before
        // it; the limit k + 1 stops this pass from popping the lower chain.
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], points[i]) <= 1e-9f) k--;
            chain[k++] = points[i];
        }
        // The way back ends by pushing the first point again, hence k - 1. An upright box projects
        // to four corners, each twice: the duplicates are popped, k ends at 5 and the count is 4.
        int count = Math.Max(1, k - 1);
        if (count > MaxPoints) count = MaxPoints;
        for (int i = 0; i < count; i++) hull[i] = chain[i];
        return count;
    }

    /// <summary>
    /// Positive when o, a, b turn left: (0,0), (1,0), (0,1) gives 1. Zero means collinear or
    /// repeated points, which the hull drops.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
