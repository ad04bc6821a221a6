/*
 * Sends a running runner of strength 10 into a wind door five units ahead and expects, within 120
 * frames, the door's record and its element.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

public class SmokeTests
{
    [Fact]
    public void RunnerRunsThroughAnElementDoor()
    {
        using var s = new TrackScene();
        s.Floor();
        s.Place("WindDoor", new Vector3(0, 0, 5));
        var p = s.Runner(10, run: true);
        Assert.True(s.RunUntil(() => s.Records.Count > 0, 120), "door never reached; z=" + p.Transform.Position.Z);
        Assert.Equal("10_33_1", s.Records[0]);
        Assert.Equal(DressElementEnum.Wind, PlayerParts.CurrentElement(p));
    }
}
