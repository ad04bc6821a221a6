/*
 * Asks the player for a star rating and acts on it. Build makes the hidden card with its stars and
 * hands the widgets to the behaviour, whose Awake wires the buttons. Show fills in the captions,
 * undoes what an earlier low rating hid and selects the stars through OnClike. OnClike keeps the
 * count in starNums, and ReView reads it to choose between the platform's flow and the thanks.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The review screen, shown once per player by the ad facade: "Enjoying Quorvel?" over five stars, all
/// given at first. Four or five stars lead to the platform's in-app review flow; fewer close the screen
/// with a word of thanks. "Later" closes it with nothing asked.
/// </summary>
public sealed class ReviewUI : Behaviour, IBackClosable
{
    public Text? tfTitle, TipsTxt, YesTxt, LaterTxt, AskTxt;
    public Button? YesBtn, LaterBtn;
    /// <summary>
    /// Runs parallel to StarBtns: the same index means the same star, from left to right. OnClike
    /// relies on this when a button's index picks the toggles to light.
    /// </summary>
    public List<Toggle> Toggles = new();
    public List<Button> StarBtns = new();
    public SceneObject? Star;
    public SceneObject? Root;
    public Image? Card;
    /// <summary>
    /// Stars now given, from 0 to Toggles.Count; ReView does nothing at 0.
    /// </summary>
    public int starNums;

    /// <summary>
    /// Read from the root's own active flag, so there is no second flag to keep in step.
    /// </summary>
    public bool IsOpen => Root != null && Root.ActiveSelf;

    protected override void Awake()
    {
        for (int i = 0; i < StarBtns.Count; i++)
        {
            // The lambda captures the variable, not its value. Without this copy each star would
            // report the loop's final i, which is StarBtns.Count.
            int k = i;
            GameUI.AddBtnListener(StarBtns[i], () => OnClike(k));
        }
        GameUI.AddBtnListener(YesBtn, ReView);
        GameUI.AddBtnListener(LaterBtn, Close);
    }

    public void Show()
    {
        if (tfTitle != null) tfTitle.Value = string.Format(CultureInfo.InvariantCulture, UiTexts.Get(UiTexts.ReviewTitle), AppInfo.DisplayName);
        if (YesTxt != null) YesTxt.Value = UiTexts.Get(UiTexts.Rate);
        if (LaterTxt != null) LaterTxt.Value = UiTexts.Get(UiTexts.Later);
        if (AskTxt != null) { AskTxt.Value = UiTexts.Get(UiTexts.ReviewText); AskTxt.SceneObject.SetActive(true); }
        // The low-rating branch of ReView hides the question, the stars and the rate button and
        // shows the thanks, so each is put back here for the next opening.
        Star?.SetActive(true);
        YesBtn?.SceneObject.SetActive(true);
        TipsTxt?.SceneObject.SetActive(false);
        // Index 4 is the fifth star, so the screen opens with starNums at 5, and pressing the rate
        // button untouched counts as a top rating.
        OnClike(4);
        if (Root != null && Card != null) PanelKit.Open(Root, Card);
    }

    /// <summary>Star <paramref name="i"/> (0-4) tapped: that many plus one stars are given.</summary>
    public void OnClike(int i)
    {
        // Tapping the third star passes i = 2: starNums becomes 3, toggles 0 to 2 turn white, 3
        // and 4 turn grey, and only toggle 2 bounces. The clamp keeps the count at 0 when there
        // are no toggles.
        starNums = Math.Clamp(i + 1, 0, Toggles.Count);
        for (int j = 0; j < Toggles.Count; j++)
        {
            Toggles[j].IsOn = j <= i;
            var img = Toggles[j].SceneObject.GetComponent<Image>();
            if (img != null) img.Color = j <= i ? Color.White : Color.Hex(0x9AA4B8, 0.9f);
            if (j == i) Tweens.PunchScale(Toggles[j].Transform, 0.25f, 0.25f);
        }
    }

    /// <summary>The rate button: closes; four or five stars start the in-app review flow.</summary>
    public void ReView()
    {
        if (starNums == 0) return;
        if (starNums >= 4)
        {
            Close();
            InAppReview.Open();
            return;
        }
        // a low rating is thanked, and the screen goes a moment later
        Star?.SetActive(false);
        // Hidden so that the rating can't be sent again during the delay below; the later button
        // stays and can close the screen sooner.
        YesBtn?.SceneObject.SetActive(false);
        AskTxt?.SceneObject.SetActive(false);
        if (TipsTxt != null)
        {
            TipsTxt.Value = UiTexts.Get(UiTexts.ReviewThanks);
            TipsTxt.SceneObject.SetActive(true);
        }
        StartCoroutine(CoroutineHelper.CoroutineDelay(1.2f, Close));
    }

    public void CloseByBack() => Close();

    public void Close()
    {
        if (Root != null && Card != null) PanelKit.Close(Root, Card);
    }

    /// <summary>The screen on a canvas of its own over every other, kept across scene loads and hidden.</summary>
    public static ReviewUI Build()
    {
        var canvas = UiFactory.Canvas("ReviewCanvas", 900);
        SceneObject.DontDestroyOnLoad(canvas);
        var p = PanelKit.Build("ReviewUI", canvas.Transform, new Vector2(880, 760), "", UiFactory.Orange, -80);
        var card = p.Card.Transform;
        p.Title.Value = "";
        var title = p.Title;
        var ask = UiFactory.InkLabel("AskTxt", card, "", 46, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(780, 80));
        ask.Color = UiFactory.GreyDark;
        var stars = UiFactory.Node("Star", card);
        UiFactory.RectOf(stars).Place(new Vector2(0.5f, 0f), new Vector2(0, 310), new Vector2(800, 170));
        var toggles = new List<Toggle>();
        var buttons = new List<Button>();
        for (int i = 0; i < 5; i++)
        {
            // Centres lie 150 apart around the middle one: i = 0 gives x = -300, i = 2 gives 0, i
            // = 4 gives 300. At 140 wide, neighbours keep a gap of 10.
            var b = UiFactory.Button("StarBtn" + i, stars.Transform, "", Color.Clear, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150f, 0), new Vector2(140, 140));
            var bimg = b.SceneObject.GetComponent<Image>()!;
            // The button is only a clear tap area, so its shadow, gloss and outline go too,
            // leaving the star icon as what is seen.
            bimg.Shadow = false;
            bimg.Gloss = false;
            bimg.OutlineColor = null;
            var star = UiFactory.Icon("Toggle", b.Transform, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, 130);
            star.Shadow = true;
            toggles.Add(star.SceneObject.AddComponent<Toggle>());
            buttons.Add(b);
        }
        // Sits at nearly the height of the stars (340 against 310) because it takes their place
        // after a low rating.
        var tips = UiFactory.InkLabel("TipsTxt", card, "", 56, new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(780, 160));
        tips.SceneObject.SetActive(false);
        var yes = UiFactory.Button("YesBtn", card, "", UiFactory.Green, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(520, 130));
        var yesTxt = UiFactory.Label("Text", yes.Transform, "RATE", 62, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 110));
        yesTxt.Outline = UiFactory.GreenDark;
        var later = UiFactory.Button("LaterBtn", card, "", UiFactory.Blue, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(380, 100));
        var laterTxt = UiFactory.Label("Text", later.Transform, "LATER", 46, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 84));
        laterTxt.Outline = UiFactory.BlueDark;
        // The initialiser fills the fields before Attach receives the object, so Awake finds the
        // buttons to wire.
        var ui = p.Root.Attach(new ReviewUI
        {
            Root = p.Root,
            Card = p.Card,
            tfTitle = title,
            TipsTxt = tips,
            YesBtn = yes,
            YesTxt = yesTxt,
            LaterBtn = later,
            LaterTxt = laterTxt,
            Toggles = toggles,
            StarBtns = buttons,
            Star = stars,
            AskTxt = ask,
        });
        p.Root.SetActive(false);
        return ui;
    }
}
