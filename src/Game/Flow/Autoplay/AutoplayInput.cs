namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// The autoplayer's hand on the glass: one finger that presses, drags and lifts in window pixels, and taps on
/// interface elements by their names. Everything the autoplayer does to the game goes through here.
/// </summary>
public sealed class AutoplayInput
{
    readonly Autoplayer owner;

    public AutoplayInput(Autoplayer owner) => this.owner = owner;

    InputState Input => owner.Runtime.Input;

    /// <summary>The finger is on the glass.</summary>
    public bool Holding { get; private set; }
    /// <summary>Where the finger is (window pixels).</summary>
    public float X { get; private set; }
    public float Y { get; private set; }

    public float ScreenWidth => Math.Max(1, Input.ScreenWidth);
    public float ScreenHeight => Math.Max(1, Input.ScreenHeight);

    /// <summary>Presses the finger down at (x, y).</summary>
    public void Press(float x, float y)
    {
        X = x; Y = y;
        Input.FeedPointer(true, X, Y);
        Holding = true;
    }

    /// <summary>Drags the held finger to x (the same height).</summary>
    public void MoveTo(float x)
    {
        if (x == X) return;
        X = x;
        Input.FeedPointer(true, X, Y);
    }

    /// <summary>Lifts the finger where it is.</summary>
    public void Release()
    {
        if (!Holding) return;
        Input.FeedPointer(false, X, Y);
        Holding = false;
    }

    /// <summary>Taps the first active interface element of that name; false when there is none.</summary>
    public bool Tap(string name)
    {
        var target = owner.Runtime.UI.FindActive(name);
        if (target == null) return false;
        Log(target.Name);
        owner.Runtime.UI.Tap(target.Name);
        return true;
    }

    /// <summary>Taps a button: through the interface system by name when the name leads to it, else a press and release on it.</summary>
    public void Tap(Button b)
    {
        Log(b.SceneObject.Name);
        if (owner.Runtime.UI.FindActive(b.SceneObject.Name) == b.SceneObject) owner.Runtime.UI.Tap(b.SceneObject.Name);
        else
        {
            var ev = new PointerEvent { Target = b.SceneObject };
            b.OnPointerDown(ev);
            b.OnPointerUp(ev);
            b.OnPointerClick(ev);
        }
    }

    void Log(string name)
    {
        owner.Taps.Add(name);
        owner.Runtime.Log.Info("autoplayer taps " + name);
    }
}
