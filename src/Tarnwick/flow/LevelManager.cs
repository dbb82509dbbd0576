using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keeps the player's level number and turns it into the level to build: the configured levels
/// in order, then random randomizable ones, never the same twice in a row.
/// </summary>
public sealed class LevelManager : SceneService
{
    internal Level?[] _levels = Array.Empty<Level?>();

    private Level? _current;
    private Level? _previous;
    private int _randomizableCount;
    private SaveManager? _save;
    private Action? _saveNumber;

    /// <summary>The stored level number, counting from 1.</summary>
    public IIncrementalNumber LevelNumber { get; private set; } = null!;

    /// <summary>Raised after every choice.</summary>
    public Listeners OnSet { get; } = new();

    protected override void Initialization()
    {
        LevelNumber = new SaveableIncrementalNumber(
            new PreferencesIntPersistence(SaveKeys.CURRENT_LEVEL_NUMBER, SaveKeys.CURRENT_LEVEL_NUMBER_DEFAULT));
        _save = SceneServices.Get<SaveManager>();
        _saveNumber = LevelNumber.Save;
        _save?.OnDeleted.Add(_saveNumber);
        _levels ??= Array.Empty<Level?>();
        _randomizableCount = 0;
        for (var i = 0; i < _levels.Length; i++)
        {
            if (_levels[i] is { Randomizable: true }) _randomizableCount++;
        }

        Set();
    }

    protected internal override void OnDestroy() => _save?.OnDeleted.Remove(_saveNumber);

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
        LevelNumber.Increment();
        Set();
    }

    public void Decrement()
    {
        LevelNumber.Decrement();
        Set();
    }

    private void Set()
    {
        _previous = _current;
        var index = LevelNumber.Current - 1;
        if (index < _levels.Length)
        {
            // Below level 1 there is no level of its own; the first one stands in.
            _current = _levels.Length > 0 ? _levels[Math.Max(index, 0)] : null;
        }
        else
        {
            _current = ChooseRandom();
        }

        OnSet.Raise();
    }

    private Level? ChooseRandom()
    {
        var random = Engine.Current.Random;
        if (_randomizableCount == 0)
        {
            Debugger.Logger<WarningLogger>().Log("There Are 0 Levels With Randomizable. Setting Level Randomly. Must Fix.", this);
            return _levels.Length > 0 ? _levels[random.Range(0, _levels.Length)] : null;
        }

        if (_randomizableCount == 1)
        {
            Debugger.Logger<WarningLogger>().Log("There Is Only 1 Randomizable. Should Fix.", this);
            return FirstRandomizable();
        }

        // The same level listed twice counts twice; make sure a draw can succeed before looping.
        if (!HasCandidate()) return FirstRandomizable();
        while (true)
        {
            var level = _levels[random.Range(0, _levels.Length)];
            if (level is not { Randomizable: true }) continue;
            if (_previous != null && ReferenceEquals(level, _previous)) continue;
            return level;
        }
    }

    private bool HasCandidate()
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            var level = _levels[i];
            if (level is { Randomizable: true } && (_previous == null || !ReferenceEquals(level, _previous))) return true;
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
