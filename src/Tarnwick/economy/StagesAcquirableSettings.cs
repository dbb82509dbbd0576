using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One visible stage of a building, shown from a share of its second price on.</summary>
public sealed class StagesAcquirableSettings
{
    public const float DEFAULT_PERCENTAGE = 0.1f;

    public SceneObject? StageObject { get; set; }

    /// <summary>The share of the second price, 0 to 1, from which the stage shows.</summary>
    public float Percentage { get; set; } = DEFAULT_PERCENTAGE;
}
