/*
 * Checks the particle system's emission, lifetimes, buffers, forces, simulation spaces, drawing
 * list and allocations. Most tests build a system through Make, which yields one that emits
 * nothing and whose particles stand still for ten seconds, and then switch on only what they
 * examine. Time moves when the host is stepped, so counts and positions can be worked out from
 * rate, duration and step. The last test calls Advance on the system directly to keep the rest of
 * the engine out of its measurement.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A system that emits nothing by itself, with still, long-lived particles.</summary>
    private static ParticleSystem Make(Vector3 at = default, Action<ParticleSystem>? setup = null)
    {
        // Assigned inside the build callback, which has to run before Build returns for the result
        // to be usable.
        ParticleSystem ps = null!;
        var obj = SceneObject.Build("Effect", o =>
        {
            o.Transform.Position = at;
            ps = o.AddComponent<ParticleSystem>();
            ps.EmissionRate = 0f;
            ps.Looping = false;
            ps.Duration = 1f;
            ps.StartSpeed = 0f;
            ps.StartLifetime = 10f;
            ps.Shape = ParticleShape.Point;
            // Runs last, so a test's own settings win over the defaults above.
            setup?.Invoke(ps);
        });
        _ = obj;
        return ps;
    }

    [Fact]
    public void Bursts_fire_at_play_and_rate_emits_over_the_cycle()
    {
        var ps = Make(setup: p =>
        {
            p.AddBurst(0f, 20);
            p.AddBurst(0.5f, 5);
            p.EmissionRate = 10f;
        });
        ps.Play();
        Assert.Equal(20, ps.ParticleCount); // the time-0 burst is there at once
        _host.StepSeconds(0.6f, 0.1f);
        // After 0.6 s both bursts have fired and a rate of 10 has added 6, giving 31.
        Assert.Equal(20 + 5 + 6, ps.ParticleCount);
        _host.StepSeconds(0.6f, 0.1f);
        // One second of rate (10) plus both bursts, then emission ends.
        Assert.Equal(35, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Emission has ended, but the particles live for 10 s, and a system with live particles
        // still counts as playing.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void A_clones_first_burst_allocates_nothing()
    {
        var template = SceneObject.CreateTemplate("Blow", o =>
        {
            var p = o.AddComponent<ParticleSystem>();
            p.EmissionRate = 0f;
            p.StartLifetime = 10f;
            p.AddBurst(0f, 4);
        });
        // A zombie's blow effect is cloned with the zombie and first played at its first blow, frames later.
        var clone = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        _host.Step();
        // There is no practice run of Play before this point: it would hide the very first-use
        // allocation that the test looks for.
        var before = GC.GetAllocatedBytesForCurrentThread();
        clone.Stop();
        clone.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, clone.ParticleCount);
    }

    [Fact]
    public void Looping_cycles_repeat_their_bursts()
    {
        var ps = Make(setup: p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.AddBurst(0f, 3);
        });
        ps.Play();
        _host.StepSeconds(1.2f, 0.1f);
        // None of the nine has died, since Make's lifetime of 10 s far outlasts the 1.2 s run.
        Assert.Equal(9, ps.ParticleCount); // at 0, 0.5 and 1.0
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_runs_out()
    {
        var ps = Make(setup: p =>
        {
            // Lifetimes fall between 0.3 and 0.5 s. At 0.25 s none can have run out, and at 0.55 s
            // all must have.
            p.StartLifetime = new FloatRange(0.3f, 0.5f);
            p.Duration = 0.1f;
            p.AddBurst(0f, 50);
        });
        ps.Play();
        _host.StepSeconds(0.25f, Frame);
        Assert.Equal(50, ps.ParticleCount);
        _host.StepSeconds(0.3f, Frame);
        Assert.Equal(0, ps.ParticleCount);
        // Playing ends once both conditions hold: the 0.1 s cycle is over and no particle is left.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Get_and_set_particles_round_trip_and_drop_spent_ones()
    {
        var ps = Make();
        ps.Emit(4);
        var buffer = new Particle[16];
        var n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        for (var i = 0; i < n; i++) buffer[i].Position = new Vector3(i, 7f, 0f);
        // A particle with no lifetime left is dropped when the buffer is set, so of x = 0, 1, 2, 3
        // the 1 goes missing.
        buffer[1].RemainingLifetime = 0f;
        ps.SetParticles(buffer, n);

        Assert.Equal(3, ps.ParticleCount);
        var back = new Particle[16];
        Assert.Equal(3, ps.GetParticles(back));
        // Sorted first, so the test does not depend on the order in which the system keeps its
        // particles.
        Assert.Equal(new[] { 0f, 2f, 3f }, back.Take(3).Select(p => p.Position.X).OrderBy(x => x));
        Assert.All(back.Take(3), p => Assert.Equal(7f, p.Position.Y));

        // A short buffer gets as many as fit.
        Assert.Equal(2, ps.GetParticles(new Particle[2]));
    }

    [Fact]
    public void Emit_params_override_the_settings()
    {
        var ps = Make(setup: p => p.SimulationSpace = ParticleSimulationSpace.World);
        // The values given here apply to both particles of the call, which is why either index can
        // be checked for any of them.
        ps.Emit(new EmitParams { Position = new Vector3(3f, 4f, 5f), StartSize = 0.25f, StartColor = Color.Red, StartLifetime = 2f }, 2);
        var buffer = new Particle[4];
        Assert.Equal(2, ps.GetParticles(buffer));
        Assert.Equal(new Vector3(3f, 4f, 5f), buffer[0].Position);
        Assert.Equal(0.25f, buffer[1].StartSize);
        Assert.Equal(Color.Red, buffer[1].StartColor);
        Assert.Equal(2f, buffer[0].RemainingLifetime);
    }

    [Fact]
    public void A_listed_force_field_pulls_particles_and_an_unlisted_or_disabled_one_does_not()
    {
        var field = new SceneObject("Field").AddComponent<ParticleForceField>();
        field.Transform.Position = new Vector3(5f, 0f, 0f);
        // With the centre at x = 5, a radius of 10 takes in the origin, where the particles start.
        field.Radius = 10f;
        field.Strength = 20f;

        var pulled = Make(setup: p => p.SimulationSpace = ParticleSimulationSpace.World);
        // Same place and settings as the pulled system; being left off the field's influence list
        // is the only difference.
        var ignored = Make(setup: p => p.SimulationSpace = ParticleSimulationSpace.World);
        pulled.AddInfluence(field);
        pulled.Emit(3);
        ignored.Emit(3);
        _host.StepSeconds(0.3f, Frame);

        var buffer = new Particle[3];
        pulled.GetParticles(buffer);
        // A steady acceleration of 20 over 0.3 s would move a particle 0.9, so 0.5 leaves room for
        // a weaker pull.
        Assert.All(buffer, p => Assert.True(p.Position.X > 0.5f, $"x = {p.Position.X}"));
        ignored.GetParticles(buffer);
        Assert.All(buffer, p => Assert.Equal(Vector3.Zero, p.Position));

        field.Enabled = false;
        // Removes the particles that were already moving, so the one emitted next starts at rest
        // and shows any pull at once.
        pulled.Clear();
        pulled.Emit(1);
        _host.StepSeconds(0.3f, Frame);
        pulled.GetParticles(buffer);
        Assert.Equal(Vector3.Zero, buffer[0].Position);

        field.Enabled = true;
        // The field is enabled again here, so only the emptied list keeps the particle at the
        // origin.
        pulled.ClearInfluences();
        _host.StepSeconds(0.3f, Frame);
        pulled.GetParticles(buffer);
        Assert.Equal(Vector3.Zero, buffer[0].Position);
    }

    [Fact]
    public void Drag_slows_particles_inside_the_field()
    {
        var field = new SceneObject("Drag").AddComponent<ParticleForceField>();
        // With no pull, drag is the only thing that can change the speed.
        field.Strength = 0f;
        field.Drag = 2f;
        var ps = Make(setup: p =>
        {
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.StartSpeed = 1f;
        });
        ps.AddInfluence(field);
        ps.Emit(1);
        _host.StepSeconds(0.5f, Frame);
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        // A drag of 2 over 0.5 s leaves a speed of e^-1, about 0.37; the range allows for the
        // error of stepping frame by frame.
        Assert.InRange(buffer[0].Velocity.Length(), 0.2f, 0.5f); // about e^-1
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 2f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void Moving_the_emitter_carries_local_particles_but_not_world_ones(ParticleSimulationSpace space, float expectedWorldX)
    {
        var ps = Make(new Vector3(2f, 0f, 0f), p => p.SimulationSpace = space);
        ps.Emit(5);
        // The particles were emitted with the system at x = 2. A world particle keeps that 2,
        // while a local one keeps its offset of 0 and so turns up at x = 10.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        _host.StepFrames(3, Frame);
        foreach (var p in ps.LiveParticles.ToArray()) Assert.Equal(expectedWorldX, ps.ToWorld(p.Position).X, 4);
    }

    [Fact]
    public void Gravity_pulls_down_in_world_terms_even_for_a_rotated_local_system()
    {
        var ps = Make(setup: p =>
        {
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.Local;
        });
        // A quarter turn about z maps local down onto world +x. Gravity applied in local terms
        // would therefore show up as sideways movement, which the check on X rules out.
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        ps.Emit(1);
        _host.StepSeconds(0.5f, Frame);
        var world = ps.ToWorld(ps.LiveParticles[0].Position);
        // At 9.81 a fall of 0.5 s covers about 1.2, so 0.8 is a loose lower bound.
        Assert.True(world.Y < -0.8f, $"y = {world.Y}");
        Assert.Equal(0f, world.X, 3);
    }

    [Fact]
    public void Max_particles_caps_every_way_of_emitting()
    {
        var ps = Make(setup: p =>
        {
            p.MaxParticles = 5;
            p.EmissionRate = 1000f;
            p.AddBurst(0f, 20);
        });
        ps.Play();
        Assert.Equal(5, ps.ParticleCount);
        ps.Emit(10);
        _host.StepSeconds(0.2f, Frame);
        Assert.Equal(5, ps.ParticleCount);
        // Seven live particles are handed in, two more than the cap, and the surplus is dropped
        // without an error.
        ps.SetParticles(new Particle[] { Alive(), Alive(), Alive(), Alive(), Alive(), Alive(), Alive() }, 7);
        Assert.Equal(5, ps.ParticleCount);

        // Lifetime must be above zero, or SetParticles would drop these as spent and the cap would
        // not be tested.
        static Particle Alive() => new() { RemainingLifetime = 1f, StartLifetime = 1f };
    }

    [Fact]
    public void Stop_lets_particles_live_on_and_clear_removes_them()
    {
        var ps = Make(setup: p =>
        {
            p.Looping = true;
            p.EmissionRate = 20f;
        });
        ps.Play();
        _host.StepSeconds(0.5f, Frame);
        var n = ps.ParticleCount;
        // A rate of 20 over 0.5 s gives 10, with one either way for rounding of the frame times.
        Assert.InRange(n, 9, 11);
        ps.Stop();
        _host.StepSeconds(0.5f, Frame);
        Assert.Equal(n, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Clearing takes away the live particles that kept the system playing after the first
        // Stop.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Size_and_colour_follow_their_lifetime_settings()
    {
        var ps = Make(setup: p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.UseColorOverLifetime = true;
            p.ColorOverLifetimeStart = Color.White;
            p.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        });
        ps.Emit(1);
        _host.StepSeconds(0.5f, 0.05f);
        var p = ps.LiveParticles[0];
        // Halfway through a 1 s life the curve gives 0.5, and 0.5 times the start size of 2 is 1.
        // Alpha fades from 1 to 0 and is at 0.5 too.
        Assert.Equal(1f, p.CurrentSize, 2);
        Assert.Equal(0.5f, p.CurrentColor.A, 2);
    }

    [Fact]
    public void Active_systems_are_listed_for_drawing()
    {
        var world = _host.Engine.Particles;
        var a = Make();
        var b = Make();
        Assert.Contains(a, world.Systems);
        Assert.Contains(b, world.Systems);
        // Switching off and on changes the list at once, whereas the destroyed system is checked
        // only after a step.
        a.SceneObject.SetActive(false);
        Assert.DoesNotContain(a, world.Systems);
        SceneObject.Destroy(b.SceneObject);
        _host.Step();
        Assert.DoesNotContain(b, world.Systems);
        a.SceneObject.SetActive(true);
        Assert.Contains(a, world.Systems);
    }

    [Fact]
    public void Same_seed_and_same_scene_give_the_same_particles()
    {
        static Vector3[] Run()
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 42, RethrowCallbackExceptions = true });
            // Make names no engine, so this host has to be the current one or the system would not
            // be built under its seed.
            host.Engine.MakeCurrent();
            var ps = Make(setup: p =>
            {
                p.Shape = ParticleShape.Cone;
                p.StartSpeed = new FloatRange(1f, 3f);
                p.AddBurst(0f, 10);
            });
            ps.Play();
            host.StepFrames(5, Frame);
            // Copies the positions out before the host is disposed at the end of the method.
            return ps.LiveParticles.ToArray().Select(p => p.Position).ToArray();
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Two runs in which all particles moved alike would also be equal, so the positions must
        // differ among themselves.
        Assert.True(first.Distinct().Count() > 5, "particles should not all share one path");
    }

    [Fact]
    public void Shapes_place_and_aim_particles_where_they_say()
    {
        var sphere = Make(setup: p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 2f;
            p.StartSpeed = 1f;
        });
        sphere.Emit(200);
        foreach (var p in sphere.LiveParticles.ToArray())
        {
            // The small excess over the radius of 2 allows for float rounding.
            Assert.True(p.Position.Length() <= 2.0001f);
            Assert.Equal(1f, p.Velocity.Length(), 3);
        }

        var cone = Make(setup: p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 30f;
            p.ShapeRadius = 0f;
            p.StartSpeed = 1f;
        });
        cone.Emit(200);
        var cos30 = MathF.Cos(30f * MathF.PI / 180f);
        // Speed is 1 and the cone opens along +z, so Z is the cosine of the angle from the axis.
        // ConeAngle is measured from that axis: at 30 degrees Z may not fall below about 0.866.
        foreach (var p in cone.LiveParticles.ToArray()) Assert.True(p.Velocity.Z >= cos30 - 1e-4f, $"v = {p.Velocity}");
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var field = new SceneObject("Field").AddComponent<ParticleForceField>();
        var ps = Make(setup: p =>
        {
            p.Looping = true;
            p.EmissionRate = 200f;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 2f;
            p.Shape = ParticleShape.Cone;
            p.GravityModifier = 0.5f;
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.UseColorOverLifetime = true;
            p.AddBurst(0.2f, 10, cycles: 0, interval: 0.3f);
        });
        ps.AddInfluence(field);
        ps.Play();
        // Sized to the cap so that the get and set below carry the whole set over; a shorter
        // buffer would lose particles on each pass.
        var buffer = new Particle[ps.MaxParticles];
        // Long enough a warm-up for the runtime to have settled its compiled code.
        for (var i = 0; i < 1200; i++)
        {
            ps.Advance(Frame);
            // The round trip is part of the warm-up too, since the measured loop runs the same
            // calls.
            ps.SetParticles(buffer, ps.GetParticles(buffer));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            ps.Advance(Frame);
            var n = ps.GetParticles(buffer);
            ps.SetParticles(buffer, n);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // A rate of 200 with a life of 0.5 s keeps about 100 alive, bursts aside. Without this
        // check a system that had stopped would pass.
        Assert.True(ps.ParticleCount > 50);
    }
}
