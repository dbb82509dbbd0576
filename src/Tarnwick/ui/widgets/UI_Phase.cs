using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A placeholder for a screen's show and hide steps; none of them does anything.</summary>
public sealed class UI_Phase : Behaviour
{
    public void Show()
    {
    }

    public void ShowInstantly()
    {
    }

    public void Hide()
    {
    }

    public void HideInstantly()
    {
    }
}
