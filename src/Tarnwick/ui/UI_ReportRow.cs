using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One line of the level report: a resource's icon and what it earned, counted up; hidden when it earned nothing.</summary>
public sealed class UI_ReportRow : Behaviour
{
    /// <summary>Seconds the amount takes to count up from nothing.</summary>
    public const float COUNT_SECONDS = 0.8f;

    private static readonly AnimationCurve s_count = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    internal ResourceType? _kind;
    internal UI_NumberLabel? _label;

    public void Show(int earned)
    {
        SceneObject.SetActive(earned > 0);
        if (_label == null) return;
        if (earned > 0) _label.AnimateLabel(0f, earned, COUNT_SECONDS, s_count, null);
        else _label.SetLabel(0f);
    }
}
