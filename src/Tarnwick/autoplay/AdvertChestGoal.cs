using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// With adverts on, an advert chest standing in the level: the bot walks into it, taps Watch in its
/// window and then watches the advert to its end (the screens come first, see <see cref="ScreenTaps"/>).
/// </summary>
public sealed class AdvertChestGoal : AutoplayGoal
{
    public const int PRIORITY = 90;

    // Seconds between two taps, so the advert has begun before another is asked for.
    private const float TAP_EVERY = 1f;

    private double _lastTap = double.MinValue;

    public AdvertChestGoal() : base("advert chest", PRIORITY)
    {
    }

    /// <summary>Adverts asked for from a chest's window.</summary>
    public int Watched { get; private set; }

    public override bool Offer(AutoplaySight sight, out AutoplayStep step)
    {
        step = default;
        var engine = Engine.CurrentOrNull;
        if (engine == null || !PreBuildSettings.SHOW_ADS) return false;
        var chest = AdsChestSpawner.Of(engine)?.Chest;
        if (chest == null || !chest.IsAlive || chest.Claimed) return false;

        var window = UI_AdsChest.Of(engine);
        var open = window != null && window.IsOpen && ReferenceEquals(window.Chest, chest);
        if (open && sight.Time - _lastTap >= TAP_EVERY && window!.ClaimButton != null)
        {
            _lastTap = sight.Time;
            Watched++;
            step = AutoplayStep.Tap(RectTransform.Of(window.ClaimButton.SceneObject).ScreenPosition);
            return true;
        }

        var at = chest.Transform.Position;
        step = new AutoplayStep(new Vector3(at.X, sight.HeroPosition.Y, at.Z), open);
        return true;
    }
}
