using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The sweeping multiplier bar of the result screen: a pointer runs back and forth over zones of
/// extra multipliers (3 seconds each way) until it is stopped; the zone under it is the offer.
/// </summary>
public sealed class Lottery : Behaviour
{
    /// <summary>For each zone, the interval [x, y) of the pointer's horizontal anchored position.</summary>
    public List<Vector2> RangeV2 = new();
    /// <summary>The multiplier of each zone, in the same order.</summary>
    public List<int> Doubles = new();
    public Vector2 StartPos, EndPos;
    /// <summary>The pointer.</summary>
    public Image? target;
    public bool IsStop = true;
    /// <summary>Seconds for one sweep.</summary>
    public float MoveTime = 3f;
    public float _runtime;
    /// <summary>Direction of the sweep, +1 or −1.</summary>
    public float tmp = 1f;

    /// <summary>Zone highlights, lit while the pointer is over them (optional).</summary>
    public List<Image> ZoneImages = new();
    readonly List<Color> zoneBase = new();
    int litZone = -1;

    /// <summary>The multiplier under the pointer (1 for a bar without zones).</summary>
    public int DoubleValue
    {
        get
        {
            if (Doubles.Count == 0) return 1;
            int i = GetTargetIndex();
            return i < Doubles.Count ? Doubles[i] : Doubles[0];
        }
    }

    public void Play()
    {
        _runtime = 0f;
        IsStop = false;
    }

    public void Stop()
    {
        _runtime = 0f;
        IsStop = true;
    }

    /// <summary>The first zone holding the pointer's horizontal position, or 0 when none does.</summary>
    public int GetTargetIndex()
    {
        float x = PointerX;
        for (int i = 0; i < RangeV2.Count; i++)
            if (RangeV2[i].X <= x && x < RangeV2[i].Y) return i;
        return 0;
    }

    float PointerX => target?.Rect.AnchoredPosition.X ?? 0f;

    /// <summary>Puts the pointer at a horizontal position (tests and the screen's set-up).</summary>
    public void SetPointer(float x)
    {
        if (target == null) return;
        target.Rect.AnchoredPosition = new Vector2(x, target.Rect.AnchoredPosition.Y);
        Highlight();
    }

    protected override void Update()
    {
        if (IsStop) return;
        _runtime += Time.DeltaTime * tmp;
        if (_runtime > MoveTime) { _runtime = MoveTime; tmp = -1f; }
        else if (_runtime < 0f) { _runtime = 0f; tmp = 1f; }
        if (target != null)
            target.Rect.AnchoredPosition = Vector2.Lerp(StartPos, EndPos, MoveTime > 0f ? _runtime / MoveTime : 1f);
        Highlight();
    }

    void Highlight()
    {
        if (ZoneImages.Count == 0) return;
        int i = GetTargetIndex();
        if (i == litZone) return;
        if (litZone >= 0 && litZone < ZoneImages.Count) SetZone(litZone, false);
        litZone = i;
        if (i < ZoneImages.Count) SetZone(i, true);
    }

    void SetZone(int i, bool lit)
    {
        while (zoneBase.Count < ZoneImages.Count) zoneBase.Add(ZoneImages[zoneBase.Count].Color);
        var img = ZoneImages[i];
        img.Color = lit ? Color.Lerp(zoneBase[i], Color.White, 0.35f) : zoneBase[i];
        img.Transform.LocalScale = lit ? new Vector3(1f, 1.12f, 1f) : Vector3.One;
    }
}
