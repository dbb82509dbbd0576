using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.World;

/// <summary>Small map pieces for world tests: bare lands, scenery and maps built in code.</summary>
internal static class WorldKit
{
    public const int LandLayer = 8;

    /// <summary>A land with only its collider (and an unlocked face to switch on by hand).</summary>
    public static Land BareLand(Transform parent, string name, Vector3 position, bool starting = false, float size = 4.8f)
    {
        var obj = new SceneObject(name, parent) { Layer = LandLayer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(size, 0.5f, size);
        var face = obj.AddComponent<LandUnlocked>();
        var land = obj.AddComponent<Land>();
        land._unlocked = face;
        land._startingLand = starting;
        return land;
    }

    /// <summary>Something solid that is not a land.</summary>
    public static SceneObject Scenery(Transform parent, Vector3 position)
    {
        var obj = new SceneObject("Rock", parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        return obj;
    }

    public static readonly SceneObject Filler = SceneObject.CreateTemplate("Filler", _ => { });

    /// <summary>A live map root with a tile holder; <paramref name="content"/> adds the pieces.</summary>
    public static Map BuildMap(Vector2 worldSize, Action<Transform> content, Vector3 position = default, float radius = 2.5f)
    {
        Map map = null!;
        SceneObject.Build("Map", root =>
        {
            map = root.AddComponent<Map>();
            var holder = new SceneObject("Tiles", root.Transform);
            map._holder = holder;
            map._empty = Filler;
            map._position = position;
            map._worldSize = worldSize;
            map._radius = radius;
            content(root.Transform);
        });
        return map;
    }

    /// <summary>Lands on every cell of a grid of 5-unit cells centred on the origin, by grid index.</summary>
    public static Land[] FullGrid(Transform parent, int columns, int rows)
    {
        var lands = new Land[columns * rows];
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var x = -columns * 2.5f + 5f * i + 2.5f;
                var z = -rows * 2.5f + 5f * j + 2.5f;
                lands[i * rows + j] = BareLand(parent, $"Land {i},{j}", new Vector3(x, 0f, z));
            }
        }

        return lands;
    }
}
