/*
 * Turns a clip definition into finished 16-bit samples. Render makes one float buffer per channel,
 * renders each copy of each layer with the renderer for its type, and mixes it in at its offset
 * through AddMono or AddStereo. Clip effects then run over the complete mix, and Mastering comes
 * last because it measures the level of what it is given. Seeds are computed from the clip name,
 * the layer's position and seed, and the copy number, so renaming a clip or reordering its layers
 * changes its random detail.
 */
using SoundSynth.Definitions;
using SoundSynth.Dsp;

namespace SoundSynth.Rendering;

/// <summary>Renders a clip definition: every layer (and its repeats) mixed, clip effects, mastering.</summary>
internal static class ClipRenderer
{
    public static RenderedClip Render(ClipDefinition def)
    {
        double sr = def.SampleRate;
        // At least one frame, so a zero length still gives a buffer and ApplyClipFx can divide by
        // its size.
        int frames = Math.Max(1, (int)Math.Round(def.Length * sr));
        var channels = new float[def.Channels][];
        for (int c = 0; c < channels.Length; c++) channels[c] = new float[frames];
        ulong clipSeed = Rng.Hash(def.Name);

        for (int li = 0; li < def.Layers.Count; li++)
        {
            var layer = def.Layers[li];
            var repeat = layer.Repeat;
            int copies = repeat?.Count ?? 1;
            // Jitter has its own generator per layer, so the draws of one layer don't shift the
            // timing of another.
            var timing = new Rng(clipSeed ^ (ulong)(li + 1) * 0xA24BAED4963EE407UL);
            for (int k = 0; k < copies; k++)
            {
                // Layer 0 starts at 1 and layer 1 at 1001, which keeps the multipliers distinct
                // for up to 1000 copies a layer. The uint cast stops a negative layer seed from
                // spreading its sign into the upper 32 bits.
                ulong seed = clipSeed ^ (ulong)(li * 1000 + k + 1) * 0x9FB21C651E98DF25UL ^ (ulong)(uint)layer.Seed;
                double at = layer.At + (repeat is null ? 0 : k * repeat.Every + repeat.Jitter * timing.NextBipolar());
                double pitchMul = repeat is null ? 1 : Math.Pow(repeat.Pitch, k);
                // Pitch and Gain are ratios that compound per copy: a Gain of 0.5 gives 1, 0.5,
                // 0.25.
                double gain = layer.Volume * (repeat is null ? 1 : Math.Pow(repeat.Gain, k));
                // A start pushed below zero by jitter is held at zero, even in a loop.
                int offset = (int)Math.Round(Math.Max(0, at) * sr);
                // Measured from the layer's own start, not the copy's, so all copies share one
                // gate length.
                double gate = layer.Duration ?? Math.Max(0.001, def.Length - layer.At);
                switch (layer)
                {
                    case ToneLayer tone:
                        AddMono(channels, ToneRenderer.RenderLayer(tone, gate, pitchMul, sr, seed), offset, gain, layer.Pan, def.Loop);
                        break;
                    case VoiceLayer voice:
                        AddMono(channels, VoiceRenderer.RenderLayer(voice, gate, pitchMul, sr, seed), offset, gain, layer.Pan, def.Loop);
                        break;
                    case MusicLayer music:
                        // Music arrives in stereo with its own effects still to apply; gate,
                        // pitchMul and Pan play no part here.
                        var (l, r) = MusicRenderer.Render(music, sr, seed);
                        l = Effects.Apply(l, music.Fx, sr, 0);
                        r = Effects.Apply(r, music.Fx, sr, 1);
                        AddStereo(channels, l, r, offset, gain, def.Loop);
                        break;
                }
            }
        }

        if (def.Fx.Count > 0)
            for (int c = 0; c < channels.Length; c++)
                channels[c] = ApplyClipFx(channels[c], def, c);

        var samples = Mastering.Finish(def, channels);
        return new RenderedClip(def.Name, def.SampleRate, def.Channels, samples, def.Loop);
    }

    private static void AddMono(float[][] channels, float[] sig, int offset, double gain, double pan, bool loop)
    {
        if (channels.Length == 1)
        {
            Mix.Add(channels[0], sig, offset, (float)gain, loop);
            return;
        }
        // Equal-power pan, scaled so the centre is unity: pan 0 gives 0.707 × 1.414 = 1 on both
        // sides, and pan -1 gives 1.414 left and 0 right.
        double angle = (pan + 1) * Math.PI / 4;
        Mix.Add(channels[0], sig, offset, (float)(gain * Math.Cos(angle) * Math.Sqrt(2)), loop);
        Mix.Add(channels[1], sig, offset, (float)(gain * Math.Sin(angle) * Math.Sqrt(2)), loop);
    }

    private static void AddStereo(float[][] channels, float[] l, float[] r, int offset, double gain, bool loop)
    {
        if (channels.Length == 2)
        {
            Mix.Add(channels[0], l, offset, (float)gain, loop);
            Mix.Add(channels[1], r, offset, (float)gain, loop);
            return;
        }
        // Halving each side keeps a centred sound at its level when both land in one channel.
        Mix.Add(channels[0], l, offset, (float)(gain * 0.5), loop);
        Mix.Add(channels[0], r, offset, (float)(gain * 0.5), loop);
    }

    /// <summary>
    /// Clip effects. A loop plays its effects as if it had already been going round: the clip is
    /// processed several times over and the last round kept, so echoes of the end sound at the start.
    /// </summary>
    private static float[] ApplyClipFx(float[] buf, ClipDefinition def, int channel)
    {
        double sr = def.SampleRate;
        if (!def.Loop) return Effects.Apply(buf, def.Fx, sr, channel, grow: false);
        int n = buf.Length;
        // Enough rounds to cover the effects' tail: 2.5 s of tail on a 1 s loop gives 1 + 3 = 4,
        // so five copies are processed and the fifth has four behind it.
        int rounds = 1 + (int)Math.Ceiling(Effects.TailSeconds(def.Fx) * sr / n);
        var tiled = new float[n * (rounds + 1)];
        for (int r = 0; r <= rounds; r++) Array.Copy(buf, 0, tiled, r * n, n);
        tiled = Effects.Apply(tiled, def.Fx, sr, channel, grow: false);
        var result = new float[n];
        Array.Copy(tiled, rounds * n, result, 0, n);
        return result;
    }
}
