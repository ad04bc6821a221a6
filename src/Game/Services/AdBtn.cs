using System.Numerics;

namespace Quorvel.Game.Services;

/// <summary>
/// A rewarded-video button: clickable, with its video icon shown, exactly while a rewarded video can be
/// asked for; otherwise its loading icon shows. A click asks the facade for a video at <see cref="Type"/>.
/// </summary>
public sealed class AdBtn : Behaviour
{
    public SceneObject? AdIcon, LoadIcon;
    /// <summary>The placement of this button's videos.</summary>
    public string Type = "";
    /// <summary>The result action, set by the screen that owns the button.</summary>
    public Action<bool>? CallBack;
    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void Update()
    {
        bool ready = SDKManager.Instance?.RewardVideoLoad ?? false;
        if (button != null) button.Interactable = ready;
        if (AdIcon != null && AdIcon.ActiveSelf != ready) AdIcon.SetActive(ready);
        if (LoadIcon != null && LoadIcon.ActiveSelf == ready) LoadIcon.SetActive(!ready);
    }

    public void OnClick()
    {
        if (CallBack != null) SDKManager.Instance?.ShowRewardVideo(CallBack, Type);
    }

    /// <summary>A rewarded-video button in the game's look: a caption with a video icon and a loading icon beside it.</summary>
    public static AdBtn Create(string name, Transform parent, string caption, string type, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 56)
    {
        var b = UiFactory.Button(name, parent, caption, color, anchor, pos, size, fontSize);
        var ad = UiFactory.Image("AdIcon", b.Transform, UiFactory.Gold, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        ad.RaycastTarget = false;
        UiFactory.Label("AdIconText", ad.Transform, "AD", size.Y * 0.26f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y * 0.6f, size.Y * 0.5f), UiFactory.Ink);
        var load = UiFactory.Image("LoadIcon", b.Transform, Color.Hex(0x1E2A44, 0.6f), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        load.RaycastTarget = false;
        UiFactory.Label("LoadIconText", load.Transform, "...", size.Y * 0.3f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y * 0.6f, size.Y * 0.5f));
        var btn = b.SceneObject.AddComponent<AdBtn>();
        btn.AdIcon = ad.SceneObject;
        btn.LoadIcon = load.SceneObject;
        btn.Type = type;
        return btn;
    }
}
