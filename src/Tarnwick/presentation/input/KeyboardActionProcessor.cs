using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Runs every binding whose key went down this frame. Keeps the array it was given, not a copy.</summary>
public sealed class KeyboardActionProcessor
{
    private readonly KeyboardAction[] _actions;

    public KeyboardActionProcessor(KeyboardAction[]? actions) => _actions = actions ?? Array.Empty<KeyboardAction>();

    public void Process()
    {
        var actions = _actions;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            if (action != null && action.Should()) action.Execute();
        }
    }
}
