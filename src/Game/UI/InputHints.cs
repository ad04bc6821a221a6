namespace Quorvel.Game.UI;

/// <summary>
/// A hint that names the keys until a pointer has been pressed, and the touch gesture from then on
/// (a desktop player who has not touched the mouse learns that Space starts and the arrows steer).
/// </summary>
public sealed class InputHint : Behaviour
{
    public Text? Label;
    public string TouchText = "", KeysText = "";
    bool? showsKeys;

    /// <summary>Puts a hint on <paramref name="label"/>: the text of <paramref name="keysKey"/> before the mouse is used, of <paramref name="touchKey"/> after.</summary>
    public static InputHint On(Text label, string touchKey, string keysKey)
    {
        var h = label.SceneObject.AddComponent<InputHint>();
        h.Label = label;
        h.TouchText = touchKey;
        h.KeysText = keysKey;
        h.Refresh();
        return h;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (Label == null || Runtime.Current == null) return;
        bool keys = !Input.MouseUsed;
        if (showsKeys == keys) return;
        showsKeys = keys;
        Label.Value = UiTexts.Get(keys ? KeysText : TouchText);
    }
}
