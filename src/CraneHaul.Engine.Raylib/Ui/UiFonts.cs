/*
 * Loads the UI's glyph atlases once, in the constructor, and afterwards answers lookups from
 * tables. Find asks fontconfig for a regular and a bold file, Load rasterises them at the listed
 * sizes, IndexTable maps characters to glyph slots, and FillAdvances turns glyph widths into
 * fractions of the font size. Layout measures with Advance and the renderer draws with Pick. The
 * constructor uploads textures, so raylib's window must be open before it runs.
 */
using System.Diagnostics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CraneHaul.Engine.Raylib.Ui;

/// <summary>
/// The UI's font: a TrueType face found through fontconfig, rasterised at a few sizes (regular and bold)
/// so text stays crisp from small captions to the big level number; raylib's built-in font stands in,
/// with one warning, when no face can be found. Also the metrics the engine lays text out with.
/// </summary>
internal sealed unsafe class UiFonts : IFontMetrics, IDisposable
{
    /// <summary>
    /// Kept in ascending order: Pick takes the first size that is large enough, and the constructor
    /// measures with the last one as the largest.
    /// </summary>
    public static readonly int[] Sizes = { 36, 72, 144 };

    private const int TableSize = 0x2600;

    private readonly Font[] m_Regular = new Font[Sizes.Length];
    private readonly Font[] m_Bold = new Font[Sizes.Length];
    private readonly short[][] m_RegularIndex = new short[Sizes.Length][];
    private readonly short[][] m_BoldIndex = new short[Sizes.Length][];
    private readonly float[] m_RegularAdvance = new float[TableSize];
    private readonly float[] m_BoldAdvance = new float[TableSize];
    private readonly bool m_Loaded;

    public UiFonts()
    {
        string? regular = Find("DejaVu Sans:style=Book");
        string? bold = Find("DejaVu Sans:bold");
        // A single face found serves both weights, so the fallback below is reached only when
        // neither lookup gave a file.
        bold ??= regular;
        regular ??= bold;
        if (regular is null || bold is null)
        {
            Log.Warning("No TrueType font was found through fontconfig (install fonts-dejavu-core); the UI uses raylib's built-in font");
            Font builtIn = RL.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++)
            {
                m_Regular[i] = builtIn;
                m_Bold[i] = builtIn;
            }
        }
        else
        {
            int[] codepoints = Codepoints();
            for (int i = 0; i < Sizes.Length; i++)
            {
                m_Regular[i] = Load(regular, Sizes[i], codepoints);
                m_Bold[i] = Load(bold, Sizes[i], codepoints);
            }

            // FillAdvances reads this flag to choose its spacing, so it has to be set before the
            // advances are filled.
            m_Loaded = true;
        }

        for (int i = 0; i < Sizes.Length; i++)
        {
            m_RegularIndex[i] = IndexTable(m_Regular[i]);
            m_BoldIndex[i] = IndexTable(m_Bold[i]);
        }

        // raylib stores advances in whole pixels, so the largest atlas rounds least: a pixel is
        // 1/144 of the size there, against 1/36 in the smallest.
        FillAdvances(m_Regular[^1], m_RegularIndex[^1], m_RegularAdvance);
        FillAdvances(m_Bold[^1], m_BoldIndex[^1], m_BoldAdvance);
    }

    public bool IsTrueType => m_Loaded;

    /// <summary>
    /// Gives the width as a fraction of the font size: 0.5 means 10 units at size 20. A character
    /// past the table is measured as '?', which is also what Pick draws for it.
    /// </summary>
    public float Advance(char c, bool bold)
    {
        float[] table = bold ? m_BoldAdvance : m_RegularAdvance;
        return c < TableSize ? table[c] : table['?'];
    }

    /// <summary>The atlas best suited to a glyph drawn <paramref name="pixels"/> tall, and the glyph's index in it.</summary>
    public Font Pick(float pixels, bool bold, char c, out int glyph)
    {
        // An atlas may be enlarged by about a tenth before the next one is taken: 38 pixels asks
        // for 34.2 and gets 36, 100 asks for 90 and gets 144. Above 160 nothing qualifies and the
        // largest stays chosen.
        int level = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels * 0.9f)
            {
                level = i;
                break;
            }
        }

        short[] index = bold ? m_BoldIndex[level] : m_RegularIndex[level];
        glyph = c < TableSize ? index[c] : index['?'];
        return bold ? m_Bold[level] : m_Regular[level];
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib, so only atlases loaded here are released.
        if (!m_Loaded)
        {
            return;
        }

        for (int i = 0; i < Sizes.Length; i++)
        {
            RL.UnloadFont(m_Regular[i]);
            RL.UnloadFont(m_Bold[i]);
        }
    }

    private static Font Load(string file, int size, int[] codepoints)
    {
        Font f = RL.LoadFontEx(file, size, codepoints, codepoints.Length);
        // Trilinear filtering blends between mipmaps, so they have to exist before the filter is
        // set.
        RL.GenTextureMipmaps(ref f.Texture);
        RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        foreach (int c in "•…×÷←↑→↓★☆✓✔€–—‘’“”")
        {
            list.Add(c);
        }

        return list.ToArray();
    }

    private static short[] IndexTable(Font f)
    {
        var table = new short[TableSize];
        int fallback = 0;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            if (f.Glyphs[i].Value == '?')
            {
                fallback = i;
            }
        }

        // Characters without a glyph of their own point at '?', or at glyph 0 if the font has
        // none, which is why the search for '?' runs first.
        Array.Fill(table, (short)fallback);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int v = f.Glyphs[i].Value;
            if (v >= 0 && v < TableSize)
            {
                table[v] = (short)i;
            }
        }

        return table;
    }

    private void FillAdvances(Font f, short[] index, float[] advances)
    {
        float baseSize = Math.Max(1, f.BaseSize);
        // The built-in bitmap font needs the spacing raylib itself adds between its glyphs.
        float spacing = m_Loaded ? 0f : 0.1f;
        for (int c = 0; c < TableSize; c++)
        {
            int g = index[c];
            float adv = f.Glyphs[g].AdvanceX;
            // Built-in glyphs carry no advance, so their width in the atlas is used: 5 pixels at
            // base size 10 give 0.5, plus the 0.1 spacing.
            if (adv == 0f)
            {
                adv = f.Recs[g].Width;
            }

            advances[c] = adv / baseSize + spacing;
        }
    }

    /// <summary>The file fontconfig offers for a pattern, or null when it has none (or is missing).</summary>
    private static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            // Reads the output to its end before waiting, since a child blocked on a full pipe
            // would not exit.
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            string ext = Path.GetExtension(file).ToLowerInvariant();
            // fc-match answers with its nearest match, which can be another family or format, so
            // the result has to be an existing .ttf or .otf file.
            return file.Length > 0 && File.Exists(file) && (ext == ".ttf" || ext == ".otf") ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
