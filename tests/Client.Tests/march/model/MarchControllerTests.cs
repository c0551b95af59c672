/*
 * Drives a group through its CharGroupControl and checks the state, rank direction and position it
 * has after one tick.
 */
using System.Numerics;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.Model;

public sealed class MarchControllerTests
{
    static CharGroupControl Controlling(MarchWorld world, out CharGroup group, int soldiers = 2)
    {
        group = world.Group((1, soldiers));
        return CharGroupControl.Create(group);
    }

    [Fact]
    public void Standing_takes_the_direction_at_unit_length()
    {
        using var world = new MarchWorld();
        var control = Controlling(world, out var group);

        control.StartIdle(P(2, 2), new Vector3(0, 0, 3));
        // The idle order takes effect on a tick, and one of zero length is enough; the direction
        // of length 3 must come out as length 1.
        control.Tick(0);

        var rank = ((CharGroupFormation_Queue)group.Formation!).rowList[0];
        Assert.Equal((CharGroupSM.CharGroupStateType_Idle, Vector3.UnitZ, P(2, 2)), (control.GetCharGroupState(), rank.worldDir, group.MainPos));
        CharGroupControl.Release(control);
    }
}
