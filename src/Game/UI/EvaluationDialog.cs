using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The rating dialog: five stars light up to the one tapped, and the submit button appears; five stars
/// open the game's page in the app store. Submitting removes the dialog.
/// </summary>
public sealed class EvaluationDialog : Behaviour, IBackClosable
{
    public Image[] RateStarts = Array.Empty<Image>();
    public Color DefaultRateStartColor = Color.Hex(0x9AA4B8, 0.9f);
    public Color LightRateStartColor = Color.White;
    /// <summary>The app's id in another platform's store; not used on this one.</summary>
    public string iOSAppID = "";
    public SceneObject? SubmitButton;
    public int GiveStarsCount;
    bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        SubmitButton?.SetActive(false);
    }

    public void OnClickStar(int index)
    {
        GiveStarsCount = index + 1;
        foreach (var s in RateStarts) s.Color = DefaultRateStartColor;
        for (int i = 0; i <= index && i < RateStarts.Length; i++) RateStarts[i].Color = LightRateStartColor;
        SubmitButton?.SetActive(true);
    }

    public void Submit()
    {
        if (GiveStarsCount > 4) PlatformLinks.OpenStorePage();
        HideDialog();
    }

    public void CloseByBack() => HideDialog();

    public void HideDialog()
    {
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>A rating dialog on <paramref name="parent"/>: stars "RateStar0".."RateStar4" and "SubmitBtn".</summary>
    public static EvaluationDialog Build(Transform parent)
    {
        var p = PanelKit.Build("EvaluationDialog", parent, new Vector2(860, 640), UiTexts.Get(UiTexts.Rate), UiFactory.Orange, -60);
        var card = p.Card.Transform;
        var stars = new Image[5];
        var d = new EvaluationDialog();
        for (int i = 0; i < 5; i++)
        {
            var b = UiFactory.Button("RateStar" + i, card, "", Color.Clear, new Vector2(0.5f, 0f), new Vector2((i - 2) * 150f, 280), new Vector2(140, 140));
            var bimg = b.SceneObject.GetComponent<Image>()!;
            bimg.Shadow = false;
            bimg.Gloss = false;
            bimg.OutlineColor = null;
            stars[i] = UiFactory.Icon("Star", b.Transform, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, 130, d.DefaultRateStartColor);
            int k = i;
            GameUI.AddBtnListener(b, () => d.OnClickStar(k));
        }
        var submit = UiFactory.Button("SubmitBtn", card, UiTexts.Get(UiTexts.Rate), UiFactory.Green, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(480, 130));
        GameUI.AddBtnListener(submit, d.Submit);
        d.RateStarts = stars;
        d.SubmitButton = submit.SceneObject;
        p.Root.Attach(d);
        return d;
    }
}

/// <summary>A link button: a tap opens its address through the platform and reports "click_own_ad". The address is a setting of the button.</summary>
public sealed class OpenUrlButton : Behaviour
{
    public string url = "";
    bool bound;

    protected override void OnEnable()
    {
        if (bound) return;
        bound = true;
        GameUI.AddBtnListener(SceneObject.GetComponent<Button>(), OpenUrl);
    }

    public void OpenUrl()
    {
        PlatformLinks.Open(url, "link");
        ZentrikSDK.setCustomEvent("click_own_ad", null);
    }
}
