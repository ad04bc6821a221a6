/*
 * Runs small scenes through the physics world and checks contact callbacks, body motion, queries,
 * repeatability and allocation. A test creates a `Runtime` first, because scene objects are then
 * made without naming one, builds the scene with `Box`, `Floor` and `Body`, advances it by frames
 * and reads transforms or a contact log. `Mover` shifts an object in `FixedUpdate`, while
 * `ContactLog` keeps the callbacks in order of arrival, so tests can check the first, the last and
 * the number of each kind. The last class covers colliders outside the range the physics can
 * place.
 */
using System.Numerics;

namespace Quorvel.Tests;

public class PhysicsTests
{
    /// <summary>Writes every contact callback as "TE other", "TS other", "TX other", "CE other" ...</summary>
    sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival: tests take `Calls[0]` as the first contact and `Calls[^1]` as
        /// the latest one.
        /// </summary>
        public readonly List<string> Calls = new();
        public Collision? LastCollision;
        public Vector3 LastNormal;
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TE " + other.Name);
        protected internal override void OnTriggerStay(Collider other) => Calls.Add("TS " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Calls.Add("TX " + other.Name);
        protected internal override void OnCollisionEnter(Collision c) { Calls.Add("CE " + c.Collider.Name); LastCollision = c; LastNormal = c.Normal; }
        protected internal override void OnCollisionStay(Collision c) => Calls.Add("CS " + c.Collider.Name);
        protected internal override void OnCollisionExit(Collision c) => Calls.Add("CX " + c.Collider.Name);
        /// <summary>
        /// A two-letter prefix counts one kind of callback, while "C" alone counts collision
        /// enters, stays and exits together.
        /// </summary>
        public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Moves its object by the transform every physics step, as runners and moving doors do.</summary>
    sealed class Mover : Behaviour
    {
        public Vector3 Step;
        /// <summary>
        /// Writes the transform directly and not a velocity, so the physics has to notice the
        /// movement by itself.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// Makes a collider without a rigid body. It is static until code moves it or `Body` is called
    /// on the object.
    /// </summary>
    static SceneObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size; c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// One unit thick and centred at y = -0.5, so its top face is at y = 0 and resting heights can
    /// be read straight from a shape's half height.
    /// </summary>
    static SceneObject Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    static Rigidbody Body(SceneObject o, bool kinematic = false)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A kinematic body moved by its transform from z = -3 through a 1 m trigger at the origin.</summary>
    static (SceneObject runner, SceneObject door, ContactLog runnerLog, ContactLog doorLog) RunnerThroughDoor(bool runnerHasBody = true, bool runnerIsTrigger = false)
    {
        // The door fills z = -0.5 to 0.5 and the capsule has radius 0.3, so they overlap while the
        // runner's z is between about -0.8 and 0.8. At 0.1 a step that is roughly 16 steps: one
        // enter, some 15 stays, then the exit.
        var door = Box("door", Vector3.Zero, Vector3.One, trigger: true);
        var doorLog = door.AddComponent<ContactLog>();
        var runner = new SceneObject("runner");
        runner.Transform.Position = new Vector3(0, 0, -3);
        var cap = runner.AddComponent<CapsuleCollider>();
        cap.Radius = 0.3f; cap.Height = 1.8f; cap.IsTrigger = runnerIsTrigger;
        // Without a body the runner is a plain collider, and only the movement of its transform
        // makes it count as kinematic.
        if (runnerHasBody) Body(runner, kinematic: true);
        runner.AddComponent<Mover>().Step = new Vector3(0, 0, 0.1f);
        var runnerLog = runner.AddComponent<ContactLog>();
        return (runner, door, runnerLog, doorLog);
    }

    [Theory]
    [InlineData(true, false)]   // kinematic capsule into a static trigger
    [InlineData(false, false)]  // no rigid body at all: moved by its transform
    [InlineData(true, true)]    // trigger against trigger
    public void RunnerPassingADoorGetsOneEnterStaysAndOneExitOnBothSides(bool runnerHasBody, bool runnerIsTrigger)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var (_, _, runnerLog, doorLog) = RunnerThroughDoor(runnerHasBody, runnerIsTrigger);
        rt.RunFrames(70); // 7 m at 0.1 m a step
        // Each side must name the other one, so the door's log is paired with "runner" and the
        // runner's with "door".
        foreach (var (log, other) in new[] { (doorLog, "runner"), (runnerLog, "door") })
        {
            Assert.Equal(1, log.Count("TE"));
            Assert.Equal(1, log.Count("TX"));
            // The range is wide because rounding at the door's edges can shift the enter or exit
            // by a step.
            Assert.InRange(log.Count("TS"), 5, 20);
            Assert.Equal("TE " + other, log.Calls[0]);
            Assert.Equal("TX " + other, log.Calls[^1]);
            // Covers CE, CS and CX at once: a trigger overlap must not also be reported as a
            // collision.
            Assert.Equal(0, log.Count("C"));
        }
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void SwitchingOffOneSideEndsTheOverlapWithAnExit(string how)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var door = Box("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var doorLog = door.AddComponent<ContactLog>();
        // Lies wholly inside the door and is kinematic, so it neither falls nor leaves. Any exit
        // must come from switching it off.
        var runner = Box("runner", new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.5f));
        Body(runner, kinematic: true);
        rt.RunFrames(3);
        // The step that reports the enter gives no stay, so three frames make one enter and two
        // stays.
        Assert.Equal(new[] { "TE runner", "TS runner", "TS runner" }, doorLog.Calls);
        switch (how)
        {
            case "disable collider": runner.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate object": runner.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(runner); break;
        }
        rt.RunFrames(3);
        Assert.Equal(1, doorLog.Count("TX"));
        // Being last in the log shows that no stay follows the exit, even though three more frames
        // have run.
        Assert.Equal("TX runner", doorLog.Calls[^1]);
        Assert.Equal(1, doorLog.Count("TE"));
    }

    [Fact]
    public void ReEnabledColliderEntersAgain()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var door = Box("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var doorLog = door.AddComponent<ContactLog>();
        var runner = Box("runner", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        Body(runner, kinematic: true);
        rt.RunFrames(1);
        runner.SetActive(false);
        rt.RunFrames(1);
        runner.SetActive(true);
        rt.RunFrames(1);
        // With one frame per state the whole sequence is fixed. Coming back must count as a new
        // enter and not as a stay of the old overlap.
        Assert.Equal(new[] { "TE runner", "TX runner", "TE runner" }, doorLog.Calls);
    }

    [Fact]
    public void StaticCollidersNeverTriggerEachOther()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var door = Box("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var doorLog = door.AddComponent<ContactLog>();
        // The floor's top at y = 0 lies inside the door, which reaches from y = -1 to 1, so there
        // is a second static overlap that must stay silent to the end.
        Floor();
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        rt.RunFrames(5);
        Assert.Empty(doorLog.Calls);
        // Once code moves the wall it counts as kinematic and is seen.
        wall.Transform.Position += new Vector3(0, 0, 0.1f);
        rt.RunFrames(1);
        // Only the wall is reported. The floor still overlaps the door but has not moved, so that
        // pair remains static against static.
        Assert.Equal(new[] { "TE wall" }, doorLog.Calls);
    }

    [Fact]
    public void CollidersOfOneBodyDoNotTriggerEachOther()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var player = Box("player", Vector3.Zero, Vector3.One);
        Body(player, kinematic: true);
        // The sensor has no rigid body of its own, so once it is parented to the player its
        // collider belongs to the player's body. The two boxes then overlap fully and must still
        // be skipped as a pair.
        var sensor = Box("sensor", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        sensor.Transform.SetParent(player.Transform, false);
        // The log sits on the body's object, which also receives the callbacks of child colliders,
        // so a contact of either collider would show up here.
        var log = player.AddComponent<ContactLog>();
        rt.RunFrames(3);
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void IgnoredLayersNeitherTriggerNorCollide()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        const int man = 8, ground = 9;
        rt.Physics.IgnoreLayerCollision(man, ground);
        // The rule was set as (man, ground) and is asked as (ground, man): the order of the layers
        // must not matter. The next line checks that a layer's contact with itself is untouched.
        Assert.False(rt.Physics.LayersCollide(ground, man));
        Assert.True(rt.Physics.LayersCollide(man, man));

        var floor = Floor(); floor.Layer = ground;
        var door = Box("door", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true); door.Layer = ground;
        var doorLog = door.AddComponent<ContactLog>();
        var ball = new SceneObject("ball"); ball.Layer = man;
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>();
        Body(ball);
        // Sits at the door's centre from the start, so the log is empty only because the layer
        // rule suppresses an overlap that really exists.
        var runner = Box("runner", new Vector3(5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f)); runner.Layer = man;
        Body(runner, kinematic: true);

        rt.RunFrames(60);
        // A ball stopped by the floor would rest near y = 0.5, so a height below -2 proves it went
        // through.
        Assert.True(ball.Transform.Position.Y < -2f, $"the ball should fall through, y = {ball.Transform.Position.Y}");
        Assert.Empty(doorLog.Calls);

        // The same pair meets again once the rule is lifted, even while already overlapping.
        rt.Physics.IgnoreLayerCollision(man, ground, false);
        rt.RunFrames(1);
        Assert.Equal(new[] { "TE runner" }, doorLog.Calls);
    }

    [Fact]
    public void APileOfBodiesLandsWhileThePairSetGrowsFromItsSmallStart()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        // Has to be read before any frame runs, while the set holds no pairs and still has its
        // starting number of slots.
        Assert.Equal((PhysicsWorld.StartPairSlots, 0), rt.Physics.PairSetSize);
        Floor();
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 48; i++)
        {
            // a column of crates in a 4 x 4 grid, three high, touching their neighbours
            var o = Box("crate" + i, new Vector3(i % 4 - 1.5f, 0.5f + i / 16, (i / 4) % 4 - 1.5f), Vector3.One);
            Body(o).FreezeRotation = true;
            bodies.Add(o);
        }
        rt.RunFrames(120);
        var (slots, pairs) = rt.Physics.PairSetSize;
        // The grid has 24 touching neighbours in each layer, 32 between layers and 16 on the
        // floor, 120 in all, well above the 32 asked for. The set must keep at least half of its
        // slots free while it grows.
        Assert.True(pairs > 32 && slots >= 2 * pairs, $"{pairs} pairs in {slots} slots");
        // Crate centres start at 0.5, 1.5 and 2.5, so the range catches a crate that sinks into
        // the floor or is thrown off the pile.
        Assert.All(bodies, o => Assert.InRange(o.Transform.Position.Y, 0.4f, 3f));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void FallingBodyLandsOnTheFloorAndRests(string shape)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var floor = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var o = new SceneObject("body");
        o.Transform.Position = new Vector3(0, 3, 0);
        // Distance from the object's centre down to its lowest point, which is the height at which
        // it should rest on a floor whose top is at y = 0.
        float bottom;
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; bottom = 0.5f; break;
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 1); bottom = 0.3f; break;
            // `Height` includes the round ends, so a capsule of height 1.6 rests with its centre
            // at 0.8, whatever its radius.
            default: var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 1.6f; bottom = 0.8f; break;
        }
        var rb = Body(o);
        rb.FreezeRotation = true;
        var log = o.AddComponent<ContactLog>();
        rt.RunFrames(180);
        // The range allows more below than above the ideal height, since a resting contact may
        // sink in a little.
        Assert.InRange(o.Transform.Position.Y, bottom - 0.05f, bottom + 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.Equal("CE floor", log.Calls[0]);
        // One enter and no exit mean the contact is never lost after landing. A body that bounced
        // clear of the floor would add a second enter.
        Assert.Equal(1, log.Count("CE"));
        Assert.Equal(0, log.Count("CX"));
        // Out of 180 steps, more than 100 must be stays, so the body has to land early and the
        // stays must go on while it lies still.
        Assert.True(log.Count("CS") > 100);
        Assert.Equal(1, floorLog.Count("CE"));
        Assert.True(Vector3.Dot(log.LastNormal, Vector3.UnitY) > 0.99f, $"normal towards the body, got {log.LastNormal}");
        // Seen from the receiver, `OtherCollider` is its own collider and `Collider` is the one it
        // touched.
        Assert.Same(o.GetComponent<Collider>(), log.LastCollision!.OtherCollider);
        Assert.Same(floor.GetComponent<Collider>(), log.LastCollision.Collider);
    }

    [Fact]
    public void CollisionCallbacksReachTheRigidbodysObjectAndTheColliders()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Floor();
        var root = new SceneObject("follower");
        root.Transform.Position = new Vector3(0, 2, 0);
        Body(root).FreezeRotation = true;
        var rootLog = root.AddComponent<ContactLog>();
        // The body is on the root and the collider on its child. The tests below need the contact
        // to be delivered to both objects.
        var model = new SceneObject("model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        model.AddComponent<SphereCollider>().Radius = 0.5f;
        var modelLog = model.AddComponent<ContactLog>();
        rt.RunFrames(120);
        Assert.Equal("CE floor", rootLog.Calls[0]);
        Assert.Equal("CE floor", modelLog.Calls[0]);
        // The root has no collider, so the collision names the child's. That is how a handler on
        // the body can tell which of its colliders was hit.
        Assert.Same(model.GetComponent<Collider>(), rootLog.LastCollision!.OtherCollider);
        // The sphere's bottom is 0.5 below the model, which sits 0.5 above the body: the body rests at y = 0.
        Assert.InRange(root.Transform.Position.Y, -0.05f, 0.02f);
    }

    [Fact]
    public void TriggerCallbacksReachTheRigidbodysObjectToo()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var wall = Box("wall", new Vector3(0, 0, 3), Vector3.One);
        var wallLog = wall.AddComponent<ContactLog>();
        var player = new SceneObject("player");
        Body(player, kinematic: true);
        var playerLog = player.AddComponent<ContactLog>();
        // The sensor's front face starts at z = 0.5 and the wall's near face is at 2.5. They meet
        // after about 20 steps of 0.1, so 25 frames are enough for the enter.
        var sensor = Box("sensor", Vector3.Zero, Vector3.One, trigger: true);
        sensor.Transform.SetParent(player.Transform, false);
        var sensorLog = sensor.AddComponent<ContactLog>();
        player.AddComponent<Mover>().Step = new Vector3(0, 0, 0.1f);
        rt.RunFrames(25);
        Assert.Equal("TE wall", playerLog.Calls[0]);
        Assert.Equal("TE wall", sensorLog.Calls[0]);
        // The wall is told of the collider that touched it, the sensor, and not of the player
        // object that carries the body.
        Assert.Equal("TE sensor", wallLog.Calls[0]);
    }

    [Fact]
    public void ARestingBodyWakesForAForce()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Floor();
        var o = new SceneObject("follower"); o.Transform.Position = new Vector3(0, 0.5f, 0);
        o.AddComponent<SphereCollider>();
        var rb = Body(o); rb.FreezeRotation = true;
        rt.RunFrames(240);
        // Without this check the test could pass with a body that never slept, and so would say
        // nothing about waking.
        Assert.True(rb.IsSleeping);
        // A force acts for one step only, so it is added again before each frame. The first one
        // has to wake the body.
        for (int i = 0; i < 30; i++) { rb.AddForce(new Vector3(0, 0, 20)); rt.RunFrames(1); }
        Assert.True(o.Transform.Position.Z > 1f, $"z = {o.Transform.Position.Z}");
    }

    [Fact]
    public void CollisionEndsWithAnExitWhenTheBodyLeaves()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Floor();
        var o = new SceneObject("ball");
        // Starts resting on the floor, with its centre one radius above it, so the enter comes
        // without a fall.
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        o.AddComponent<SphereCollider>();
        var rb = Body(o);
        var log = o.AddComponent<ContactLog>();
        rt.RunFrames(30);
        Assert.Equal(1, log.Count("CE"));
        // At 8 m/s upwards the ball rises by roughly a metre in ten frames, far enough to part
        // from the floor and not yet falling back onto it.
        rb.Velocity = new Vector3(0, 8, 0);
        rt.RunFrames(10);
        Assert.Equal(1, log.Count("CX"));
        Assert.Equal("CX floor", log.Calls[^1]);
    }

    [Fact]
    public void FreezeRotationKeepsABodyUprightAndFrozenAxesDoNotMove()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Floor();
        // A ramp that would topple a free capsule.
        var ramp = Box("ramp", new Vector3(0, 0.3f, 0), new Vector3(4, 0.2f, 4));
        // 0.5 radians is about 29°. The tilted ramp reaches only to about x = ±1.8, so the runner
        // placed at x = 8 lands on the flat floor instead.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        SceneObject Runner(float x, RigidbodyConstraints constraints)
        {
            var o = new SceneObject("runner");
            o.Transform.Position = new Vector3(x, 2.5f, 0);
            var cap = o.AddComponent<CapsuleCollider>(); cap.Radius = 0.3f; cap.Height = 1.8f;
            var rb = Body(o);
            // Set before the velocities, so the spin and the push along z are given to a body that
            // is already constrained and must have no effect on its frozen axes.
            rb.Constraints = constraints;
            rb.AngularVelocity = new Vector3(3, 0, 2);
            rb.Velocity = new Vector3(0, 0, 1);
            return o;
        }
        var upright = Runner(0.5f, RigidbodyConstraints.FreezeRotation);
        var free = Runner(-0.5f, RigidbodyConstraints.None);
        var lane = Runner(8f, RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ);
        rt.RunFrames(120);
        // A dot product of 0.9999 allows a lean of less than 1°, while the 0.95 below requires a
        // tilt of more than 18°.
        Assert.True(Vector3.Dot(upright.Transform.Up, Vector3.UnitY) > 0.9999f, $"up = {upright.Transform.Up}");
        Assert.True(Vector3.Dot(free.Transform.Up, Vector3.UnitY) < 0.95f, "the free capsule should have tipped");
        // This runner was given 1 m/s along z. After two seconds it would be well away from 0 if
        // the axis were not frozen.
        Assert.Equal(0f, lane.Transform.Position.Z, 3);
    }

    [Fact]
    public void ForcesDragAndImpulsesMoveDynamicBodies()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        // With gravity off and nothing to touch, the velocities come only from the forces and the
        // drag set here.
        rt.Physics.Gravity = Vector3.Zero;
        var a = new SceneObject("a"); a.AddComponent<SphereCollider>(); var ra = Body(a); ra.Mass = 2;
        var b = new SceneObject("b"); b.Transform.Position = new Vector3(0, 0, 10); b.AddComponent<SphereCollider>(); var rb = Body(b);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(4, 0, 0);
        // 1 s of a 4 N force on 2 kg: 2 m/s.
        for (int i = 0; i < 60; i++) { ra.AddForce(new Vector3(4, 0, 0)); rt.RunFrames(1); }
        Assert.Equal(2f, ra.Velocity.X, 2);
        // An acceleration of 2 m/s² for 1 s gives 1 m. Adding it up in 60 steps gives 1.017 or
        // 0.983, depending on whether velocity or position is updated first, and both fit the
        // range.
        Assert.InRange(a.Transform.Position.X, 0.95f, 1.1f);
        Assert.InRange(rb.Velocity.X, 0.4f, 0.7f); // 4 × (1 / (1 + 2/60))^60 ≈ 0.56
        // An impulse is divided by the mass, 6 / 2 = 3 m/s, and can be read at once with no frame
        // in between. `VelocityChange` below ignores the mass, so 1 stays 1 and does not become
        // 0.5.
        ra.AddForce(new Vector3(0, 6, 0), ForceMode.Impulse);
        Assert.Equal(3f, ra.Velocity.Y, 3);
        ra.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Assert.Equal(1f, ra.Velocity.Z, 3);
    }

    [Fact]
    public void MovedKinematicBodyPushesDynamicOnesAndTeleportedBodiesStayPut()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Floor();
        var ball = new SceneObject("ball"); ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>();
        var brb = Body(ball);
        // The front face starts at z = -1.5 and reaches the ball's back at -0.5 after 20 steps. It
        // ends at z = 3, so a ball that was not pushed would be left inside or behind the box.
        var pusher = Box("pusher", new Vector3(0, 0.5f, -2), Vector3.One);
        Body(pusher, kinematic: true);
        pusher.AddComponent<Mover>().Step = new Vector3(0, 0, 0.05f);
        rt.RunFrames(90); // the pusher travels 4.5 m
        Assert.True(ball.Transform.Position.Z > 2f, $"ball z = {ball.Transform.Position.Z}");

        // Code placing a dynamic body (respawn) wins over the simulation.
        ball.Transform.Position = new Vector3(5, 3, 5);
        // Clears the speed gained from the pusher, which would otherwise carry the ball away from
        // its new place in the same step.
        brb.Velocity = Vector3.Zero;
        rt.RunFrames(1);
        Assert.InRange(ball.Transform.Position.X, 4.99f, 5.01f);
        // Only one step of falling is allowed for. A ball put back by the simulation would be near
        // y = 0.5.
        Assert.InRange(ball.Transform.Position.Y, 2.9f, 3f);
    }

    [Fact]
    public void MovePositionPlacesBodiesAtTheNextStep()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var k = Box("k", Vector3.Zero, Vector3.One); var kr = Body(k, kinematic: true);
        // Gravity is off so that the dynamic box is moved by `MovePosition` alone.
        var d = Box("d", new Vector3(10, 0, 0), Vector3.One); var dr = Body(d); dr.UseGravity = false;
        kr.MovePosition(new Vector3(0, 0, 0.3f));
        dr.MovePosition(new Vector3(10, 0, 0.3f));
        rt.RunFrames(1);
        // The whole 0.3 must be covered in one step, by the kinematic and the dynamic body alike.
        Assert.Equal(0.3f, k.Transform.Position.Z, 4);
        Assert.Equal(0.3f, d.Transform.Position.Z, 4);
    }

    [Theory]
    // origin, direction, expected hit ("" for none), distance
    [InlineData(0f, 5f, -10f, 0f, 0f, 1f, "box", 9.2929f)]      // the box is turned 45° about y: its corner points at the ray
    [InlineData(0f, 5f, 10f, 0f, 0f, -1f, "box", 9.2929f)]
    [InlineData(-4.4f, 5f, 5.6f, 1f, 0f, -1f, "", 0f)]          // crosses the box's bounds but passes its corner
    [InlineData(0f, 20f, 0f, 0f, -1f, 0f, "box", 14.5f)]        // from above onto its top face
    [InlineData(5f, 10f, 0f, 0f, -1f, 0f, "sphere", 9.5f)]      // radius 0.5 at (5, 0, 0)
    [InlineData(-5f, 10f, 0f, 0f, -1f, 0f, "capsule", 8f)]      // upright capsule of height 4: its top is at y = 2
    [InlineData(-10f, 1f, 0f, 1f, 0f, 0f, "capsule", 4.5f)]     // into its side
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, "sphere", 9.5f)]       // starts inside the capsule: it goes through to the sphere
    public void RaycastHitsOrientedShapesExactly(float ox, float oy, float oz, float dx, float dy, float dz, string expected, float distance)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var box = Box("box", new Vector3(0, 5, 0), Vector3.One);
        // Turned by 45°, the unit box reaches √0.5 ≈ 0.7071 along x and z, so a ray from 10 away
        // hits at 9.2929. The diagonal ray runs where x + z = 1.2: inside the bounds, whose corner
        // is at 1.414, but beyond the box, which ends at 0.7071.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var sphere = new SceneObject("sphere"); sphere.Transform.Position = new Vector3(5, 0, 0); sphere.AddComponent<SphereCollider>();
        var capsule = new SceneObject("capsule"); capsule.Transform.Position = new Vector3(-5, 0, 0);
        // The top is at y = 2 and the straight side runs from y = -1.5 to 1.5. The ray at y = 1
        // therefore meets the side at x = -5.5, which is 4.5 from its start.
        var cap = capsule.AddComponent<CapsuleCollider>(); cap.Radius = 0.5f; cap.Height = 4f;
        var origin = new Vector3(ox, oy, oz);
        // No frame has run yet, so queries must work on colliders that have not been through a
        // physics step.
        bool hit = rt.Physics.Raycast(origin, new Vector3(dx, dy, dz), out var info);
        Assert.Equal(expected != "", hit);
        if (!hit) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        // The direction is normalized here because the distance counts world units, whatever the
        // length of the direction passed in.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, info.Point) < 1e-3f);
        Assert.True(Vector3.Dot(info.Normal, new Vector3(dx, dy, dz)) < 0, "the normal faces the ray");
    }

    [Fact]
    public void RaycastFollowsTheLayerMaskAndSkipsTriggersUnlessAsked()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var near = Box("near", new Vector3(0, 0, 2), Vector3.One); near.Layer = 3;
        var trigger = Box("trigger", new Vector3(0, 0, 4), Vector3.One, trigger: true); trigger.Layer = 5;
        var far = Box("far", new Vector3(0, 0, 6), Vector3.One); far.Layer = 5;
        var o = Vector3.Zero; var d = Vector3.UnitZ;
        Assert.True(rt.Physics.Raycast(o, d, out var h)); Assert.Equal("near", h.Collider.Name);
        Assert.Equal(1.5f, h.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
        // A mask has one bit per layer, so `1 << 5` leaves out the near box. The trigger is on
        // layer 5 too, but is passed over unless `queryTriggers` is set.
        Assert.True(rt.Physics.Raycast(o, d, out h, 100, 1 << 5)); Assert.Equal("far", h.Collider.Name);
        Assert.True(rt.Physics.Raycast(o, d, out h, 100, 1 << 5, queryTriggers: true)); Assert.Equal("trigger", h.Collider.Name);
        // The far box's front face is at 5.5, beyond the limit of 5, and the trigger at 3.5 is not
        // asked for, so nothing is left to hit.
        Assert.False(rt.Physics.Raycast(o, d, out _, 5f, 1 << 5));
        Assert.False(rt.Physics.Raycast(o, d, out _, 100, 1 << 7));
        near.Layer = 2; // "Ignore Raycast": skipped unless the mask names it
        Assert.True(rt.Physics.Raycast(o, d, out h)); Assert.Equal("far", h.Collider.Name);
        Assert.True(rt.Physics.Raycast(o, d, out h, 100, 1 << 2)); Assert.Equal("near", h.Collider.Name);
        // The world shape follows the transform at once, before any physics step.
        far.Transform.Position = new Vector3(0, 0, 1.2f);
        // The far box now starts at z = 0.7, in front of the others. `CurrentPhysics` is used
        // without `rt` and must reach the same world.
        Assert.True(CurrentPhysics.Raycast(o, d, out h, 100, 1 << 5)); Assert.Equal("far", h.Collider.Name);
        Assert.Equal(0.7f, h.Distance, 4);
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersOnTheMask()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var a = Box("a", new Vector3(1.4f, 0, 0), Vector3.One); // face at x = 0.9
        // The nearest point is at 2.2 - 0.5 = 1.7, outside a radius of 1 but inside 1.75.
        var b = new SceneObject("b"); b.Transform.Position = new Vector3(0, 0, 2.2f); b.AddComponent<SphereCollider>().Radius = 0.5f;
        // Its nearest face is at y = 1.1, within the larger radius, so only its being a trigger
        // keeps it out of the second query.
        var c = Box("c", new Vector3(0, 1.6f, 0), Vector3.One, trigger: true);
        // The nearest face is 2.5 away, so it must be missing from all three results.
        var far = Box("far", new Vector3(0, 0, -3), Vector3.One);
        b.Layer = 4;
        // `~(1 << 4)` means all layers but the fourth. The names are compared as a sequence, so
        // the order of the results counts as well.
        Assert.Equal(new[] { "a" }, rt.Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << 4)).Select(x => x.Name));
        Assert.Equal(new[] { "a", "b" }, CurrentPhysics.OverlapSphere(Vector3.Zero, 1.75f).Select(x => x.Name));
        Assert.Equal(new[] { "a", "b", "c" }, CurrentPhysics.OverlapSphere(Vector3.Zero, 1.75f, queryTriggers: true).Select(x => x.Name));
        _ = far;
    }

    [Fact]
    public void CollidersFollowScaleAndCenter()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var o = new SceneObject("o");
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var s = o.AddComponent<SphereCollider>(); s.Radius = 0.5f; s.Center = new Vector3(0, 1, 0);
        var (min, max) = s.Bounds;
        // The scale applies to the centre and the radius: the centre moves to y = 2 and the radius
        // becomes 1, giving y from 1 to 3.
        Assert.Equal(new Vector3(-1, 1, -1), min);
        Assert.Equal(new Vector3(1, 3, 1), max);
        // Direction 0 lays the capsule along x. Scaled by 2 its length is 4, so x runs from -2 to
        // 2, and its radius of 0.5 bounds the other axes.
        var cap = o.AddComponent<CapsuleCollider>(); cap.Direction = 0; cap.Radius = 0.25f; cap.Height = 2f;
        (min, max) = cap.Bounds;
        Assert.Equal(new Vector3(-2, -0.5f, -0.5f), min);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), max);
    }

    /// <summary>
    /// Builds, runs and disposes a whole runtime in one call, so two calls share no world and their
    /// results can be compared as text.
    /// </summary>
    static string RunScene()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        Floor();
        var bodies = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("f" + i);
            // Spheres in a row are 0.7 apart with a diameter of 0.6, so none overlap at the start,
            // and their different heights make them land at different times.
            o.Transform.Position = new Vector3((i % 6) * 0.7f - 2, 1 + i * 0.3f, (i / 6) * 0.7f);
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            var rb = Body(o); rb.FreezeRotation = true; rb.Drag = 0.5f;
            bodies.Add(o.Transform);
        }
        rt.RunFrames(120);
        // "R" writes a float so that it reads back exactly, so even the smallest difference in a
        // position changes the string.
        return string.Join(";", bodies.Select(t => t.Position.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void TheSameSceneGivesTheSameResult() => Assert.Equal(RunScene(), RunScene());

    [Fact]
    public void ASteadySceneAllocatesNothingPerStep()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Floor();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("f" + i);
            // Spaced 1.1 apart and resting at y = 0.5, the followers touch only the floor and
            // settle into a steady set of contacts.
            o.Transform.Position = new Vector3((i % 5) * 1.1f + 3, 0.5f, (i / 5) * 1.1f);
            o.AddComponent<SphereCollider>();
            var rb = Body(o); rb.FreezeRotation = true;
            // `ContactLog` builds strings and grows a list, which would show up in the
            // measurement; this one only adds to counters.
            o.AddComponent<ContactLogQuiet>();
        }
        var door = Box("door", new Vector3(0, 0.5f, 2), new Vector3(2, 1, 1), trigger: true);
        var doorLog = door.AddComponent<ContactLogQuiet>();
        var runner = Box("runner", new Vector3(0, 0.5f, -2), new Vector3(0.5f, 0.5f, 0.5f));
        Body(runner, kinematic: true);
        var physics = rt.Physics;
        void Steps(int n)
        {
            // Calls the physics step directly, so the rest of the frame loop is not measured. The
            // runner is moved first, so that the step sees its new place.
            for (int i = 0; i < n; i++) { runner.Transform.Position += new Vector3(0, 0, 0.02f); physics.Step(1 / 60f); }
        }
        // Also serves as the warm-up in which buffers grow and code is first compiled. The runner
        // moves 4 units to z = 2, the middle of the door.
        Steps(200); // the followers rest and the runner is inside the door
        Assert.Equal(1, doorLog.Enters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Another 2.4 units take the runner to z = 4.4, clear of the door's end at 2.5, so the
        // measured steps include an exit as well as stays.
        Steps(120); // ... and leaves it
        // Read before the next assertion, so that whatever the assertions allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, doorLog.Exits);
        Assert.Equal(0, allocated);
    }

    sealed class ContactLogQuiet : Behaviour
    {
        /// <summary>
        /// `N` takes the stays of triggers and collisions together; the tests read only the enters
        /// and exits.
        /// </summary>
        public int N, Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
        protected internal override void OnTriggerStay(Collider other) => N++;
        protected internal override void OnCollisionStay(Collision c) => N++;
    }
}

