namespace Rickshaw.Harness;

/// <summary>
/// What a listener would judge in a recording, in numbers: levels (root mean square, peak, offset
/// from zero), where the energy lies in frequency, clicks (a jump in the wave that its
/// neighbourhood does not explain), how far a sound's pitch moved between two stretches, and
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
    /// How many times higher the sound in <paramref name="b"/> is pitched than in <paramref name="a"/>:
    /// the stretch of log-frequency by which <paramref name="a"/>'s spectrum best lies on
    /// <paramref name="b"/>'s, between <paramref name="low"/> and <paramref name="high"/> hertz.
    /// A resampled sound keeps its spectrum's shape and moves it bodily, so this finds the
    /// resampling whatever the sound's harmonics are.
    /// </summary>
    public static double PitchRatio(ReadOnlySpan<float> a, ReadOnlySpan<float> b, int rate, double low = 40, double high = 2500, double maxRatio = 4)
    {
        const int steps = 480; // bins per octave of the log-frequency axis
        var la = LogSpectrum(a, rate, low, high, steps);
        var lb = LogSpectrum(b, rate, low, high, steps);
        var best = 0;
        var bestScore = double.NegativeInfinity;
        var maxShift = (int)(Math.Log2(maxRatio) * steps);
        for (var shift = -steps / 4; shift <= maxShift; shift++)
        {
            double sum = 0, aa = 0, bb = 0;
            for (var i = 0; i < la.Length; i++)
            {
                var j = i + shift;
                if (j < 0 || j >= lb.Length) continue;
                sum += la[i] * lb[j];
                aa += la[i] * la[i];
                bb += lb[j] * lb[j];
            }
            var score = aa > 0 && bb > 0 ? sum / Math.Sqrt(aa * bb) : 0;
            if (score > bestScore)
            {
                bestScore = score;
                best = shift;
            }
        }
        return Math.Pow(2, (double)best / steps);
    }

    // The spectrum's level in decibels over a log-frequency axis, less its mean: the shape, not the loudness.
    private static double[] LogSpectrum(ReadOnlySpan<float> x, int rate, double low, double high, int perOctave)
    {
        var power = PowerSpectrum(x, out var size);
        var count = (int)(Math.Log2(high / low) * perOctave);
        var shape = new double[count];
        for (var i = 0; i < count; i++)
        {
            var bin = low * Math.Pow(2, (double)i / perOctave) * size / rate;
            var k = (int)bin;
            var frac = bin - k;
            var p = k + 1 < power.Length ? power[k] * (1 - frac) + power[k + 1] * frac : 0;
            shape[i] = 10 * Math.Log10(p + 1e-9);
        }
        var mean = shape.Average();
        for (var i = 0; i < count; i++) shape[i] -= mean;
        return shape;
    }

    /// <summary>
    /// How plainly <paramref name="clip"/> is in <paramref name="x"/>: the highest normalised
    /// correlation between the clip and any stretch of <paramref name="x"/> of its length, 0 for
    /// none of it and 1 for the clip alone. Other sounds playing over it lower the figure, by
    /// their share of the stretch's energy.
    /// </summary>
    public static double Presence(ReadOnlySpan<float> x, ReadOnlySpan<float> clip)
    {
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
            best = Math.Max(best, xr[lag] / size / Math.Sqrt(energy * clipEnergy));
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
