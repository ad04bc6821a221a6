/*
 * Drives NativeHeap.Schedule with made-up frame numbers, load counts and spare milliseconds to pin
 * down when a trim falls due, and reads the process's resident memory once. Due only answers; Done
 * records the trim, and TrimIfDue covers the whole step.
 */
namespace Quorvel.Tests;

public class NativeHeapTests
{
    /// <summary>Frames of a run, the scene loads so far at each, and the frames a trim must happen at (with spare time every frame).</summary>
    [Theory]
    [InlineData("one scene: the load's trim, then one every five seconds", new int[0], new[] { 60, 360, 660 })]
    [InlineData("a second load postpones nothing and adds its own trim", new[] { 500 }, new[] { 60, 360, 560, 860 })]
    [InlineData("loads close together give one trim after the last", new[] { 30, 50 }, new[] { 110, 410, 710 })]
    public void Trims_follow_loads_and_the_clock(string what, int[] loadFrames, int[] expected)
    {
        var s = new NativeHeap.Schedule();
        var trims = new List<int>();
        // The count starts at 1, so the first scene's load is seen at frame 0 and its trim falls
        // due at frame 60.
        int loads = 1;
        for (int frame = 0; frame <= 900; frame++)
        {
            if (loadFrames.Contains(frame)) loads++;
            // The five seconds are 300 frames from the last trim: after a load at 500 the trim at
            // 560 moves the next one from 660 to 860.
            if (s.Due(frame, loads)) { trims.Add(frame); s.Done(frame); }
        }
        Assert.True(expected.SequenceEqual(trims), $"{what}: trimmed at {string.Join(", ", trims)}");
    }

    [Fact]
    public void A_busy_frame_puts_the_trim_off_to_one_with_spare_time()
    {
        var s = new NativeHeap.Schedule();
        Assert.False(s.TrimIfDue(0, 1, 10));
        Assert.False(s.TrimIfDue(60, 1, NativeHeap.Schedule.SpareMs - 0.5), "a frame with too little time left trims nothing");
        // The counter is static, so only its growth is checked.
        int before = NativeHeap.Trims;
        Assert.True(s.TrimIfDue(61, 1, 12));
        Assert.Equal(before + 1, NativeHeap.Trims);
        Assert.False(s.TrimIfDue(62, 1, 12), "one trim per occasion");
    }

    [Fact]
    public void Resident_memory_is_read_with_its_peak()
    {
        var (now, peak) = NativeHeap.Resident();
        Assert.True(now > 1 << 20, $"resident {now}");
        Assert.True(peak >= now);
    }
}
