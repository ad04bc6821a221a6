/*
 * Builds the fight interface as one tree of UI objects and holds the small animations and captions
 * it uses. Build creates the canvas, hangs both health bars and the requested extras under
 * FightUI, and returns a Parts object through which the finale reaches them. The tree starts
 * hidden on two levels: FightUI is inactive, and so is each hint and the charge group inside it,
 * so an extra shows only once both are switched on. PunchScale, Pulse and SwayX then run by
 * themselves from Update on unscaled time, so the slow motion of a knockout does not slow them.
 * Captions come from FightTexts and are read once, while the tree is built.
 */
using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// The finales' interface, built in code: the boss's and the runner's health bars, the hints ("tap to fight",
/// the swipe hint) and the charged strike's counter with its time bar. The finale shows and hides the groups.
/// </summary>
public static class FightHud
{
    public static readonly Color BossRed = Color.Hex(0xE8333C), PlayerBlue = Color.Hex(0x2F9BFF), Charge = Color.Hex(0xFFC83D);

    /// <summary>
    /// Handles to the built tree. The non-nullable ones are filled by every Build call; the
    /// nullable ones stay null unless their flag was passed. TouchUI, TouchTxt, TapToFightTxt,
    /// TxtScaleAni and LastImg belong to the charge flag and are set together, while TapHint and
    /// SwipeHint each follow their own.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Canvas = null!, FightUI = null!;
        public Hpbar BossHpbar = null!, PlayerHpbar = null!;
        public SceneObject? TouchUI, TapHint, SwipeHint;
        public Text? TouchTxt, TapToFightTxt;
        public PunchScale? TxtScaleAni;
        public Image? LastImg;
    }

    /// <summary>The canvas "FightCanvas" with the group "FightUI" (hidden) and its bars; the extras are asked for.</summary>
    public static Parts Build(string bossName, bool charge, bool tapHint, bool swipeHint)
    {
        var p = new Parts();
        p.Canvas = UiFactory.Canvas("FightCanvas", 5);
        var ui = UiFactory.Node("FightUI", p.Canvas.Transform);
        ui.AddComponent<UIScreen>();
        UiFactory.RectOf(ui).Stretch();
        p.FightUI = ui;
        p.BossHpbar = Bar("BossHpbar", ui.Transform, BossRed, new Vector2(0.5f, 0.085f), new Vector2(880, 84), bossName, "skull");
        p.PlayerHpbar = Bar("PlayerHpbar", ui.Transform, PlayerBlue, new Vector2(0.5f, 0.16f), new Vector2(700, 64), FightTexts.Get(FightTexts.You), "");

        if (tapHint) p.TapHint = Hint("TapToFightTip", ui.Transform, FightTexts.Get(FightTexts.TapToFight), new Vector2(0.5f, 0.88f), Color.White);
        if (swipeHint)
        {
            p.SwipeHint = Hint("DodgeTip", ui.Transform, FightTexts.Get(FightTexts.SwipeToDodge), new Vector2(0.5f, 0.86f), Color.Hex(0x9FF3FF));
            // The arrows are a child of the hint, so they are shown, hidden and pulsed with it.
            // SwayX moves only their anchored position, which Pulse does not write, so the two
            // motions add up.
            var arrows = UiFactory.Label("Arrows", p.SwipeHint.Transform, "<<<        >>>", 90, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(900, 110), Color.Hex(0x9FF3FF));
            arrows.Outline = Color.Hex(0x0B3A55);
            arrows.SceneObject.AddComponent<SwayX>();
        }
        if (charge)
        {
            var touch = UiFactory.Node("TouchUI", ui.Transform);
            UiFactory.RectOf(touch).Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 520));
            p.TouchUI = touch;
            p.TapToFightTxt = UiFactory.Label("TapToFightTxt", touch.Transform, FightTexts.Get(FightTexts.TapFast), 92, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(900, 130), Color.White);
            p.TapToFightTxt.Outline = Color.Hex(0x5A2A00);
            p.TapToFightTxt.OutlineWidth = 8;
            p.TapToFightTxt.SceneObject.AddComponent<Pulse>();
            p.TouchTxt = UiFactory.Label("TouchTxt", touch.Transform, "X0", 170, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(700, 220), Charge);
            p.TouchTxt.Outline = Color.Hex(0x6A3A00);
            p.TouchTxt.OutlineWidth = 12;
            // The counter gets PunchScale but no Pulse: both assign LocalScale outright, so on one
            // object they would overwrite each other.
            p.TxtScaleAni = p.TouchTxt.SceneObject.AddComponent<PunchScale>();
            var track = UiFactory.Pill("LastBar", touch.Transform, Color.Hex(0x1E2A44, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(640, 56));
            track.OutlineColor = Color.White;
            track.OutlineWidth = 5;
            // The fill is 14 smaller than its 640 x 56 track in both directions, which leaves a
            // rim of 7 all round. The radius of 21 is half its height of 42, so its ends are round
            // like the pill's.
            p.LastImg = UiFactory.Image("LastImg", track.Transform, Charge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(626, 42));
            p.LastImg.CornerRadius = 21;
            p.LastImg.Fill = FillMethod.Horizontal;
            p.LastImg.Gloss = true;
            p.LastImg.RaycastTarget = false;
            touch.SetActive(false);
        }
        UiFactory.PassThrough(p.Canvas.Transform);
        ui.SetActive(false);
        return p;
    }

    /// <summary>
    /// Returns the label's own object, already inactive, so the caller shows the hint by activating
    /// it. Pulse sits on that same object and rewrites its scale, so a lasting size change has to
    /// come from the font size or Pulse.Amount.
    /// </summary>
    static SceneObject Hint(string name, Transform parent, string text, Vector2 anchor, Color color)
    {
        var t = UiFactory.Label(name, parent, text, 88, anchor, Vector2.Zero, new Vector2(1000, 130), color);
        t.Outline = Color.Hex(0x14213D);
        t.OutlineWidth = 9;
        t.SceneObject.AddComponent<Pulse>();
        t.SceneObject.SetActive(false);
        return t.SceneObject;
    }

    /// <summary>A health bar: a dark rounded track, a coloured fill, the number in the middle and the fighter's name above.</summary>
    static Hpbar Bar(string name, Transform parent, Color fill, Vector2 anchor, Vector2 size, string caption, string icon)
    {
        var slider = UiFactory.Bar(name, parent, fill, anchor, Vector2.Zero, size);
        var track = slider.SceneObject;
        // Starts full, so the bar does not look empty before hit points are set.
        slider.FillImage!.FillAmount = 1;
        var hp = track.AddComponent<Hpbar>();
        // Hpbar is given the fill image, not the slider component that UiFactory.Bar returns.
        hp.HpSlider = slider.FillImage;
        hp.moveSpeed = 4f;
        hp.HpTxt = UiFactory.Label("HpTxt", track.Transform, "0", size.Y * 0.72f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 40, size.Y));
        hp.HpTxt.Outline = Color.Hex(0x14213D);
        // Text and offsets scale with the bar's height: at 84 the name is 46.2 high and shifted by
        // 71.4, at 64 it is 35.2 and 54.4. With a badge the name starts from 300 instead of 230 to
        // leave room for it.
        var cap = UiFactory.Label("Name", track.Transform, caption, size.Y * 0.55f, new Vector2(0f, 0.5f), new Vector2(icon.Length > 0 ? 300 : 230, -size.Y * 0.85f), new Vector2(420, size.Y * 0.6f), Color.White);
        cap.Align = TextAlign.Left;
        cap.Outline = Color.Hex(0x14213D);
        // Only whether icon is empty counts: any other value gives the same circle marked "!". At
        // 1.45 times the bar's height (121.8 for 84) the badge overhangs the track.
        if (icon.Length > 0)
        {
            var badge = UiFactory.Icon("Icon", track.Transform, "circle", new Vector2(0f, 0.5f), new Vector2(-10, 0), size.Y * 1.45f, fill);
            badge.OutlineColor = Color.White;
            badge.OutlineWidth = 6;
            badge.Shadow = true;
            var mark = UiFactory.Label("Mark", badge.Transform, "!", size.Y, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
            mark.Outline = Color.Hex(0x5A0A10);
        }
        return hp;
    }
}

