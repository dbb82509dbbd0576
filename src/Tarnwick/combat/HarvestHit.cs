using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The hero's hit volume: whatever strikable thing enters it takes one blow, while the level is played.</summary>
public sealed class HarvestHit : Behaviour
{
    internal Audio? _audio = null;
    private IHarvester? _harvester;

    public void Initialize(IHarvester? harvester) => _harvester = harvester;

    protected override void OnTriggerEnter(Collider other)
    {
        // Under the report's fader the finished level is over: a blow there would drop into the next one.
        if (_harvester == null || other == null || !LevelPlay.IsPlaying) return;
        var harvestable = other.SceneObject.GetComponent<IHarvestable>();
        if (harvestable == null || !harvestable.Harvestable) return;
        harvestable.Harvest(_harvester, true);
        _audio?.Get<Audio>(true)?.Play();
    }
}
