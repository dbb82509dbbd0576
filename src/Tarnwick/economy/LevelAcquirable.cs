using System.Numerics;

namespace Tarnwick;

/// <summary>A threshold on the hero's experience level.</summary>
public sealed class LevelAcquirable : ThresholdAcquirable
{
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
        if (Current >= Required) Complete();
    }

    private void Check(Experience experience) => Follow(experience.Level);

    private protected override void StopListening()
    {
        _experience?.OnUpdated.Remove(_check);
        _experience = null;
    }
}
