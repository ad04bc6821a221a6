using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// Adds the screens that close a level to the game scene's interface, once the interface is built:
/// the key counter over the in-level display, the chest screen over the result and reward screens,
/// the group-of-five widgets on the start screen, and the three small dialogs (hidden).
/// </summary>
public static class ResultScreens
{
    public const string CanvasName = "UICanvas";

    /// <summary>Hooks <see cref="Build"/> into the building of "Game" (once).</summary>
    public static void Install()
    {
        if (!GameScenes.GameExtras.Contains(BuildHook)) GameScenes.GameExtras.Add(BuildHook);
    }

    static readonly Action<Runtime> BuildHook = rt => Build(rt);

    public sealed class Parts
    {
        public GetKeyUI Keys = null!;
        public OpenChestUI Chests = null!;
        public GiftSlider? Gifts;
        public LevelPreview? Preview;
        public FinishDialog Finish = null!;
        public FailDialog Fail = null!;
        public FinishAllLevelDialog FinishAll = null!;
    }

    /// <summary>Builds onto the interface canvas of the scene (or a canvas of its own when there is none).</summary>
    public static Parts Build(Runtime rt)
    {
        var controller = SceneObject.FindObjectOfType<GameUIController>(includeInactive: true);
        var canvasObj = controller?.SceneObject.GetComponent<Canvas>() != null ? controller.SceneObject : FindRoot(rt, CanvasName);
        canvasObj ??= UiFactory.Canvas(CanvasName, 10);
        var root = canvasObj.Transform;
        var canvas = canvasObj.GetComponent<Canvas>();

        var parts = new Parts();
        // The key counter sits with the in-level display, under the pop-up screens.
        parts.Keys = GetKeyUI.Build(root, canvas);
        var display = controller?.GameUI?.Transform;
        if (display != null) PlaceAfter(parts.Keys.Transform, display);

        // The chest screen comes after the result and reward screens; the coins' layer stays on top.
        parts.Chests = OpenChestUI.Build(root);
        var reward = controller?.LevelRewardUI?.Transform;
        if (reward != null) PlaceAfter(parts.Chests.Transform, reward);
        parts.Chests.GoldCounter = controller?.GoldObj;
        parts.Chests.CoinLayer = controller?.flyRoot;

        var hall = controller?.HallObj;
        if (hall != null)
        {
            // Below the first doors of the lane, which show just under the top row on a tall window.
            parts.Gifts = GiftSlider.Build(hall.Transform, new Vector2(0.5f, 0f), new Vector2(0, 470));
            if (controller!.GameUI != null) controller.GameUI.giftSlider = parts.Gifts.SceneObject;
            if (HasPropLevelInGroup())
                parts.Preview = LevelPreview.Build(hall.Transform, new Vector2(0.5f, 0f), new Vector2(0, 560));
        }

        parts.Finish = FinishDialog.Build(root);
        parts.Fail = FailDialog.Build(root);
        parts.FinishAll = FinishAllLevelDialog.Build(root);
        var coins = controller?.flyRoot?.Transform;
        if (coins != null && coins.Parent == root) coins.SetAsLastSibling();
        return parts;
    }

    /// <summary>Moves <paramref name="t"/> to just after its sibling <paramref name="anchor"/> in draw order.</summary>
    static void PlaceAfter(Transform t, Transform anchor)
    {
        var parent = t.Parent;
        if (parent == null || anchor.Parent != parent || anchor == t) return;
        var after = new List<Transform>();
        bool past = false;
        foreach (var c in parent.Children)
        {
            if (past && c != t) after.Add(c);
            if (c == anchor) past = true;
        }
        t.SetAsLastSibling();
        foreach (var c in after) c.SetAsLastSibling();
    }

    static bool HasPropLevelInGroup()
    {
        var props = GameData.InstanceOrNull?.PropPreviewLevels;
        if (props == null || props.Count == 0) return false;
        int L = Math.Max(1, GameDataManager.Instance.LevelIndex);
        int first = L - GiftSlider.PlaceInGroup(L);
        for (int a = first; a < first + 5; a++) if (props.Contains(a)) return true;
        return false;
    }

    static SceneObject? FindRoot(Runtime rt, string name)
    {
        foreach (var o in rt.RootObjects()) if (o.Name == name && o.GetComponent<Canvas>() != null) return o;
        return null;
    }
}
