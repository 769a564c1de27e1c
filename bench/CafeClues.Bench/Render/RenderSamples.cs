/*
 * Collects one set of figures per frame of a scenario and turns them into a row of a printed
 * table. The arrays are sized at construction and Add fills the same index in each column, so
 * index i means the same frame everywhere. The means, sums and ranks read only the first count
 * entries, and some can leave out frames that were not drawn. Set cpu and wall before calling Row,
 * since its last column is their quotient.
 */
using System.Globalization;

namespace CafeClues.Bench.Render;

/// <summary>Per-frame figures of the real renderer, kept in arrays sized up front so that keeping them costs nothing.</summary>
public sealed class RenderSamples
{
    /// <summary>
    /// The column numbers index _values directly, so they must stay distinct and below Columns.
    /// </summary>
    public const int Update = 0;
    public const int Submit = 1;
    public const int Text = 2;
    public const int Textures = 3;
    public const int Present = 4;
    public const int Frame = 5;
    public const int Redrawn = 6;
    public const int Layouts = 7;
    public const int Glyphs = 8;
    public const int Uploads = 9;
    public const int Bytes = 10;
    /// <summary>
    /// One more than the highest column number; adding a column without raising this would make its
    /// first access fall outside _values.
    /// </summary>
    private const int Columns = 11;

    private readonly double[][] _values;
    private readonly bool[] _drawn;

    public RenderSamples(string name, int capacity)
    {
        this.name = name;
        _values = new double[Columns][];
        for (var c = 0; c < Columns; c++)
        {
            _values[c] = new double[capacity];
        }
        _drawn = new bool[capacity];
    }

    public string name { get; }

    public int count { get; private set; }

    /// <summary>Processor time of the whole process (the graphics library's threads too) over the scenario, and its length.</summary>
    public TimeSpan cpu { get; set; }

    public TimeSpan wall { get; set; }

    /// <summary>
    /// Check this before Add: with a capacity of 600, the 601st call would index past the arrays
    /// and throw.
    /// </summary>
    public bool full => count == _drawn.Length;

    public void Add(bool drawn, double update, double submit, double text, double textures, double present, double frame,
        double redrawn, int layouts, int glyphs, int uploads, long bytes)
    {
        var i = count++;
        _drawn[i] = drawn;
        _values[Update][i] = update;
        _values[Submit][i] = submit;
        _values[Text][i] = text;
        _values[Textures][i] = textures;
        _values[Present][i] = present;
        _values[Frame][i] = frame;
        _values[Redrawn][i] = redrawn;
        _values[Layouts][i] = layouts;
        _values[Glyphs][i] = glyphs;
        _values[Uploads][i] = uploads;
        _values[Bytes][i] = bytes;
    }

    public int DrawnFrames()
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            n += _drawn[i] ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Divides by the frames that pass the filter, not by count. One drawn frame of 4 and one
    /// undrawn frame of 0 give 2, or 4 with drawnOnly; no matching frame gives 0 instead of NaN.
    /// </summary>
    public double Mean(int column, bool drawnOnly = false)
    {
        double sum = 0;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (!drawnOnly || _drawn[i])
            {
                sum += _values[column][i];
                n++;
            }
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>The value that 95 in 100 frames stay within (nearest rank).</summary>
    public double P95(int column, bool drawnOnly = false) => Rank(column, 0.95, drawnOnly);

    public double Max(int column) => Rank(column, 1, false);

    /// <summary>The 95th percentile of two columns added frame by frame.</summary>
    public double P95Sum(int a, int b)
    {
        // Math.Clamp below would throw for an upper bound of -1.
        if (count == 0)
        {
            return 0;
        }
        // Percentiles do not add up, so the sum is taken per frame first: frames (1, 9) and (9, 1)
        // give 10 here, while the two columns' own values would add to 18.
        var sums = new double[count];
        for (var i = 0; i < count; i++)
        {
            sums[i] = _values[a][i] + _values[b][i];
        }
        Array.Sort(sums);
        return sums[Math.Clamp((int)Math.Ceiling(0.95 * count) - 1, 0, count - 1)];
    }

    public double Sum(int column)
    {
        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            sum += _values[column][i];
        }
        return sum;
    }

    /// <summary>
    /// Sorts a copy, so the frame order in _values survives. For q = 0.95 and 50 values, the
    /// ceiling of 47.5 is 48, hence index 47; q = 1 gives the last and largest.
    /// </summary>
    private double Rank(int column, double q, bool drawnOnly)
    {
        var picked = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            if (!drawnOnly || _drawn[i])
            {
                picked.Add(_values[column][i]);
            }
        }
        if (picked.Count == 0)
        {
            return 0;
        }
        picked.Sort();
        return picked[Math.Clamp((int)Math.Ceiling(q * picked.Count) - 1, 0, picked.Count - 1)];
    }

    /// <summary>Processor cores the process kept busy over the scenario.</summary>
    public double Cores() => wall.TotalSeconds > 0 ? cpu.TotalSeconds / wall.TotalSeconds : 0;

    /// <summary>
    /// The widths and order here are matched by hand to the format in Row, so change both together.
    /// </summary>
    public static string Header =>
        "scenario                  frames drawn  update  submit   p95  text  textures present  p95 frame  redrawn  layouts glyphs uploads  bytes  cores";

    public string Row()
    {
        // The invariant culture keeps the decimal point the same on every machine.
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv,
            "{0,-25} {1,6} {2,5} {3,7:F3} {4,7:F3} {5,5:F2} {6,5:F3} {7,9:F3} {8,7:F3} {9,5:F2} {10,5:F2} {11,8:F3} {12,8:F2} {13,6:F1} {14,7:F2} {15,6:F0} {16,6:F2}",
            name, count, DrawnFrames(), Mean(Update), Mean(Submit, true), P95(Submit, true), Mean(Text, true), Mean(Textures),
            Mean(Present, true), P95(Present, true), Mean(Frame), Mean(Redrawn, true), Mean(Layouts, true), Mean(Glyphs),
            Mean(Uploads), Mean(Bytes), Cores());
    }
}
