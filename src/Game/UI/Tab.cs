
namespace Quorvel.Game.UI;

/// <summary>
/// A row of toggles of which exactly one is on: the selected one. Tapping another toggle selects it and
/// runs the callback once; tapping the selected one leaves it on and does nothing. The shop's type tabs
/// and page dots are each one.
/// </summary>
public sealed class Tab : Behaviour
{
    public List<Toggle> Toggles = new();
    /// <summary>Shows a toggle's state on its graphics (on: selected). Run for every toggle after each change.</summary>
    public Action<Toggle, bool>? Look;
    int selectIndex;
    Action? callBack;

    public int SelectIndex
    {
        get => selectIndex;
        set
        {
            if (value < 0 || value >= Toggles.Count) return;
            Toggles[value].IsOn = true;
        }
    }

    public void setCallBack(Action action) => callBack = action;

    /// <summary>Switches every toggle off and listens to each by its index, then selects the first.</summary>
    public void Init()
    {
        for (int i = 0; i < Toggles.Count; i++)
        {
            var t = Toggles[i];
            t.OnValueChanged.RemoveAllListeners();
            t.SetIsOnWithoutNotify(false);
            int k = i;
            t.OnValueChanged.AddListener(on => Changed(k, on));
        }
        // A fresh row has nothing selected yet, so selecting the first is a change.
        selectIndex = -1;
        SelectIndex = 0;
    }

    void Changed(int k, bool on)
    {
        if (k == selectIndex)
        {
            // a tab cannot be switched off by tapping it
            if (!on) Toggles[k].SetIsOnWithoutNotify(true);
            ShowStates();
            return;
        }
        if (!on) { ShowStates(); return; }
        bool first = selectIndex < 0;
        selectIndex = k;
        for (int i = 0; i < Toggles.Count; i++) if (i != k) Toggles[i].SetIsOnWithoutNotify(false);
        ShowStates();
        if (!first) callBack?.Invoke();
    }

    /// <summary>Whether the toggles take taps (the shop's draw locks them).</summary>
    public void SetInteractable(bool on)
    {
        foreach (var t in Toggles) t.Interactable = on;
    }

    void ShowStates()
    {
        if (Look == null) return;
        foreach (var t in Toggles) Look(t, t.IsOn);
    }
}
