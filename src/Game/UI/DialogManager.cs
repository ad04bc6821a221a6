/*
 * Creates dialogs as active copies of a template under one container, reached through an Instance
 * that is set in Awake.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.UI;

public interface IDialog
{
    void SetDialogParams(Dictionary<string, object> parameters);
}

public sealed class DialogManager : Behaviour
{
    static readonly RunLocal<DialogManager?> instanceSlot = new();
    public static DialogManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }
    public Transform? DialogsContainer;
    protected override void Awake() { Instance = this; DialogsContainer ??= Transform; }

    public SceneObject AddDialog(SceneObject template, Dictionary<string, object>? parameters)
    {
        var copy = SceneObject.Instantiate(template, DialogsContainer ?? Transform);
        copy.SetActive(true);
        // Parameters arrive after the copy is activated, and only a copy with an IDialog component
        // receives them; null skips the step.
        if (parameters != null) copy.GetComponent<IDialog>()?.SetDialogParams(parameters);
        return copy;
    }
}
