namespace Rickshaw.Harness;

/// <summary>
/// What a listener would judge in a recording, in numbers: levels (root mean square, peak, offset
/// from zero), where the energy lies in frequency, clicks (a jump in the wave that its
/// neighbourhood does not explain), a harmonic sound's fundamental, and
/// whether a known sound is in a stretch at all. Samples are floats of full scale 1.
/// </summary>
public static class SoundMeasure
{
    public static double Decibels(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>Root mean square of <paramref name="x"/>.</summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        var sum = 0.0;
        foreach (var s in x) sum += (double)s * s;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    public static double Peak(ReadOnlySpan<float> x)
    {
        var peak = 0.0;
        foreach (var s in x) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        var sum = 0.0;
        foreach (var s in x) sum += s;
        return x.Length == 0 ? 0 : sum / x.Length;
    }

    /// <summary>The power spectrum of <paramref name="x"/> under a Hann window, in bins of rate / size,
    /// where size is the power of two the stretch is padded to.</summary>
    public static double[] PowerSpectrum(ReadOnlySpan<float> x, out int size)
    {
        size = 1;
        while (size < x.Length) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        for (var i = 0; i < x.Length; i++) re[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, x.Length - 1)));
        Fft(re, im, inverse: false);
        var power = new double[size / 2];
        for (var k = 0; k < power.Length; k++) power[k] = re[k] * re[k] + im[k] * im[k];
        return power;
    }

    /// <summary>The share of the stretch's energy (its offset left out) between <paramref name="low"/> and <paramref name="high"/> hertz.</summary>
    public static double BandShare(ReadOnlySpan<float> x, int rate, double low, double high)
    {
        var power = PowerSpectrum(x, out var size);
        double inside = 0, all = 0;
        for (var k = 1; k < power.Length; k++)
        {
            var hz = (double)k * rate / size;
            all += power[k];
            if (hz >= low && hz <= high) inside += power[k];
        }
        return all > 0 ? inside / all : 0;
    }

    /// <summary>
    /// Where the wave jumps: a second difference far above that of the few milliseconds around it
    /// and loud enough to hear (above -50 dBFS). A smooth sound, however loud, changes little from
    /// one sample to the next; a sound cut off mid-swing, or started away from zero, leaps.
    /// Returns the sample indices, one per click (a click's neighbours are not counted again).
    /// </summary>
    public static List<int> Clicks(ReadOnlySpan<float> x, int rate)
    {
        var clicks = new List<int>();
        var n = x.Length;
        if (n < 3) return clicks;
        var d2 = new float[n];
        for (var i = 2; i < n; i++) d2[i] = Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2]);
        var half = Math.Max(8, rate / 200);
        // A running sum of squares gives each sample its neighbourhood's level in one pass.
        var squares = new double[n + 1];
        for (var i = 0; i < n; i++) squares[i + 1] = squares[i] + (double)d2[i] * d2[i];
        var floor = Math.Pow(10, -50 / 20.0);
        var last = -rate;
        for (var i = 2; i < n; i++)
        {
            if (d2[i] < floor || i - last < rate / 50) continue;
            int from = Math.Max(0, i - half), to = Math.Min(n, i + half + 1);
            var around = (squares[to] - squares[from] - (double)d2[i] * d2[i]) / Math.Max(1, to - from - 1);
            if (d2[i] > 10 * Math.Sqrt(around))
            {
                clicks.Add(i);
                last = i;
            }
        }
        return clicks;
    }

    /// <summary>
    /// The fundamental of the loudest harmonic sound in <paramref name="x"/>, between
    /// <paramref name="low"/> and <paramref name="high"/> hertz: the frequency whose first
    /// <paramref name="harmonics"/> multiples stand highest above the gaps half-way between them.
    /// Scoring the gaps as well as the peaks keeps an octave below from winning (its odd multiples
    /// fall in the real gaps), and other sounds without that comb count for little.
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> x, int rate, double low = 35, double high = 220, int harmonics = 10)
    {
        var power = PowerSpectrum(x, out var size);
        double Level(double hz)
        {
            var k = (int)Math.Round(hz * size / rate);
            if (k < 1 || k + 1 >= power.Length) return -120;
            return 10 * Math.Log10(Math.Max(power[k - 1], Math.Max(power[k], power[k + 1])) + 1e-12);
        }
        var best = low;
        var bestScore = double.NegativeInfinity;
        for (var f = low; f <= high; f += 0.25)
        {
            var score = 0.0;
            for (var h = 1; h <= harmonics; h++) score += Level(h * f) - Level((h - 0.5) * f);
            if (score <= bestScore) continue;
            bestScore = score;
            best = f;
        }
        return best;
    }

    /// <summary>
    /// How plainly <paramref name="clip"/> is in <paramref name="x"/>: the highest normalised
    /// correlation between the clip and any stretch of <paramref name="x"/> of its length, 0 for
    /// none of it and 1 for the clip alone. Other sounds playing over it lower the figure, by
    /// their share of the stretch's energy.
    /// </summary>
    public static double Presence(ReadOnlySpan<float> x, ReadOnlySpan<float> clip) => Presence(x, clip, out _);

    /// <summary>As <see cref="Presence(ReadOnlySpan{float}, ReadOnlySpan{float})"/>, and where in
    /// <paramref name="x"/> the best match starts.</summary>
    public static double Presence(ReadOnlySpan<float> x, ReadOnlySpan<float> clip, out int at)
    {
        at = 0;
        if (clip.Length == 0 || x.Length < clip.Length) return 0;
        var size = 1;
        while (size < x.Length + clip.Length) size <<= 1;
        double[] xr = new double[size], xi = new double[size], cr = new double[size], ci = new double[size];
        for (var i = 0; i < x.Length; i++) xr[i] = x[i];
        for (var i = 0; i < clip.Length; i++) cr[i] = clip[i];
        Fft(xr, xi, false);
        Fft(cr, ci, false);
        // Correlation: X times the conjugate of C.
        for (var k = 0; k < size; k++)
        {
            var r = xr[k] * cr[k] + xi[k] * ci[k];
            var i = xi[k] * cr[k] - xr[k] * ci[k];
            xr[k] = r;
            xi[k] = i;
        }
        Fft(xr, xi, true);
        var clipEnergy = 0.0;
        foreach (var s in clip) clipEnergy += (double)s * s;
        var squares = new double[x.Length + 1];
        for (var i = 0; i < x.Length; i++) squares[i + 1] = squares[i] + (double)x[i] * x[i];
        var best = 0.0;
        for (var lag = 0; lag + clip.Length <= x.Length; lag++)
        {
            var energy = squares[lag + clip.Length] - squares[lag];
            if (energy <= 0) continue;
            var score = xr[lag] / size / Math.Sqrt(energy * clipEnergy);
            if (score <= best) continue;
            best = score;
            at = lag;
        }
        return best;
    }

    /// <summary>An in-place radix-2 fast Fourier transform; the inverse is left unscaled.</summary>
    public static void Fft(double[] re, double[] im, bool inverse)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = 2 * Math.PI / length * (inverse ? 1 : -1);
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += length)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < length / 2; k++)
                {
                    var a = i + k;
                    var b = a + length / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    /// <summary>A mono clip at <paramref name="fromRate"/> brought to <paramref name="toRate"/> by linear interpolation.</summary>
    public static float[] Resample(ReadOnlySpan<short> clip, int fromRate, int toRate)
    {
        var output = new float[(int)((long)clip.Length * toRate / fromRate)];
        for (var i = 0; i < output.Length; i++)
        {
            var at = (double)i * fromRate / toRate;
            var k = (int)at;
            var next = k + 1 < clip.Length ? clip[k + 1] : 0;
            output[i] = (float)((clip[k] + (next - clip[k]) * (at - k)) / short.MaxValue);
        }
        return output;
    }
}
