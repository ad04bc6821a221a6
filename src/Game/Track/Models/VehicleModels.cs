/*
 * Assembles a runner's vehicle from cached meshes and prepares it for animation. Build creates the
 * root with a VehicleMotion, adds the parts of the requested kind, and then hands the motion the
 * nodes that move: wheels, ball or turret, with a rolling radius. Moving pieces hang under
 * unscaled nodes, so a node can turn while its mesh child keeps its own scale and tilt. The caller
 * supplies the body material and may pass a list to collect the renderers that use it.
 */
using System.Numerics;

namespace Quorvel.Game.Track.Models;

/// <summary>
/// The three vehicles the runner turns into at a transformation wall: a car, a rolling ball and a tank,
/// made of shared meshes. The body parts take the runner's element material (they are listed as the
/// vehicle's element renderers); wheels, tracks, glass and lights keep their own materials. Each model
/// stands on the local origin, faces +z and is about as big as the runner.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// These four materials are static and shared by the vehicles built here, so changing one at
    /// run time changes it on each vehicle that uses it.
    /// </summary>
    static readonly Material Glass = new(Color.Hex(0xBFE8FF), "vehicle-glass") { Emission = Color.Hex(0x1A2A38) };
    static readonly Material Light = new(Color.Hex(0xFFF3B0), "vehicle-light") { Emission = Color.Hex(0xB0A060), Unlit = true };
    static readonly Material Trim = new(Color.Hex(0xF2F4F7), "vehicle-trim");
    static readonly Material Track = new(Color.Hex(0x2A2E35), "vehicle-track") { Texture = "stripes" };

    static Mesh CarBody => MeshFactory.Cached("car-body", () => MeshFactory.Box(new Vector3(1.5f, 0.55f, 2.5f), 0.18f, 2, "car-body"));
    static Mesh CarCabin => MeshFactory.Cached("car-cabin", () => MeshFactory.Box(new Vector3(1.2f, 0.5f, 1.2f), 0.16f, 2, "car-cabin"));
    /// <summary>
    /// Radius 0.5 and length 1 let the part's scale be read directly as diameter and width. Both
    /// the car's tyres and the tank's rims use this mesh.
    /// </summary>
    static Mesh Wheel => MeshFactory.Cached("vehicle-wheel", () => MeshFactory.Cylinder(0.5f, 1f, 12, "vehicle-wheel"));
    static Mesh TankHull => MeshFactory.Cached("tank-hull", () => MeshFactory.Box(new Vector3(1.5f, 0.5f, 2.3f), 0.1f, 1, "tank-hull"));
    static Mesh TankTurret => MeshFactory.Cached("tank-turret", () => MeshFactory.Cylinder(0.5f, 1f, 10, "tank-turret", 0.38f));

    /// <summary>Builds a vehicle; its element renderers are added to <paramref name="elementRenderers"/>.</summary>
    public static SceneObject Build(EnumTransform kind, Transform? parent, Material body, List<MeshRenderer>? elementRenderers = null)
    {
        var root = new SceneObject("Player" + (kind == EnumTransform.Tanke ? "Tanke" : kind.ToString()), parent);
        // Added before the parts exist; the switch below fills in its fields once the matching
        // nodes have been made.
        var motion = root.AddComponent<VehicleMotion>();
        // Records a part that takes the element material. Without a list it does nothing; with one
        // it appends and does not clear, so a list used again still holds the renderers of the
        // earlier vehicle.
        void Body(SceneObject o) { elementRenderers?.Add(o.GetComponent<MeshRenderer>()!); }
        switch (kind)
        {
            case EnumTransform.Car:
                {
                    Body(ModelKit.Part("Body", root.Transform, CarBody, body, new Vector3(0, 0.62f, 0)));
                    Body(ModelKit.Part("Cabin", root.Transform, CarCabin, body, new Vector3(0, 1.1f, -0.2f)));
                    // The cabin's front face is at z = -0.2 + 0.6 = 0.4, so the glass at 0.41 sits
                    // just in front of it, tilted by 18 degrees.
                    ModelKit.Part("Windscreen", root.Transform, MeshFactory.UnitCube, Glass, new Vector3(0, 1.12f, 0.41f), new Vector3(1.05f, 0.36f, 0.04f), new Vector3(-18, 0, 0));
                    // The body's top is at 0.62 + 0.275 = 0.895. The stripe reaches 0.91, so it
                    // stands slightly proud and does not share a plane with the paint.
                    ModelKit.Part("Stripe", root.Transform, MeshFactory.UnitCube, Trim, new Vector3(0, 0.9f, 0.6f), new Vector3(0.3f, 0.02f, 1.1f));
                    // The body is 2.5 long, so its front face is at z = 1.25. Centred there, the
                    // thin lamps are half sunk in and half visible.
                    ModelKit.Part("LightL", root.Transform, MeshFactory.UnitCube, Light, new Vector3(-0.5f, 0.68f, 1.25f), new Vector3(0.3f, 0.14f, 0.04f));
                    ModelKit.Part("LightR", root.Transform, MeshFactory.UnitCube, Light, new Vector3(0.5f, 0.68f, 1.25f), new Vector3(0.3f, 0.14f, 0.04f));
                    var wheels = new List<Transform>();
                    foreach (var (x, z) in new[] { (-0.75f, 0.8f), (0.75f, 0.8f), (-0.75f, -0.8f), (0.75f, -0.8f) })
                    {
                        var w = ModelKit.Node("Wheel", root.Transform, new Vector3(x, 0.36f, z));
                        // The cylinder's axis is y, so a quarter turn about z lays it along x as
                        // an axle. The scale applies before the turn: 0.7 is the diameter and 0.3
                        // the width.
                        ModelKit.Part("Tyre", w.Transform, Wheel, TrackLook.Rubber, Vector3.Zero, new Vector3(0.7f, 0.3f, 0.7f), new Vector3(0, 0, 90));
                        // The sign of x pushes the hub to the outer side. Its outer face is at
                        // 0.16 from the wheel's centre, just past the tyre's 0.15.
                        ModelKit.Part("Hub", w.Transform, MeshFactory.UnitCube, Trim, new Vector3(x > 0 ? 0.14f : -0.14f, 0, 0), new Vector3(0.04f, 0.3f, 0.3f));
                        wheels.Add(w.Transform);
                    }
                    motion.Wheels = wheels.ToArray();
                    // Half of the tyre's 0.7 diameter; change the two together.
                    motion.WheelRadius = 0.35f;
                    break;
                }
            case EnumTransform.Sphere:
                {
                    // The height equals the shell's radius, half of 1.9, so the ball touches the
                    // ground at y = 0.
                    var ball = ModelKit.Node("Ball", root.Transform, new Vector3(0, 0.95f, 0));
                    Body(ModelKit.Part("Shell", ball.Transform, MeshFactory.UnitSphere, body, Vector3.Zero, new Vector3(1.9f)));
                    // Both bands use the key "ball-band" and so share one mesh. Turned about z and
                    // about x, they stand upright at right angles to each other, and the scale of
                    // 1.92 lifts them just clear of the 1.9 shell.
                    ModelKit.Part("Band", ball.Transform, MeshFactory.Cached("ball-band", () => MeshFactory.Torus(0.5f, 0.06f, 24, 6, "ball-band")),
                        Trim, Vector3.Zero, new Vector3(1.92f), new Vector3(0, 0, 90));
                    ModelKit.Part("Band2", ball.Transform, MeshFactory.Cached("ball-band", () => MeshFactory.Torus(0.5f, 0.06f, 24, 6, "ball-band")),
                        Trim, Vector3.Zero, new Vector3(1.92f), new Vector3(90, 0, 0));
                    // The offset (0.9, 0.3) is about 0.949 long, so the star lies at the shell's
                    // radius of 0.95, turned to face sideways.
                    ModelKit.Part("Star", ball.Transform, MeshFactory.Symbol('*'), Trim, new Vector3(0.9f, 0.3f, 0), new Vector3(0.6f), new Vector3(0, 90, 0));
                    motion.Ball = ball.Transform;
                    motion.WheelRadius = 0.95f;
                    break;
                }
            // Builds the tank, and also catches a kind that has no case above.
            default:
                {
                    Body(ModelKit.Part("Hull", root.Transform, TankHull, body, new Vector3(0, 0.62f, 0)));
                    // Dome, barrel, muzzle and hatch hang under this node, so turning it swings
                    // them together about the dome's centre.
                    var turret = ModelKit.Node("Turret", root.Transform, new Vector3(0, 0.98f, -0.1f));
                    Body(ModelKit.Part("Dome", turret.Transform, TankTurret, body, Vector3.Zero, new Vector3(1.1f, 0.42f, 1.1f)));
                    // Turned to lie along z, the barrel is 1.2 long and centred at 0.8, so it ends
                    // at z = 1.4, where the muzzle is centred.
                    ModelKit.Part("Barrel", turret.Transform, MeshFactory.UnitCylinder, TrackLook.DarkMetal, new Vector3(0, 0.05f, 0.8f), new Vector3(0.16f, 1.2f, 0.16f), new Vector3(90, 0, 0));
                    ModelKit.Part("Muzzle", turret.Transform, MeshFactory.UnitCylinder, TrackLook.DarkMetal, new Vector3(0, 0.05f, 1.4f), new Vector3(0.24f, 0.18f, 0.24f), new Vector3(90, 0, 0));
                    ModelKit.Part("Hatch", turret.Transform, MeshFactory.UnitCylinder, Trim, new Vector3(0, 0.24f, -0.1f), new Vector3(0.4f, 0.06f, 0.4f));
                    var tracks = new List<MeshRenderer>();
                    foreach (var x in new[] { -0.8f, 0.8f })
                    {
                        var t = ModelKit.Part("Track", root.Transform, MeshFactory.RoundedCube, Track, new Vector3(x, 0.32f, 0), new Vector3(0.42f, 0.55f, 2.5f));
                        tracks.Add(t.GetComponent<MeshRenderer>()!);
                    }
                    var wheels = new List<Transform>();
                    foreach (var x in new[] { -0.8f, 0.8f })
                        foreach (var z in new[] { -0.8f, 0f, 0.8f })
                        {
                            // Moves the wheel outwards to x = -1.02 or 1.02. The track's outer
                            // face is at 0.8 + 0.21 = 1.01, so the 0.04 wide rim shows on the
                            // outside.
                            var w = ModelKit.Node("Wheel", root.Transform, new Vector3(x + (x > 0 ? 0.22f : -0.22f), 0.32f, z));
                            ModelKit.Part("Rim", w.Transform, Wheel, TrackLook.Metal, Vector3.Zero, new Vector3(0.4f, 0.04f, 0.4f), new Vector3(0, 0, 90));
                            wheels.Add(w.Transform);
                        }
                    motion.Wheels = wheels.ToArray();
                    // Half of the rim's 0.4 diameter, not the height of the wheel's centre.
                    motion.WheelRadius = 0.2f;
                    motion.Turret = turret.Transform;
                    break;
                }
        }
        return root;
    }
}