/// <summary>Pops an interface element up in size when <see cref="Punch"/> is called (the tap counter's "Scale").</summary>
public sealed class PunchScale : Behaviour
{
    public float Seconds = 0.22f, Amount = 0.45f;
    /// <summary>
    /// Seconds since the punch began; below 0 means idle, and Update then leaves the scale alone.
    /// </summary>
    float t = -1;

    /// <summary>
    /// A call during a running punch restarts it from normal size instead of adding to it.
    /// </summary>
    public void Punch() => t = 0;
    public void SetTrigger(string name) { if (name == "Scale") Punch(); }

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.UnscaledDeltaTime;
        float k = MathUtil.Clamp01(t / Seconds);
        // Half a sine wave: scale 1 at the start, 1.45 at the midpoint (0.11 s), and back to 1 at
        // 0.22 s. The scale is absolute, so the element is expected to rest at 1.
        Transform.LocalScale = new Vector3(1f + Amount * MathF.Sin(k * MathF.PI));
        if (k >= 1) { t = -1; Transform.LocalScale = Vector3.One; }
    }
}

/// <summary>A hint that breathes in size so the eye finds it.</summary>
public sealed class Pulse : Behaviour
{
    public float Speed = 5f, Amount = 0.07f;
    float clock;

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        // Swings between 0.93 and 1.07, one breath taking 2π / 5, about 1.26 s. Any other scale
        // set on this object is overwritten on the next update.
        Transform.LocalScale = new Vector3(1f + Amount * MathF.Sin(clock * Speed));
    }
}

