using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A number shown as a row of pictures, the first ⌈|amount|⌉ lit. A growing row makes as many
/// pictures as it lights, so it never lights one that is not there; a row over its lowest count
/// drops pictures from the front down to what it lights.
/// </summary>
public sealed class UI_ImageLabel : UI_NumberLabel
{
    internal Image? _template;
    internal RectTransform? _holder;
    internal Texture? _disabled;
    internal Texture? _enabled;
    internal bool _extra;
    internal int _lowest = 3;

    private readonly List<Image> _images = new();
    private readonly List<Image> _starting = new();

    public IReadOnlyList<Image> Images => _images;

    protected override void Awake()
    {
        _starting.Clear();
        if (_holder != null) Collect(_holder.SceneObject, _starting);
        _images.Clear();
        _images.AddRange(_starting);
    }

    // Active pictures on the holder and below it, in hierarchy order.
    private static void Collect(SceneObject obj, List<Image> into)
    {
        if (!obj.ActiveSelf) return;
        var image = obj.GetComponent<Image>();
        if (image != null) into.Add(image);
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).SceneObject, into);
    }

    protected override void UpdateLabel(float amount)
    {
        var a = MathF.Abs(amount);
        if (float.IsNaN(a)) a = 0f;
        var lit = (int)MathF.Min(MathF.Ceiling(a), 10000f);
        Grow(lit);
        Shrink(a, lit);
        for (var i = 0; i < _images.Count; i++) _images[i].Sprite = a <= i ? _disabled : _enabled;
    }

    private void Grow(int lit)
    {
        if (!_extra || _template == null || _holder == null) return;
        for (var i = _images.Count; i < lit; i++)
        {
            var image = SceneObject.Instantiate(_template.SceneObject, _holder.Transform).GetComponent<Image>();
            if (image == null) return;
            var t = image.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
            image.SceneObject.SetActive(true);
            _images.Add(image);
        }
    }

    private void Shrink(float a, int lit)
    {
        var count = _images.Count;
        if (a >= count || a < _lowest) return;
        for (var k = count - lit - 1; k >= 0; k--)
        {
            var image = _images[k];
            _images.RemoveAt(k);
            Destroy(image.SceneObject);
        }
    }
}
