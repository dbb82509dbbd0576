using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// GPU copies of engine models (meshes, textures), keyed by the model's identity: each is
/// uploaded on first use and again only when its version changes. Copies nobody used for
/// <see cref="EvictAfterFrames"/> rendered frames leave the GPU (a later use uploads them again);
/// the rest go on dispose. Subclasses say how to upload, refresh and free one copy.
/// </summary>
internal abstract class GpuCache<TModel, TGpu> : IDisposable where TModel : class
{
    public const int EvictAfterFrames = 600;

    // Sized for a level's meshes and textures and then some, so one first seen in the middle of
    // play does not grow the table.
    private readonly Dictionary<TModel, Entry> _entries = new(512, ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Copies on the GPU now.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads since the cache was made (first uploads and refreshes after a change).</summary>
    public int Uploads { get; private set; }

    /// <summary>Copies freed because nobody used them for a while.</summary>
    public int Evictions { get; private set; }

    protected abstract int VersionOf(TModel model);
    protected abstract TGpu Upload(TModel model);
    protected abstract void Free(TGpu gpu);

    /// <summary>Brings a copy up to date with a changed model; by default frees it and uploads anew.</summary>
    protected virtual TGpu Refresh(TModel model, TGpu old)
    {
        Free(old);
        return Upload(model);
    }

    /// <summary>The GPU copy of a model, uploading it when it has none or has changed.</summary>
    public TGpu Get(TModel model)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, model);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = _frame;
            var version = VersionOf(model);
            if (entry.Version == version) return entry.Gpu;
            entry.Gpu = Refresh(model, entry.Gpu);
            entry.Version = version;
            Uploads++;
            return entry.Gpu;
        }

        // A struct in the table: a copy that comes back after an eviction takes a freed slot and
        // allocates nothing.
        var added = new Entry { Version = VersionOf(model), LastUsed = _frame, Gpu = Upload(model) };
        _entries[model] = added;
        Uploads++;
        return added.Gpu;
    }

    /// <summary>Frees a model's copy now, if it has one.</summary>
    public void Forget(TModel model)
    {
        if (!_entries.Remove(model, out var entry)) return;
        Free(entry.Gpu);
    }

    /// <summary>Call once per rendered frame, after drawing; every so often the unused copies go.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        // Removing while walking is allowed for a dictionary and needs no list of what went (a list
        // grown here was the only allocation of a steady frame).
        foreach (var (model, entry) in _entries)
        {
            if (_frame - entry.LastUsed <= EvictAfterFrames) continue;
            Free(entry.Gpu);
            _entries.Remove(model);
            Evictions++;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Free(entry.Gpu);
        _entries.Clear();
    }

    private struct Entry
    {
        public TGpu Gpu;
        public int Version;
        public long LastUsed;
    }
}
