/*
 * Stateless helpers for canvas positions, angles, line-of-sight rays, Unix times and layer masks.
 * EightWay chains PointToAngle and Angle180To360; the ray tests ask CurrentPhysics.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Core;

public static class Util
{
    /// <summary>World position to a point of the canvas (canvas units, y down); the canvas is an overlay.</summary>
    public static Vector2 WorldPositionToRectTransform(Camera? ObjCamera, Camera? UICamera, Canvas? uiCanvas, Vector3 m_Pos)
    {
        var rt = Runtime.Current!;
        var cam = ObjCamera ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        var sp = cam.WorldToScreenPoint(m_Pos);
        return rt.UI.ScreenToCanvas(new Vector2(sp.X, sp.Y));
    }

    public static float PointToAngle(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 180f / MathF.PI;

    /// <summary>
    /// Made for angles from Atan2, -180 to 180: negative ones move up a full turn, so -90 becomes
    /// 270.
    /// </summary>
    public static float Angle180To360(float angle) => angle >= 0 && angle <= 180 ? angle : angle + 360;

    /// <summary>The direction from p1 to p2 snapped to eight ways (0, 45, ... 315).</summary>
    public static int EightWay(Vector2 p1, Vector2 p2)
    {
        float a = Angle180To360(PointToAngle(p1, p2));
        // The sector around 0 wraps: 337.5 and up belongs to it, but the loop's k = 0 covers only
        // angles below 22.5.
        if (a >= 337.5f) return 0;
        for (int k = 0; k < 8; k++)
            if (a >= k * 45 - 22.5f && a < k * 45 + 22.5f) return k * 45;
        return 0;
    }

    public static bool HasBarrier(Transform form, Transform to)
    {
        var d = to.Position - form.Position;
        // The ray ends at the target, so objects behind it do not count; only layer 24 is tested.
        return CurrentPhysics.Raycast(form.Position, d, out _, d.Length(), 1 << 24);
    }

    public static bool HasAIBarrierAndFac(Transform form, Transform to)
    {
        var d = to.Position - form.Position;
        if (!CurrentPhysics.Raycast(form.Position, d, out var hit, d.Length(), (1 << 22) | (1 << 24))) return false;
        // A hit on either end itself is no barrier.
        return hit.Transform != form && hit.Transform != to;
    }

    public static DateTime ConvertIntDatetime(double utc) =>
        DateTime.UnixEpoch.ToLocalTime().AddSeconds(utc).AddHours(8);

    public static int ConvertDateTimeInt(DateTime time) => (int)(time - DateTime.UnixEpoch.ToLocalTime()).TotalSeconds;

    /// <summary>
    /// Text without an offset is read as UTC. Unreadable text gives false; a time equal to now
    /// counts as expired.
    /// </summary>
    public static bool IsExpired(string time) =>
        DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
        && t <= Time.UtcNow;

    public static bool IsInLayerMask(SceneObject obj, int mask) => (mask & (1 << obj.Layer)) != 0;
}
