namespace Quorvel.Tests;

/// <summary>
/// Every press and release reaches the game in order, one change of a key (or the pointer) per frame, and a
/// window that loses the focus lets go of what was held and pauses the game until it comes back.
/// </summary>
public sealed class InputQueueTests
{
    /// <summary>Writes what each frame saw: "D:k" key down, "U:k" key up, "H:k" held, "P" paused frame.</summary>
    sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Frames = new();
        public readonly List<bool> Pauses = new();
        public int Updates;
        protected override void Update()
        {
            Updates++;
            var seen = new List<string>();
            foreach (var k in new[] { KeyCode.Space, KeyCode.Left, KeyCode.A })
            {
                if (Input.GetKeyDown(k)) seen.Add("D:" + k);
                if (Input.GetKeyUp(k)) seen.Add("U:" + k);
                if (Input.GetKey(k)) seen.Add("H:" + k);
            }
            Frames.Add(string.Join(' ', seen));
        }
        public override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    public static TheoryData<string, Action<InputState>, string[]> KeyCases => new()
    {
        { "a tap fed for one frame is a press, then a release", i => i.FeedKey(KeyCode.Space), new[] { "D:Space H:Space", "U:Space", "" } },
        { "two taps of one key take four frames", i => { i.FeedKey(KeyCode.Space); i.FeedKey(KeyCode.Space); },
            new[] { "D:Space H:Space", "U:Space", "D:Space H:Space", "U:Space" } },
        { "different keys change in the same frame", i => { i.FeedKeyDown(KeyCode.Left); i.FeedKeyDown(KeyCode.A); },
            new[] { "D:Left H:Left D:A H:A", "H:Left H:A" } },
        { "the order holds across keys: a release waits behind a later key's press only as long as it must",
            i => { i.FeedKey(KeyCode.Left); i.FeedKeyDown(KeyCode.A); },
            new[] { "D:Left H:Left", "U:Left D:A H:A", "H:A" } },
        { "a repeated press of a held key is no new press", i => { i.FeedKeyDown(KeyCode.Left); i.FeedKeyDown(KeyCode.Left); },
            new[] { "D:Left H:Left", "H:Left" } },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeysReachTheGameInOrderOneChangeAFrame(string what, Action<InputState> feed, string[] frames)
    {
        using var rt = new Runtime();
        var w = new SceneObject("w").AddComponent<KeyWatcher>();
        feed(rt.Input);
        rt.RunFrames(frames.Length);
        Assert.True(frames.SequenceEqual(w.Frames), $"{what}: saw [{string.Join(" | ", w.Frames)}]");
    }

    [Fact]
    public void SteeringComesFromKeysAndTheStickPastItsDeadZone()
    {
        using var rt = new Runtime();
        var i = rt.Input;
        var cases = new (Action feed, float axis)[]
        {
            (() => i.FeedKeyDown(KeyCode.Left), -1f),
            (() => i.FeedKeyDown(KeyCode.D), 0f), // both ways at once cancel out
            (() => { i.FeedKeyUp(KeyCode.Left); i.FeedKeyUp(KeyCode.D); i.FeedStick(0.1f, 0); }, 0f),
            (() => i.FeedStick(0.6f, 0.3f), 0.5f),
            (() => i.FeedStick(-1f, 0), -1f),
            (() => { i.FeedStick(0, 0); i.FeedKeyDown(KeyCode.Right); }, 1f),
        };
        foreach (var (feed, axis) in cases)
        {
            feed();
            rt.RunFrames(1);
            Assert.Equal(axis, i.SteerAxis, 3);
        }
    }

    [Fact]
    public void LosingTheFocusLetsGoAndPausesTheGameUntilItComesBack()
    {
        using var rt = new Runtime();
        var w = new SceneObject("w").AddComponent<KeyWatcher>();
        rt.Input.FeedKeyDown(KeyCode.Left);
        rt.Input.FeedPointer(true, 10, 10);
        rt.RunFrames(1);
        Assert.True(rt.Input.MouseHeld);

        rt.Input.FeedFocus(false);
        rt.RunFrames(1);
        // The frame that loses the focus still runs: the touch ends there and the held key comes up.
        Assert.Equal("U:Left", w.Frames[^1]);
        Assert.True(rt.Input.MouseUp);
        Assert.Equal(new[] { true }, w.Pauses);

        int updates = w.Updates;
        double gameTime = rt.Time.GameTime, realTime = rt.Time.RealTimeD;
        rt.Input.FeedKey(KeyCode.Space); // pressed while away: lost, as on a phone in the background
        rt.RunFrames(30);
        Assert.Equal(updates, w.Updates);
        Assert.Equal(gameTime, rt.Time.GameTime);
        Assert.Equal(realTime + 0.5, rt.Time.RealTimeD, 6);

        rt.Input.FeedFocus(true);
        rt.RunFrames(2);
        Assert.Equal(new[] { true, false }, w.Pauses);
        Assert.Equal(updates + 2, w.Updates);
        Assert.DoesNotContain(w.Frames, f => f.Contains("Space"));
    }

    [Fact]
    public void TheMouseCountsAsUsedFromItsFirstPress()
    {
        using var rt = new Runtime();
        rt.Input.FeedPointerMove(5, 5);
        rt.Input.FeedKey(KeyCode.Space);
        rt.RunFrames(2);
        Assert.False(rt.Input.MouseUsed);
        rt.Input.FeedPointer(true, 5, 5);
        rt.RunFrames(1);
        Assert.True(rt.Input.MouseUsed);
    }
}
