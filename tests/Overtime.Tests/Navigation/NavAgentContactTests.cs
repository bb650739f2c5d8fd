/*
 * Walks an agent across a room and checks which trigger contacts are reported, once with the zone
 * standing still and once with the trigger carried by the agent. The Contacts component records
 * the names, and the AgentScene callback adds the extra objects before the walk begins.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Navigation;
using Overtime.Platform.Physics;
using static Overtime.Tests.Navigation.NavFixture;

namespace Overtime.Tests.Navigation;

/// <summary>Agents are moving bodies: the trigger volumes they walk into, or carry, report the contact.</summary>
public class NavAgentContactTests
{
    /// <summary>
    /// Keeps a list rather than a flag, so a repeated or unexpected contact would fail the exact
    /// comparisons.
    /// </summary>
    private sealed class Contacts : Component, ITriggerHandler
    {
        public List<string> Entered { get; } = [];

        public void OnTriggerEnter(Collider other) => Entered.Add(other.Owner.Name);

        public void OnTriggerLeave(Collider other)
        {
        }
    }

    [Fact]
    public void An_agent_with_a_moving_capsule_sets_off_a_zone_on_its_way()
    {
        // Assigned inside the setup callback, which must have run before the final assertion reads
        // it.
        Contacts zone = null!;
        var (engine, agent) = AgentScene(Room(), West, (scene, a) =>
        {
            // A solid moving body instead of the fixture's trigger capsule.
            var body = a.Owner.GetComponent<CapsuleCollider>()!;
            // With the capsule solid, the zone is the only trigger of the pair.
            body.IsTrigger = false;
            var obj = scene.CreateObject("Zone");
            obj.Transform.LocalPosition = new Vector3(0f, 1f, -5f);
            obj.AddComponent<BoxCollider>().IsTrigger = true;
            zone = obj.AddComponent<Contacts>();
        });

        agent.SetDestination(East);
        RunUntilArrived(engine, agent);

        Assert.Equal(["Agent"], zone.Entered);
    }

    [Fact]
    public void A_chaser_carrying_a_trigger_volume_meets_a_standing_body()
    {
        Contacts chaser = null!;
        var (engine, agent) = AgentScene(Room(), West, (scene, a) =>
        {
            // Sits on the agent itself, whose capsule stays a trigger here, so the roles are
            // reversed and the standing player is the body met.
            chaser = a.Owner.AddComponent<Contacts>();
            var player = scene.CreateObject("Player");
            player.Transform.LocalPosition = new Vector3(5f, 1f, -5f);
            var mover = player.AddComponent<CharacterMover>();
            mover.Radius = 0.4f;
        });

        agent.StoppingDistance = 0.5f;
        agent.SetDestination(East);
        RunUntilArrived(engine, agent);

        // One entry is expected although the agent keeps moving after the contact starts.
        Assert.Equal(["Player"], chaser.Entered);
    }
}
