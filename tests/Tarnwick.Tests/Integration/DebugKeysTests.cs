/*
 * Presses scripted plus and minus keys in two booted games and reads the engine's time scale,
 * which moves with dev on and stays at 1 without it.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

public sealed class DebugKeysTests
{
    [Fact]
    public void Time_scale_keys_work_only_under_the_development_setting()
    {
        var keys = new ScriptedInput();
        using (var world = new GameWorld(input: keys, dev: true))
        {
            world.Step();
            keys.Press(KeyCode.Plus);
            world.Step();
            keys.Release(KeyCode.Plus);
            world.Step();
            Assert.Equal(1.2f, world.Engine.Time.TimeScale, 4);

            // Two presses, one on each minus key, must take 1.2 down to 0.8, so a key that did
            // nothing would leave the scale too high.
            keys.Press(KeyCode.Minus);
            world.Step();
            keys.Release(KeyCode.Minus);
            keys.Press(KeyCode.KeypadMinus);
            world.Step();
            Assert.Equal(0.8f, world.Engine.Time.TimeScale, 4);
        }

        var plain = new ScriptedInput();
        using (var world = new GameWorld(input: plain))
        {
            Assert.Null(world.Engine.Scene.FindByName(DebugKeysRecipe.NAME));
            world.Step();
            plain.Press(KeyCode.Plus);
            world.Step();
            Assert.Equal(1f, world.Engine.Time.TimeScale);
        }
    }
}
