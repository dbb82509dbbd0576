using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A tower's bullet: a small glowing sphere in a soft halo. One template per game, so every
/// tower shares one pool; the level build recalls the ones still flying.
/// </summary>
public static class BulletRecipe
{
    public const float RADIUS = 0.2f;

    public static TowerBullet Template(ContentKit kit) => kit.BulletTemplate ??= Make();

    private static TowerBullet Make()
    {
        var template = SceneObject.CreateTemplate("Tower Bullet", root =>
        {
            var collider = root.AddComponent<SphereCollider>();
            collider.Radius = RADIUS;
            collider.IsTrigger = true;
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var ball = Mesh.Sphere(8);
            Palette.Shape(root.Transform, "Core", ball, Palette.Get("Bullet_Core", "#fffbe0", unlit: true), Vector3.Zero, new Vector3(0.26f));
            Palette.Shape(root.Transform, "Glow", ball, Palette.Get("Bullet_Glow", new Color(1f, 0.78f, 0.25f, 0.45f), unlit: true, transparent: true), Vector3.Zero, new Vector3(0.46f));
            Palette.Shape(root.Transform, "Tail", ball, Palette.Get("Bullet_Tail", new Color(1f, 0.62f, 0.2f, 0.3f), unlit: true, transparent: true), new Vector3(0f, 0f, -0.22f), new Vector3(0.3f, 0.3f, 0.5f));
            root.AddComponent<TowerBullet>();
        });
        return template.GetComponent<TowerBullet>()!;
    }
}
