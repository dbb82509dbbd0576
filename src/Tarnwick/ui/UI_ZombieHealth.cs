using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The health bar over a zombie: shown after a blow, hidden a moment after the last one, at once
/// on the killing blow or when the zombie leaves play. Give it a timer of its own, not the zombie's.
/// </summary>
public sealed class UI_ZombieHealth : Behaviour
{
    internal Zombie? _zombie = null;
    internal SceneObject? _visuals = null;
    internal Image? _image = null;
    internal WaitTime? _wait = null;
    internal float _waitBeforeDisappear = 1.5f;
    internal LookAtCamera? _look = null;

    private Action? _update;
    private Action? _hide;

    protected override void OnEnable()
    {
        _update ??= UpdateBar;
        _hide ??= Hide;
        _zombie?.OnHarvest.Add(_update);
    }

    protected override void OnDisable()
    {
        Hide();
        _wait?.Stop();
        _zombie?.OnHarvest.Remove(_update);
    }

    private void UpdateBar()
    {
        if (_zombie == null) return;
        var health = _zombie.Health;
        if (health.Current <= 0)
        {
            Hide();
            return;
        }

        if (_visuals is { ActiveSelf: false })
        {
            _visuals.SetActive(true);
            _look?.Face();
        }
        if (_image != null) _image.FillAmount = health.Percentage;
        _wait?.Begin(_waitBeforeDisappear, _hide);
    }

    private void Hide() => _visuals?.SetActive(false);
}
