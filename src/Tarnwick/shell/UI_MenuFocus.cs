using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keys and pad for a menu: one item at a time holds the focus (its ring shows), up and down move
/// it, the confirm key or A presses it, left and right change a choice. The pointer works beside
/// it as ever. A menu takes the keys only while its panel shows.
/// </summary>
public sealed class UI_MenuFocus : Behaviour
{
    /// <summary>The menu's items in order, each a button, an on/off control or a choice.</summary>
    internal SceneObject[] _items = Array.Empty<SceneObject>();

    /// <summary>Each item's focus ring, in the same order.</summary>
    internal SceneObject?[] _rings = Array.Empty<SceneObject?>();

    private int _focus;

    public int Focus => _focus;
    public int Count => _items.Length;

    /// <summary>The panel is up and has items.</summary>
    public bool Shown => IsActiveAndEnabled && _items.Length > 0;

    protected override void OnEnable()
    {
        _focus = 0;
        ShowRing();
    }

    public void Move(int by)
    {
        if (_items.Length == 0) return;
        _focus = ((_focus + by) % _items.Length + _items.Length) % _items.Length;
        ShowRing();
    }

    /// <summary>Presses the focused item: a button clicks, a switch flips, a choice moves on.</summary>
    public void Confirm()
    {
        var item = Item();
        if (item == null) return;
        if (item.GetComponent<UI_Button>() is { } button) button.Click();
        else if (item.GetComponent<Toggle>() is { Interactable: true } toggle) toggle.IsOn = !toggle.IsOn;
        else item.GetComponent<UI_LanguageChoice>()?.Step(1);
    }

    /// <summary>Left or right on the focused item: a choice steps, a switch is set off or on.</summary>
    public void Side(int by)
    {
        var item = Item();
        if (item == null) return;
        if (item.GetComponent<UI_LanguageChoice>() is { } choice) choice.Step(by);
        else if (item.GetComponent<Toggle>() is { Interactable: true } toggle) toggle.IsOn = by > 0;
    }

    private SceneObject? Item() => (uint)_focus < (uint)_items.Length ? _items[_focus] : null;

    private void ShowRing()
    {
        for (var i = 0; i < _rings.Length; i++)
        {
            var ring = _rings[i];
            if (ring != null && ring.ActiveSelf != (i == _focus)) ring.SetActive(i == _focus);
        }
    }
}
