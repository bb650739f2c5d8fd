/*
 * Runs one enter-and-leave scenario against both Trigger and DoorOptTrigger. Make builds a rig
 * holding the chosen component and hands back its handler with a delegate for its flag, so one
 * test body serves both types.
 */
using Overtime.Game.doors;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Tests.Warehouse;

namespace Overtime.Tests.Rooms;

public class TriggerTests
{
    public static TheoryData<string> Kinds => new() { nameof(Trigger), nameof(DoorOptTrigger) };

    /// <summary>
    /// Inside reads IsInside afresh at each call; a plain bool would keep the value from before the
    /// events.
    /// </summary>
    private static (WarehouseRig Rig, ITriggerHandler Zone, Func<bool> Inside) Make(string kind)
    {
        ITriggerHandler zone = null!;
        Func<bool> inside = null!;
        var rig = WarehouseRig.Create(r =>
        {
            if (kind == nameof(Trigger))
            {
                var t = r.Add<Trigger>("Zone");
                zone = t;
                inside = () => t.IsInside;
            }
            else
            {
                var t = r.Add<DoorOptTrigger>("Zone");
                zone = t;
                inside = () => t.IsInside;
            }
        });
        rig.Step();
        return (rig, zone, inside);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_the_player_sets_the_flag_but_any_collider_leaving_clears_it(string kind)
    {
        var (rig, zone, inside) = Make(kind);
        Assert.False(inside());

        zone.OnTriggerEnter(rig.Stranger);
        Assert.False(inside());

        rig.Enter(zone);
        Assert.True(inside());

        // The player has entered and not left, yet the stranger's leaving is enough to clear the
        // flag.
        zone.OnTriggerLeave(rig.Stranger);
        Assert.False(inside());
    }
}
