/*
 * Pins down the arithmetic of Bounds: centre and size against corners, touching counted as
 * contact, and the world box around a scaled and turned local box. The cases need no host or
 * physics world, only values worked out by hand. Vector3Comparer absorbs rounding where a rotation
 * is involved; the other comparisons are exact.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

public sealed class BoundsTests
{
    [Fact]
    public void Size_extents_and_corners_agree()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(-4f, 2f, 6f)); // a negative size still spans
        Assert.Equal(new Vector3(2f, 1f, 3f), b.Extents);
        Assert.Equal(new Vector3(-1f, 1f, 0f), b.Min);
        Assert.Equal(new Vector3(3f, 3f, 6f), b.Max);
        // The corners are passed in swapped order, so FromMinMax has to give the same box
        // whichever corner comes first.
        Assert.Equal(b, Bounds.FromMinMax(b.Max, b.Min));
    }

    [Theory]
    [InlineData(2f, 0f, 0f, true)]    // faces touch
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1.5f, 1.5f, 1.5f, true)]
    [InlineData(0f, 0f, -2.5f, false)]
    public void Intersects_counts_touching(float x, float y, float z, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        // Half sizes of 1 + 1 make 2 the touching distance on an axis. Both call orders are tried
        // because the answer must be symmetric.
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Contains_includes_the_surface()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.True(b.Contains(new Vector3(1f, -1f, 0.5f)));
        Assert.False(b.Contains(new Vector3(1.001f, 0f, 0f)));
    }

    [Fact]
    public void Transformed_wraps_the_turned_scaled_box()
    {
        // A 2 x 2 x 2 box at local (1, 0, 0), scaled by 2 on X and turned 45° about Y, at (10, 0, 0).
        var local = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var world = local.Transformed(new Vector3(10f, 0f, 0f), MathUtil.FromEuler(0f, 45f, 0f), new Vector3(2f, 1f, 1f));
        var h = MathF.Sqrt(0.5f);
        var comparer = new Vector3Comparer(1e-4f);
        // Scaling comes first: centre (2, 0, 0), extents (2, 1, 1). The turn then sends the centre
        // to (2h, 0, -2h), and X and Z extents both become 2h + 1h.
        Assert.Equal(new Vector3(10f + 2f * h, 0f, -2f * h), world.Center, comparer);
        Assert.Equal(new Vector3(3f * h, 1f, 3f * h), world.Extents, comparer);
    }
}
