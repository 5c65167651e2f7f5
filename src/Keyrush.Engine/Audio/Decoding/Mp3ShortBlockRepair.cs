using System.Reflection;
using Keyrush.Engine.Core;
using NLayer;

namespace Keyrush.Engine.Audio.Decoding;

/// <summary>
/// Mends a table in NLayer 3.0.1's layer III decoder before the first frame is decoded.
/// <para>
/// Dequantising a short block looks up, for each of the 576 coefficients, which of the three short
/// windows it belongs to, so that the window's subblock gain is applied. NLayer fills that lookup for
/// scalefactor bands 0..11 only; the entries of the last band (12: above about 15.6 kHz at 44.1 kHz)
/// stay 0, so windows 1 and 2 of that band get window 0's subblock gain. An encoder that gives the
/// later windows a subblock gain (it does at sharp attacks, most of all with bits saved up in the
/// reservoir after a quiet stretch) then hears those coefficients amplified by 4^gain, up to 16384
/// times: a loud burst of high noise.
/// </para>
/// <para>
/// NLayer builds the table once per sample rate and never writes the band-12 entries, so they are
/// filled here once, for the stream's rate, in the decoder instance the <see cref="MpegFile"/> will
/// use (created here ahead of its first frame). A stream that changes its sample rate part way keeps
/// the entries of its first rate.
/// </para>
/// </summary>
internal static class Mp3ShortBlockRepair
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Where the last short-block scalefactor band starts, by sample rate (per window, in lines).</summary>
    static int LastShortBandStart(int sampleRate) => sampleRate switch
    {
        44100 => 136,
        48000 => 126,
        32000 => 180,
        22050 => 174,
        24000 => 180,
        16000 => 174,
        11025 => 174,
        12000 => 174,
        8000 => 166,
        _ => -1,
    };

    static int warned;

    /// <summary>
    /// Fills the missing window entries in <paramref name="mpeg"/>'s layer III decoder. Returns false
    /// (and logs a warning once) when the decoder's internals are not as expected, for instance after
    /// an NLayer update; decoding then goes on unmended.
    /// </summary>
    public static bool Apply(MpegFile mpeg)
    {
        string? problem = TryApply(mpeg);
        if (problem == null) return true;
        if (Interlocked.Exchange(ref warned, 1) == 0)
            Log.Warning("MP3: cannot mend NLayer's short-block window table (" + problem + "); some attacks may decode as noise");
        return false;
    }

    static string? TryApply(MpegFile mpeg)
    {
        int bandStart = LastShortBandStart(mpeg.SampleRate);
        if (bandStart < 0) return "unknown sample rate " + mpeg.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            var decoderField = typeof(MpegFile).GetField("_decoder", Instance);
            if (decoderField?.GetValue(mpeg) is not MpegFrameDecoder frameDecoder) return "no frame decoder";
            var layerField = typeof(MpegFrameDecoder).GetField("_layerIIIDecoder", Instance);
            if (layerField == null) return "no layer III decoder field";
            object? layer = layerField.GetValue(frameDecoder);
            if (layer == null)
            {
                layer = Activator.CreateInstance(layerField.FieldType, nonPublic: true);
                if (layer == null) return "cannot create the layer III decoder";
                layerField.SetValue(frameDecoder, layer);
            }
            var tableField = layerField.FieldType.GetField("_cbwLookupS", Instance);
            if (tableField?.GetValue(layer) is not byte[] windowOf || windowOf.Length != 576) return "no window table";

            int width = 192 - bandStart;
            int at = 3 * bandStart;
            for (int window = 0; window < 3; window++)
                for (int i = 0; i < width; i++)
                    windowOf[at++] = (byte)window;
            return null;
        }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }
}
