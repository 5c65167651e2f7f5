namespace Keyrush.Content.Music;

/// <summary>Finds note onsets in rendered audio and checks chart times against them.</summary>
public static class Onsets
{
    const int Frame = 44;            // 1 ms at 44.1 kHz

    /// <summary>Onsets (sample positions) of a mono signal: points where the sound rises out of
    /// a quiet stretch of at least 8 ms into a clearly audible note.</summary>
    public static List<int> Detect(float[] x)
    {
        int nf = x.Length / Frame;
        var env = new float[nf];
        float peak = 0;
        for (int f = 0; f < nf; f++)
        {
            double s = 0;
            for (int i = f * Frame; i < (f + 1) * Frame; i++) s += x[i] * x[i];
            env[f] = (float)Math.Sqrt(s / Frame);
            peak = Math.Max(peak, env[f]);
        }
        float quiet = peak * 0.02f, loud = peak * 0.08f;
        var found = new List<int>();
        for (int f = 8; f < nf; f++)
        {
            if (env[f] < quiet) continue;
            bool silentBefore = true;
            for (int b = f - 8; b < f; b++) if (env[b] >= quiet) { silentBefore = false; break; }
            if (!silentBefore) continue;
            float ahead = 0;
            for (int a = f; a < Math.Min(nf, f + 30); a++) ahead = Math.Max(ahead, env[a]);
            if (ahead < loud) continue;
            // Sample-exact: first sample of the rise that passes a tenth of the quiet level.
            int start = (f - 1) * Frame, onset = f * Frame;
            float thr = quiet * 0.1f;
            for (int i = start; i < (f + 1) * Frame; i++) if (Math.Abs(x[i]) >= thr) { onset = i; break; }
            found.Add(onset);
            f += 10;
        }
        return found;
    }

    public sealed record SyncResult(int Notes, int Matched, double MaxErrorMs, double MeanErrorMs, int UnmatchedOnsets);

    /// <summary>Checks that each expected onset (audio seconds) has a detected onset within the tolerance.</summary>
    public static SyncResult Check(IReadOnlyList<double> expectedSec, List<int> onsets, double toleranceMs = 5.0, int sampleShift = 0)
    {
        int matched = 0; double max = 0, sum = 0;
        var used = new bool[onsets.Count];
        foreach (double t in expectedSec)
        {
            double want = t * Synth.Rate + sampleShift;
            int i = onsets.BinarySearch((int)Math.Round(want));
            if (i < 0) i = ~i;
            double best = double.MaxValue; int bestIdx = -1;
            for (int k = Math.Max(0, i - 1); k <= Math.Min(onsets.Count - 1, i); k++)
            {
                double e = Math.Abs(onsets[k] - want) * 1000.0 / Synth.Rate;
                if (e < best) { best = e; bestIdx = k; }
            }
            if (best <= toleranceMs) { matched++; used[bestIdx] = true; sum += best; max = Math.Max(max, best); }
            else max = Math.Max(max, best);
        }
        return new SyncResult(expectedSec.Count, matched, max, matched == 0 ? 0 : sum / matched, used.Count(u => !u));
    }
}
