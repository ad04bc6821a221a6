/*
 * Runs the game in a window, on the present display or under xvfb-run, and checks that its
 * screenshot holds a drawn frame. The test taps and drags by script, takes the picture at second 5
 * of 6, and passes it to PngProbe. PngProbe decodes the PNG itself with only the base library: it
 * gathers the compressed data, undoes the row filters and counts the colours on an 8-pixel grid.
 */
using System.Diagnostics;

namespace Quorvel.Tests;

/// <summary>The real window under a virtual X server: plays a few seconds and takes a screenshot.</summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    /// <summary>
    /// A set DISPLAY wins and leaves wrapper null, so the game starts directly; otherwise PATH is
    /// searched for xvfb-run. False means that neither was found.
    /// </summary>
    static bool HaveDisplayOrXvfb(out string? wrapper)
    {
        wrapper = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) { wrapper = "xvfb-run"; return true; }
        return false;
    }

    [Fact]
    public void TheWindowShowsAFrameThatIsNotBlank()
    {
        Assert.True(HaveDisplayOrXvfb(out var wrapper), "needs a display or xvfb-run (apt-get install xvfb)");
        var d = GameProcess.NewDataDir();
        var shot = Path.Combine(d, "shot.png");
        var script = GameProcess.Script(d, "3.5 tap StartImg\n4.0 drag 270 700 380 700 0.5\n");
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(
            new[] { "--data-dir", d, "--seconds", "6", "--screenshot", shot, "--screenshot-at", "5", "--input", script, "--report", report },
            timeoutSeconds: 180, wrapper: wrapper, wrapperArgs: wrapper == null ? null : new[] { "-a", "-s", "-screen 0 1280x1024x24" });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(shot), "no screenshot: " + r.StdErr);
        var (w, h, distinct) = PngProbe.Read(shot);
        Assert.Equal((540, 960), (w, h));
        Assert.True(distinct > 20, $"the screenshot looks blank ({distinct} colours)");
        var j = GameProcess.ReadReport(report);
        Assert.Equal("Game", (string)j["scene"]!);
    }
}

/// <summary>Reads a PNG's size and counts its colours on a coarse grid (enough to tell a drawn frame from a blank one).</summary>
public static class PngProbe
{
    /// <summary>
    /// Expects a non-interlaced PNG with 8 bits per channel in RGB or RGBA, since the row
    /// arithmetic below assumes one byte per channel.
    /// </summary>
    public static (int w, int h, int distinctColours) Read(string path)
    {
        using var fs = File.OpenRead(path);
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        // After the 8-byte signature come the header chunk's length and type, 8 bytes more, so
        // width is at 16, height at 20 and colour type at 25.
        int w = BigEndian(bytes, 16), h = BigEndian(bytes, 20);
        byte colourType = bytes[25];
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos < bytes.Length)
        {
            int len = BigEndian(bytes, pos);
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (type == "IDAT") idat.Write(bytes, pos + 8, len);
            // A chunk is length (4), type (4), data and checksum (4). The 13-byte header chunk at
            // 8 thus leads to the next one at 8 + 12 + 13 = 33.
            pos += 12 + len;
        }
        // The image chunks form one zlib stream cut into pieces, so unpacking has to wait until
        // all of them are joined.
        idat.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
        int bpp = colourType == 6 ? 4 : 3;
        int stride = w * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colours = new HashSet<int>();
        for (int y = 0; y < h; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(cur);
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above, c the one above
                // left; outside the image they are 0. cur already holds decoded bytes to the left
                // of i, which is what the filters refer to.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256 as PNG requires: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + p);
            }
            // Rows between grid lines are still decoded, because the next row's filter may need
            // them. A 540x960 picture gives 68 x 120 sample points; alpha is left out.
            if (y % 8 == 0)
                for (int x = 0; x < w; x += 8)
                    colours.Add(cur[x * bpp] << 16 | cur[x * bpp + 1] << 8 | cur[x * bpp + 2]);
            (prev, cur) = (cur, prev);
        }
        return (w, h, colours.Count);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// PNG stores the high byte first: 0, 0, 2, 28 gives 2 * 256 + 28 = 540.
    /// </summary>
    static int BigEndian(byte[] b, int i) => b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3];
}
