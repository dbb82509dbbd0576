/*
 * Runs Animator against small state machines on a headless host, stepping frames of fixed length
 * and reading back the state, parameters and transforms. Most tests follow one path: build a
 * controller, attach it to a scene object, run a frame so the default state is entered, change a
 * parameter, then step again to let a transition fire. The later tests cover what clips write to
 * child transforms, sampling shared between figures, cross-fades, clones and allocations. Time
 * moves only when a test steps the host or calls Evaluate, so results do not depend on the
 * machine's speed.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Animation;

/// <summary>Counts state entries per state name; one instance is shared by every animator.</summary>
internal sealed class EntryCounter : StateMachineBehaviourBase
{
    /// <summary>
    /// Keeps the animator beside the state name, because with one shared instance the name alone
    /// would not tell whose entry it was.
    /// </summary>
    public readonly List<(Animator animator, string state)> Entered = new();
    public readonly List<string> Exited = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info) => Entered.Add((animator, info.Name));
    public override void OnStateExit(Animator animator, AnimatorStateInfo info) => Exited.Add(info.Name);
}

/// <summary>
/// xUnit makes a new instance of the class for each test, so each gets its own host and Dispose
/// ends it before the next test of this class begins.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Scene objects are never handed to the host, yet stepping it updates them, so it must exist
    /// before a test makes any; the field initialiser sees to that.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A hero-like controller: Idle, Run, Attack, Victory, Dead.</summary>
    private static AnimatorController Hero(EntryCounter? counter = null)
    {
        // Starting values matter: hp must not begin at 0, or the any-state transition would go to
        // Dead at once, and the speed multiplier must begin at 1 for Attack to last its plain 0.5
        // s.
        var c = new AnimatorController("Hero")
            .AddFloat("Speed")
            .AddBool("attack")
            .AddTrigger("victory")
            .AddInt("hp", 3)
            .AddFloat("Attack_Speed_Multiplier", 1f);
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        var attack = c.AddState("Attack", new MotionClip("Swing") { Length = 0.5f }, loop: false).WithSpeedParameter("Attack_Speed_Multiplier");
        var victory = c.AddState("Victory", new MotionClip("Cheer") { Length = 1f }, loop: false);
        var dead = c.AddState("Dead");

        idle.AddTransition(run).WhenGreater("Speed", 0.1f);
        run.AddTransition(idle).WhenLess("Speed", 0.1f);
        idle.AddTransition(attack).WhenTrue("attack");
        // Needs both the lowered flag and a full play of the clip: exit time 1 is one clip length,
        // 0.5 s at normal speed.
        attack.AddTransition(idle).WhenFalse("attack").WithExitTime(1f);
        idle.AddTransition(victory).WhenTrigger("victory");
        // No condition, so the end of the 1 s clip alone leads back to Idle.
        victory.AddTransition(idle).WithExitTime(1f);
        // Dead has no transition out, so a test that sets hp to 0 ends there.
        c.AddAnyStateTransition(dead).WhenEquals("hp", 0);
        if (counter != null)
        {
            foreach (var s in c.States) s.AddBehaviour(counter);
        }

        return c;
    }

    /// <summary>
    /// The controller is assigned after the component is added, so the animator has to take up a
    /// controller that arrives late.
    /// </summary>
    private Animator Make(AnimatorController controller, string name = "Hero")
    {
        var obj = new SceneObject(name);
        var a = obj.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    private void Frames(int n) => _host.StepFrames(n, Frame);

    [Fact]
    public void Float_and_bool_parameters_drive_transitions_both_ways()
    {
        var a = Make(Hero());
        Frames(1);
        Assert.True(a.IsInState("Idle"));

        a.SetFloat("Speed", 4f);
        Frames(1);
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Equal(4f, a.GetFloat("Speed"));

        a.SetFloat("Speed", 0f);
        Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("attack", true);
        Frames(1);
        Assert.True(a.IsInState("Attack"));

        // Attack waits for its exit time (0.5 s) even once the flag is down.
        a.SetBool("attack", false);
        // Ten frames are about 0.17 s, a third of the clip.
        Frames(10);
        Assert.True(a.IsInState("Attack"));
        // Brings the time in Attack to about 0.68 s, past the 0.5 s exit. The flag is already
        // down, so Idle does not lead straight back into Attack.
        _host.StepSeconds(0.5f, Frame);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Int_condition_fires_from_any_state_but_not_into_itself_again()
    {
        var counter = new EntryCounter();
        var a = Make(Hero(counter));
        a.SetFloat("Speed", 2f);
        Frames(2);
        Assert.True(a.IsInState("Run"));

        // Run has no transition of its own to Dead, so only the any-state transition can take it
        // there.
        a.SetInteger("hp", 0);
        Frames(1);
        Assert.True(a.IsInState("Dead"));
        // hp stays 0, so the condition holds on each of these frames; an any-state transition that
        // could enter its own state would raise the count above 1.
        Frames(5);
        Assert.Equal(1, counter.Entered.Count(e => e.state == "Dead"));
        Assert.Equal(0, a.GetInteger("hp"));
    }

    [Fact]
    public void Trigger_waits_until_a_transition_can_use_it_and_is_consumed_by_it()
    {
        var counter = new EntryCounter();
        var a = Make(Hero(counter));
        a.SetFloat("Speed", 2f);
        Frames(1);
        Assert.True(a.IsInState("Run"));

        // Only Idle leads to Victory: the trigger stays set while running.
        a.SetTrigger("victory");
        Frames(3);
        Assert.True(a.IsInState("Run"));
        Assert.True(a.IsTriggerSet("victory"));

        a.SetFloat("Speed", 0f);
        // One frame takes Run to Idle, the next lets Idle use the waiting trigger.
        Frames(2);
        Assert.True(a.IsInState("Victory"));
        Assert.False(a.IsTriggerSet("victory"));

        // Back in Idle after the cheer, and no second celebration.
        _host.StepSeconds(1.1f, Frame);
        Assert.True(a.IsInState("Idle"));
        // A trigger left set would start Victory again within these frames.
        Frames(10);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(1, counter.Entered.Count(e => e.state == "Victory"));
    }

    [Fact]
    public void Reset_trigger_cancels_a_pending_trigger()
    {
        var a = Make(Hero());
        a.SetFloat("Speed", 2f);
        Frames(1);
        a.SetTrigger("victory");
        a.ResetTrigger("victory");
        a.SetFloat("Speed", 0f);
        // Enough frames to reach Idle and then Victory, had the trigger survived the reset.
        Frames(3);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void State_behaviours_hear_entry_and_exit_per_animator_with_one_shared_instance()
    {
        var counter = new EntryCounter();
        var controller = Hero(counter);
        var first = Make(controller, "A");
        var second = Make(controller, "B");
        Frames(1);
        // The default state counts as entered on the first frame.
        Assert.Contains((first, "Idle"), counter.Entered);
        Assert.Contains((second, "Idle"), counter.Entered);

        second.SetFloat("Speed", 1f);
        Frames(1);
        // Skips the two Idle entries from the first frame. Comparing the whole remainder also
        // shows that the first animator, whose Speed was not touched, reported nothing new.
        Assert.Equal(new[] { (second, "Run") }, counter.Entered.Skip(2));
        Assert.Equal(new[] { "Idle" }, counter.Exited);
        Assert.True(first.IsInState("Idle"));
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_state_time()
    {
        var a = Make(Hero());
        a.SetBool("attack", true);
        Frames(1);
        Assert.True(a.IsInState("Attack"));
        a.SetFloat("Attack_Speed_Multiplier", 2f);
        a.Speed = 0.5f;
        // Taken after the entry frame, which may already have moved the clip on; only the
        // difference is compared below.
        var before = a.NormalizedTime;
        _host.StepSeconds(0.25f, Frame);
        // 0.25 s at 2 × 0.5 = 0.25 s of a 0.5 s clip.
        Assert.Equal(0.5f, a.NormalizedTime - before, 2);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_safely()
    {
        var a = Make(Hero());
        a.SetFloat("nope", 1f);
        a.SetFloat("attack", 1f); // a bool, not a float
        a.SetTrigger("Speed");
        Assert.Equal(0f, a.GetFloat("nope"));
        Assert.False(a.GetBool("attack"));
        // Gives a stray write time to show: attack set to true would lead to Attack, and a Speed
        // above 0.1 to Run.
        Frames(2);
        Assert.True(a.IsInState("Idle"));

        // The warning is written once; repeating the fault every frame costs nothing.
        var id = Animator.StringToHash("nope");
        // One call before measuring, so that whatever the first use of the hash allocates falls
        // outside the count.
        a.SetFloat(id, 2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) a.SetFloat(id, 2f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // Without a controller there are no parameters or states, and both setting a value and
        // stepping a frame must still go through.
        a.Controller = null;
        a.SetBool("attack", true);
        Frames(1);
        Assert.Equal("", a.CurrentStateName);
    }

    [Fact]
    public void Procedural_clip_writes_child_transforms_and_leaves_rest_pose_when_state_changes()
    {
        var c = new AnimatorController("Arms").AddBool("swing");
        // ArmR is given by bare name and Head by its path from the animator's object, so both ways
        // of naming a target are covered.
        var clip = new MotionClip("Swing")
            .Rotate("ArmR", MotionAxis.X, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .Move("Body/Head", MotionAxis.Y, AnimationCurve.Linear(0f, 2f, 1f, 3f));
        var rest = c.AddState("Rest");
        var swing = c.AddState("Swing", clip, loop: true);
        rest.AddTransition(swing).WhenTrue("swing");
        swing.AddTransition(rest).WhenFalse("swing");

        var hero = new SceneObject("Hero");
        var body = new SceneObject("Body", hero.Transform);
        var arm = new SceneObject("ArmR", body.Transform); // found deeper than a direct child
        var head = new SceneObject("Head", body.Transform);
        // The rest height lies outside the clip's range of 2 to 3, so going back to it cannot be
        // mistaken for a sampled value.
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var a = hero.AddComponent<Animator>();
        a.Controller = c;
        Frames(1);

        a.SetBool("swing", true);
        Frames(1);
        Assert.True(a.IsInState("Swing"));
        _host.StepSeconds(0.5f, Frame);
        // The expected pose comes from the animator's own time rather than from 0.5 s, as the
        // frame that entered Swing may count too. At t = 0.5 the arm would stand at 45 degrees and
        // the head at 2.5.
        var t = a.NormalizedTime; // loop of 1 s
        Assert.Equal(90f * t, arm.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(2f + t, head.Transform.LocalPosition.Y, 3);

        a.SetBool("swing", false);
        // Rest has no clip to write a pose, so the animator itself must restore the values the
        // bones had before Swing.
        Frames(1);
        Assert.True(a.IsInState("Rest"));
        Assert.Equal(0f, arm.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(1.5f, head.Transform.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData(MotionProperty.LocalPosition)]
    [InlineData(MotionProperty.LocalEulerRotation)]
    [InlineData(MotionProperty.LocalScale)]
    public void A_bone_the_clip_holds_still_is_put_back_when_other_code_moves_it_and_follows_its_moving_parent(MotionProperty property)
    {
        var c = new AnimatorController("Hold");
        // A constant curve gives the same sample every frame. An animator that skips unchanged
        // samples must still notice that the bone was moved by other code.
        c.AddState("Hold", new MotionClip("Hold").Set("Body/Arm", property, MotionAxis.Y, AnimationCurve.Constant(0f, 1f, 2f)), loop: true);
        var root = new SceneObject("Root");
        var body = new SceneObject("Body", root.Transform);
        var arm = new SceneObject("Arm", body.Transform);
        var hand = new SceneObject("Hand", arm.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        root.AddComponent<Animator>().Controller = c;
        Frames(2);
        // Read back whole, with the axes the clip does not animate, so the comparison below also
        // catches X and Z left at 5.
        var held = Local(arm.Transform, property);
        Assert.Equal(2f, held.Y, 4);

        // Someone else writes the bone between frames: the next pose writes it back.
        Set(arm.Transform, property, new Vector3(5f, 5f, 5f));
        Frames(1);
        Assert.Equal(held, Local(arm.Transform, property));

        // The held bone and what hangs from it follow the parents, frame after frame.
        for (var f = 1; f <= 3; f++)
        {
            var before = hand.Transform.Position;
            root.Transform.Position += new Vector3(1f, 0f, 0f);
            body.Transform.LocalPosition += new Vector3(0f, 0f, 1f);
            Frames(1);
            // The root adds 1 on X and the body 1 on Z. Neither is turned or scaled and the arm's
            // held pose stays the same, so the hand must move by exactly (1, 0, 1).
            Assert.Equal(before + new Vector3(1f, 0f, 1f), hand.Transform.Position);
        }
    }

    /// <summary>
    /// Reads the same property that Set writes; any value other than position or scale counts as
    /// Euler angles in both.
    /// </summary>
    private static Vector3 Local(Transform t, MotionProperty property) => property switch
    {
        MotionProperty.LocalPosition => t.LocalPosition,
        MotionProperty.LocalScale => t.LocalScale,
        _ => t.LocalEulerAngles,
    };

    private static void Set(Transform t, MotionProperty property, Vector3 v)
    {
        if (property == MotionProperty.LocalPosition) t.LocalPosition = v;
        else if (property == MotionProperty.LocalScale) t.LocalScale = v;
        else t.LocalEulerAngles = v;
    }

    [Fact]
    public void Figures_in_the_same_clip_and_phase_share_one_sample_a_frame_and_others_get_their_own()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 90f);
        var clip = new MotionClip("Sway").Rotate("Arm", MotionAxis.X, curve).Move("Arm", MotionAxis.Y, AnimationCurve.Linear(0f, 1f, 1f, 2f));
        var c = new AnimatorController("Sway");
        c.AddState("Sway", clip, loop: true);
        Transform Figure()
        {
            var root = new SceneObject("Figure");
            var arm = new SceneObject("Arm", root.Transform);
            root.AddComponent<Animator>().Controller = c;
            return arm.Transform;
        }

        var together = new Transform[20];
        for (var i = 0; i < together.Length; i++) together[i] = Figure();
        Frames(10);
        // Starts ten frames after the others, so it plays the same clip at a different phase.
        var late = Figure();
        Frames(5);

        var before = clip.SampledCount;
        Frames(3);
        // Two phases over three frames make 6 samples, where one for each of the 21 figures would
        // make 63.
        Assert.Equal(2 * 3, clip.SampledCount - before);
        Assert.All(together, arm => Assert.Equal(together[0].LocalRotation, arm.LocalRotation));
        Assert.All(together, arm => Assert.Equal(together[0].LocalPosition, arm.LocalPosition));
        // Ten frames behind at 90 degrees a second is about 15 degrees, well over the margin of 1;
        // after 18 frames the loop has not wrapped, so the late figure is still the lower one.
        Assert.True(late.LocalEulerAngles.X < together[0].LocalEulerAngles.X - 1f);

        // A curve edited between frames is sampled afresh in the next.
        curve.RemoveKey(1);
        Frames(1);
        // With its second key gone the curve has only the key of value 0 left. A sample kept from
        // the earlier frames would still show an angle of about 27 degrees.
        Assert.Equal(0f, together[0].LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Cross_fade_blends_from_the_old_pose_to_the_new()
    {
        var c = new AnimatorController("Fade").AddTrigger("go");
        // Both clips hold a constant height, 0 and 10, so the box's height shows the blend
        // directly: 5 means half of each.
        var a0 = c.AddState("Low", new MotionClip("Low").Move("", MotionAxis.Y, AnimationCurve.Constant(0f, 1f, 0f)));
        var a1 = c.AddState("High", new MotionClip("High").Move("", MotionAxis.Y, AnimationCurve.Constant(0f, 1f, 10f)));
        a0.AddTransition(a1).WhenTrigger("go").WithDuration(0.5f);
        var anim = Make(c, "Box");
        Frames(1);
        anim.SetTrigger("go");
        Frames(1);
        Assert.True(anim.IsInTransition);
        _host.StepSeconds(0.25f, Frame);
        // About half of the 0.5 s fade has passed. The range leaves room for the frame that
        // started it, which may count towards the blend.
        Assert.InRange(anim.Transform.LocalPosition.Y, 4f, 6.5f);
        _host.StepSeconds(0.5f, Frame);
        Assert.False(anim.IsInTransition);
        Assert.Equal(10f, anim.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Re_enabled_animator_starts_over_in_the_default_state()
    {
        var a = Make(Hero());
        a.SetFloat("Speed", 3f);
        Frames(2);
        Assert.True(a.IsInState("Run"));
        a.SceneObject.SetActive(false);
        a.SetFloat("Speed", 0f);
        a.SceneObject.SetActive(true);
        // No frame has run since the object was switched on, so Idle comes from the restart itself
        // and not from the Run to Idle transition that Speed 0 would allow.
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_clone_binds_as_it_comes_out_so_its_first_pose_allocates_nothing()
    {
        var c = new AnimatorController("Walk");
        c.AddState("Walk", new MotionClip("Walk").Rotate("Arm", MotionAxis.X, AnimationCurve.Linear(0f, -30f, 0.5f, 30f)));
        // The arm is made before the animator is added, so the clip's target already exists in the
        // template.
        var template = SceneObject.CreateTemplate("Zombie", o =>
        {
            _ = new SceneObject("Arm", o.Transform);
            o.AddComponent<Animator>().Controller = c;
        });

        // A pool's clone is made in one frame and first posed in the next: the binding belongs to the first.
        var first = SceneObject.Instantiate(template);
        // The second clone is the one evaluated. The first is never posed, so its arm moves only
        // if the second clone was bound to the wrong object.
        var clone = SceneObject.Instantiate(template);
        var arm = first.Transform.Find("Arm")!.SceneObject;
        var restPose = arm.Transform.LocalRotation;
        var animator = clone.GetComponent<Animator>()!;
        // Measured round the very first Evaluate, with no warm-up: the work of binding must
        // already be done by Instantiate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Evaluate(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Bound to the clone's own arm, not another clone's.
        for (var i = 0; i < 10; i++) animator.Evaluate(Frame);
        Assert.Equal(restPose, arm.Transform.LocalRotation);
        Assert.NotEqual(restPose, clone.Transform.Find("Arm")!.LocalRotation);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var c = new AnimatorController("Run").AddFloat("Speed").AddBool("attack").AddTrigger("victory");
        var clip = new MotionClip("Run")
            .Rotate("ArmR", MotionAxis.X, AnimationCurve.Linear(0f, -40f, 0.4f, 40f))
            .Rotate("ArmL", MotionAxis.X, AnimationCurve.Linear(0f, 40f, 0.4f, -40f))
            .ScaleUniform("", AnimationCurve.EaseInOut(0f, 1f, 0.4f, 1.1f));
        var idle = c.AddState("Idle");
        var run = c.AddState("Run", clip);
        // The 0.1 s fades last about six frames, so the measured loop also covers blending between
        // two states.
        idle.AddTransition(run).WhenGreater("Speed", 0.1f).WithDuration(0.1f);
        run.AddTransition(idle).WhenLess("Speed", 0.1f).WithDuration(0.1f);
        c.AddAnyStateTransition(idle).WhenTrigger("victory");

        var hero = new SceneObject("Hero");
        _ = new SceneObject("ArmR", hero.Transform);
        _ = new SceneObject("ArmL", hero.Transform);
        var a = hero.AddComponent<Animator>();
        a.Controller = c;
        // The hash is worked out once, outside the loop, so the loop measures only setting by hash
        // and evaluating.
        var speed = Animator.StringToHash("Speed");
        a.SetFloat(speed, 1f);
        // Half a second of warm-up covers the move from Idle to Run and its fade, so one-time
        // allocations come before the count.
        for (var i = 0; i < 30; i++) a.Evaluate(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            // Speed flips every 50 frames: 1 for i = 0 to 49, 0 for 50 to 99, and so on. The 600
            // frames thus hold eleven changes, each with time to finish its fade before the next.
            a.SetFloat(speed, (i / 50) % 2 == 0 ? 1f : 0f);
            a.Evaluate(Frame);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
