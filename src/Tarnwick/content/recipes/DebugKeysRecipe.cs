/*
 * Builds one object that holds two key lists, one raising and one lowering the time scale, each
 * with its own director, and a single ticker that holds both directors. Build has no check of the
 * development setting, so that decision rests with its caller.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Development keys, present only with the development setting: "+" speeds game time up by 0.2,
/// "-" slows it down by 0.2.
/// </summary>
public static class DebugKeysRecipe
{
    public const string NAME = "Debug Keys";
    public const float STEP = 0.2f;

    public static SceneObject Build(Transform parent)
    {
        var keys = new SceneObject(NAME, parent);
        var faster = keys.AddComponent<KeyboardIncreaseTimeScaleActions>();
        // The main and keypad keys are separate key codes, so each needs its own action with the
        // same step.
        faster._actions = new[]
        {
            new KeyboardIncreaseTimeScaleAction { Key = KeyCode.Plus, Amount = STEP },
            new KeyboardIncreaseTimeScaleAction { Key = KeyCode.KeypadPlus, Amount = STEP },
        };
        var slower = keys.AddComponent<KeyboardDecreaseTimeScaleActions>();
        slower._actions = new[]
        {
            new KeyboardDecreaseTimeScaleAction { Key = KeyCode.Minus, Amount = STEP },
            new KeyboardDecreaseTimeScaleAction { Key = KeyCode.KeypadMinus, Amount = STEP },
        };

        // A director takes one action list, hence one for each direction.
        var up = keys.AddComponent<KeyboardDirector>();
        up._actions = faster;
        var down = keys.AddComponent<KeyboardDirector>();
        down._actions = slower;
        keys.AddComponent<DebugKeysTicker>()._directors = new[] { up, down };
        return keys;
    }
}
