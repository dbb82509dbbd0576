/*
 * Gives physics tests a fresh headless engine and short builders for colliders, bodies and trigger
 * logs. xUnit constructs the test class anew for each test case, so the constructor here starts an
 * engine before the derived constructor or the test body adds objects, and Dispose ends it
 * afterwards. The builders make a SceneObject and hang components on it; StepPhysics then advances
 * the engine, and TriggerLog components record callbacks for the test to compare.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>A headless engine and helpers that build small physics scenes.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected PhysicsTestBase()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }
    protected PhysicsWorld World => Host.Engine.Physics;

    public void Dispose() => Host.Dispose();

    /// <summary>One frame long enough to hold at least one physics step.</summary>
    protected void StepPhysics() => Host.Step(GameTime.DefaultFixedDeltaTime);

    protected static SceneObject Obj(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    protected static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, int layer = 0)
    {
        var o = Obj(name, position);
        o.Layer = layer;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Size is the full edge length, so an unturned box of size 1 at x = 5 spans 4.5 to 5.5. Yaw
    /// turns it about the Y axis.
    /// </summary>
    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = false, int layer = 0)
    {
        var o = Obj(name, position);
        o.Layer = layer;
        o.Transform.Rotation = MathUtil.FromEuler(0f, yawDegrees, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction, bool trigger = false)
    {
        var o = Obj(name, position);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        c.IsTrigger = trigger;
        return c;
    }

    protected static Rigidbody Body(Collider c, Vector3 velocity = default, bool kinematic = false)
    {
        var rb = c.SceneObject.AddComponent<Rigidbody>();
        rb.Velocity = velocity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// Reuses a log already on the object, so repeated calls give the same event list. Attach it
    /// before stepping: callbacks that ran earlier are not in it.
    /// </summary>
    protected static TriggerLog Log(Collider c) => c.SceneObject.GetComponent<TriggerLog>() ?? c.SceneObject.AddComponent<TriggerLog>();

    protected static string[] Names(Collider[] found)
    {
        var names = new string[found.Length];
        for (var i = 0; i < found.Length; i++) names[i] = found[i].Name;
        // Ordinal sorting lets a test compare names without relying on the order in which a query
        // returns them.
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }
}

/// <summary>Writes down every trigger callback its object receives.</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Events { get; } = new();
    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.Name);
        // The event is recorded before the hook runs, so an exit caused by the hook itself lands
        // after its enter.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