/// <summary>Sways an element left and right (the swipe hint's arrows).</summary>
public sealed class SwayX : Behaviour
{
    public float Speed = 4f, Pixels = 40f;
    float clock;
    Vector2 rest;
    bool hasRest;

    protected override void Update()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        // The resting place is taken once, on the first update, after the builder has positioned
        // the element. Reading it every frame would add the sway to itself and make the element
        // drift; equally, a later move of the element is undone by the next update.
        if (!hasRest) { rest = rect.AnchoredPosition; hasRest = true; }
        clock += Time.UnscaledDeltaTime;
        rect.AnchoredPosition = rest + new Vector2(Pixels * MathF.Sin(clock * Speed), 0);
    }
}

/// <summary>The finales' own captions in English and Russian.</summary>
public static class FightTexts
{
    /// <summary>
    /// Keys into the table below. A new key needs an entry there, or the key itself appears on
    /// screen.
    /// </summary>
    public const string You = "you", TapToFight = "taptofight", SwipeToDodge = "swipe", TapFast = "tapfast", Boss = "boss", Giant = "giant", TapToHit = "taptohit";

    static readonly Dictionary<string, (string en, string ru)> texts = new()
    {
        [You] = ("YOU", "ТЫ"),
        [TapToFight] = ("TAP TO FIGHT!", "ЖМИ, ЧТОБЫ БИТЬ!"),
        [SwipeToDodge] = ("SWIPE TO DODGE!", "СМАХНИ, ЧТОБЫ УВЕРНУТЬСЯ!"),
        [TapFast] = ("TAP FAST!", "ЖМИ БЫСТРЕЕ!"),
        [Boss] = ("BOSS", "БОСС"),
        [Giant] = ("GIANT", "ВЕЛИКАН"),
        [TapToHit] = ("TAP TO HIT!", "ЖМИ, ЧТОБЫ УДАРИТЬ!"),
    };

    /// <summary>
    /// An unknown key comes back unchanged instead of throwing. The language is checked on each
    /// call, but a label keeps the string it was given, so switching language does not change one
    /// already built.
    /// </summary>
    public static string Get(string key) => texts.TryGetValue(key, out var t) ? (UiTexts.Russian ? t.ru : t.en) : key;

    /// <summary>The charged strike's hint: the language table's "ttf" when it has one.</summary>
    public static string TapFastText() => UiTexts.Table(l => l.ttf, Get(TapFast)).ToUpperInvariant();
}
