/*
 * Checks that KeyboardActionProcessor runs the bindings whose key went down in the current frame.
 * Most tests press a key, step the world once through PressFrame and call Process by hand, then
 * read the effect from the time scale, which starts at 1. The last one goes through
 * KeyboardDirector instead, which builds a processor from a component's list.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Input;

public sealed class KeyboardActionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The press reaches the bindings as a key going down only in the frame that Step begins, so
    /// Process has to be called before the next step.
    /// </summary>
    private void PressFrame(KeyCode key)
    {
        _world.Input.Press(key);
        _world.Step();
    }

    [Fact]
    public void Two_bindings_on_one_key_both_run_in_one_pass()
    {
        var actions = new KeyboardAction[]
        {
            new KeyboardIncreaseTimeScaleAction { Key = KeyCode.Plus },
            new KeyboardIncreaseTimeScaleAction { Key = KeyCode.Plus },
        };
        var processor = new KeyboardActionProcessor(actions);
        PressFrame(KeyCode.Plus);

        processor.Process();

        // Each binding adds its default 0.2 to the scale: 1 + 0.2 + 0.2. Multiplying by 1.2 twice
        // would give 1.44 and fail.
        Assert.Equal(1.4f, _world.Time.TimeScale, 4);
    }

    [Fact]
    public void A_binding_runs_only_in_the_frame_its_key_went_down()
    {
        // The Plus binding is there to show that a key nobody pressed does nothing: only 1 - 0.25
        // = 0.75 may result.
        var processor = new KeyboardActionProcessor(new KeyboardAction[]
        {
            new KeyboardDecreaseTimeScaleAction { Key = KeyCode.Minus, Amount = 0.25f },
            new KeyboardIncreaseTimeScaleAction { Key = KeyCode.Plus },
        });

        PressFrame(KeyCode.Minus);
        processor.Process();
        Assert.Equal(0.75f, _world.Time.TimeScale, 4);

        _world.Step(); // still held
        processor.Process();
        // A binding that ran again on a held key would have brought this to 0.5.
        Assert.Equal(0.75f, _world.Time.TimeScale, 4);
    }

    [Fact]
    public void Event_binding_calls_its_callbacks_in_order()
    {
        var calls = new List<string>();
        var action = new KeyboardEventAction { Key = KeyCode.F1 };
        action.Event.Add(() => calls.Add("first"));
        action.Event.Add(() => calls.Add("second"));
        var processor = new KeyboardActionProcessor(new KeyboardAction[] { action });

        // Nothing has been pressed yet, so this pass must leave the callbacks alone.
        processor.Process();
        Assert.Empty(calls);

        PressFrame(KeyCode.F1);
        processor.Process();
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void Processor_sees_in_place_changes_of_its_array()
    {
        // The single slot starts as null, and the processor has to look at this very array at each
        // pass for the later assignment to count.
        var actions = new KeyboardAction[1];
        var processor = new KeyboardActionProcessor(actions);
        PressFrame(KeyCode.Plus);
        processor.Process(); // an empty slot does nothing
        Assert.Equal(1f, _world.Time.TimeScale, 4);

        actions[0] = new KeyboardIncreaseTimeScaleAction { Key = KeyCode.Plus };
        // No step lies between the two passes, so the key still counts as gone down in this frame
        // and the new binding runs at once.
        processor.Process();
        Assert.Equal(1.2f, _world.Time.TimeScale, 4);
    }

    [Fact]
    public void Empty_processor_does_nothing()
    {
        PressFrame(KeyCode.Plus);
        new KeyboardActionProcessor(Array.Empty<KeyboardAction>()).Process();
        // A null array is accepted and treated like an empty one.
        new KeyboardActionProcessor(null).Process();
        Assert.Equal(1f, _world.Time.TimeScale, 4);
    }

    [Fact]
    public void Director_builds_its_processor_from_its_list_when_created()
    {
        var obj = new SceneObject("Keys");
        // The object stays inactive while its components are wired, because the director takes its
        // list when it is created on activation; _actions must be set by then.
        obj.SetActive(false);
        var list = obj.AddComponent<KeyboardIncreaseTimeScaleActions>();
        list._actions = new[] { new KeyboardIncreaseTimeScaleAction { Key = KeyCode.Plus, Amount = 0.5f } };
        var director = obj.AddComponent<KeyboardDirector>();
        director._actions = list;
        obj.SetActive(true);

        PressFrame(KeyCode.Plus);
        director.Tick();

        // 1 + 0.5: the binding ran exactly once.
        Assert.Equal(1.5f, _world.Time.TimeScale, 4);
    }
}
