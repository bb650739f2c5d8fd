/*
 * Tests the warehouse pursuit, the leap trap and the walking figure by running the real components
 * in a small scene built by WarehouseRig. Each builder wires the components inside the rig's
 * callback, and all but one take a first step so that the start code has run before the test
 * looks. Tests then enter zones or call handlers directly and move game time forward with Step and
 * Seconds, checking just before and just after a delay should end. Player speeds and the died-once
 * flag are static, so both classes reset them per test and share one collection.
 */
using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Core;
using Overtime.Platform.Navigation;
using Overtime.Platform.Physics;
using Overtime.Platform.Timing;

namespace Overtime.Tests.Warehouse;

/// <summary>
/// Covers the chaser and the zone that releases him. Membership of the "Gates" collection keeps
/// xUnit from running this class in parallel with the others in it, which matters because the
/// speeds and HelpPlayerToSprint.DiedOnce are static and a kill changes all of them.
/// </summary>
[Collection("Gates")]
public class ChaserTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one. Tests assert
    /// speeds of 1 and DiedOnce false without setting them, and would depend on test order without
    /// the reset.
    /// </summary>
    public ChaserTests() => WarehouseRig.ResetGates();

    /// <summary>
    /// Handles to the parts a test needs after Build has returned.
    /// </summary>
    private sealed class Chase
    {
        public WarehouseRig Rig = null!;
        public enemy Enemy = null!;
        public TriggerForStartChase Start = null!;
        /// <summary>
        /// Stays null until the Warehouse4 scene is built, so it may be read only after the
        /// restart.
        /// </summary>
        public HelpPlayerToSprint? Hint;
    }

    /// <summary>A floor with the player at one end, the chaser at the other and the start zone at the player.</summary>
    private static Chase Build(bool endAnimation = false, bool followInData = false)
    {
        // Created before the rig because both callbacks below write into it, the second one long
        // after Build has returned.
        var c = new Chase();
        var scenes = new Dictionary<string, Action<Scene>>
        {
            ["Warehouse4"] = s =>
            {
                // A minimal restart scene holding just the sprint hint. Its key has to match the
                // scene name the chaser loads after a kill.
                var hint = s.CreateObject("Hint");
                c.Hint = s.CreateObject("Sprint").AddComponent<HelpPlayerToSprint>();
                c.Hint.HelpUI = hint;
            },
        };
        c.Rig = WarehouseRig.Create(r =>
        {
            // The box is 0.5 thick and centred at -0.25, so its top lies at height 0. It spans -15
            // to 15 in X, which leaves both the player at 8 and the chaser at -8 standing on it.
            var floor = r.Obj("Floor");
            floor.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.5f, 8f);
            r.Body.Transform.LocalPosition = new Vector3(8f, 1f, 0f);

            var chaser = r.Obj("Dorrit");
            chaser.Transform.LocalPosition = new Vector3(-8f, 0f, 0f);
            var agent = chaser.AddComponent<NavAgent>();
            agent.Speed = 5f;
            // A trigger capsule, so touching the player arrives as OnTriggerEnter instead of a
            // solid collision. Its radius of 0.4 is one half of the contact distance checked in
            // the kill test.
            var body = chaser.AddComponent<CapsuleCollider>();
            body.IsTrigger = true;
            body.IsMoving = true;
            body.Radius = 0.4f;
            body.Center = new Vector3(0f, 1f, 0f);
            var e = c.Enemy = chaser.AddComponent<enemy>();
            e.IsEndAnimation = endAnimation;
            e._NavMeshAgent = agent;
            e.Player = r.Body.Transform;
            e.FollowPlayer = followInData;
            e.FootstepSound = r.Sound("Footsteps");
            e.DorritAnim = r.Animator("DorritAnim");
            e.CamShakeAnim = r.Animator("CamShake");
            e.FlashUI = r.Obj("Flash", active: false);
            e.DorritHead = r.Obj("DorritHead", active: false);

            // The doors are built the opposite way round from the waiting state, old ones hidden
            // and new ones shown, so a test can tell that the zone's start code really switched
            // them.
            var start = c.Start = r.Add<TriggerForStartChase>("StartZone");
            start.EnemyOB = chaser;
            start._enemy = e;
            start.OldDoors = r.Obj("OldDoors", active: false);
            start.NewDoors = r.Obj("NewDoors");
            start.DorritAnim = e.DorritAnim;
        }, scenes);
        // Runs the start code once. Afterwards the chaser is switched off and waits for the zone.
        c.Rig.Step();
        return c;
    }

    [Fact]
    public void The_chase_waits_with_the_chaser_off_and_the_old_doors_shown()
    {
        // Follow is preset to true so that the later false proves the start code clears it,
        // instead of merely keeping a default.
        var c = Build(followInData: true);

        Assert.False(c.Enemy.Owner.ActiveSelf);
        Assert.True(c.Start.OldDoors.ActiveSelf);
        Assert.False(c.Start.NewDoors.ActiveSelf);
        Assert.False(c.Enemy.FollowPlayer);
        Assert.False(c.Start.ChaseStarted);
    }

    [Fact]
    public void The_start_zone_lets_the_chaser_loose_once_and_ignores_strangers()
    {
        // The stranger goes first: had he started the chase, the assertion below would fail before
        // the player ever enters.
        var c = Build();
        c.Start.OnTriggerEnter(c.Rig.Stranger);
        c.Rig.Step();
        Assert.False(c.Start.ChaseStarted);

        c.Rig.Enter(c.Start);
        c.Rig.Step();
        Assert.True(c.Enemy.Owner.ActiveSelf);
        Assert.True(c.Enemy.FollowPlayer);
        Assert.False(c.Start.OldDoors.ActiveSelf);
        Assert.True(c.Start.NewDoors.ActiveSelf);
        Assert.True(c.Enemy.DorritAnim.GetBool("Walk"));

        // Leaving and coming back changes nothing.
        c.Start.OldDoors.SetActive(true);
        // The old doors were shown again by hand, so a second start would hide them and be
        // noticed.
        c.Rig.Leave(c.Start);
        c.Rig.Enter(c.Start);
        c.Rig.Step();
        Assert.True(c.Start.OldDoors.ActiveSelf);
    }

    /// <summary>
    /// Follows one death from start to finish: release, pursuit, contact, frozen player, delayed
    /// load and the hint in the new scene. The contact comes from physics here, whereas other tests
    /// call the handler themselves.
    /// </summary>
    [Fact]
    public void Only_contact_kills_and_two_seconds_later_the_chase_starts_over_with_the_sprint_hint()
    {
        var c = Build();
        var e = c.Enemy;
        c.Rig.Enter(c.Start);

        // The shapes touch once the chaser's capsule (0.4) and the player's sphere (0.5) are closer than 0.9.
        bool caught = false;
        float gap = float.PositiveInfinity;
        // The step limit makes a chaser who never arrives fail at the assertion after the loop
        // instead of hanging the run.
        for (int i = 0; i < 600 && !caught; i++)
        {
            // Measured before the step, so on the catching step it is the distance the chaser had
            // just before that step. The limits 0.89 and 0.9 leave 0.01 of slack around 0.4 + 0.5.
            gap = Flat(e.Transform.Position - c.Rig.Body.Transform.Position);
            c.Rig.Step();
            caught = e.FlashUI.ActiveSelf;
            if (!caught)
            {
                // Closing in is not enough: there is no range test, only contact.
                Assert.True(gap >= 0.89f, $"not caught at {gap}");
            }
        }
        Assert.True(caught);
        Assert.True(gap < 0.9f, $"caught from {gap}");
        Assert.True(e.CamShakeAnim.GetBool("Shake"));
        Assert.True(e.DorritHead.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        Assert.Equal(0f, WarehouseRig.CamSpeedM);
        Assert.True(HelpPlayerToSprint.DiedOnce);

        // 1.9 seconds is still short of the two-second delay and 2.1 is past it, so the pair pins
        // the delay without depending on the exact frame.
        c.Rig.Seconds(1.9f);
        Assert.Equal("Test", c.Rig.Scene.Name);
        c.Rig.Seconds(0.2f);
        Assert.Equal("Warehouse4", c.Rig.Scene.Name);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.Equal(1f, WarehouseRig.CamSpeedM);
        // The new scene needs a step of its own before the hint reacts to DiedOnce, which outlives
        // the load because it is static.
        c.Rig.Step();
        Assert.True(c.Hint!.HelpUI.ActiveSelf);
    }

    [Fact]
    public void A_second_contact_before_the_restart_scares_again_and_the_scene_still_loads_once()
    {
        var c = Build();
        c.Rig.Enter(c.Start);
        c.Rig.Step();
        var e = c.Enemy;

        // Called directly, so the time of contact is exact and the chaser need not cross the
        // floor.
        e.OnTriggerEnter(c.Rig.PlayerCollider);
        c.Rig.Seconds(1f);
        // Hidden by hand, so that seeing it again proves the second contact ran the scare anew.
        e.FlashUI.SetActive(false);
        e.OnTriggerEnter(c.Rig.PlayerCollider);

        Assert.True(e.FlashUI.ActiveSelf);
        // Each contact has scheduled its own restart, due about 2 and 3 seconds after the first
        // contact.
        Assert.Equal(2, c.Rig.Pending);
        int loads = 0;
        // Counts loads by their log line. The wait below runs to about 4 seconds, past both due
        // times, so a second load would be counted.
        c.Rig.Engine.Log.AddSink(new CountingSink(line => loads += line.Contains("scene: Warehouse4") ? 1 : 0));
        c.Rig.Seconds(3f);
        Assert.Equal("Warehouse4", c.Rig.Scene.Name);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_stranger_touching_the_chaser_is_no_kill()
    {
        var c = Build();

        c.Enemy.OnTriggerEnter(c.Rig.Stranger);

        Assert.False(c.Enemy.FlashUI.ActiveSelf);
        Assert.False(HelpPlayerToSprint.DiedOnce);
        Assert.Equal(1f, WarehouseRig.SpeedM);
    }

    /// <summary>
    /// Nobody enters the start zone here, so following can begin only through the chaser's own
    /// one-second delay. The checks at 0.9 and 1.1 seconds enclose it.
    /// </summary>
    [Fact]
    public void An_ending_chaser_comes_a_second_in_and_never_kills()
    {
        var c = Build(endAnimation: true);
        // The start zone switched him off during Build, so he has to be switched on by hand.
        c.Enemy.Owner.SetActive(true);
        c.Rig.Step();

        c.Rig.Seconds(0.9f);
        Assert.False(c.Enemy.FollowPlayer);
        c.Rig.Seconds(0.2f);
        Assert.True(c.Enemy.FollowPlayer);
        Assert.True(c.Enemy.DorritAnim.GetBool("Walk"));

        c.Enemy.OnTriggerEnter(c.Rig.PlayerCollider);
        Assert.False(c.Enemy.FlashUI.ActiveSelf);
        Assert.False(HelpPlayerToSprint.DiedOnce);
    }

    [Fact]
    public void Foot_step_plays_the_footsteps()
    {
        var c = Build();

        c.Enemy.FootStep();

        Assert.Equal(1, c.Enemy.FootstepSound.PlayCount);
    }

    /// <summary>
    /// Horizontal distance only. The chaser's origin is at height 0 and the player is placed at 1,
    /// so with a flat gap of 0.9 the full distance would be about 1.35 and the contact limits would
    /// not fit.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Passes the text of each log entry to a callback, which lets a test count particular lines.
    /// </summary>
    private sealed class CountingSink(Action<string> onLine) : Overtime.Platform.Logging.ILogSink
    {
        public void Write(in Overtime.Platform.Logging.LogEntry entry) => onLine(entry.Text);
    }
}

/// <summary>
/// Covers the leaping trap, the corridor walker and his footsteps. It shares the "Gates" collection
/// because the trap changes the static player speeds.
/// </summary>
[Collection("Gates")]
public class TrapAndWalkerTests
{
    public TrapAndWalkerTests() => WarehouseRig.ResetGates();

    /// <summary>
    /// Everything is built switched on, the shake included, so the test can see that the trap's
    /// start code turns it all off.
    /// </summary>
    private static (WarehouseRig Rig, JumpscareManager Trap) Trap()
    {
        JumpscareManager trap = null!;
        var rig = WarehouseRig.Create(r =>
        {
            trap = r.Add<JumpscareManager>("Trap");
            trap.CameraShake = r.Animator("CameraShake");
            trap.CameraShake.SetBool("Shake", true);
            trap.JumpScareUI = r.Obj("JumpScareUI");
            trap.MungoJump = r.Obj("MungoJump");
            trap.MungoHead = r.Obj("MungoHead");
        });
        rig.Step();
        return (rig, trap);
    }

    /// <summary>
    /// The scare lands between 1.05 and 1.15 seconds after entry, and the restart between 3.05 and
    /// 3.15. That fits a leap of 1.1 seconds followed by a two-second wait. The player cannot walk
    /// from the moment of entry but keeps a look speed of 0.5.
    /// </summary>
    [Fact]
    public void The_trap_leaps_scares_and_restarts_the_warehouse_three_point_one_seconds_after_entry()
    {
        var (rig, trap) = Trap();
        Assert.False(trap.MungoJump.ActiveSelf);
        Assert.False(trap.JumpScareUI.ActiveSelf);
        Assert.False(trap.MungoHead.ActiveSelf);
        Assert.False(trap.CameraShake.GetBool("Shake"));

        rig.Enter(trap);
        Assert.True(trap.MungoJump.ActiveSelf);
        Assert.Equal(0f, WarehouseRig.SpeedM);
        Assert.Equal(0.5f, WarehouseRig.CamSpeedM);

        rig.Seconds(1.05f);
        Assert.False(trap.JumpScareUI.ActiveSelf);
        rig.Seconds(0.1f);
        Assert.True(trap.JumpScareUI.ActiveSelf);
        Assert.True(trap.MungoHead.ActiveSelf);
        Assert.False(trap.MungoJump.ActiveSelf);
        Assert.True(trap.CameraShake.GetBool("Shake"));

        rig.Seconds(1.9f);
        Assert.Equal("Test", rig.Scene.Name);
        rig.Seconds(0.1f);
        Assert.Equal("Warehouse", rig.Scene.Name);
        Assert.Equal(1f, WarehouseRig.SpeedM);
        Assert.Equal(1f, WarehouseRig.CamSpeedM);
    }

    /// <summary>
    /// Entries at about 0 and 0.5 seconds put the scares near 1.1 and 1.6 and the restarts near 3.1
    /// and 3.6. The pending count stays at 2 in between because each scare that fires schedules one
    /// restart in its place.
    /// </summary>
    [Fact]
    public void Two_entries_within_the_leap_schedule_two_scares_and_two_restarts()
    {
        var (rig, trap) = Trap();
        trap.OnTriggerEnter(rig.Stranger);
        Assert.False(trap.MungoJump.ActiveSelf);
        Assert.Equal(0, rig.Pending);

        rig.Enter(trap);
        rig.Seconds(0.5f);
        rig.Leave(trap);
        rig.Enter(trap);
        Assert.Equal(2, rig.Pending);

        rig.Seconds(1.2f);
        // One scare has landed and asked for its restart; the second scare is still to come.
        Assert.Equal(2, rig.Pending);
        rig.Seconds(0.5f);
        Assert.Equal(2, rig.Pending);
        Assert.True(trap.JumpScareUI.ActiveSelf);

        // Brings the time to about 3.7 seconds, past both restarts, so nothing may be left
        // pending.
        rig.Seconds(1.5f);
        Assert.Equal("Warehouse", rig.Scene.Name);
        Assert.Equal(0, rig.Pending);
    }

    /// <summary>
    /// Without the trigger, CorridorTrigger is left unassigned and the returned Corridor is null.
    /// </summary>
    private static (WarehouseRig Rig, TargetManegment Walker, Trigger? Corridor) Walker(bool withTrigger)
    {
        TargetManegment walker = null!;
        Trigger? corridor = null;
        var rig = WarehouseRig.Create(r =>
        {
            walker = r.Add<TargetManegment>("Mungo");
            walker.creepySound = r.Sound("Creepy");
            walker.MungoAnim = r.Animator("MungoAnim");
            if (withTrigger)
            {
                walker.CorridorTrigger = corridor = r.Add<Trigger>("Corridor");
            }
        });
        rig.Step();
        return (rig, walker, corridor);
    }

    [Fact]
    public void Without_its_corridor_trigger_the_walker_never_starts()
    {
        var (rig, walker, _) = Walker(withTrigger: false);

        rig.Seconds(1f);

        Assert.False(walker.MungoAnim.GetBool("Go"));
        Assert.Empty(rig.Lines);
    }

    [Fact]
    public void The_walker_starts_in_the_first_frame_the_player_is_in_the_corridor_once()
    {
        var (rig, walker, corridor) = Walker(withTrigger: true);
        // Steps with an empty corridor come first, to show that the walker waits for the player
        // and not merely for time.
        rig.Step(3);
        Assert.False(walker.MungoAnim.GetBool("Go"));

        rig.Enter(corridor!);
        rig.Step();
        Assert.True(walker.MungoAnim.GetBool("Go"));
        Assert.Equal(1, walker.creepySound.PlayCount);
        Assert.Equal(["Isinside"], rig.Lines);

        rig.Leave(corridor!);
        rig.Enter(corridor!);
        // A second visit must add neither a sound nor a log line, so the start happens once.
        rig.Step(3);
        Assert.Equal(1, walker.creepySound.PlayCount);
        Assert.Equal(["Isinside"], rig.Lines);
    }

    [Fact]
    public void The_walks_last_event_removes_the_walkers_object()
    {
        var (rig, walker, _) = Walker(withTrigger: false);

        // Reached by name, as the animation event reaches it.
        OperationResolver.Find(typeof(TargetManegment), "Destroy")!(walker);
        // Removal is deferred: the object survives the call itself and is gone after the next
        // step.
        Assert.False(walker.Owner.IsDestroyed);
        rig.Step();

        Assert.True(walker.Owner.IsDestroyed);
        Assert.Equal(["sfgdsdfhgdfxg"], rig.Lines);
    }

    [Fact]
    public void Each_footstep_shakes_the_camera_for_a_moment_and_a_close_second_ends_it_early()
    {
        StepFootMungoWalking steps = null!;
        var rig = WarehouseRig.Create(r =>
        {
            steps = r.Add<StepFootMungoWalking>("Steps");
            steps.CamAnim = r.Animator("CamAnim");
            steps.FootstepSound = r.Sound("Footstep");
        });
        rig.Step();

        steps._FootStepSound();
        Assert.True(steps.CamAnim.GetBool("Shake2"));
        Assert.Equal(1, steps.FootstepSound.PlayCount);
        // The second step lands at 0.2 seconds and the check at 0.35. By then the first step's
        // reset has fired while the second's is still pending, so the reset delay is more than
        // 0.15 and at most 0.35 seconds.
        rig.Seconds(0.2f);
        steps._FootStepSound();
        rig.Seconds(0.15f);

        // The first step's call has ended the second's shake too.
        Assert.False(steps.CamAnim.GetBool("Shake2"));
        Assert.Equal(1, rig.Pending);
        rig.Seconds(0.2f);
        Assert.False(steps.CamAnim.GetBool("Shake2"));
        Assert.Equal(0, rig.Pending);
        Assert.Equal(2, steps.FootstepSound.PlayCount);
    }
}
