using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The hero's experience counter and level. Gains come from gold prices and weapon upgrades; the
/// whole state is stored as one record after every gain.
/// </summary>
public sealed class Experience
{
    public const string KEY = "Character_Experience";

    private readonly Transform? _transform;
    private readonly int[] _levelRequirements;
    private readonly int _increase;
    private readonly IStringPersistence _persistence;
    private readonly ExperienceData _starting;
    private ExperienceData _data;

    public Experience(Transform? transform, int[]? levelRequirements, int increase)
    {
        _transform = transform;
        _levelRequirements = Sanitise(levelRequirements, increase);
        if (increase < 1)
        {
            Debugger.Logger<WarningLogger>().Log("Experience increase must be at least 1. Using 1. Must Fix.", transform?.SceneObject);
            increase = 1;
        }

        _increase = increase;
        _starting = new ExperienceData(0, _levelRequirements[0], 1);
        _data = _starting;
        _persistence = new PreferencesStringPersistence(KEY, JsonRecord.Write(_starting));
        Load();
    }

    /// <summary>Experience within the current level.</summary>
    public int Current { get; private set; }
    public int Level { get; private set; }

    /// <summary>Experience needed to finish the current level.</summary>
    public int Required { get; private set; }

    /// <summary>After loading and after every gain.</summary>
    public Listeners<Experience> OnUpdated { get; } = new();

    /// <summary>After every gain, with the point the gain flies from.</summary>
    public Listeners<Transform?> OnGained { get; } = new();

    /// <summary>Once per level gained, with the new level.</summary>
    public Listeners<int> OnLevelUpdated { get; } = new();

    /// <summary>Gain from the hero itself (weapon upgrades).</summary>
    public void Increase(int experience) => Increase(experience, _transform);

    public void Increase(int experience, Transform? from)
    {
        Gain(experience);
        OnGained.Raise(from);
        OnUpdated.Raise(this);
        Save();
    }

    public float GetPercentage()
    {
        if (Required == 0) return 0f;
        return Math.Clamp(Current / (float)Required, 0f, 1f);
    }

    /// <summary>Reads the stored record (or the starting one); a damaged record is corrected once, with a warning.</summary>
    public void Load()
    {
        var text = _persistence.Load();
        if (!JsonRecord.TryRead<ExperienceData>(text, out var data, out _) || data == null)
        {
            StoredValues.Corrected(KEY, Quote(text), "level 1 with no experience");
            data = new ExperienceData(_starting.Experience, _starting.Required, _starting.Level);
            _persistence.Save(JsonRecord.Write(data));
        }
        else if (!Valid(data))
        {
            // Keep what still makes sense: the level reached and the experience gathered in it.
            var level = Math.Max(1, data.Level);
            var required = data.Required >= 1 ? data.Required : RequirementOf(level);
            var fixedData = new ExperienceData(Math.Max(0, data.Experience), required, level);
            StoredValues.Corrected(KEY, Quote(text), JsonRecord.Write(fixedData));
            data = fixedData;
            _persistence.Save(JsonRecord.Write(data));
        }

        _data = data;
        Current = data.Experience;
        Level = data.Level;
        Required = data.Required;
        OnUpdated.Raise(this);
    }

    /// <summary>What <paramref name="level"/> needs: the table's value, or past the table the last one plus the increase per level.</summary>
    public int RequirementOf(int level)
    {
        var n = _levelRequirements.Length;
        if (level <= n) return _levelRequirements[Math.Max(level, 1) - 1];
        var beyond = (long)_levelRequirements[n - 1] + (long)(level - n) * _increase;
        return beyond > int.MaxValue ? int.MaxValue : (int)beyond;
    }

    private static string Quote(string? text)
    {
        if (text == null) return "nothing";
        return "\"" + (text.Length > 80 ? text.Substring(0, 80) + "…" : text) + "\"";
    }

    private void Gain(int amount)
    {
        while (amount >= 1)
        {
            Current = Resource.SaturatingAdd(Current, amount);
            var leftover = Current - Required;
            if (leftover < 0) return;
            LevelUp();
            amount = leftover;
        }
    }

    private void LevelUp()
    {
        var n = Level;
        Current = 0;
        Level = n + 1;
        Required = n < _levelRequirements.Length ? _levelRequirements[n] : Resource.SaturatingAdd(Required, _increase);
        OnLevelUpdated.Raise(Level);
    }

    private void Save()
    {
        _data = new ExperienceData(Current, Required, Level);
        _persistence.Save(JsonRecord.Write(_data));
    }

    // A requirement below 1 would let one gain climb levels for ever.
    private static bool Valid(ExperienceData d) => d.Level >= 1 && d.Required >= 1 && d.Experience >= 0;

    private static int[] Sanitise(int[]? table, int increase)
    {
        if (table == null || table.Length == 0)
        {
            Debugger.Logger<WarningLogger>().Log("Experience level requirements are empty. Must Fix.", null);
            return new[] { Math.Max(1, increase) };
        }

        int[]? copy = null;
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i] >= 1) continue;
            copy ??= (int[])table.Clone();
            copy[i] = 1;
        }

        if (copy != null) Debugger.Logger<WarningLogger>().Log("Experience level requirements must be at least 1. Must Fix.", null);
        return copy ?? table;
    }
}
