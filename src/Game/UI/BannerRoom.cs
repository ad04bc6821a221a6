using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// Makes room for the ad banner at the foot of the screen: while a banner shows, the start screen's
/// bottom group (on this object, a full-screen rectangle) rises and its cards shrink a little, so
/// their buttons stay clear of it and below the swipe hint. Looked at a few times a second.
/// </summary>
public sealed class BannerRoom : Behaviour
{
    /// <summary>The cards that shrink (about their centres) to fit the room left.</summary>
    public List<RectTransform> Cards = new();
    /// <summary>The banner's name among the interface elements.</summary>
    public string BannerName = "AdBanner";
    /// <summary>Canvas units kept between the cards and the banner.</summary>
    public float Gap = 12f;
    /// <summary>How far above the canvas's bottom the cards' top may rise at most.</summary>
    public float HighestTop = 502f;
    public float CheckEvery = 0.25f;

    RectTransform? rect;
    Vector2 home;
    float wait;
    float lastBanner = -1f;

    /// <summary>The banner height (canvas units) the layout was last made for; 0 without a banner.</summary>
    public float BannerHeight => MathF.Max(0f, lastBanner);

    protected override void OnEnable()
    {
        rect ??= SceneObject.GetComponent<RectTransform>();
        if (rect != null && lastBanner < 0f) home = rect.AnchoredPosition;
        wait = 0f;
    }

    protected override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = CheckEvery;
        Layout(FindBannerHeight());
    }

    /// <summary>The ad banner's rectangle while one shows (an active interface element of that name), else null.</summary>
    public static RectTransform? FindBanner(string name = "AdBanner")
    {
        var banner = Runtime.Current?.UI.FindActive(name)?.GetComponent<RectTransform>();
        if (banner == null) return null;
        var size = banner.CanvasRect.size;
        return size.X > 0 && size.Y > 0 ? banner : null;
    }

    float FindBannerHeight()
    {
        if (rect == null) return 0f;
        var banner = FindBanner(BannerName);
        if (banner == null) return 0f;
        var (bp, bs) = banner.CanvasRect;
        var (p, s) = rect.CanvasRect;
        float bottom = p.Y + s.Y - (rect.AnchoredPosition.Y - home.Y); // the bottom where the group rests
        return bs.X > 0 && bs.Y > 0 ? MathF.Max(0f, bottom - bp.Y) : 0f;
    }

    /// <summary>Lays the group out for a banner of <paramref name="height"/> canvas units (0: none).</summary>
    public void Layout(float height)
    {
        if (rect == null || MathF.Abs(height - lastBanner) < 0.5f) return;
        lastBanner = height;
        if (Cards.Count == 0 || height <= 0f)
        {
            rect.AnchoredPosition = home;
            foreach (var c in Cards) c.Transform.LocalScale = Vector3.One;
            return;
        }
        // The cards' top and bottom above the canvas's bottom, as laid out.
        var (p, s) = rect.CanvasRect;
        float canvasBottom = p.Y + s.Y - (rect.AnchoredPosition.Y - home.Y);
        float top = 0f, bottom = float.MaxValue;
        foreach (var c in Cards)
        {
            var (cp, cs) = Unscaled(c);
            top = MathF.Max(top, canvasBottom - cp.Y);
            bottom = MathF.Min(bottom, canvasBottom - cp.Y - cs.Y);
        }
        float wantBottom = height + Gap;
        if (bottom >= wantBottom)
        {
            rect.AnchoredPosition = home;
            foreach (var c in Cards) c.Transform.LocalScale = Vector3.One;
            return;
        }
        float newTop = MathF.Max(top, MathF.Min(HighestTop, top + (wantBottom - bottom)));
        float k = Math.Clamp((newTop - wantBottom) / (top - bottom), 0.6f, 1f);
        float centreNow = (top + bottom) / 2, centreNew = newTop - (top - bottom) * k / 2;
        rect.AnchoredPosition = home - new Vector2(0, centreNew - centreNow);
        foreach (var c in Cards) c.Transform.LocalScale = new Vector3(k);
    }

    /// <summary>A card's rectangle as laid out, without its own scale and with the group at rest.</summary>
    (Vector2 pos, Vector2 size) Unscaled(RectTransform c)
    {
        var scale = c.Transform.LocalScale;
        c.Transform.LocalScale = Vector3.One;
        var shift = rect!.AnchoredPosition;
        rect.AnchoredPosition = home;
        var r = c.CanvasRect;
        rect.AnchoredPosition = shift;
        c.Transform.LocalScale = scale;
        return r;
    }
}

/// <summary>
/// Shrinks a full-screen group towards its top (its pivot) while the ad banner would cover the lowest of
/// its elements, which ends <see cref="ContentBottom"/> canvas units below the group's top.
/// </summary>
public sealed class BannerFit : Behaviour
{
    public float ContentBottom = 1900f;
    public float Gap = 12f;
    public float MinScale = 0.8f;
    public string BannerName = "AdBanner";
    public float CheckEvery = 0.25f;
    float wait;

    protected override void OnEnable()
    {
        wait = 0f;
        Fit();
    }

    protected override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = CheckEvery;
        Fit();
    }

    void Fit()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null || ContentBottom <= 0f) return;
        float k = 1f;
        var banner = BannerRoom.FindBanner(BannerName);
        if (banner != null)
        {
            float room = banner.CanvasRect.pos.Y - Gap - rect.CanvasRect.pos.Y;
            k = Math.Clamp(room / ContentBottom, MinScale, 1f);
        }
        if (MathF.Abs(Transform.LocalScale.X - k) > 0.001f) Transform.LocalScale = new Vector3(k);
    }
}
