using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What the bot does on the screens that stand between it and the level: on the chest board it
/// opens a closed chest while it holds a key, waits for its gems to show, then presses Next; while an
/// advert card shows it watches to the end.
/// </summary>
public sealed class ScreenTaps
{
    // Seconds between two taps: a button reports its press only after its release animation,
    // and a new press before then would cut that short.
    private const float TAP_EVERY = 0.3f;

    private double _lastTap = double.MinValue;

    /// <summary>True while a screen has the bot's attention; <paramref name="tap"/> is where to tap, when it has one.</summary>
    public bool Attend(Engine engine, out Vector2 tap, out bool tapping)
    {
        tap = default;
        tapping = false;
        if (AdvertCard.Showing(engine)) return true;
        // Asked each frame (an array read): the board's scene may come after the bot's first frame.
        var screen = UI_Rewards.Of(engine);
        if (screen == null || !screen.IsOpen) return false;
        var now = engine.Time.UnscaledTime;
        if (screen.Opening || now - _lastTap < TAP_EVERY) return true;
        var holder = screen.Holder;
        if (holder != null && Wallet.Get<Keys>().Amount > 0)
        {
            var slots = holder.Slots;
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i].Shown is not UI_GemReward chest || chest.Reward is not { Claimed: false }) continue;
                tap = RectTransform.Of(chest.SceneObject).ScreenPosition;
                tapping = true;
                _lastTap = now;
                return true;
            }
        }

        var next = screen.Next;
        if (next != null && next.SceneObject.ActiveInHierarchy)
        {
            tap = RectTransform.Of(next.SceneObject).ScreenPosition;
            tapping = true;
            _lastTap = now;
        }

        return true;
    }
}
