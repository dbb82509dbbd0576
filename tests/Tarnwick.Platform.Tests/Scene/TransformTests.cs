/*
 * Compares Transform.Position with a slow reference calculation that keeps no cached state. The
 * test builds a random tree of 40 transforms, mixes writes to local values with reads of world
 * positions, and checks each read against Expected. A cached position that was not refreshed after
 * a change higher up would differ from the reference.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>World placement cached per transform and refreshed only when something above changed.</summary>
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // The world position worked out from the local values alone, root first.
    private static Vector3 Expected(Transform t)
    {
        if (t.Parent == null) return t.LocalPosition;
        var p = t.Parent;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        var chain = new List<Transform>();
        // Inserting at the front puts the root first, the order in which the placements must be
        // combined.
        for (var a = p; a != null; a = a.Parent) chain.Insert(0, a);
        var position = Vector3.Zero;
        foreach (var a in chain)
        {
            position += Vector3.Transform(a.LocalPosition * scale, rotation);
            rotation = Quaternion.Normalize(rotation * a.LocalRotation);
            scale *= a.LocalScale;
        }

        // The transform's own rotation and scale do not move it, so just those of its ancestors
        // apply. With a parent at x = 1 scaled by 2 and a local x of 3, the result is 1 + 3 * 2 =
        // 7.
        return position + Vector3.Transform(t.LocalPosition * scale, rotation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_positions_stay_true_through_any_mix_of_writes_and_reads_in_a_deep_tree(int seed)
    {
        var rng = new System.Random(seed);
        var all = new List<Transform>();
        var root = new SceneObject("Root").Transform;
        all.Add(root);
        // The parent is picked from the transforms made so far, so the tree cannot contain a loop.
        for (var i = 1; i < 40; i++) all.Add(new SceneObject("N" + i, all[rng.Next(all.Count)]).Transform);

        // Gives values from -2 up to 2, so the scales below stay between 0.6 and 1.4 and never
        // reach zero or flip sign.
        float R() => (float)(rng.NextDouble() * 4 - 2);
        for (var step = 0; step < 3000; step++)
        {
            var t = all[rng.Next(all.Count)];
            switch (rng.Next(5))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.LocalRotation = MathUtil.FromEuler(R() * 90f, R() * 90f, R() * 90f); break;
                case 2: t.LocalScale = new Vector3(1f + R() * 0.2f, 1f + R() * 0.2f, 1f + R() * 0.2f); break;
                // Takes the draws 3 and 4, so about two steps in five read a position and leave
                // fresh caches for later writes to invalidate.
                default:
                    var expected = Expected(t);
                    var actual = t.Position;
                    Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"step {step}: {t.SceneObject.Name} at {actual}, expected {expected}");
                    break;
            }
        }

        // Catches transforms that were not read after the last write above them.
        foreach (var t in all) Assert.True(Vector3.Distance(Expected(t), t.Position) < 1e-3f, t.SceneObject.Name);
    }
}
