namespace Tarnwick.Platform;

/// <summary>
/// An on/off control. It flips when a press that began on it is released over it. It needs a
/// raycast-target widget on its object or below it to be hit.
/// </summary>
public sealed class Toggle : Behaviour, IPointerUpHandler
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on, hidden while off (optional).</summary>
    public SceneObject? Checkmark { get; set; }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    protected internal override void OnEnable() => Checkmark?.SetActive(_isOn);

    public void OnPointerUp(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(SceneObject) || !e.IsOver(SceneObject)) return;
        IsOn = !_isOn;
    }
}
