using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A ripe crop of a kind a shown price is short of (or that an exchanger turns into the gold that
/// is short): the bot walks into the nearest and stands in it until the last portion is cut.
/// </summary>
public sealed class CropGoal : AutoplayGoal
{
    public const int PRIORITY = 130;

    /// <summary>Seconds a visit may take, the walk included; then that crop is left alone for a while.</summary>
    public const float PATIENCE = 15f;

    private const float REST = 30f;

    // Room for a large map's crops from the start: growing it in play would be an allocation.
    private readonly List<Harvest> _crops = new(256);
    private double[] _restUntil = new double[256];
    private Map? _seen;
    private Harvest? _target;
    private int _targetIndex = -1;
    private double _deadline;

    public CropGoal() : base("crop", PRIORITY)
    {
    }

    /// <summary>Crops cut to the last portion while this goal held the hero.</summary>
    public int Harvested { get; private set; }

    public override void Reset()
    {
        _crops.Clear();
        _seen = null;
        _target = null;
        _targetIndex = -1;
        Array.Clear(_restUntil);
    }

    public override bool Offer(AutoplaySight sight, out AutoplayStep step)
    {
        step = default;
        var map = sight.Map;
        if (map == null) return false;
        if (!ReferenceEquals(map, _seen)) See(map);
        if (_crops.Count == 0 || !sight.SmallestShortfall(out _, out var need)) return Let();
        var planner = sight.Planner;
        if (!planner.Look(sight.HeroPosition)) return Let();

        if (_target != null && (!Ripe(_target) || sight.Time > _deadline))
        {
            if (!Ripe(_target)) Harvested++;
            else _restUntil[_targetIndex] = sight.Time + REST;
            _target = null;
        }

        if (_target == null && !Choose(sight, need)) return false;
        var crop = _target!;
        var at = crop.Transform.Position;
        var hero = sight.HeroPosition;
        if (!planner.PlanTo(hero, planner.CellAt(at), new Vector3(at.X, hero.Y, at.Z), out var goal))
        {
            _restUntil[_targetIndex] = sight.Time + REST;
            return Let();
        }

        step = new AutoplayStep(goal, crop._detector?.Harvester != null);
        return true;
    }

    private bool Let()
    {
        _target = null;
        return false;
    }

    private static bool Ripe(Harvest crop) => crop.IsAlive && crop.IsActiveAndEnabled && crop.Harvestable is { Available: true };

    // The nearest ripe crop, by the walk to its land, of a kind worth having.
    private bool Choose(AutoplaySight sight, ResourceType? need)
    {
        var planner = sight.Planner;
        var best = -1;
        var bestSteps = int.MaxValue;
        for (var i = 0; i < _crops.Count; i++)
        {
            var crop = _crops[i];
            if (_restUntil[i] > sight.Time || !Ripe(crop) || !Worth(sight, crop._resource, need)) continue;
            var steps = planner.Steps(planner.CellAt(crop.Transform.Position));
            if (steps < 0 || steps >= bestSteps) continue;
            best = i;
            bestSteps = steps;
        }

        if (best < 0) return false;
        _target = _crops[best];
        _targetIndex = best;
        _deadline = sight.Time + PATIENCE;
        return true;
    }

    private static bool Worth(AutoplaySight sight, ResourceType? kind, ResourceType? need)
    {
        if (kind == null) return false;
        if (ReferenceEquals(kind, need)) return true;
        for (var b = 0; b < sight.Buildings.Count; b++)
        {
            var exchanger = sight.ExchangerOf(b);
            if (exchanger != null && ReferenceEquals(exchanger._resourceType, kind) && ReferenceEquals(exchanger._goldType, need)) return true;
        }

        return false;
    }

    private void See(Map map)
    {
        _seen = map;
        _target = null;
        _crops.Clear();
        map.SceneObject.GetComponentsInChildren(true, _crops);
        if (_restUntil.Length < _crops.Count) _restUntil = new double[_crops.Count];
        Array.Clear(_restUntil);
    }
}
