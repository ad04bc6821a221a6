/*
 * Runs the pause-time settings panel, from stored switch values to the widgets that show them.
 * SettingLook builds the card and hands its widgets to SettingUI, whose Awake loads the switches
 * and then wires the handlers. Show stops time and reloads the switches; Close must follow to
 * start time again. A flipped switch calls its handler, which writes PlayerData, while SwitchLook
 * polls the same toggle each update to move the knob.
 */
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The settings screen: it pauses the game while open (time scale 0) and offers four switches
/// (vibration, sounds, music, auto-run) that are saved and take effect the moment they flip, a way
/// back to the game, and the main menu, which restarts the level. Closing resumes the game and runs
/// <see cref="CloseCallBack"/>.
/// </summary>
public sealed class SettingUI : MessageSystemBehaviour, Quorvel.Game.UI.IBackClosable
{
    public Toggle? VibrationToggle, SoundToggle, MusicToggle, AutoRunToggle;
    public Button? BackBtn, MainMenuBtn;
    public Action? CloseCallBack;
    public Text? SettingsTxt, SoundsTxt, VibrationTxt, MusicTxt, AUTORUNTxt, BackToGameTxt, MenuTxt;
    public SceneObject? Root;
    public Image? Card;
    /// <summary>
    /// Set by Show and cleared by Close; it also records that this panel is what holds the time
    /// scale at 0, which Close and OnDestroyed depend on.
    /// </summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        var pd = PlayerData.Instance;
        // A stored 1 means on and any other value shows as off.
        VibrationToggle?.SetIsOnWithoutNotify(pd.VibrationSet == 1);
        SoundToggle?.SetIsOnWithoutNotify(pd.SoundSet == 1);
        MusicToggle?.SetIsOnWithoutNotify(pd.MusicSet == 1);
        AutoRunToggle?.SetIsOnWithoutNotify(pd.AutoRunSet == 1);
        VibrationToggle?.OnValueChanged.AddListener(Vibration);
        SoundToggle?.OnValueChanged.AddListener(Sound);
        MusicToggle?.OnValueChanged.AddListener(Music);
        AutoRunToggle?.OnValueChanged.AddListener(AutoRun);
        GameUI.AddBtnListener(BackBtn, Close);
        GameUI.AddBtnListener(MainMenuBtn, MainMenu);
        SetTexts();
    }

    /// <summary>
    /// Called from Show as well as Awake, so the captions are looked up afresh at each opening.
    /// </summary>
    void SetTexts()
    {
        if (SettingsTxt != null) SettingsTxt.Value = UiTexts.Table(l => l.settings, "Settings");
        if (VibrationTxt != null) VibrationTxt.Value = UiTexts.Table(l => l.vibration, "Vibration");
        if (SoundsTxt != null) SoundsTxt.Value = UiTexts.Table(l => l.sounds, "Sounds");
        if (MusicTxt != null) MusicTxt.Value = UiTexts.Table(l => l.music, "Music");
        if (AUTORUNTxt != null) AUTORUNTxt.Value = UiTexts.Table(l => l.autorun, "Auto Run");
        if (BackToGameTxt != null) BackToGameTxt.Value = UiTexts.Table(l => l.bcg, "Back to Game");
        if (MenuTxt != null) MenuTxt.Value = UiTexts.Table(l => l.menu, "Main Menu");
    }

    public void Show()
    {
        Time.TimeScale = 0f;
        IsOpen = true;
        // the switches show what is stored (another screen may have changed it)
        var pd = PlayerData.Instance;
        // The listeners are already attached by now, so a plain set could run the handlers:
        // opening the panel would pulse the vibration and write the settings back.
        VibrationToggle?.SetIsOnWithoutNotify(pd.VibrationSet == 1);
        SoundToggle?.SetIsOnWithoutNotify(pd.SoundSet == 1);
        MusicToggle?.SetIsOnWithoutNotify(pd.MusicSet == 1);
        AutoRunToggle?.SetIsOnWithoutNotify(pd.AutoRunSet == 1);
        SetTexts();
        if (Root != null && Card != null) PanelKit.Open(Root, Card);
    }

    public void CloseByBack() => Close();

    public void Close()
    {
        // A repeated call ends here, so the callback runs once per opening. The flag is cleared
        // before the callback, so a callback that calls Close again returns at once.
        if (!IsOpen) return;
        IsOpen = false;
        // Sets normal speed outright; whatever scale was in force before Show is not restored.
        Time.TimeScale = 1f;
        if (Root != null && Card != null) PanelKit.Close(Root, Card);
        CloseCallBack?.Invoke();
    }

    /// <summary>Back to the start of the level: an interstitial may show first; the game runs again before the level reloads.</summary>
    public void MainMenu()
    {
        SDKManager.Instance?.ShowInterstitial("GameResult");
        Close();
        // Sent last, after Close has restored the time scale and run the callback. It is sent even
        // if the panel was not open, when Close does nothing.
        NotifyEvent(MessageSystemEvents.Game.Replay);
    }

    public void Vibration(bool on)
    {
        PlayerData.Instance.VibrationSet = on ? 1 : 0;
        // a pulse tells the switch works
        if (on) Vibrate.Instance?.Play(3, 0f);
    }

    /// <summary>
    /// Turning sounds off also cuts what is playing; turning them on only stores the choice.
    /// </summary>
    public void Sound(bool on)
    {
        PlayerData.Instance.SoundSet = on ? 1 : 0;
        if (!on) SoundManager.instance?.StopSound();
    }

    public void Music(bool on)
    {
        // Stored before the volume is applied, since ApplyMusicVolume is not passed the new state.
        PlayerData.Instance.MusicSet = on ? 1 : 0;
        SoundManager.ApplyMusicVolume();
    }

    public void AutoRun(bool on) => PlayerData.Instance.AutoRunSet = on ? 1 : 0;

    /// <summary>
    /// Restores time only, without the closing animation or the callback. After a normal Close the
    /// flag is false and the time scale is left alone.
    /// </summary>
    protected override void OnDestroyed()
    {
        // Leaving the scene with the panel open must not leave the next one paused.
        if (IsOpen) Time.TimeScale = 1f;
    }

    public static SettingUI Build(Transform parent) => SettingLook.Build(parent);
}

