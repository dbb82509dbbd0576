/*
 * Pins down how RasterFlush counts triangles and when it calls the flush action it was given. The
 * renderer's name decides whether it works at all: for a software rasteriser Sent adds up
 * triangles and flushes at a full share, Now sends what is left, and InstancesPerCall limits one
 * draw call. For other renderers the same calls do nothing.
 */
namespace Tarnwick.Desktop.Tests;

public sealed class RasterFlushTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Only_a_software_rasteriser_gets_flushed_in_shares(string renderer, bool software) =>
        Assert.Equal(software, RasterFlush.IsSoftware(renderer));

    [Fact]
    public void A_flush_goes_out_once_a_share_of_triangles_has_gathered_and_never_empty()
    {
        var flushed = 0;
        var flush = new RasterFlush(() => flushed++, "llvmpipe");
        // Two halves make one share, so the first Sent stays below the threshold and the second
        // reaches it.
        var half = RasterFlush.Share / 2;

        flush.Sent(half);
        Assert.Equal(0, flushed);
        flush.Sent(half);
        Assert.Equal(1, flushed);
        // Nothing sent since: the end of the pass sends no empty flush.
        flush.Now();
        Assert.Equal(1, flushed);
        flush.Sent(5);
        flush.Now();
        Assert.Equal(2, flushed);
        Assert.Equal(2, flush.Flushes);

        // A crowd is cut into calls of at most a share each; a mesh bigger than a share still draws.
        Assert.Equal(RasterFlush.Share / 108, flush.InstancesPerCall(108));
        // Three shares in one mesh would divide down to 0 instances, so the result is held at 1.
        Assert.Equal(1, flush.InstancesPerCall(RasterFlush.Share * 3));
    }

    [Fact]
    public void Without_a_software_rasteriser_nothing_is_cut_or_flushed()
    {
        var none = RasterFlush.None;
        none.Sent(RasterFlush.Share * 10);
        none.Now();
        Assert.False(none.Active);
        Assert.Equal(0, none.Flushes);
        Assert.Equal(int.MaxValue, none.InstancesPerCall(12));
    }
}
