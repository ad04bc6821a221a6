using System.Collections;
using System.Numerics;

namespace Quorvel.Game.UI;

public enum RotateStatus { StandBy = 0, Rotating = 1 }

/// <summary>One sector of the wheel: its id and the wheel angle that brings it under the pointer.</summary>
[Serializable]
public sealed class TurntableItemConfig
{
    public string Id = "";
    /// <summary>Degrees.</summary>
    public float Angle;
    public TurntableItemConfig() { }
    public TurntableItemConfig(string id, float angle) { Id = id; Angle = angle; }
}

/// <summary>
/// A prize wheel that spins to a chosen sector: it speeds up to its top speed (turning toward
/// decreasing angles), holds it for half a second, then slows down at the constant rate that
/// stops it on the sector two full turns later, correcting the frame steps' error near the end.
/// </summary>
public sealed class PrizeWheel : Behaviour
{
    /// <summary>Top speed, degrees per second.</summary>
    public float RotateVelocity = 720f;
    /// <summary>Degrees per second squared.</summary>
    public float RotateAcceleration = 900f;
    /// <summary>Degrees between the wheel's zero and the pointer.</summary>
    public float Offset;
    public TurntableItemConfig[] TurntableItemConfigs = Array.Empty<TurntableItemConfig>();
    /// <summary>The wheel's rectangle (its transform turns).</summary>
    public RectTransform? TurnTableRef;
    public RotateStatus CurrentRotateStatus = RotateStatus.StandBy;
    public float CurrentRotateAcceleration, CurrentRotateVelocity;
    Routine? slowDownRoutine;
    public bool DidFixErrorValue;
    /// <summary>The wheel's angle, degrees.</summary>
    public float RotatingZ;
    public int TargetConfigIndex;
    public Action? OnRotateFinishAction;
    /// <summary>The stopping angle.</summary>
    public float TargetRotationZ;

    bool slowDownPending;

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        DidFixErrorValue = false;
        CurrentRotateStatus = RotateStatus.StandBy;
        CurrentRotateAcceleration = RotateAcceleration;
        CurrentRotateVelocity = 0f;
        RotatingZ = -Offset;
        Apply();
        if (slowDownRoutine != null) { StopCoroutine(slowDownRoutine); slowDownRoutine = null; }
        slowDownPending = false;
    }

    public void Rotate(int configIndex, Action? onRotateFinishAction)
    {
        if (CurrentRotateStatus == RotateStatus.Rotating)
        {
            Runtime.Log.Info("BigTurntable is rotating.");
            return;
        }
        if (configIndex < 0 || configIndex >= TurntableItemConfigs.Length)
        {
            Runtime.Log.Error("Can't Find The Id");
            return;
        }
        TargetConfigIndex = configIndex;
        OnRotateFinishAction = onRotateFinishAction;
        DidFixErrorValue = false;
        CurrentRotateStatus = RotateStatus.Rotating;
        CurrentRotateAcceleration = RotateAcceleration;
        CurrentRotateVelocity = 0f;
        slowDownPending = false;
    }

    public void Rotate(string configId, Action? onRotateFinishAction)
    {
        for (int i = 0; i < TurntableItemConfigs.Length; i++)
        {
            if (TurntableItemConfigs[i]?.Id == configId)
            {
                Rotate(i, onRotateFinishAction);
                return;
            }
        }
        Runtime.Log.Error("Can't Find The Id");
    }

    protected override void Update()
    {
        if (CurrentRotateStatus != RotateStatus.Rotating) return;
        float dt = Time.DeltaTime;
        if (CurrentRotateAcceleration > 0f) Accelerate(dt);
        else if (!Decelerate(dt)) return;
        RotatingZ += CurrentRotateVelocity * dt;
        Apply();
    }

    void Accelerate(float dt)
    {
        if (MathF.Abs(CurrentRotateVelocity) < RotateVelocity)
            CurrentRotateVelocity -= CurrentRotateAcceleration * dt;
        if (MathF.Abs(CurrentRotateVelocity) > RotateVelocity && !slowDownPending)
        {
            CurrentRotateVelocity = -RotateVelocity;
            slowDownPending = true;
            slowDownRoutine = StartCoroutine(SlowDownLater(0.5f));
        }
    }

    IEnumerator SlowDownLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        slowDownRoutine = null;
        SlowDown();
    }

    /// <summary>Aims at the target sector two full turns on and sets the constant slow-down that stops there.</summary>
    public void SlowDown()
    {
        float a = TurntableItemConfigs[TargetConfigIndex].Angle;
        while (a > RotatingZ) a -= 360f;
        TargetRotationZ = a - Offset - 720f;
        float distance = RotatingZ - TargetRotationZ;
        CurrentRotateAcceleration = distance > 1e-4f ? -0.5f * CurrentRotateVelocity * CurrentRotateVelocity / distance : -RotateAcceleration;
    }

    /// <summary>False when the wheel has stopped this frame (no turn then).</summary>
    bool Decelerate(float dt)
    {
        if (CurrentRotateVelocity == 0f) return true;
        if (!DidFixErrorValue && MathF.Abs(CurrentRotateVelocity) < MathF.Min(RotateVelocity, 75f))
        {
            float left = MathF.Abs(RotatingZ - TargetRotationZ);
            if (left > 1e-4f) CurrentRotateAcceleration = -0.5f * CurrentRotateVelocity * CurrentRotateVelocity / left;
            DidFixErrorValue = true;
        }
        CurrentRotateVelocity -= CurrentRotateAcceleration * dt;
        if (CurrentRotateVelocity > 0f)
        {
            CurrentRotateStatus = RotateStatus.StandBy;
            CurrentRotateVelocity = 0f;
            var done = OnRotateFinishAction;
            OnRotateFinishAction = null;
            done?.Invoke();
            return false;
        }
        return true;
    }

    void Apply()
    {
        var t = TurnTableRef != null ? TurnTableRef.Transform : Transform;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, RotatingZ);
    }
}
