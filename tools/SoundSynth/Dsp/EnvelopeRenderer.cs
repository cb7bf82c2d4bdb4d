/*
 * Turns an envelope definition into one gain value per sample for a gate of a given length. Render
 * sizes the buffer with LengthSeconds and fills it straight from the curve for a point envelope,
 * which ignores the gate. For an ADSR it takes Held during the gate and a cubic fall after it.
 */
using SoundSynth.Definitions;

namespace SoundSynth.Dsp;

internal static class EnvelopeRenderer
{
    /// <summary>Length in seconds of the envelope for a gate held gateSeconds.</summary>
    public static double LengthSeconds(EnvelopeDefinition env, double gateSeconds) => env switch
    {
        PointEnvelope p => p.Curve.EndTime,
        AdsrEnvelope { Sustain: 0, Decay: > 0 } a when a.Attack + a.Decay <= gateSeconds => a.Attack + a.Decay,
        AdsrEnvelope a => gateSeconds + a.Release,
        _ => gateSeconds,
    };

    public static float[] Render(EnvelopeDefinition env, double gateSeconds, double sampleRate)
    {
        int n = Math.Max(1, (int)Math.Round(LengthSeconds(env, gateSeconds) * sampleRate));
        var dst = new float[n];
        if (env is PointEnvelope p)
        {
            p.Curve.Fill(dst, sampleRate);
            return dst;
        }
        var adsr = (AdsrEnvelope)env;
        // The release starts from the level reached when the gate closes, so there is no jump: a
        // 0.05 s gate in a 0.1 s attack falls from 0.5.
        double gateLevel = Held(adsr, gateSeconds);
        for (int i = 0; i < n; i++)
        {
            double t = i / sampleRate;
            double v;
            if (t < gateSeconds) v = Held(adsr, t);
            else if (adsr.Release <= 0) v = 0;
            else
            {
                double u = 1 - (t - gateSeconds) / adsr.Release;
                v = u <= 0 ? 0 : gateLevel * u * u * u;
            }
            dst[i] = (float)v;
        }
        return dst;
    }

    /// <summary>Level while the gate is held.</summary>
    private static double Held(AdsrEnvelope e, double t)
    {
        // The strict comparisons here and for the decay skip zero-length stages, so neither
        // division meets a zero.
        if (t < e.Attack) return t / e.Attack;
        t -= e.Attack;
        if (t < e.Decay)
        {
            double u = 1 - t / e.Decay;
            return e.Sustain + (1 - e.Sustain) * u * u * u;
        }
        return e.Sustain;
    }
}
