using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A press-and-release button: a press counts only when released over it, and is reported after
/// the release animation has finished.
/// </summary>
public sealed class UI_Button : Behaviour, IPointerDownHandler, IPointerExitHandler, IPointerUpHandler
{
    internal UI_ButtonAnimationResponse? _animation;

    private bool _inside;
    private Action? _invokePressed;

    public Listeners OnDown { get; } = new();
    public Listeners OnUp { get; } = new();
    public Listeners OnPressed { get; } = new();

    /// <summary>A press began on the button and has not left it.</summary>
    public bool Inside => _inside;

    public void OnPointerDown(PointerEventData e)
    {
        _inside = true;
        _animation?.AnimateDown(null);
        OnDown.Raise();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!_inside) return;
        _animation?.AnimateUp(null);
        _inside = false;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_inside) return;
        _inside = false;
        _invokePressed ??= InvokePressed;
        // Without an animation there is nothing to wait for.
        if (_animation == null) InvokePressed();
        else _animation.AnimateUp(_invokePressed);
    }

    /// <summary>A press and release from the keys or a pad: the same animation, sounds and report as a tap.</summary>
    public void Click()
    {
        OnPointerDown(null!);
        OnPointerUp(null!);
    }

    private void InvokePressed()
    {
        OnUp.Raise();
        OnPressed.Raise();
    }
}
