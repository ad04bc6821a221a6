using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Core;

public static class CoroutineHelper
{
    /// <summary>A routine that waits <paramref name="time"/> seconds of game time, then calls <paramref name="action"/> once.</summary>
    public static IEnumerator CoroutineDelay(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }
}
