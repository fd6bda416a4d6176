using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slashfall.Desktop.Audio;

/// <summary>
/// The last step of the mix, on the device and in a recording alike: a sample up to
/// <see cref="Threshold"/> passes as it is; above it, it is bent smoothly toward full scale and
/// never reaches it, so a pile of sounds at once (a whole row cut, a boom over the end jingle) is
/// squeezed a little instead of clipping hard. Holds no state: each sample on its own.
/// </summary>
internal static class SoundLimiter
{
    /// <summary>Samples below this size pass unchanged.</summary>
    public const float Threshold = 0.8f;

    private const float Room = 1f - Threshold;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Apply(float sample)
    {
        var size = MathF.Abs(sample);
        if (size <= Threshold)
        {
            return sample;
        }

        var bent = Threshold + (Room * MathF.Tanh((size - Threshold) / Room));
        return sample < 0f ? -bent : bent;
    }

    /// <summary>Limits the device's mixed output in place: <paramref name="frames"/> frames of two float channels. Runs on the device's own thread.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static unsafe void OnDeviceMix(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)(frames * 2));
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Apply(samples[i]);
        }
    }
}
