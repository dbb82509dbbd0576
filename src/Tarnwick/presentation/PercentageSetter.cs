/*
 * Writes an animation's progress onto colours, angles, positions and scales.
 * PercentageBasedAnimation passes each curve value to Set on its setters, and each setter
 * interpolates between the two ends held in its settings and writes the result to its target. The
 * settings arrive through Initialize or the internal field, and until they are there
 * Set(percentage) leaves the target alone. The material colour setters also need Awake to have
 * run, since it makes the property block they write through.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Turns a percentage into some visible value.</summary>
public abstract class PercentageSetter : Behaviour
{
    /// <summary>
    /// The value need not lie within 0 to 1: PercentageAnimation evaluates its curve at progress
    /// past 1 on the last step (0.75 + 0.375 = 1.125) and does not clamp the result.
    /// </summary>
    public abstract void Set(float percentage);
}

public sealed class PercentageBasedImageColorSetter : PercentageSetter
{
    internal Image? _image;
    internal ColorFromTo? _settings;

    public void Initialize(ColorFromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_image == null || _settings == null) return;
        _image.Color = _settings.Lerp(percentage);
    }
}

public sealed class PercentageBasedRendererMaterialColorSetter : PercentageSetter
{
    internal Renderer? _renderer;
    internal string _property = "_BaseColor";
    internal int _propertyID;
    internal MaterialPropertyBlock? _block;
    internal ColorFromTo? _settings;

    protected override void Awake()
    {
        _block = new MaterialPropertyBlock();
        // The name is turned into an id once, so assigning _property after Awake does not change
        // which property Set writes.
        _propertyID = MaterialProperty.ToId(_property);
    }

    public void Initialize(ColorFromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        // The block is null until Awake has run, so an earlier call is dropped rather than
        // remembered.
        if (_renderer == null || _settings == null || _block == null) return;
        _block.SetColor(_propertyID, _settings.Lerp(percentage));
        _renderer.SetPropertyBlock(_block);
    }
}

public sealed class PercentageBasedCompositeRendererMaterialColorSetter : PercentageSetter
{
    internal Renderer[] _renderers = Array.Empty<Renderer>();
    internal string _property = "_BaseColor";
    internal int _propertyID;
    internal MaterialPropertyBlock? _block;
    internal ColorFromTo? _settings;

    protected override void Awake()
    {
        _block = new MaterialPropertyBlock();
        _propertyID = MaterialProperty.ToId(_property);
        // Made with the figure, not on its first blow: the first hit on each pooled zombie would
        // otherwise allocate a block for every part of its body.
        var renderers = _renderers;
        for (var i = 0; i < renderers.Length; i++) renderers[i]?.ReservePropertyBlock();
    }

    public void Initialize(ColorFromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_settings == null || _block == null) return;
        // One colour is worked out per step and one block is shared by the whole array, so the
        // parts cannot differ in tint; null entries are skipped.
        _block.SetColor(_propertyID, _settings.Lerp(percentage));
        var renderers = _renderers;
        for (var i = 0; i < renderers.Length; i++) renderers[i]?.SetPropertyBlock(_block);
    }
}

public sealed class PercentageBasedTransformEulerAnglesSetter : PercentageSetter
{
    internal Transform? _transform;
    internal bool _world;
    internal Vector3FromTo? _settings;

    public void Initialize(Vector3FromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_transform == null || _settings == null) return;
        var angles = _settings.Lerp(percentage);
        // The same angles give a different pose under a rotated parent, so the settings must be
        // authored for the space _world selects.
        if (_world) _transform.EulerAngles = angles;
        else _transform.LocalEulerAngles = angles;
    }
}

public sealed class PercentageBasedTransformPositionSetter : PercentageSetter
{
    internal Transform? _transform;
    internal bool _world;
    internal Vector3FromTo? _settings;

    public void Initialize(Vector3FromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_settings == null) return;
        Set(_settings.Lerp(percentage));
    }

    /// <summary>
    /// Takes its ends from the caller and ignores _settings, so it works without Initialize, for a
    /// move whose ends are known only at run time.
    /// </summary>
    public void Set(float percentage, Vector3 from, Vector3 to) => Set(Vector3FromTo.Lerp(percentage, from, to));

    /// <summary>
    /// Both other overloads end here, which keeps the null check and the choice between world and
    /// local space in one place.
    /// </summary>
    public void Set(Vector3 position)
    {
        if (_transform == null) return;
        if (_world) _transform.Position = position;
        else _transform.LocalPosition = position;
    }
}

public sealed class PercentageBasedTransformScaleSetter : PercentageSetter
{
    internal Transform? _transform;
    internal Vector3FromTo? _settings;

    public void Initialize(Vector3FromTo? settings) => _settings = settings;

    public override void Set(float percentage)
    {
        if (_transform == null || _settings == null) return;
        _transform.LocalScale = _settings.Lerp(percentage);
    }

    /// <summary>
    /// Puts the scale back to one without reading the settings, so it works before Initialize; an
    /// animation still running overwrites it on its next step.
    /// </summary>
    public void Set1()
    {
        if (_transform != null) _transform.LocalScale = Vector3.One;
    }
}
