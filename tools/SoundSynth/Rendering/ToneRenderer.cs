/*
 * Builds mono sounds by shaping a raw source with an envelope. RenderLayer and RenderNote render
 * the envelope first, because its length decides how many samples RenderSource makes, and they
 * filter or add effects last. RenderSource picks noise, a plucked string or Periodic, and one
 * generator made from the seed feeds whichever runs, so the order of random draws is part of the
 * sound.
 */
using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>Renders oscillator and noise sounds: tone layers and single instrument notes.</summary>
internal static class ToneRenderer
{
    public static float[] RenderLayer(ToneLayer layer, double gateSeconds, double pitchMul, double sampleRate, ulong seed)
    {
        var env = EnvelopeRenderer.Render(layer.Envelope ?? AdsrEnvelope.Default, gateSeconds, sampleRate);
        var buf = RenderSource(layer.Oscillator, layer.Frequency, pitchMul, env.Length, sampleRate, seed);
        for (int i = 0; i < buf.Length; i++) buf[i] *= env[i];
        return Effects.Apply(buf, layer.Fx, sampleRate, 0);
    }

    /// <summary>One note of an instrument; the filter's cutoff curve starts with the note.</summary>
    public static float[] RenderNote(InstrumentDefinition inst, double hz, double gateSeconds, double sampleRate, ulong seed)
    {
        var env = EnvelopeRenderer.Render(inst.Envelope, gateSeconds, sampleRate);
        var buf = RenderSource(inst.Oscillator, Curve.Constant(hz, true), 1, env.Length, sampleRate, seed);
        for (int i = 0; i < buf.Length; i++) buf[i] *= env[i];
        if (inst.Filter is { } f)
        {
            // The added 5 ms of silence gives the filter room to ring out after the envelope ends.
            Array.Resize(ref buf, buf.Length + (int)(0.005 * sampleRate));
            StateVariableFilter.Apply(buf, f, sampleRate);
        }
        return buf;
    }

    /// <summary>The raw source before the envelope: oscillator(s) or noise, with pitch movement and tremolo.</summary>
    public static float[] RenderSource(OscillatorSettings osc, Curve frequency, double pitchMul, int n, double sampleRate, ulong seed)
    {
        // Rng is a struct, so it is passed by ref; a copy would repeat the same numbers.
        var rng = new Rng(seed);
        var buf = new float[n];
        switch (osc.Wave)
        {
            case Waveform.White: Noise.White(buf, ref rng); break;
            case Waveform.Pink: Noise.Pink(buf, ref rng); break;
            case Waveform.Brown: Noise.Brown(buf, ref rng); break;
            case Waveform.Crackle: Noise.Crackle(buf, osc.Density, sampleRate, ref rng); break;
            // A pluck uses only the curve's first frequency, since its delay line has a fixed
            // length.
            case Waveform.Pluck: Pluck(buf, frequency.First * pitchMul, osc.Ring, sampleRate, ref rng); break;
            default: Periodic(buf, osc, frequency, pitchMul, sampleRate, ref rng); break;
        }
        Modulation.Tremolo(buf, osc.Tremolo, sampleRate);
        return buf;
    }

    private static void Periodic(float[] buf, OscillatorSettings osc, Curve frequency, double pitchMul, double sampleRate, ref Rng rng)
    {
        int n = buf.Length;
        var freq = new float[n];
        frequency.Fill(freq, sampleRate, 0, pitchMul);
        // Pitch movement is applied before the voices split, so all unison voices share it.
        Modulation.Vibrato(freq, osc.Vibrato, sampleRate);
        Modulation.Jitter(freq, osc.Jitter, sampleRate, ref rng);
        // An empty width makes the oscillator use 0.5, so the array is filled only for a square
        // with another or a moving width.
        float[] width = [];
        if (osc.Wave == Waveform.Square && !osc.Width.IsConstant)
        {
            width = new float[n];
            osc.Width.Fill(width, sampleRate);
        }
        else if (osc.Wave == Waveform.Square && Math.Abs(osc.Width.First - 0.5) > 1e-9)
        {
            width = new float[n];
            Array.Fill(width, (float)osc.Width.First);
        }
        // A non-empty index is what switches on phase modulation in Oscillator.Render, where only
        // the sine reads it.
        float[] fmIndex = [];
        if (osc.Fm is { } fm)
        {
            fmIndex = new float[n];
            fm.Index.Fill(fmIndex, sampleRate);
        }
        double ratio = osc.Fm?.Ratio ?? 1;
        int voices = osc.Unison?.Voices ?? 1;
        // A single voice starts at phase 0, and returning here also avoids dividing by voices - 1
        // below.
        if (voices <= 1)
        {
            Oscillator.Render(osc.Wave, freq, buf, sampleRate, 0, width, ratio, fmIndex);
            return;
        }
        var one = new float[n];
        var detuned = new float[n];
        double cents = osc.Unison!.Cents;
        // Voices with random phases add roughly in power, so four voices are each scaled by 0.5.
        float norm = (float)(1 / Math.Sqrt(voices));
        for (int v = 0; v < voices; v++)
        {
            // Spreads the voices evenly from -cents to +cents: three voices at 10 cents get -10, 0
            // and +10.
            double offset = cents * (2.0 * v / (voices - 1) - 1);
            float mul = (float)Math.Pow(2, offset / 1200);
            for (int i = 0; i < n; i++) detuned[i] = freq[i] * mul;
            Oscillator.Render(osc.Wave, detuned, one, sampleRate, rng.NextDouble(), width, ratio, fmIndex);
            for (int i = 0; i < n; i++) buf[i] += one[i] * norm;
        }
    }

    /// <summary>Plucked string: a noise burst circulating in a delay line whose average loses the highs.</summary>
    private static void Pluck(float[] buf, double hz, double ringSeconds, double sampleRate, ref Rng rng)
    {
        // The two-point average adds half a sample of delay.
        int len = Math.Max(2, (int)Math.Round(sampleRate / hz - 0.5));
        var line = new float[len];
        double lp = 0;
        for (int i = 0; i < len; i++)
        {
            lp = 0.5 * lp + 0.5 * rng.NextBipolar();
            line[i] = (float)lp;
        }
        // The averaging below does not reduce a constant offset, which would outlast the tone, so
        // it is removed from the burst first.
        double mean = 0;
        foreach (var v in line) mean += v;
        mean /= len;
        for (int i = 0; i < len; i++) line[i] -= (float)mean;
        // The loss applies once per trip round the line, about hz times a second, so the level
        // falls to 0.001 (-60 dB) after ringSeconds. At 100 Hz and 2 s that is 200 trips at about
        // 0.966 each; high partials fade sooner through the averaging.
        double loss = Math.Pow(0.001, 1 / (hz * ringSeconds));
        int idx = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            int next = idx + 1 == len ? 0 : idx + 1;
            float y = line[idx];
            // The old sample is read out before being overwritten, and the new value is heard one
            // trip later.
            line[idx] = (float)(0.5 * (y + line[next]) * loss);
            buf[i] = y * 2.5f;
            idx = next;
        }
    }
}