public class PhysicsLimitTests
{
    [Theory]
    [InlineData(1e15f, 1f)]       // a floor stretched beyond what the body engine can place
    [InlineData(1f, 1e15f)]       // a box placed far out
    public void AColliderTooLargeOrTooFarOutIsLeftOutWithAnErrorAndThePhysicsRunsOn(float size, float at)
    {
        using var rt = new Runtime();
        var huge = new SceneObject("huge");
        huge.Transform.Position = new Vector3(0, 0, at);
        huge.AddComponent<BoxCollider>().Size = new Vector3(8, 2, size);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        rt.RunFrames(30);
        // Thirty frames must give a single error, so the collider is reported once and not again
        // at every step.
        Assert.Equal(1, rt.Log.Errors);
        Assert.True(rt.Log.Contains("'huge' is too large or too far out"));
        // The ball has to keep falling, which shows that the bad collider does not stop the
        // simulation for other bodies.
        Assert.True(ball.Transform.Position.Y < 5);
        // Brought back into range, it takes part again.
        huge.Transform.Position = Vector3.Zero;
        // Both the position and the size are reset, so the same lines repair either case. The
        // error count below must then stay at 1.
        huge.GetComponent<BoxCollider>()!.Size = new Vector3(8, 2, 8);
        rt.RunFrames(30);
        Assert.Equal(1, rt.Log.Errors);
    }
}
