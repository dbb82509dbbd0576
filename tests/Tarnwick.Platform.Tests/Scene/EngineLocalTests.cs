/*
 * Tests EngineLocal, which holds one lazily made value per engine, and the rule deciding which
 * engine is current on a thread. Get runs the maker on first use, Find only looks, and Current and
 * CurrentOrNull go through the engine the calling thread has bound. HeadlessHost supplies the
 * engines, and disposing a host must drop both its stored values and its place as current. The
 * thread tests hold engines open with events, so their order of steps matters.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Scene;

/// <summary>State kept per engine: made on first use, one per engine, gone with the engine; and which engine a thread sees.</summary>
public sealed class EngineLocalTests
{
    /// <summary>
    /// Remembers the engine passed to the maker, so a test can tell which one a value was made for.
    /// </summary>
    private sealed class Bag
    {
        public Bag(Engine owner) => Owner = owner;
        public Engine Owner { get; }
    }

    [Fact]
    public void Each_engine_makes_its_own_value_once_on_first_use()
    {
        var made = 0;
        var bags = new EngineLocal<Bag>(e =>
        {
            made++;
            return new Bag(e);
        });
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();

        // Two engines exist by now but nothing has asked for a value, so the maker has not run.
        Assert.Equal(0, made);
        var a = bags.Get(first.Engine);
        Assert.Same(a, bags.Get(first.Engine));
        Assert.Same(first.Engine, a.Owner);
        var b = bags.Get(second.Engine);
        Assert.NotSame(a, b);
        Assert.Same(second.Engine, b.Owner);
        Assert.Equal(2, made);

        // The running one is the one this thread made current last.
        second.Engine.MakeCurrent();
        Assert.Same(b, bags.Current);
        first.Engine.MakeCurrent();
        Assert.Same(a, bags.CurrentOrNull);
        Assert.Equal(2, made);
    }

    [Fact]
    public void Find_makes_nothing_and_a_disposed_engine_keeps_nothing()
    {
        var bags = new EngineLocal<Bag>(e => new Bag(e));
        var host = new HeadlessHost();

        Assert.Null(bags.Find(host.Engine));
        // Asking for no engine is allowed and finds nothing.
        Assert.Null(bags.Find(null));
        var bag = bags.Get(host.Engine);
        Assert.Same(bag, bags.Find(host.Engine));

        host.Dispose();
        // The disposed engine can still be used as a key for looking up; its value is gone.
        Assert.Null(bags.Find(host.Engine));
    }

    [Fact]
    public void A_maker_that_returns_nothing_is_a_fault_of_code()
    {
        var broken = new EngineLocal<Bag>(_ => null!);
        using var host = new HeadlessHost();

        // A null value is reported when it is first asked for, whereas a null maker is refused by
        // the constructor.
        Assert.Throws<InvalidOperationException>(() => broken.Get(host.Engine));
        Assert.Throws<ArgumentNullException>(() => new EngineLocal<Bag>(null!));
    }

    [Fact]
    public void A_thread_sees_its_own_engine_and_never_another_threads()
    {
        using var mine = new HeadlessHost();
        Engine? theirs = null;
        Engine? seenThere = null;
        Engine? seenUnbound = null;
        using var bound = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();

        // A second engine made and bound on a thread of its own, kept alive while the others look.
        var other = new Thread(() =>
        {
            // Making the host is enough to bind its engine to this thread; MakeCurrent is not
            // called before the engine is read.
            var host = new HeadlessHost();
            theirs = host.Engine;
            seenThere = Engine.CurrentOrNull;
            bound.Set();
            // The waits are limited to 30 seconds so that a failure on one thread cannot hang the
            // run.
            done.Wait(TimeSpan.FromSeconds(30));
            host.Dispose();
        });
        other.Start();
        // Waiting for the event also guarantees that the values written by the other thread are
        // visible here.
        Assert.True(bound.Wait(TimeSpan.FromSeconds(30)));

        // A thread that bound none, while two engines are alive, sees none of them.
        var unbound = new Thread(() => seenUnbound = Engine.CurrentOrNull);
        unbound.Start();
        unbound.Join();
        var current = Engine.CurrentOrNull;
        // Released only after the unbound thread and this one have looked, so both engines were
        // alive for both readings.
        done.Set();
        other.Join();

        Assert.Same(theirs, seenThere);
        Assert.Null(seenUnbound);
        Assert.Same(mine.Engine, current);
    }

    [Fact]
    public void An_engine_disposed_on_another_thread_is_no_longer_current_here()
    {
        var host = new HeadlessHost();
        Assert.Same(host.Engine, Engine.CurrentOrNull);

        // The engine was bound here by making the host, and it is disposed elsewhere, so this
        // thread's binding must not outlive it.
        var closer = new Thread(host.Dispose);
        closer.Start();
        closer.Join();
        // Only this engine is ruled out; no engine at all would pass too.
        Assert.NotSame(host.Engine, Engine.CurrentOrNull);
    }
}
