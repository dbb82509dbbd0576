/*
 * Checks the registry of scene services, the scene singletons, the per-type instance caches and
 * the choice of logger. A service normally registers and initializes in its creation step; when it
 * is asked for earlier, the registry looks for it in the scene and sets it up at once. The classes
 * at the top play the roles needed for this, such as a service that counts its set-ups and two
 * that ask for each other. TestWorld's dev flag decides whether warnings are kept, so tests that
 * read the services' warnings turn it on.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

/// <summary>
/// Left unsealed so that DerivedService can inherit from it; the count exposes a set-up that runs
/// twice.
/// </summary>
public class CountingService : SceneService
{
    public int Initializations;

    protected override void Initialization() => Initializations++;
}

public sealed class DerivedService : CountingService
{
}

/// <summary>
/// Used where the lookup has to fail: it is either absent from the scene or sits on an inactive
/// object.
/// </summary>
public sealed class MissingService : SceneService
{
    protected override void Initialization() { }
}

/// <summary>Asks for the counting service in its own creation step.</summary>
public sealed class EarlyAsker : Behaviour
{
    public CountingService? Found;
    public bool FoundWasInitialized;

    protected internal override void Awake()
    {
        Found = SceneServices.Get<CountingService>();
        // Recorded at this moment because the service will be initialized later in any case. A
        // null result counts as not initialized.
        FoundWasInitialized = Found?.Initialized == true;
    }
}

public sealed class CycleA : SceneService
{
    public CycleB? B;
    protected override void Initialization() => B = SceneServices.Get<CycleB>();
}

public sealed class CycleB : SceneService
{
    public CycleA? A;
    protected override void Initialization() => A = SceneServices.Get<CycleA>();
}

/// <summary>
/// Implements the interface without being part of a scene, so it registers when a test does so by
/// hand.
/// </summary>
public sealed class PlainService : IService
{
    public bool Initialized { get; set; }
    public void Initialize() => Initialized = true;
}

public sealed class Lonely : SceneSingleton<Lonely>
{
}

public class ServiceTests
{
    [Fact]
    public void A_service_asked_for_before_its_creation_step_is_set_up_on_the_spot_and_only_once()
    {
        using var world = new TestWorld();
        EarlyAsker? asker = null;
        CountingService? service = null;
        // Both objects are put together inside the callback, and their creation steps run
        // afterwards. Adding them one after the other would finish the asker's step before the
        // service existed.
        SceneObject.Build("scene", root =>
        {
            // The asker's creation step runs first: the service has not been created yet.
            asker = root.AddComponent<EarlyAsker>();
            service = new SceneObject("service", root.Transform).AddComponent<CountingService>();
        });

        Assert.Same(service, asker!.Found);
        Assert.True(asker.FoundWasInitialized);
        // The service's own creation step comes after the early set-up and must notice that it is
        // already initialized, otherwise the count would be 2.
        Assert.Equal(1, service!.Initializations);
        Assert.Same(service, SceneServices.Get<CountingService>());
    }

    [Fact]
    public void A_service_registers_in_its_creation_step()
    {
        using var world = new TestWorld();
        var service = world.Add<CountingService>("service");

        Assert.True(service.Initialized);
        Assert.Same(service, SceneServices.Get<CountingService>());
        Assert.Equal(1, service.Initializations);
    }

    [Fact]
    public void Asking_for_a_service_that_is_not_in_the_scene_returns_none_and_warns_twice()
    {
        using var world = new TestWorld(dev: true);
        // An object added inactive does not register, and the scene search passes over it as well,
        // so the lookup comes back empty.
        world.Add<MissingService>("inactive", active: false);

        Assert.Null(SceneServices.Get<MissingService>());

        var name = typeof(MissingService).FullName;
        var warnings = world.Warnings();
        Assert.Equal(2, warnings.Count);
        // The two warnings come from one call: first the failed search, then the lookup that has
        // nothing to return. The first message continues after the class name, hence the prefix
        // check.
        Assert.StartsWith("Couldn't Find Service :: " + name, warnings[0]);
        Assert.Equal("Service Doesn't Exist :: " + name + ".Must Fix.", warnings[1]);
    }

    [Fact]
    public void Without_the_development_setting_warnings_are_discarded()
    {
        using var world = new TestWorld(dev: false);

        Assert.Null(SceneServices.Get<MissingService>());
        Assert.Empty(world.Warnings());
        // Different logger types give the same object here, so the type argument does not promise
        // the type that comes back.
        Assert.Same(Debugger.Logger<NullLogger>(), Debugger.Logger<WarningLogger>());
    }

    [Fact]
    public void A_second_service_of_the_same_class_is_not_registered()
    {
        using var world = new TestWorld(dev: true);
        var first = world.Add<CountingService>("first");
        var second = world.Add<CountingService>("second");

        Assert.Same(first, SceneServices.Get<CountingService>());
        // Losing the registration does not stop the second service from initializing; it is just
        // not the one Get returns.
        Assert.True(second.Initialized);
        Assert.Contains("Service Already Registered :: " + typeof(CountingService).FullName, world.Warnings());
    }

    [Fact]
    public void Services_are_keyed_by_their_exact_class()
    {
        using var world = new TestWorld();
        var derived = world.Add<DerivedService>("derived");

        Assert.Same(derived, SceneServices.Get<DerivedService>());
        // The derived service would fit the requested type, yet neither the registry nor the scene
        // search accepts a subclass.
        Assert.Null(SceneServices.Get<CountingService>());
        Assert.Equal(1, derived.Initializations);
    }

    [Fact]
    public void Registering_and_unregistering_none_or_strangers()
    {
        using var world = new TestWorld(dev: true);
        var plain = new PlainService();

        // Five calls, two warnings: registering null and unregistering a service that was never
        // registered. Unregistering null is silent, and so is the matching register and unregister
        // pair at the end.
        SceneServices.Register(null);
        SceneServices.Unregister(null);
        SceneServices.Unregister(plain);
        SceneServices.Register(plain);
        SceneServices.Unregister(plain);

        Assert.Equal(
            new[] { "Registering Null. Exiting. Must Fix", "Service Can't Unregister :: " + typeof(PlainService).FullName },
            world.Warnings());
    }

    [Fact]
    public void Services_that_ask_for_each_other_during_set_up_do_not_recurse_for_ever()
    {
        using var world = new TestWorld();
        CycleA? a = null;
        CycleB? b = null;
        // CycleA's set-up asks for CycleB, which is set up on the spot and asks for CycleA while
        // that is still in progress. The inner request must not start CycleA's set-up again, or
        // the two would call each other until the stack ran out.
        SceneObject.Build("scene", root =>
        {
            a = root.AddComponent<CycleA>();
            b = root.AddComponent<CycleB>();
        });

        Assert.Same(b, a!.B);
        Assert.Same(a, SceneServices.Get<CycleA>());
        Assert.Same(b, SceneServices.Get<CycleB>());
    }

    [Fact]
    public void A_service_set_up_before_the_registry_was_emptied_is_found_again()
    {
        using var world = new TestWorld();
        var service = world.Add<CountingService>("service");
        // The registry forgets the service but the object stays in the scene, so Get finds it by
        // searching. It is already initialized, so the count stays at 1.
        SceneServices.Clear();

        Assert.Same(service, SceneServices.Get<CountingService>());
        Assert.Equal(1, service.Initializations);
    }

    [Fact]
    public void A_second_singleton_deletes_its_own_object_and_a_destroyed_one_counts_as_absent()
    {
        using var world = new TestWorld(dev: true);
        var first = world.Add<Lonely>("first");
        var second = world.Add<Lonely>("second");
        // The surplus object is gone after the next step. The single warning is checked before the
        // third singleton is added, so it belongs to the second.
        world.Step();

        Assert.Same(first, Lonely.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Single(world.Warnings());

        // Once the first one is destroyed, the instance slot must count as free; otherwise the
        // third would remove itself as a duplicate.
        SceneObject.Destroy(first.SceneObject);
        world.Step();
        var third = world.Add<Lonely>("third");
        Assert.Same(third, Lonely.Instance);
        Assert.False(third.SceneObject.IsDestroyed);
    }
}

public class TypeCacheTests
{
    private sealed class One : ILogger
    {
        public void Log(string message, object? context) { }
    }

    private sealed class Two : ILogger
    {
        public void Log(string message, object? context) { }
    }

    [Fact]
    public void Each_cache_keeps_one_instance_per_type_and_lists_them_in_order_of_first_request()
    {
        var cache = new ListAndDictionaryTypeCacheWithFactory<ILogger>();
        // Asking whether a type is present must not create it; the instance is made by the first
        // Get.
        Assert.False(cache.Contains(typeof(Two)));

        var two = cache.Get<Two>();
        var one = cache.Get<One>();

        Assert.Same(two, cache.Get<Two>());
        Assert.True(cache.Contains(typeof(Two)));
        // Two was requested first and therefore leads the list, and the repeated request added no
        // second entry.
        Assert.Equal(new ILogger[] { two, one }, cache.List);

        var other = new DictionaryTypeCacheWithFactory<ILogger>();
        // Instances belong to the cache object and are not shared between caches.
        Assert.NotSame(two, other.Get<Two>());
        Assert.Same(other.Get<Two>(), other.Get<Two>());
    }
}

public class DebuggerTests
{
    [Fact]
    public void The_front_hands_out_the_one_null_logger_whatever_is_asked()
    {
        using var world = new TestWorld(dev: false);
        var logger = Debugger.Logger<WarningLogger>();

        Assert.IsType<NullLogger>(logger);
        Assert.Same(logger, Debugger.Logger<DebugLogger>());
        Assert.Same(logger, Debugger.Logger<NullLogger>());
    }

    [Fact]
    public void Under_the_development_setting_the_real_loggers_write_with_their_context()
    {
        using var world = new TestWorld(dev: true);
        var context = new SceneObject("Gate");

        Assert.IsType<WarningLogger>(Debugger.Logger<WarningLogger>());
        Debugger.Logger<WarningLogger>().Log("Broken. Must Fix.", context);
        Debugger.Logger<DebugLogger>().Log("Hello.", null);

        var lines = world.LogLines();
        // A warning is written with a prefix and the context's name, while the debug message
        // without a context comes out as the bare text.
        Assert.Contains(lines, l => l.StartsWith("warning: Broken. Must Fix.") && l.Contains("Gate"));
        Assert.Contains("Hello.", lines);
    }
}
