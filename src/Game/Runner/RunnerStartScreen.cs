using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// The start image of a level whose interface brings none: a tap area over the lower screen with a
/// hint, gone once the run starts.
/// </summary>
public sealed class RunnerStartScreen : MessageSystemBehaviour
{
    public const string StartImageName = "StartImg";

    /// <summary>Builds the canvas and returns its start image.</summary>
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas("RunnerStartCanvas", 5);
        var start = UiFactory.Node(StartImageName, canvas.Transform);
        UiFactory.RectOf(start).Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1080, 900));
        var img = start.AddComponent<Image>();
        img.Color = Color.Clear;
        var hint = UiFactory.Label("StartHint", start.Transform, "TAP TO START", 84, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 130));
        hint.Outline = UiFactory.BlueDark;
        hint.OutlineWidth = 8;
        UiFactory.Label("SteerHint", start.Transform, "drag to steer", 52, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(900, 80), Color.Hex(0xFFF3C4));
        canvas.AddComponent<RunnerStartScreen>();
        return start;
    }

    protected override void Awake() => RegisterEvent(MessageSystemEvents.Game.GameStart, Hide);

    void Hide(EventMessage? m) => SceneObject.SetActive(false);
}
