/*
 * Tests the shared cache through FakeCache, which hands out numbered handles in place of GPU
 * objects and records which are live and which were freed. A test asks for copies with Get, marks
 * the end of frames with EndFrame, and compares the handles and counters with what should have
 * happened. Model carries the version whose change calls for a new upload.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>The upload-once, refresh-on-change, evict-when-unused rules the mesh and texture caches share.</summary>
public sealed class GpuCacheTests
{
    /// <summary>
    /// Equal by name on purpose: a cache that looked models up with Equals would wrongly share one
    /// copy between two of the same name.
    /// </summary>
    private sealed class Model(string name)
    {
        public int Version;
        public override bool Equals(object? obj) => obj is Model m && m.ToString() == ToString();
        public override int GetHashCode() => name.GetHashCode();
        public override string ToString() => name;
    }

    private sealed class FakeCache : GpuCache<Model, int>
    {
        /// <summary>
        /// Only counts up, so a handle is not given out twice and a different number proves a new
        /// upload.
        /// </summary>
        private int _next;
        public readonly List<int> Live = new();
        public readonly List<int> Freed = new();

        protected override int VersionOf(Model model) => model.Version;

        protected override int Upload(Model model)
        {
            var handle = ++_next;
            Live.Add(handle);
            return handle;
        }

        protected override void Free(int gpu)
        {
            // Fails at the moment of a wrong free, not later in some count.
            Assert.True(Live.Remove(gpu), $"handle {gpu} freed twice or never uploaded");
            Freed.Add(gpu);
        }
    }

    [Fact]
    public void Uploads_once_per_model_and_again_only_when_it_changes()
    {
        using var cache = new FakeCache();
        var a = new Model("same");
        var b = new Model("same"); // equal by value, but another model: identity is the key
        var first = cache.Get(a);
        Assert.Equal(first, cache.Get(a));
        Assert.NotEqual(first, cache.Get(b));
        Assert.Equal(2, cache.Uploads);

        a.Version++;
        var second = cache.Get(a);
        Assert.NotEqual(first, second);
        // The old copy is freed when its replacement is uploaded, and b's copy stays. That makes
        // three uploads in all, with two copies still held.
        Assert.Equal(new[] { first }, cache.Freed);
        Assert.Equal(second, cache.Get(a));
        Assert.Equal(3, cache.Uploads);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void Copies_nobody_uses_leave_and_come_back_on_use()
    {
        using var cache = new FakeCache();
        var used = new Model("used");
        var idle = new Model("idle");
        var idleHandle = cache.Get(idle);
        // Twice the limit, so idle is surely past it, while used is asked for in each frame and
        // must survive just as long.
        for (var frame = 0; frame < GpuCache<Model, int>.EvictAfterFrames * 2; frame++)
        {
            cache.Get(used);
            cache.EndFrame();
        }

        Assert.Equal(new[] { idleHandle }, cache.Freed);
        Assert.Equal(1, cache.Evictions);
        Assert.Equal(1, cache.Count);
        Assert.NotEqual(idleHandle, cache.Get(idle));
        // One upload for used and two for idle, before and after its eviction.
        Assert.Equal(3, cache.Uploads);
    }

    [Fact]
    public void Dispose_frees_every_copy()
    {
        // Disposed by hand, not with using, because the lists are examined afterwards.
        var cache = new FakeCache();
        for (var i = 0; i < 5; i++) cache.Get(new Model($"m{i}"));
        cache.Dispose();
        Assert.Empty(cache.Live);
        Assert.Equal(5, cache.Freed.Count);
        Assert.Equal(0, cache.Count);
    }
}
