namespace Tarnwick;

/// <summary>What a store produces and how often: one entry per kind, one production step every <see cref="Rate"/> seconds.</summary>
public sealed class AccumulationSettings
{
    internal float _rate = 1f;
    internal AccumulationResourceSettings?[] _settings = Array.Empty<AccumulationResourceSettings?>();

    public AccumulationSettings()
    {
    }

    public AccumulationSettings(float rate, params AccumulationResourceSettings?[] settings)
    {
        _rate = rate;
        _settings = settings ?? Array.Empty<AccumulationResourceSettings?>();
    }

    /// <summary>Seconds between production steps.</summary>
    public float Rate => _rate;

    public AccumulationResourceSettings?[] ResourceSettings => _settings;
}
