using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Runs a fence's hit pulse for one step on its first frame (under the level's fader) and puts the
/// fence back as it stood, so the first zombie's blow reuses the pulse's routine instead of making
/// one in the middle of play.
/// </summary>
public sealed class FenceWarmer : Behaviour
{
    internal Fence? _fence;
    internal PercentageAnimation? _percentage;

    protected override void Start()
    {
        if (_fence == null || _percentage == null) return;
        _percentage.Animate();
        _percentage.Stop();
        _fence.Set(0f);
    }
}
