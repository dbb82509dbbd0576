/*
 * Runs a game world on a level file for 90 steps, prints the state, position, scale and
 * availability of the harvests found under the map, and then throws unconditionally, so the run
 * ends as a failed test alongside its output.
 */
namespace Tarnwick.Tests.Crops;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;
public class TmpProbe
{
    [Fact]
    public void Probe()
    {
        using var game = new GameWorld(input: new ScriptedInput(), levelFile: "/tmp/crop-level.json");
        for (var i = 0; i < 90; i++) game.Step();
        foreach (var h in game.Map!.SceneObject.GetComponentsInChildren<Harvest>(true))
        {
            var m = h.GetComponentInChildren<TransformScalePopup>(true)!;
            Console.WriteLine($"{h.SceneObject.Name} active={h.SceneObject.ActiveInHierarchy} state={h.States?.Current} pos={h.Harvestable!.Transform.LocalPosition} scale={h.Harvestable.Transform.LocalScale} model={m.Transform.LocalScale} popping={m.Popping} avail={h.Harvestable.Available}");
        }
        throw new Exception("see output");
    }
}
