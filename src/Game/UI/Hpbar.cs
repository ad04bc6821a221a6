using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// A health bar of the finales: a fill image and a number. Changes slide the fill over
/// 1 / <see cref="moveSpeed"/> seconds; the number never reads below 0.
/// </summary>
public sealed class Hpbar : Behaviour
{
    public int MaxHp, CurrHp;
    /// <summary>Image whose fill shows the ratio.</summary>
    public Image? HpSlider;
    public Text? HpTxt;
    public float currValue = 1f, startV = 1f, endV = 1f, moveTime = 1f;
    public float moveSpeed = 2f;

    public void InitHp(int v)
    {
        CurrHp = MaxHp = v;
        currValue = startV = endV = 1f;
        if (HpSlider != null) HpSlider.FillAmount = 1f;
        if (HpTxt != null) HpTxt.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Changes the health by <paramref name="v"/> (negative for damage).</summary>
    public void UpdateHp(int v) => SetHp(CurrHp + v);

    /// <summary>Sets the health to <paramref name="v"/>.</summary>
    public void UpdateHp1(int v) => SetHp(v);

    void SetHp(int value)
    {
        CurrHp = value;
        if (HpTxt != null) HpTxt.Value = CurrHp <= 0 ? "0" : CurrHp.ToString(CultureInfo.InvariantCulture);
        if (CurrHp < 0) CurrHp = 0;
        startV = currValue;
        endV = MaxHp > 0 ? (float)CurrHp / MaxHp : 0f;
        moveTime = 0f;
    }

    protected override void Update()
    {
        moveTime += Time.DeltaTime * moveSpeed;
        currValue = startV + (endV - startV) * MathUtil.Clamp01(moveTime);
        if (HpSlider != null) HpSlider.FillAmount = currValue;
    }
}
