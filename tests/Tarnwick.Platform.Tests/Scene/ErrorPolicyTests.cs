/*
 * Checks how the engine answers two kinds of bad input: misuse by calling code must throw from the
 * offending call, while a bad number met during a frame must only log a warning. The table of
 * cases pairs a description with an exception type, and the theory turns that description into a
 * delegate and runs it against a live object. The tests share one headless host per test instance,
 * and the warning count is read before the bad act and compared afterwards.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>A mistake in code throws at the call that made it, and the engine is left as it was.</summary>
public sealed class ErrorPolicyTests : IDisposable
{
    private sealed class Plain : Behaviour { }

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The strings are keys matched by the switch in Misuse_by_code_throws, so a new row needs an
    /// arm with exactly the same text.
    /// </summary>
    public static TheoryData<string, Type> Misuse() => new()
    {
        { "null component", typeof(ArgumentNullException) },
        { "component on a destroyed object", typeof(InvalidOperationException) },
        { "one component on two objects", typeof(InvalidOperationException) },
        { "null recipe for a build", typeof(ArgumentNullException) },
        { "null recipe for a template", typeof(ArgumentNullException) },
        { "null template", typeof(ArgumentNullException) },
        { "null routine", typeof(ArgumentNullException) },
        { "null scene recipe", typeof(ArgumentNullException) },
        { "cell size zero", typeof(ArgumentOutOfRangeException) },
        { "cell size not a number", typeof(ArgumentOutOfRangeException) },
        { "layer pair out of range", typeof(ArgumentOutOfRangeException) },
        { "object layer out of range", typeof(ArgumentOutOfRangeException) },
        { "capsule axis 3", typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_by_code_throws(string what, Type expected)
    {
        var obj = new SceneObject("o");
        var b = obj.AddComponent<Plain>();
        _host.Step();
        var warnings = _host.Engine.Log.WarningCount;
        // Choosing an arm only builds the delegate; nothing is misused until Record.Exception runs
        // it. An unknown key throws here, outside that capture, so a mistyped row fails instead of
        // passing as an expected ArgumentOutOfRangeException.
        Action call = what switch
        {
            "null component" => () => obj.AddComponent(null!),
            "component on a destroyed object" => () =>
            {
                // The object must be dead before the next call, so it is destroyed at once rather
                // than at the end of a frame.
                SceneObject.DestroyImmediate(obj);
                obj.AddComponent<Plain>();
            }
            ,
            "one component on two objects" => () => new SceneObject("other").AddComponent(b),
            "null recipe for a build" => () => SceneObject.Build("x", null!),
            "null recipe for a template" => () => SceneObject.CreateTemplate("x", null!),
            "null template" => () => SceneObject.Instantiate((SceneObject)null!),
            "null routine" => () => b.StartRoutine(null!),
            "null scene recipe" => () => _host.Engine.LoadScene("x", null!),
            "cell size zero" => () => _host.Engine.Physics.CellSize = 0f,
            "cell size not a number" => () => _host.Engine.Physics.CellSize = float.NaN,
            "layer pair out of range" => () => _host.Engine.Physics.SetLayerCollision(0, 32, false),
            "object layer out of range" => () => obj.Layer = 40,
            "capsule axis 3" => () => obj.AddComponent<CapsuleCollider>().Direction = 3,
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };

        var ex = Record.Exception(call);
        Assert.NotNull(ex);
        // Subclasses of the expected type are accepted too.
        Assert.IsAssignableFrom(expected, ex);
        // An equal count shows that the mistake was reported by the exception alone, with no
        // warning logged beside it.
        Assert.Equal(warnings, _host.Engine.Log.WarningCount);
        // The engine goes on.
        _host.Step();
    }

    [Fact]
    public void A_refused_component_stays_on_its_own_object()
    {
        var a = new SceneObject("a");
        var other = new SceneObject("b");
        var p = a.AddComponent<Plain>();
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(p));
        // The refusal must leave both sides untouched: the component still names its owner, and
        // the second object has gained nothing.
        Assert.Same(a, p.SceneObject);
        Assert.Same(p, a.GetComponent<Plain>());
        Assert.Null(other.GetComponent<Plain>());
    }

    [Fact]
    public void Bad_numbers_at_run_time_warn_and_the_frame_goes_on()
    {
        var obj = new SceneObject("body");
        obj.AddComponent<SphereCollider>();
        var body = obj.AddComponent<Rigidbody>();
        _host.Step();
        var warnings = _host.Engine.Log.WarningCount;
        // The assignment itself must not throw; the warning is looked for after three frames have
        // run.
        body.Velocity = new System.Numerics.Vector3(float.NaN, 0f, 0f);
        _host.StepFrames(3);
        Assert.True(_host.Engine.Log.WarningCount > warnings);
        // The NaN velocity must not have spread into the position.
        Assert.True(float.IsFinite(obj.Transform.Position.X));
    }
}