/// <summary>Builds the settings screen: a card with four switch rows and the two buttons at its foot.</summary>
public static class SettingLook
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so offsets from Bottom are
    /// negative to go up into the card.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);
    const float CardW = 860, RowH = 150, FirstRow = 250;

    public static SettingUI Build(Transform parent)
    {
        var p = PanelKit.Build("SettingUI", parent, new Vector2(CardW, 1160), UiTexts.Table(l => l.settings, "Settings"), UiFactory.Blue, -40);
        var card = p.Card.Transform;
        // The order is fixed by the initialiser below, which takes toggles and captions by index:
        // 0 vibration, 1 sound, 2 music, 3 auto-run. Moving a row here without changing those
        // indexes would tie a switch to the wrong setting.
        var rows = new (string toggle, string caption, string glyph)[]
        {
            ("VibrationToggle", "VibrationTxt", "vibration"), ("SoundToggle", "SoundsTxt", "sound"),
            ("MusicToggle", "MusicTxt", "music"), ("AutoRunToggle", "AUTORUNTxt", "autorun"),
        };
        var toggles = new Toggle[rows.Length];
        var captions = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Gives 250, 400, 550 and 700. Bands are 150 - 22 = 128 high, which leaves 22 between
            // them. The card's height of 1160 does not follow the number of rows, so a new row
            // needs it checked.
            float y = FirstRow + i * RowH;
            var band = UiFactory.Image("Row" + i, card, Color.Hex(0xEEF3FB), Top, new Vector2(0, y), new Vector2(CardW - 90, RowH - 22));
            band.CornerRadius = 36;
            band.RaycastTarget = false;
            Glyph(band.Transform, rows[i].glyph);
            captions[i] = UiFactory.InkLabel(rows[i].caption, band.Transform, "", 52, new Vector2(0f, 0.5f), new Vector2(360, 0), new Vector2(380, 90));
            captions[i].Align = TextAlign.Left;
            toggles[i] = Switch(rows[i].toggle, band.Transform);
        }
        var back = UiFactory.Button("BackBtn", card, "", UiFactory.Green, Bottom, new Vector2(0, -250), new Vector2(620, 140));
        var backTxt = UiFactory.Label("BackToGameTxt", back.Transform, "", 54, Centre, Vector2.Zero, new Vector2(580, 120));
        backTxt.Outline = UiFactory.GreenDark;
        var menu = UiFactory.Button("MainMenuBtn", card, "", UiFactory.Blue, Bottom, new Vector2(0, -100), new Vector2(520, 120));
        var menuTxt = UiFactory.Label("MenuTxt", menu.Transform, "", 48, Centre, Vector2.Zero, new Vector2(480, 100));
        menuTxt.Outline = UiFactory.BlueDark;
        // The fields are set before Attach receives the object, so Awake can load and wire the
        // switches.
        var ui = p.Root.Attach(new SettingUI
        {
            Root = p.Root,
            Card = p.Card,
            VibrationToggle = toggles[0],
            SoundToggle = toggles[1],
            MusicToggle = toggles[2],
            AutoRunToggle = toggles[3],
            BackBtn = back,
            MainMenuBtn = menu,
            SettingsTxt = p.Title,
            VibrationTxt = captions[0],
            SoundsTxt = captions[1],
            MusicTxt = captions[2],
            AUTORUNTxt = captions[3],
            BackToGameTxt = backTxt,
            MenuTxt = menuTxt,
        });
        p.Root.SetActive(false);
        return ui;
    }

    /// <summary>A sliding switch: a pill track that turns green with a white knob that slides to the right when on.</summary>
    static Toggle Switch(string name, Transform row)
    {
        var track = UiFactory.Image(name, row, UiFactory.Grey, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(190, 96));
        // Half the track's height of 96, which rounds the ends fully.
        track.CornerRadius = 48;
        track.OutlineColor = UiFactory.GreyDark;
        track.OutlineWidth = 5;
        // The off position; SwitchLook computes the same -46 at its zero end, so the two must
        // change together.
        var knob = UiFactory.Icon("Knob", track.Transform, "circle", Centre, new Vector2(-46, 0), 78, Color.White);
        knob.Shadow = true;
        var t = track.SceneObject.AddComponent<Toggle>();
        track.SceneObject.Attach(new SwitchLook { Toggle = t, Track = track, Knob = knob.Rect });
        return t;
    }

    /// <summary>The row's picture on a round badge: a phone that shakes, a speaker, a note, a runner's arrow.</summary>
    static void Glyph(Transform row, string kind)
    {
        var badge = UiFactory.Icon("Glyph", row, "circle", new Vector2(0f, 0.5f), new Vector2(90, 0), 100, UiFactory.Blue);
        badge.OutlineColor = UiFactory.BlueDark;
        badge.OutlineWidth = 5;
        var b = badge.Transform;
        // Adds one white shape to the badge, with offsets from its centre and turn in degrees. A
        // negative radius means half the shorter side, so a 6 by 26 bar gets 3 and rounded ends,
        // while 0 or more is used as given.
        Image Part(string sprite, float x, float y, float w, float h, float turn = 0, float radius = -1)
        {
            var img = UiFactory.Image("Part", b, Color.White, Centre, new Vector2(x, y), new Vector2(w, h), sprite);
            img.RaycastTarget = false;
            img.CornerRadius = radius < 0 ? MathF.Min(w, h) / 2 : radius;
            if (turn != 0) img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            return img;
        }
        switch (kind)
        {
            case "vibration":
                Part("", 0, 0, 30, 50, 0, 8);
                Part("", -27, 0, 6, 26);
                Part("", 27, 0, 6, 26);
                Part("", -38, 0, 5, 16);
                Part("", 38, 0, 5, 16);
                break;
            case "sound":
                Part("", -14, 0, 18, 26, 0, 4);
                Part("tri", -8, 0, 40, 30, 90);
                Part("", 18, 0, 6, 22);
                Part("", 29, 0, 6, 36);
                break;
            case "music":
                Part("oval", -10, 16, 26, 20, -20);
                Part("", 1, -6, 6, 46, 0, 2);
                Part("", 11, -26, 22, 8, -25, 3);
                break;
            // Catches "autorun" and any kind not named above.
            default:
                Part("tri", 10, 0, 40, 36, -90);
                Part("", -14, 0, 28, 14, 0, 4);
                break;
        }
    }
}

