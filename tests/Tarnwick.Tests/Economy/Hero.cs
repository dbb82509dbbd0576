using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>The hero as trigger volumes and level prices see it: a Character with a collider, a body and its experience.</summary>
internal static class HeroBody
{
    public static readonly Vector3 Away = new(50, 0, 0);

    public static Character Create(Vector3 position, int[]? levels = null)
    {
        Character? hero = null;
        SceneObject.Build("Hero", root =>
        {
            hero = root.AddComponent<Character>();
            hero._levelRequirements = levels ?? new[] { 10 };
            root.AddComponent<SphereCollider>().Radius = 0.5f;
            hero._rigidbody = root.AddComponent<Rigidbody>();
            hero._rigidbody.IsKinematic = true;
        });
        hero!.Transform.Position = position;
        return hero;
    }

    /// <summary>Moves an object and lets a physics step report what it now touches.</summary>
    public static void MoveTo(TestWorld w, SceneObject obj, Vector3 position)
    {
        obj.Transform.Position = position;
        w.Step(0.02f);
    }
}

/// <summary>A price detector: a trigger volume the hero walks into.</summary>
internal static class Detector
{
    public static HarvesterDetector Create(Vector3 at)
    {
        var obj = SceneObject.Build("Detector", root =>
        {
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            root.AddComponent<HarvesterDetector>();
        });
        obj.Transform.Position = at;
        return obj.GetComponent<HarvesterDetector>()!;
    }
}

/// <summary>The payment particles: a coin template per kind and the HUD element they start from.</summary>
internal sealed class PaymentParticles
{
    private Particle _template = null!;

    public ResourceParticleProvider Provider { get; private set; } = null!;

    /// <summary>Payment particles seen so far; <see cref="Observe"/> counts the ones flying after a frame.</summary>
    public int Played { get; private set; }

    public static PaymentParticles Create(ResourceType kind)
    {
        var template = TestWorld.Template<Particle>("Coin");
        var provider = new ResourceParticleProvider { _groups = new[] { new ObjectGroup<ResourceType, Particle>(kind, template) } };
        HudElement.Create(kind);
        return new PaymentParticles { Provider = provider, _template = template };
    }

    /// <summary>
    /// A coin without an effect lands once its delay is over, so after each frame of more than
    /// 0.05 s the coins out of the pool are exactly the ones that frame played.
    /// </summary>
    public void Observe() => Played += ObjectPools.Get(_template).UnavailableCount;
}

internal static class Queue
{
    public static LandUnlockedQueue Create() =>
        SceneObject.Build("Queue", root =>
        {
            root.AddComponent<WaitTime>();
            root.AddComponent<LandUnlockedQueue>();
        }).GetComponent<LandUnlockedQueue>()!;

    /// <summary>Prices handed to the queue and not yet presented.</summary>
    public static int Handed(LandUnlockedQueue queue) => queue.Count;
}
