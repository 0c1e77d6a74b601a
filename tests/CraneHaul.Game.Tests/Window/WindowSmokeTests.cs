/*
 * Runs the whole game in its own process on a display from XvfbDisplay, has it save frame 90 as a
 * PNG and judges the picture by statistics instead of comparing it with a stored image. Exit code,
 * log and file are checked before the pixels, so a crash is reported with the game's log rather
 * than as a decoding error. Where no display can be provided, WindowFact skips the test.
 */
using CraneHaul.Game.Tests.Support;
using Xunit.Abstractions;

namespace CraneHaul.Game.Tests.Window;

public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper m_Output;

    public WindowSmokeTests(ITestOutputHelper output) => m_Output = output;

    [WindowFact]
    public void TheGameWindowDrawsTheLoadingBayBehindTheMenu()
    {
        // A fresh GUID keeps the screenshot and game data of separate runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "cranehaul-window", Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "frame90.png");
        Directory.CreateDirectory(dir);
        try
        {
            using XvfbDisplay display = XvfbDisplay.Acquire();
            (int exit, string log) = GameProcess.Run(display.Name, TimeSpan.FromMinutes(2), "--screenshot", shot, "--screenshot-frame", "90", "--data-dir", Path.Combine(dir, "data"));
            m_Output.WriteLine(log);

            Assert.True(exit == 0, "the game exited with " + exit + ":\n" + log);
            Assert.Contains("summary frames=", log);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);

            PngImage image = PngImage.Load(shot);
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);

            // A drawn scene: many colours, none covering most of the window.
            var counts = new Dictionary<int, int>();
            foreach (int p in image.Pixels)
            {
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }

            int most = counts.Values.Max();
            m_Output.WriteLine("distinct colours " + counts.Count + ", the commonest covers " + (100.0 * most / image.Pixels.Length).ToString("0.0") + " %");
            Assert.True(counts.Count >= 500, "only " + counts.Count + " colours: the window looks blank");
            // At 540 by 960 there are 518400 pixels, so the commonest colour must cover fewer than
            // 259200.
            Assert.True(most < image.Pixels.Length / 2, "one colour covers half the window");

            // Sky above (bluer than red), the lit bay below (not one flat colour).
            Assert.True(Blue(image, 10) > Red(image, 10), "the top of the window is not sky-coloured");
            // Looks at rows 480 to 959 only, so a colourful upper half can't make up for an empty
            // lower one.
            Assert.True(DistinctIn(image, image.Height / 2, image.Height) > 200, "the lower half holds no scene");
        }
        finally
        {
            // The display is already disposed here, as its using scope ends with the try block. An
            // IOException during cleanup is swallowed so that it can't replace the test's own
            // result.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Red(PngImage image, int rows) => Channel(image, rows, 16);

    private static double Blue(PngImage image, int rows) => Channel(image, rows, 0);

    /// <summary>
    /// Averages one colour channel over the top rows; rows must be above 0 and at most the image
    /// height. For 0x336699 a shift of 16 picks 0x33 (51) and a shift of 0 picks 0x99 (153).
    /// </summary>
    private static double Channel(PngImage image, int rows, int shift)
    {
        long sum = 0;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                sum += (image[x, y] >> shift) & 0xFF;
            }
        }

        return sum / (double)(rows * image.Width);
    }

    /// <summary>
    /// Counts different colours from fromRow up to, but not including, toRow.
    /// </summary>
    private static int DistinctIn(PngImage image, int fromRow, int toRow)
    {
        var seen = new HashSet<int>();
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                seen.Add(image[x, y]);
            }
        }

        return seen.Count;
    }
}