/// <summary>Slides a switch's knob and colours its track by the toggle's state, on real time (the settings pause the game).</summary>
public sealed class SwitchLook : Behaviour
{
    public Toggle? Toggle;
    public Image? Track;
    public RectTransform? Knob;
    /// <summary>
    /// Knob position from 0 (off) to 1 (on); -1 means not placed yet, so the first update jumps to
    /// the toggle's state instead of sliding there.
    /// </summary>
    float at = -1;

    protected override void Update()
    {
        if (Toggle == null || Knob == null) return;
        // Polled rather than taken from the change event, so values set without notification show
        // too.
        float target = Toggle.IsOn ? 1 : 0;
        // At 8 units a second a full slide takes 1/8 = 0.125 s. Scaled delta time would be 0 while
        // the panel is open, and the knob would stay put.
        at = at < 0 ? target : MathUtil.MoveTowards(at, target, Time.UnscaledDeltaTime * 8f);
        // Maps 0 to -46, 0.5 to 0 and 1 to 46, so the travel is even about the track's centre.
        Knob.AnchoredPosition = new Vector2(-46 + 92 * at, 0);
        if (Track != null)
        {
            // Uses the knob's position rather than IsOn, so the colours fade in step with the
            // slide.
            Track.Color = Color.Lerp(UiFactory.Grey, UiFactory.Green, at);
            Track.OutlineColor = Color.Lerp(UiFactory.GreyDark, UiFactory.GreenDark, at);
        }
    }
}
