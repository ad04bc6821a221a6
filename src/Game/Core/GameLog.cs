using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Core;

/// <summary>Plain text lines to the platform log.</summary>
public static class GameLog
{
    public static void i(string text) => Runtime.Current?.Log.Info(text);
    public static void e(string text) => Runtime.Current?.Log.Error(text);
}
