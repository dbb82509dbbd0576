using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A small store that fills by itself and is emptied into the balances: auto-collect counters at
/// once, the others when the hero moves through the detector. Capacity and yield grow with the
/// damage level of the owner's weapon. It works only while the level is being played, so nothing
/// it does outlives the level wipe.
/// </summary>
public sealed class ResourceAccumulator
{
    public const int BASE_MAX = 10;
    public const int MAX_GROWTH = 140;
    public const int BASE_AMOUNT = 1;
    public const int AMOUNT_GROWTH = 3;

    private readonly HarvesterDetector? _detector;
    private readonly Weapon? _weapon;
    private float _timer;

    public ResourceAccumulator(AccumulationSettings? settings, HarvesterDetector? detector, ResourceParticleProvider? provider, string path, Weapon? weapon, Transform? visuals)
    {
        Accumulate = true;
        Collect = true;
        Settings = settings ?? new AccumulationSettings();
        _detector = detector;
        _weapon = weapon;
        Visuals = visuals;
        var entries = Settings.ResourceSettings ?? Array.Empty<AccumulationResourceSettings?>();
        Accumulations = new CurrentAccumulation[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry == null)
            {
                Debugger.Logger<WarningLogger>().Log("Accumulation Entry Is Empty. It Produces Nothing. Must Fix.", null);
                entry = new AccumulationResourceSettings();
            }

            // Each counter keeps its own value: one shared key would keep only the last counter's stock.
            Accumulations[i] = new CurrentAccumulation(entry, detector, provider, visuals, SaveKeys.Accumulation(path ?? "", i));
        }

        Refresh();
    }

    public AccumulationSettings Settings { get; }

    /// <summary>One counter per produced kind, in the order of the settings.</summary>
    public CurrentAccumulation[] Accumulations { get; }

    public Transform? Visuals { get; }

    /// <summary>When false, only auto-collect counters grow.</summary>
    public bool Accumulate { get; set; }

    /// <summary>When false, the hero collects nothing.</summary>
    public bool Collect { get; set; }

    public void Tick()
    {
        if (!LevelPlay.IsPlaying) return;
        Refresh();

        _timer += Engine.Current.Time.DeltaTime;
        if (_timer >= Settings.Rate)
        {
            _timer = 0f;
            for (var i = 0; i < Accumulations.Length; i++)
            {
                var counter = Accumulations[i];
                if (Accumulate || counter.Settings.AutoCollect) counter.Accumulate();
                counter.Save();
            }
        }

        for (var i = 0; i < Accumulations.Length; i++)
        {
            var counter = Accumulations[i];
            if (counter.Settings.AutoCollect) counter.Claim();
        }

        var hero = _detector != null && _detector.IsAlive ? _detector.Harvester : null;
        if (!Collect || hero == null || !hero.IsMoving) return;
        for (var i = 0; i < Accumulations.Length; i++) Accumulations[i].Claim(hero);
    }

    /// <summary>Fill level of the counters the hero collects, 0 to 1.</summary>
    public float GetPercentage()
    {
        long current = 0;
        long max = 0;
        for (var i = 0; i < Accumulations.Length; i++)
        {
            var counter = Accumulations[i];
            if (counter.Settings.AutoCollect) continue;
            current += counter.Current;
            max += counter.Max;
        }

        if (max == 0) return 0f;
        return Math.Clamp((float)((double)current / max), 0f, 1f);
    }

    /// <summary>Every counter the hero collects is at capacity (true when there is none).</summary>
    public bool IsFull()
    {
        for (var i = 0; i < Accumulations.Length; i++)
        {
            var counter = Accumulations[i];
            if (!counter.Settings.AutoCollect && !counter.IsFull()) return false;
        }

        return true;
    }

    /// <summary>Capacity and yield from the weapon's damage: 10 and 1 at the start, 150 and 4 at full damage.</summary>
    private void Refresh()
    {
        var t = Growth();
        var max = (int)Math.Round(BASE_MAX + MAX_GROWTH * t, MidpointRounding.ToEven);
        var amount = (int)Math.Round(BASE_AMOUNT + AMOUNT_GROWTH * t, MidpointRounding.ToEven);
        for (var i = 0; i < Accumulations.Length; i++)
        {
            Accumulations[i].Max = max;
            Accumulations[i].Amount = amount;
        }
    }

    private float Growth()
    {
        if (_weapon == null || _weapon.MaxDamage == 1) return 0f;
        var t = (_weapon.Damage - 1.0) / (_weapon.MaxDamage - 1.0);
        return double.IsFinite(t) ? (float)Math.Clamp(t, 0.0, 1.0) : 0f;
    }
}
