/*
 * Stores property overrides in a small flat array that is searched linearly by id and kind. The
 * setters all go through Slot, which finds or appends an entry and stamps it with a rising write
 * number. TryGetMainColor and TryGetMainTexture compare those stamps to choose between alias
 * names, while Version tells outside readers that the contents may have changed.
 */
namespace Tarnwick.Platform;

/// <summary>
/// Per-renderer overrides of material properties. Setting a property that is already in the
/// block allocates nothing, so animations can write every frame. Main colour names
/// ("_BaseColor", "_Color") and main texture names ("_MainTex", "_BaseMap") are kept apart:
/// whichever was written last wins when the renderer resolves its effective values.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Part of the lookup key: one id can hold a colour, a texture and a float side by side as
    /// separate entries.
    /// </summary>
    private enum Kind : byte { Color, Texture, Float }

    private struct Entry
    {
        public int Id;
        public Kind Kind;
        public Color Color;
        public Texture? Texture;
        public float Float;
        public int Stamp;
    }

    /// <summary>
    /// Only the first _count slots are live. Clear and CopyFrom zero the slots they give up, so
    /// dropped entries don't keep textures reachable.
    /// </summary>
    private Entry[] _entries = new Entry[4];
    private int _count;
    private int _stamp;

    public bool IsEmpty => _count == 0;
    public int Count => _count;

    /// <summary>Bumped on every change, so a renderer can tell its copy is current.</summary>
    public int Version { get; private set; }

    public void SetColor(string property, Color color) => SetColor(MaterialProperty.ToId(property), color);

    public void SetColor(int id, Color color)
    {
        ref var e = ref Slot(id, Kind.Color);
        e.Color = color;
    }

    public void SetTexture(string property, Texture? texture) => SetTexture(MaterialProperty.ToId(property), texture);

    public void SetTexture(int id, Texture? texture)
    {
        ref var e = ref Slot(id, Kind.Texture);
        e.Texture = texture;
    }

    public void SetFloat(string property, float value) => SetFloat(MaterialProperty.ToId(property), value);

    public void SetFloat(int id, float value)
    {
        ref var e = ref Slot(id, Kind.Float);
        e.Float = value;
    }

    public bool TryGetColor(string property, out Color color) => TryGetColor(MaterialProperty.ToId(property), out color);

    public bool TryGetColor(int id, out Color color)
    {
        var i = Find(id, Kind.Color);
        // A miss yields default, which is transparent black, whereas GetColor answers White;
        // callers here must check the result.
        color = i >= 0 ? _entries[i].Color : default;
        return i >= 0;
    }

    public bool TryGetTexture(string property, out Texture? texture) => TryGetTexture(MaterialProperty.ToId(property), out texture);

    public bool TryGetTexture(int id, out Texture? texture)
    {
        var i = Find(id, Kind.Texture);
        texture = i >= 0 ? _entries[i].Texture : null;
        return i >= 0;
    }

    public bool TryGetFloat(string property, out float value) => TryGetFloat(MaterialProperty.ToId(property), out value);

    public bool TryGetFloat(int id, out float value)
    {
        var i = Find(id, Kind.Float);
        value = i >= 0 ? _entries[i].Float : 0f;
        return i >= 0;
    }

    public Color GetColor(string property) => TryGetColor(property, out var c) ? c : Color.White;
    public Texture? GetTexture(string property) => TryGetTexture(property, out var t) ? t : null;
    public float GetFloat(string property) => TryGetFloat(property, out var f) ? f : 0f;

    /// <summary>The most recently written main colour ("_BaseColor" or "_Color").</summary>
    public bool TryGetMainColor(out Color color)
    {
        var best = -1;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            // Stamps within a block are unique, so there are no ties. If _Color is written with
            // stamp 1 and _BaseColor with 2, _BaseColor wins; writing _Color again gives it 3 and
            // it takes over.
            if (e.Kind == Kind.Color && MaterialProperty.IsMainColor(e.Id) && (best < 0 || e.Stamp > _entries[best].Stamp)) best = i;
        }

        color = best >= 0 ? _entries[best].Color : default;
        return best >= 0;
    }

    /// <summary>The most recently written main texture ("_MainTex" or "_BaseMap").</summary>
    public bool TryGetMainTexture(out Texture? texture)
    {
        var best = -1;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Kind == Kind.Texture && MaterialProperty.IsMainTexture(e.Id) && (best < 0 || e.Stamp > _entries[best].Stamp)) best = i;
        }

        texture = best >= 0 ? _entries[best].Texture : null;
        return best >= 0;
    }

    public void Clear()
    {
        // Clearing an empty block leaves Version alone, so it doesn't signal a change.
        if (_count == 0) return;
        Array.Clear(_entries, 0, _count);
        _count = 0;
        Version++;
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds (no allocation once sized).</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        // The old entries needn't be carried over because the copy replaces them all. Taking the
        // source's capacity rather than its count leaves the same room to grow.
        if (_entries.Length < source._count) _entries = new Entry[source._entries.Length];
        Array.Copy(source._entries, _entries, source._count);
        // Zeroes the tail when shrinking: going from 3 entries to 1 clears slots 1 and 2.
        if (_count > source._count) Array.Clear(_entries, source._count, _count - source._count);
        _count = source._count;
        // The counter must come along with the copied stamps. With a source at 9 and this block at
        // 2, the next write would otherwise get 3 and lose to older main colour entries.
        _stamp = source._stamp;
        // Counts this block's own changes and isn't taken from the source, so it keeps rising
        // across copies.
        Version++;
    }

    private int Find(int id, Kind kind)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Id == id && _entries[i].Kind == kind) return i;
        }

        return -1;
    }

    /// <summary>
    /// Returns a reference into the array for the setter to fill in. Use it before the next Slot
    /// call, since growing replaces the array and a held reference would then write to the old one.
    /// </summary>
    private ref Entry Slot(int id, Kind kind)
    {
        // Bumped even when the value written equals the stored one, as no comparison is made.
        Version++;
        var i = Find(id, kind);
        if (i < 0)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            i = _count++;
            _entries[i].Id = id;
            _entries[i].Kind = kind;
        }

        // Rewriting an existing entry renews its stamp too, while its position in the array stays
        // the same.
        _entries[i].Stamp = ++_stamp;
        return ref _entries[i];
    }
}
