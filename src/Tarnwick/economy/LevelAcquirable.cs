using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A threshold on the hero's experience level.</summary>
public sealed class LevelAcquirable : ThresholdAcquirable
{
    // Level prices still waiting, so a level-up can tell whether it opens anything.
    private static readonly EngineLocal<List<LevelAcquirable>> s_waiting = new(static _ => new List<LevelAcquirable>());

    private readonly Action<Experience> _check;
    private Experience? _experience;

    // Without a land nothing is set up, not even the type and level asked for.
    public LevelAcquirable(AcquireType type, int required, ILand? land)
        : base(land == null ? default : type, land == null ? 0 : required, land)
    {
        _check = Check;
        if (land == null) return;
        _experience = SceneServices.Get<Character>()?.Experience;
        if (_experience == null)
        {
            Debugger.Logger<WarningLogger>().Log("Experience Doesn't Exist. Level Price Can't Be Met. Must Fix.", land);
            return;
        }

        Current = _experience.Level;
        _experience.OnUpdated.Add(_check);
        s_waiting.Current.Add(this);
        if (Current >= Required) Complete();
    }

    private void Check(Experience experience) => Follow(experience.Level);

    /// <summary>Whether reaching <paramref name="level"/> meets a level price still waiting on a live land.</summary>
    public static bool AnyOpensAt(int level)
    {
        var waiting = s_waiting.CurrentOrNull;
        if (waiting == null) return false;
        for (var i = 0; i < waiting.Count; i++)
        {
            var price = waiting[i];
            if (price.Current < price.Required && price.Required <= level && (price.Land is not Tarnwick.Platform.Component c || c.IsAlive)) return true;
        }

        return false;
    }

    private protected override void StopListening()
    {
        s_waiting.CurrentOrNull?.Remove(this);
        _experience?.OnUpdated.Remove(_check);
        _experience = null;
    }
}
