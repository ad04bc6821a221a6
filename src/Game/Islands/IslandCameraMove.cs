using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The island's pan camera: dragging one finger (the mouse) slides the camera root over the sea,
/// the view following the finger, within a rectangle around the island.
/// </summary>
public sealed class IslandCameraMove : Behaviour
{
    public InputHelper PlayerInput = new();
    /// <summary>The first move report of the scene is ignored.</summary>
    public bool FirstTouch = true;
    public SceneObject? MoveCamera;
    /// <summary>Panning allowed (switched off during an attack).</summary>
    public bool IsAvtive = true;
    public Vector2 PreTouchPosition;
    public float MoveWidth = 6f, MoveHeight = 6f;
    public Vector2 MoveOffset;
    public float MaxZoom = 80f, MinZoom = 40f;
    public Vector3 _move;
    /// <summary>Pixels the finger has travelled since it went down (a long drag is no tap on a building).</summary>
    public float TravelSinceDown { get; private set; }
    public const float TapSlop = 24f;
    public bool Dragged => TravelSinceDown > TapSlop;

    protected override void Awake()
    {
        PlayerInput.multiTouch = true;
        PlayerInput.OnTouchDown = OnPlayerTouchDown;
        PlayerInput.OnTouchUp = OnPlayerTouchUp;
        PlayerInput.OnTouchMove = OnPlayerTouchMove;
        PlayerInput.OnZoom = OnZoom;
        PlayerInput.EnableTouch();
    }

    protected override void Update()
    {
        PlayerInput.TouchInput();
        Move();
    }

    public void OnPlayerTouchDown(Vector3 position)
    {
        PreTouchPosition = new Vector2(position.X, position.Y);
        TravelSinceDown = 0;
    }

    public void OnPlayerTouchUp(Vector3 position) { }

    public void OnPlayerTouchMove(Vector3 position)
    {
        var p = new Vector2(position.X, position.Y);
        if (FirstTouch)
        {
            FirstTouch = false;
            PreTouchPosition = p;
            return;
        }
        float dx = p.X - PreTouchPosition.X, dy = p.Y - PreTouchPosition.Y;
        TravelSinceDown += MathF.Sqrt(dx * dx + dy * dy);
        if (MathF.Abs(dx) > 2f)
        {
            float f = MathF.Min(dx / Math.Max(1, Input.ScreenWidth), 0.5f);
            MoveOffset.X += MathF.Sign(dx) * MathF.Abs(2 * MoveWidth * f);
        }
        if (MathF.Abs(dy) > 2f)
        {
            float f = MathF.Min(dy / Math.Max(1, Input.ScreenHeight), 0.5f);
            MoveOffset.Y += MathF.Sign(dy) * MathF.Abs(2 * MoveHeight * f);
        }
        PreTouchPosition = p;
    }

    /// <summary>Pinching does nothing on this camera.</summary>
    public void OnZoom(float f) { }

    public void Move()
    {
        if (!IsAvtive || MoveOffset == Vector2.Zero) return;
        float dt = Time.DeltaTime;
        // screen y grows downwards, the world's z away from the camera: a drag down pulls the view towards the far side
        _move = new Vector3(-20f * MoveOffset.X * dt, 0, 20f * MoveOffset.Y * dt);
        var p = Transform.Position + _move;
        p.X = Math.Clamp(p.X, -MoveWidth / 2, MoveWidth / 2);
        p.Z = Math.Clamp(p.Z, -MoveHeight / 2, MoveHeight / 2);
        Transform.Position = p;
        MoveOffset = Vector2.Zero;
    }
}

/// <summary>
/// An orbit camera around <see cref="target"/>: one finger (the mouse) turns it, a pinch zooms it.
/// On the desktop the mouse wheel is the pinch: one notch is one pinch frame.
/// </summary>
public sealed class GestureControl : Behaviour
{
    public Transform? target;
    public float distance = 56f;
    public float xSpeed = 20f, ySpeed = 1f;
    public Vector3 tmp;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float x, y;
    public Vector2 oldPosition1, oldPosition2;
    public SceneObject? moveObj;
    public float MinDistance = 10f, MaxDistance = 100f;

    protected override void OnEnable()
    {
        var e = Transform.EulerAngles;
        x = e.Y - 7f;
        y = e.X - 8f;
        Runtime.Log.Info($"orbit camera starts at {x:0.#} / {y:0.#} degrees");
    }

    protected override void Update()
    {
        int touches = Input.TouchCount;
        if (touches == 1)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved)
            {
                // the pointer's axes as a stick reads them: a tenth of the pixels moved, up positive
                float axisX = t.DeltaPosition.X * 0.1f, axisY = -t.DeltaPosition.Y * 0.1f;
                x += axisX * xSpeed * 0.02f;
                y -= axisY * ySpeed * 0.02f;
                CopyMainCamera();
            }
        }
        else if (touches >= 2)
        {
            var t1 = Input.GetTouch(0);
            var t2 = Input.GetTouch(1);
            if (t1.Phase == TouchPhase.Moved || t2.Phase == TouchPhase.Moved)
            {
                Pinch(IsEnlarge(oldPosition1, oldPosition2, t1.Position, t2.Position));
                oldPosition1 = t1.Position;
                oldPosition2 = t2.Position;
            }
        }
        float wheel = Runtime.Input.WheelDelta;
        for (int i = 0; i < (int)MathF.Round(MathF.Abs(wheel)); i++) Pinch(wheel > 0);
    }

    /// <summary>One pinch frame: spreading zooms in, closing zooms out, within the limits.</summary>
    public void Pinch(bool enlarge)
    {
        if (enlarge) { if (distance > MinDistance) distance -= 1f; }
        else if (distance < MaxDistance) distance += 1f;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = MathUtil.FromEuler(new Vector3(y, x, 0));
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        CopyMainCamera();
    }

    void CopyMainCamera()
    {
        var cam = Camera.Main;
        if (moveObj == null || cam == null) return;
        moveObj.Transform.Position = cam.Transform.Position;
        moveObj.Transform.Rotation = cam.Transform.Rotation;
    }

    public static bool IsEnlarge(Vector2 oP1, Vector2 oP2, Vector2 nP1, Vector2 nP2) => Vector2.Distance(nP1, nP2) > Vector2.Distance(oP1, oP2);

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
