using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Content;

public sealed class ZombieGroundTests
{
    // Overlapping patches whose tops share one height flicker where they overlap, as the depth
    // test picks one or the other; each must lie apart from the rest, on every cell.
    [Fact]
    public void The_mud_patches_of_a_zombie_cell_lie_at_heights_of_their_own()
    {
        using var world = new TestWorld();
        var parent = new SceneObject("Map");
        for (var cell = 0; cell < 6; cell++)
        {
            var ground = SpawnerRecipe.Ground(parent.Transform, cell, cell * 3, ThemeTextures.Styles[0], new Vector3(cell * 5f, 0f, 0f));
            var tops = new List<float>();
            for (var i = 0; i < ground.Transform.ChildCount; i++)
            {
                var child = ground.Transform.GetChild(i);
                if (child.SceneObject.Name == "Mud") tops.Add(child.LocalPosition.Y + child.LocalScale.Y / 2f);
            }

            Assert.Equal(6, tops.Count);
            tops.Sort();
            for (var i = 1; i < tops.Count; i++) Assert.True(tops[i] - tops[i - 1] > 0.001f, $"cell {cell}: tops {string.Join(", ", tops)}");
        }
    }
}
