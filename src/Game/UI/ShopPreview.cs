using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The shop's live preview: the player's figure, dressed in the items in use, running in place on a
/// little stage far below the world, seen by a camera of its own that draws into a texture which the
/// panel's <see cref="RawImage"/> shows. Everything of the stage lies on the offscreen layer, so the
/// game's camera never sees it. The stage is active only while the shop is open.
/// </summary>
public sealed class ShopPreview : Behaviour
{
    /// <summary>Where the stage stands, out of every level's reach.</summary>
    public static readonly Vector3 StagePosition = new(0, -600, 0);

    public RawImage? View;
    public SceneObject? Stage;
    public PlayerDress? Dress;
    public Animator? Animator;
    public Camera? Camera;
    public Transform? Figure;
    /// <summary>Degrees per second the figure turns, so every side of the dress shows.</summary>
    public float TurnSpeed = 32f;
    float yaw = 200f;

    /// <summary>Builds the stage with its figure and camera, and the view on <paramref name="parent"/>.</summary>
    public static ShopPreview Build(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var viewImg = UiFactory.Node("PreviewView", parent);
        UiFactory.RectOf(viewImg).Place(anchor, pos, size);
        var view = viewImg.AddComponent<RawImage>();
        view.RaycastTarget = false;

        var stage = new SceneObject("ShopPreviewStage");
        stage.Transform.Position = StagePosition;
        stage.SetActive(false);
        var figureRoot = new SceneObject("Figure", stage.Transform);
        var body = TrackLook.PlayerElementMaterial(DressElementEnum.Normal) ?? HumanoidModel.PlayerBody;
        var poser = HumanoidModel.Build("Model", figureRoot.Transform, body);
        var animator = HumanoidModel.Animate(poser, HumanoidModel.RunnerController);
        var dress = new PlayerDress
        {
            PlayerRender = poser.BodyRenderers.Length > 0 ? poser.BodyRenderers[0] : null,
            BodyRenderers = poser.BodyRenderers.Length > 1 ? poser.BodyRenderers[1..] : Array.Empty<MeshRenderer?>(),
        };
        PlayerLooks.BuildDress(dress, poser.SceneObject.Transform);
        figureRoot.Attach(dress);

        var camObj = new SceneObject("PreviewCamera", stage.Transform);
        // level, framing the figure from just under its feet to over the tallest hat
        camObj.Transform.LocalPosition = new Vector3(0, 1.15f, -5.0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.Near = 0.5f;
        cam.Far = 30f;
        cam.Background = Color.Clear;
        cam.CullingMask = 1 << Camera.OffscreenLayer;
        cam.TargetTexture = new RenderTexture(256, 256);

        SetLayer(stage.Transform, Camera.OffscreenLayer);
        var preview = viewImg.AddComponent<ShopPreview>();
        preview.View = view;
        preview.Stage = stage;
        preview.Dress = dress;
        preview.Animator = animator;
        preview.Camera = cam;
        preview.Figure = figureRoot.Transform;
        view.Texture = cam.TargetTexture;
        return preview;
    }

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    protected override void OnEnable()
    {
        if (Stage == null || Stage.IsDestroyed) return;
        Stage.SetActive(true);
        Animator?.SetBool("B_Run", true);
        Dress?.WearCurrent();
    }

    protected override void OnDisable()
    {
        if (Stage != null && !Stage.IsDestroyed) Stage.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Stage != null && !Stage.IsDestroyed) SceneObject.Destroy(Stage);
    }

    protected override void LateUpdate()
    {
        // the figure turns on real time, so the preview runs on while the game is paused
        yaw = (yaw + TurnSpeed * Time.UnscaledDeltaTime) % 360f;
        if (Figure != null) Figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // the picture matches the view's size in window pixels, so it is sharp and no larger than needed
        if (View != null && Camera?.TargetTexture is { } tex)
        {
            var (_, size) = View.Rect.CanvasRect;
            float k = Canvas.ScaleFor(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
            int w = Math.Clamp((int)MathF.Round(size.X * k), 16, 1024), h = Math.Clamp((int)MathF.Round(size.Y * k), 16, 1024);
            if (tex.Width != w || tex.Height != h) { tex.Width = w; tex.Height = h; }
        }
    }
}
