using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One line of the level report: a resource's icon and what it earned; hidden when it earned nothing.</summary>
public sealed class UI_ReportRow : Behaviour
{
    internal ResourceType? _kind;
    internal UI_IntLabel? _label;

    public void Show(int earned)
    {
        SceneObject.SetActive(earned > 0);
        _label?.Set(earned, 0);
    }
}
