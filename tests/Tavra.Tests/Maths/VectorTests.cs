/*
 * Checks the value types for vectors, colours, rectangles, boxes and rays, one short call at a
 * time with results worked out by hand. Much of it pins down edge behaviour that callers depend
 * on: how much rounding equality forgives, what zero-length input gives, and whether a boundary
 * counts as inside. That last rule differs between types, as the far edge of a Rect is outside
 * while the faces of a Bounds are inside.
 */
namespace Tavra.Tests.Maths;

public class VectorTests
{
    /// <summary>
    /// The tolerance lies between 5e-6 and 2e-5. Hash codes are compared for identical components
    /// only, not for values that are merely close.
    /// </summary>
    [Fact]
    public void Equality_tolerates_rounding_but_not_real_differences()
    {
        Assert.True(new Vector3(1, 2, 3) == new Vector3(1 + 5e-6f, 2, 3));
        Assert.False(new Vector3(1, 2, 3) == new Vector3(1 + 2e-5f, 2, 3));
        Assert.True(new Vector2(0.1f + 0.2f, 0) == new Vector2(0.3f, 0));
        Assert.Equal(new Vector3(1, 2, 3).GetHashCode(), new Vector3(1, 2, 3).GetHashCode());
        Assert.Equal("(1.50, -2.00, 0.00)", new Vector3(1.5f, -2, 0).ToString());
    }

