using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The line template of each produced kind.</summary>
public sealed class UI_CurrentAccumulationProvider : ObjectProvider<ResourceType, UI_CurrentAccumulation>
{
}

/// <summary>
/// A tower's world-space sign: one line per counter of its stock, as stock/capacity, turned
/// towards the camera every frame.
/// </summary>
public sealed class UI_Accumulator : Behaviour
{
    internal UI_CurrentAccumulationProvider? _provider;

    private readonly List<UI_CurrentAccumulation> _accumulations = new();
    private DefaultCamera? _camera;

    /// <summary>The lines shown, one per counter, in the store's order.</summary>
    public IReadOnlyList<UI_CurrentAccumulation> Lines => _accumulations;

    /// <summary>
    /// Shows the lines of <paramref name="accumulator"/>. A sign shown again (a tower unlocked once
    /// more, a companion enabled again) starts over rather than show every counter twice.
    /// </summary>
    public void Initialize(ResourceAccumulator accumulator)
    {
        Clear();
        if (accumulator == null) return;
        var counters = accumulator.Accumulations;
        for (var i = 0; i < counters.Length; i++)
        {
            var counter = counters[i];
            var template = _provider?.Get(counter.Settings.Resource);
            if (template == null)
            {
                Debugger.Logger<WarningLogger>().Log("No Accumulation Line For " + (counter.Settings.Resource?.Name ?? "an empty kind") + ". Must Fix.", this);
                continue;
            }

            var line = template.Get<UI_CurrentAccumulation>(Transform, true, true);
            if (line == null) continue;
            line.Reset();
            line.Initialize(accumulator.Settings.Rate, counter);
            _accumulations.Add(line);
        }
    }

    /// <summary>Gives every line back to its pool, detached and inactive.</summary>
    public void Clear()
    {
        for (var i = 0; i < _accumulations.Count; i++)
        {
            var line = _accumulations[i];
            if (line == null || line.IsDestroyed) continue;
            line.Release();
            line.Return(false, true);
        }

        _accumulations.Clear();
    }

    protected override void OnEnable() => _camera ??= SceneServices.Get<DefaultCamera>();

    protected override void Update() => SignFacing.Face(Transform, _camera);
}

/// <summary>Signs over buildings turn to the camera on the vertical and depth axes only, so they never lean sideways.</summary>
internal static class SignFacing
{
    public static void Face(Transform sign, DefaultCamera? camera)
    {
        if (camera == null || !camera.IsAlive) return;
        var d = sign.Position - camera.Transform.Position;
        var direction = new Vector3(0f, d.Y, d.Z);
        if (direction.LengthSquared() < 1e-12f) return;
        sign.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }
}
