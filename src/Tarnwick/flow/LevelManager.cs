using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keeps the player's level number and turns it into the level to build: the configured levels
/// in order, then random randomizable ones, never the same twice in a row, each varied for its
/// number when the content asks (<see cref="_vary"/>). A drawn level is stored with its number, and
/// its variation depends on nothing else, so a restart within that level rebuilds the same map.
/// </summary>
public sealed class LevelManager : SceneService
{
    internal Level?[] _levels = Array.Empty<Level?>();

    /// <summary>One level played on its own (a level file tried out), again after each portal: drawing it is no fault of the list.</summary>
    internal bool _alone;

    /// <summary>
    /// Makes a drawn level the player's own for its number (the same number, the same level), or
    /// null to play it as listed. Set by the content; without it drawn levels play as listed.
    /// </summary>
    internal Func<Level, int, Level?>? _vary;

    private Level? _current;
    private Level? _previous;

    // The listed levels behind the current and the previous one: a varied level is drawn as its listed one.
    private Level? _drawn;
    private Level? _previousDrawn;
    private int _randomizableCount;
    private SaveManager? _save;
    private ILastingValue? _lasting;
    private IStringPersistence _choice = null!;

    // The level number the stored choice belongs to; 0 while the list is played in order.
    private int _choiceNumber;

    /// <summary>The stored level number, counting from 1.</summary>
    public IIncrementalNumber LevelNumber { get; private set; } = null!;

    /// <summary>Raised after every choice.</summary>
    public Listeners OnSet { get; } = new();

    protected override void Initialization()
    {
        LevelNumber = new SaveableIncrementalNumber(StoredNumber());
        _choice = new PreferencesStringPersistence(SaveKeys.CURRENT_LEVEL_CHOICE, "");
        _save = SceneServices.Get<SaveManager>();
        _lasting = new LastingValue(restore: Restore);
        _save?.Keep(_lasting);
        _levels ??= Array.Empty<Level?>();
        _randomizableCount = 0;
        for (var i = 0; i < _levels.Length; i++)
        {
            if (_levels[i] is { Randomizable: true }) _randomizableCount++;
        }

        Set();
    }

    protected override void OnDestroy() => _save?.Release(_lasting);

    public T? GetCurrent<T>() where T : Level
    {
        if (_current == null) Debugger.Logger<WarningLogger>().Log("Trying To Get Level when it's null. Must Fix.", this);
        return _current as T;
    }

    public T? GetPrevious<T>() where T : Level
    {
        if (_previous == null) Debugger.Logger<WarningLogger>().Log("Trying To Get Previous Level when it's null. Must Fix.", this);
        return _previous as T;
    }

    public void Increment()
    {
        // At the ceiling the number stays; a new level is still drawn.
        if (LevelNumber.Current < SaveKeys.CURRENT_LEVEL_NUMBER_MAX) LevelNumber.Increment();
        Set();
    }

    public void Decrement()
    {
        LevelNumber.Decrement();
        Set();
    }

    // The level wipe: the number, and the drawn level while it is this number's.
    private void Restore()
    {
        LevelNumber.Save();
        if (_choiceNumber != 0 && _choiceNumber == LevelNumber.Current && _drawn != null) StoreChoice(_drawn);
    }

    // A stored number below 1 or past the ceiling cannot be a real one; it is corrected once, here.
    private static PreferencesIntPersistence StoredNumber()
    {
        var persistence = new PreferencesIntPersistence(SaveKeys.CURRENT_LEVEL_NUMBER, SaveKeys.CURRENT_LEVEL_NUMBER_DEFAULT);
        var stored = persistence.Load();
        var safe = Math.Clamp(stored, 1, SaveKeys.CURRENT_LEVEL_NUMBER_MAX);
        if (safe != stored)
        {
            StoredValues.Corrected(SaveKeys.CURRENT_LEVEL_NUMBER, stored.ToString(CultureInfo.InvariantCulture), safe.ToString(CultureInfo.InvariantCulture));
            persistence.Save(safe);
        }

        return persistence;
    }

    private void Set()
    {
        _previous = _current;
        _previousDrawn = _drawn;
        var number = LevelNumber.Current;
        var index = number - 1;
        if (index < _levels.Length)
        {
            // Below level 1 there is no level of its own; the first one stands in.
            _current = _levels.Length > 0 ? _levels[Math.Max(index, 0)] : null;
            _drawn = _current;
            _choiceNumber = 0;
        }
        else
        {
            _drawn = StoredChoice(number) ?? ChooseRandom();
            _current = _drawn != null && _vary != null && !_alone ? _vary(_drawn, number) ?? _drawn : _drawn;
            _choiceNumber = number;
            if (_drawn != null) StoreChoice(_drawn);
        }

        OnSet.Raise();
    }

    /// <summary>The level stored for <paramref name="number"/>, or null when there is none (or it is gone).</summary>
    private Level? StoredChoice(int number)
    {
        var text = _choice.Load();
        if (string.IsNullOrEmpty(text)) return null;
        var colon = text.IndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var stored))
        {
            StoredValues.Corrected(SaveKeys.CURRENT_LEVEL_CHOICE, "\"" + text + "\"", "a level drawn anew");
            return null;
        }

        // A choice made for another number is an old one: this number draws its own.
        if (stored != number) return null;
        var id = text.Substring(colon + 1);
        for (var i = 0; i < _levels.Length; i++)
        {
            var level = _levels[i];
            if (level != null && level.Id.Length > 0 && string.Equals(level.Id, id, StringComparison.Ordinal)) return level;
        }

        StoredValues.Warn("Level \"" + id + "\" stored under \"" + SaveKeys.CURRENT_LEVEL_CHOICE + "\" is no longer in the level list; level "
            + number.ToString(CultureInfo.InvariantCulture) + " is drawn anew. Should Fix.");
        return null;
    }

    private void StoreChoice(Level level)
    {
        // A level with no identity cannot be found again; the restart draws anew, as before.
        if (level.Id.Length == 0)
        {
            _choice.DeleteSaves();
            return;
        }

        _choice.Save(_choiceNumber.ToString(CultureInfo.InvariantCulture) + ":" + level.Id);
    }

    private Level? ChooseRandom()
    {
        var random = Engine.Current.Random;
        if (_randomizableCount == 0)
        {
            if (!_alone) Debugger.Logger<WarningLogger>().Log("There Are 0 Levels With Randomizable. Setting Level Randomly. Must Fix.", this);
            return _levels.Length > 0 ? _levels[random.Range(0, _levels.Length)] : null;
        }

        if (_randomizableCount == 1)
        {
            if (!_alone) Debugger.Logger<WarningLogger>().Log("There Is Only 1 Randomizable. Should Fix.", this);
            return FirstRandomizable();
        }

        // The same level listed twice counts twice; make sure a draw can succeed before looping.
        if (!HasCandidate()) return FirstRandomizable();
        while (true)
        {
            var level = _levels[random.Range(0, _levels.Length)];
            if (level is not { Randomizable: true }) continue;
            if (_previousDrawn != null && ReferenceEquals(level, _previousDrawn)) continue;
            return level;
        }
    }

    private bool HasCandidate()
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            var level = _levels[i];
            if (level is { Randomizable: true } && (_previousDrawn == null || !ReferenceEquals(level, _previousDrawn))) return true;
        }

        return false;
    }

    private Level? FirstRandomizable()
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            if (_levels[i] is { Randomizable: true }) return _levels[i];
        }

        return null;
    }
}