    /// <summary>
    /// The signed angle is checked only where both vectors lie in the plane y = 0, so the first two
    /// rows test the plain angle alone. A zero vector gives 0, and an exact half turn counts as
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90, 90)]
    [InlineData(1, 0, 0, 0, -1, 0, 90, -90)]
    [InlineData(1, 0, 0, 1, 0, 1, 45, -45)]
    [InlineData(1, 0, 0, -1, 0, 0, 180, 180)]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 0)]
    public void Angles_between_directions(float ax, float ay, float az, float bx, float by, float bz, float angle, float signedAboutY)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Assert.Equal(angle, Vector3.Angle(a, b), 3);
        // About y, right to forward is a counter-clockwise turn seen from above: negative.
        if (ay == 0 && by == 0) Assert.Equal(signedAboutY, Vector3.SignedAngle(a, b, Vector3.Up), 3);
    }

    [Fact]
    public void Cross_product_is_left_handed_in_use()
    {
        // x cross y = z, so with y up and z forward, x is right.
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up));
        Assert.Equal(Vector3.Right, Vector3.Cross(Vector3.Up, Vector3.Forward));
    }

    [Fact]
    public void Helpers()
    {
        var v = new Vector3(3, 4, 0);
        Assert.Equal(5f, v.Length);
        Assert.Equal(25f, v.LengthSquared);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), v.Normalized());
        // A vector this short has no dependable direction, so it becomes zero instead of being
        // blown up to unit length.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).Normalized());
        // The length of the axis drops out: projecting on (10,0,0) gives the same as on (1,0,0). A
        // zero axis, below, gives zero.
        Assert.Equal(new Vector3(3, 0, 0), Vector3.Project(v, new Vector3(10, 0, 0)));
        Assert.Equal(new Vector3(0, 4, 0), Vector3.ProjectOnPlane(v, Vector3.Right));
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
        Assert.Equal(new Vector3(3, -4, 0), Vector3.Reflect(v, Vector3.Up));
        // The length 5 is cut to 2, so the components scale by 2/5: 3 becomes 1.2 and 4 becomes
        // 1.6. A vector already within the limit is left alone.
        Assert.Equal(new Vector3(1.2f, 1.6f, 0), Vector3.ClampLength(v, 2));
        Assert.Equal(v, Vector3.ClampLength(v, 6));
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), Vector3.MoveToward(Vector3.Zero, v, 1));
        // The step of 7 exceeds the distance of 5, so it stops on the target. Lerp holds its
        // factor to 1 in the same way, while LerpUnclamped goes on past the end.
        Assert.Equal(v, Vector3.MoveToward(Vector3.Zero, v, 7));
        Assert.Equal(new Vector3(1.5f, 2, 0), Vector3.Lerp(Vector3.Zero, v, 0.5f));
        Assert.Equal(v, Vector3.Lerp(Vector3.Zero, v, 3));
        Assert.Equal(v * 3, Vector3.LerpUnclamped(Vector3.Zero, v, 3));
        Assert.Equal(new Vector3(1, 0, -1), Vector3.Min(new Vector3(1, 5, -1), new Vector3(2, 0, 3)));
        Assert.Equal(new Vector3(6, 8, 0), Vector3.Multiply(v, new Vector3(2, 2, 2)));
        Assert.Equal(5f, Vector3.Distance(Vector3.Zero, v));
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.Right, Vector2.Up), 3);
        // A quarter turn counter-clockwise: (x, y) becomes (-y, x).
        Assert.Equal(new Vector2(-2, 1), new Vector2(1, 2).Perpendicular());
        Vector3 fromTwo = new Vector2(1, 2);
        Assert.Equal(new Vector3(1, 2, 0), fromTwo);
    }

    [Fact]
    public void Colours_convert_with_rounding_and_clamping()
    {
        // Each channel is held to 0 to 1, multiplied by 255 and rounded: 0.5 gives 127.5, hence
        // 128, while -1 gives 0 and 2 gives 255. Back the other way, 51 / 255 is 0.2.
        Color32 bytes = new Color(1f, 0.5f, -1f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), bytes);
        Color back = new Color32(255, 0, 51, 102);
        Assert.Equal(new Color(1f, 0f, 0.2f, 0.4f), back);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(new Color32(128, 0, 0, 255), Color32.Lerp(new Color32(0, 0, 0), new Color32(255, 0, 0), 0.5f));
        // Multiplication works channel by channel, alpha included.
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), Color.Red * new Color(0.5f, 1, 1, 0.5f));
    }

    [Fact]
    public void Rect_edges_and_containment()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(new Vector2(60, 45), r.Center);
        // The near edges belong to the rectangle and the far ones, here x = 110, do not, so
        // rectangles that merely touch don't overlap.
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(110, 20)));
        Assert.True(r.Overlaps(new Rect(100, 60, 10, 10)));
        Assert.False(r.Overlaps(new Rect(110, 20, 10, 10)));
        // Setting XMin moves the left edge and leaves the right one at 110, so the width grows
        // from 100 to 110.
        r.XMin = 0;
        Assert.Equal(new Rect(0, 20, 110, 50), r);
        Assert.Equal(new Vector2(55, 45), r.PointAt(new Vector2(0.5f, 0.5f)));
        Assert.Equal(Rect.FromMinMax(0, 20, 110, 70), r);
    }

    [Fact]
    public void Bounds_grow_and_meet_rays()
    {
        // Built from centre and full size, so it reaches 1 from the centre on each axis, and the
        // corner (1,1,1) still counts as inside.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.1f, 0, 0)));
        // Grows the box just enough to hold the point: the maximum x becomes 3 and the other sides
        // stay.
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(3, 1, 1), b.Max);
        Assert.Equal(new Vector3(3, 1, 0), b.ClosestPoint(new Vector3(5, 5, 0)));

        Assert.True(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.Right), out float d));
        // From x = -5 to the near face at x = -1. A ray that starts inside, below, hits at
        // distance 0.
        Assert.Equal(4f, d, 4);
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.Up), out d));
        Assert.Equal(0f, d);
        // A box behind the ray's start doesn't count as hit, nor does one the ray passes above, at
        // y = 2 over a top of 1.
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.Left), out _));
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 2, 0), Vector3.Right), out _));
        // This box spans x from 3 to 5 and shares only the face at x = 3, which is enough.
        Assert.True(b.Intersects(new Bounds(new Vector3(4, 0, 0), new Vector3(2, 2, 2))));
        // The ray's direction is brought to unit length, so 3 is a distance and not a multiple of
        // (0,10,0).
        Assert.Equal(new Vector3(0, 3, 0), new Ray(Vector3.Zero, new Vector3(0, 10, 0)).PointAt(3));
    }
}
