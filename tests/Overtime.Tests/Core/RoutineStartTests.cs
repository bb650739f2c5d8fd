/*
 * Starts one endless routine from a start, a trigger or a frame handler and compares the frame
 * numbers it logs. Play builds the scene, steps until Starter has noted its start frame, then
 * steps three more frames and hands Starter back. The test then expects four consecutive numbers,
 * so a doubled or skipped step shows at once.
 */
using System.Collections;
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Core;

/// <summary>
/// A routine started inside a frame (from a start, a trigger or a frame handler, all before the routines run)
/// takes its first step at once and its next one a frame later, never two in the frame it was started.
/// </summary>
public class RoutineStartTests
{
    public enum Site
    {
        Start,
        Trigger,
        Frame,
    }

    /// <summary>Logs the frame of each step of the routine it starts.</summary>
    private sealed class Starter : Component, IFrameHandler, ITriggerHandler
    {
        public Site Site;
        /// <summary>
        /// Minus one means not started yet. Play waits for it to reach zero or more, and the
        /// trigger handler uses it to start the routine only once.
        /// </summary>
        public long StartFrame = -1;
        public List<long> Steps { get; } = [];

        protected override void OnStart()
        {
            if (Site == Site.Start)
            {
                Begin();
            }
        }

        public void OnFrame()
        {
            // An exact frame number makes this fire once, in a frame later than the one the
            // component started in.
            if (Site == Site.Frame && Time.FrameCount == 3)
            {
                Begin();
            }
        }

        public void OnTriggerEnter(Collider other)
        {
            if (Site == Site.Trigger && StartFrame < 0)
            {
                Begin();
            }
        }

        public void OnTriggerLeave(Collider other)
        {
        }

        private void Begin()
        {
            StartFrame = Time.FrameCount;
            StartRoutine(Count());
        }

        private IEnumerator Count()
        {
            while (true)
            {
                // The first pass runs inside StartRoutine, so the first entry equals StartFrame.
                Steps.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    private static Starter Play(Site site)
    {
        Starter starter = null!;
        SceneObject? ball = null;
        var source = new DelegateSceneSource().Add("A", s =>
        {
            var zone = s.CreateObject("Zone");
            zone.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
            starter = zone.AddComponent<Starter>();
            starter.Site = site;
            if (site == Site.Trigger)
            {
                ball = s.CreateObject("Ball");
                // Well outside the zone, a cube two units wide around the origin, so there is no
                // contact until Play moves the ball.
                ball.Transform.Position = new Vector3(10f, 0f, 0f);
                ball.AddComponent(new SphereCollider { Radius = 0.25f, IsMoving = true });
            }
        });
        var game = new GameHarness(source, "A");
        game.Load("A");
        if (ball is not null)
        {
            // Stepping with the ball outside first means the move to the centre is a real entry,
            // made after the zone's own start has passed.
            game.Step(2);
            ball.Transform.Position = Vector3.Zero;
        }
        game.StepUntil(() => starter.StartFrame >= 0, 1f, "the routine's start");
        game.Step(3);
        return starter;
    }

    [Theory]
    [InlineData(Site.Start)]
    [InlineData(Site.Trigger)]
    [InlineData(Site.Frame)]
    public void One_step_a_frame_from_the_frame_it_starts(Site site)
    {
        var starter = Play(site);

        long f = starter.StartFrame;
        // One entry for the start frame and one for each of the three extra steps. Started from
        // the frame handler this is 3, 4, 5, 6; a second step in the starting frame would give 3,
        // 3 and fail.
        Assert.Equal([f, f + 1, f + 2, f + 3], starter.Steps);
    }
}
