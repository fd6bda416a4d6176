using System.Globalization;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// Figures that say what a sound is like without hearing it: how long, how loud at its peak and on
/// average, how bright (the centre of its spectrum) and its strongest pitch near its start and near
/// its end (a falling sound shows its fall there).
/// </summary>
internal readonly record struct SoundReadout(double Seconds, double PeakDb, double RmsDb, double StartHz, double EndHz, double StartBrightnessHz, double EndBrightnessHz)
{
    private const int Window = 2048;

    public static SoundReadout Of(ReadOnlySpan<float> samples, int sampleRate)
    {
        var peak = 0f;
        var sum = 0.0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }

        var rms = Math.Sqrt(sum / Math.Max(1, samples.Length));
        var start = Spectrum(samples[..Math.Min(Window, samples.Length)], sampleRate);

        // The loudest window of the last third: where the end can still be heard.
        var end = Spectrum(samples[Math.Max(0, (samples.Length * 2 / 3) - (Window / 2))..][..Math.Min(Window, samples.Length - Math.Max(0, (samples.Length * 2 / 3) - (Window / 2)))], sampleRate);
        return new SoundReadout(samples.Length / (double)sampleRate, Decibels(peak), Decibels(rms), start.Strongest, end.Strongest, start.Centre, end.Centre);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Seconds:0.00} s, peak {PeakDb:0.0} dBFS, rms {RmsDb:0.0} dBFS, strongest {StartHz:0} Hz at the start / {EndHz:0} Hz two thirds in, brightness {StartBrightnessHz:0} / {EndBrightnessHz:0} Hz");

    private static double Decibels(double level) => 20.0 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>The strongest frequency and the spectrum's centre of one stretch, windowed, by a plain Fourier sum.</summary>
    private static (double Strongest, double Centre) Spectrum(ReadOnlySpan<float> stretch, int sampleRate)
    {
        var n = stretch.Length;
        if (n < 64)
        {
            return (0, 0);
        }

        var strongest = 0.0;
        var strongestAt = 0.0;
        var weighted = 0.0;
        var total = 0.0;
        for (var k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0;
            for (var i = 0; i < n; i++)
            {
                var hann = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                var angle = 2 * Math.PI * k * i / n;
                re += stretch[i] * hann * Math.Cos(angle);
                im -= stretch[i] * hann * Math.Sin(angle);
            }

            var power = (re * re) + (im * im);
            var hz = k * (double)sampleRate / n;
            weighted += hz * power;
            total += power;
            if (power > strongest)
            {
                strongest = power;
                strongestAt = hz;
            }
        }

        return (strongestAt, total > 0 ? weighted / total : 0);
    }
}
