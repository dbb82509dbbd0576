using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A number shown as a row of icons, the first <c>number</c> of them lit. The row grows from
/// the icon pool while the number stays under the maximum and gives icons back while it stays
/// over the minimum; between the two it only lights and unlights.
/// </summary>
public sealed class UI_IconIntLabel : UI_IntLabel
{
    internal RectTransform? _holder;
    internal UI_Icon? _template;
    internal UI_Icon[] _starting = Array.Empty<UI_Icon>();
    internal int _min = 3;
    internal int _max = 3;

    private readonly List<UI_Icon> _list = new();

    public IReadOnlyList<UI_Icon> Icons => _list;

    protected override void Awake()
    {
        _list.Clear();
        foreach (var icon in _starting)
        {
            if (icon != null) _list.Add(icon);
        }
    }

    public override void Set(int number, int max)
    {
        Grow(number);
        Shrink(number);
        for (var i = 0; i < _list.Count; i++)
        {
            if (i < number) _list[i].Activate();
            else _list[i].Deactivate();
        }
    }

    private void Grow(int number)
    {
        var count = _list.Count;
        if (count >= number || number >= _max || _template == null || _holder == null) return;
        for (var i = count; i < number; i++)
        {
            var icon = _template.Get<UI_Icon>(true);
            if (icon == null) return;
            icon.Transform.SetParent(_holder.Transform, false);
            icon.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            _list.Add(icon);
        }
    }

    // The icons at the front go: the row keeps its last ones, as it always has.
    private void Shrink(int number)
    {
        var count = _list.Count;
        if (number >= count || _min >= number) return;
        var remove = Math.Min(count - number, count);
        for (var k = remove - 1; k >= 0; k--)
        {
            var icon = _list[k];
            _list.RemoveAt(k);
            icon.Return(false, true);
        }
    }
}
