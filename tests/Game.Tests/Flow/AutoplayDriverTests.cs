/*
 * Plugs a counting driver into the Autoplayer and switches it off midway, to see which driver gets
 * the frame and what becomes of the finger.
 */
namespace Quorvel.Tests;

/// <summary>The autoplayer's drivers: one added for a finale is asked before the lane's, and a driver that stops playing lets go.</summary>
public sealed class AutoplayDriverTests
{
    sealed class Fight : AutoplayDriver
    {
        public bool Playing = true;
        public int Frames, LetGoes;
        public override bool Wants(Player? runner) => Playing;
        public override void Drive(Player? runner, float dt)
        {
            Frames++;
            // Pressed only when nothing is held, so the touch stays down over the frames until
            // LetGo releases it.
            if (!Finger.Holding) Finger.Press(100, 100);
        }
        public override void LetGo()
        {
            LetGoes++;
            Finger.Release();
        }
    }

    [Fact]
    public void AnAddedDriverPlaysBeforeTheLaneAndLetsGoWhenItStops()
    {
        using var f = new GameFixture();
        var auto = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        var fight = new Fight();
        auto.AddDriver(fight);
        // Only the last two places are compared, so drivers that come earlier in the list do not
        // matter.
        Assert.Equal(new AutoplayDriver[] { fight, auto.Lane }, auto.Drivers.Skip(auto.Drivers.Count - 2));
        Assert.Same(auto, fight.Owner);

        f.Rt.RunFrames(3);
        Assert.Equal(3, fight.Frames);
        Assert.True(auto.Finger.Holding);

        fight.Playing = false;
        // Two frames, so that a repeated LetGo would show: it is due once, on the change from
        // playing to not.
        f.Rt.RunFrames(2);
        Assert.Equal(3, fight.Frames);
        Assert.Equal(1, fight.LetGoes);
        Assert.False(auto.Finger.Holding);
    }
}
