namespace AssetGen;

/// <summary>
/// The game's short sound effects, synthesised sample by sample. A fixed-seed noise source keeps
/// every run byte-identical.
/// </summary>
internal static class Sounds
{
    public const int SampleRate = 44100;

    public static void Write(AssetWriter writer)
    {
        writer.Bytes("audio/card_pass.wav", Wav.Encode(CardPass()));
        writer.Bytes("audio/win.wav", Wav.Encode(Win()));
        writer.Bytes("audio/purchase.wav", Wav.Encode(Purchase()));
        writer.Bytes("audio/lose.wav", Wav.Encode(Lose()));
        writer.Bytes("audio/click.wav", Wav.Encode(Click()));
    }

    /// <summary>A card sliding across the table: noise through a low-pass filter that opens and closes.</summary>
    private static float[] CardPass()
    {
        var samples = new float[Samples(0.24)];
        var noise = new Noise(0x5EED_CA2D);
        float low = 0, band = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)samples.Length;
            // State-variable filter; its centre sweeps up and back down over the swish.
            var centre = 600 + 2600 * MathF.Sin(MathF.PI * t);
            var f = 2 * MathF.Sin(MathF.PI * centre / SampleRate);
            var high = noise.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            samples[i] = band * Envelope(t, 0.18f);
        }
        return Normalise(samples, 0.7f);
    }

    /// <summary>A bright rising arpeggio ending on a held top note.</summary>
    private static float[] Win()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        const double step = 0.11;
        var samples = new float[Samples(step * 3 + 0.5)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Samples(step * n);
            var length = n == notes.Length - 1 ? samples.Length - start : Samples(0.32);
            AddTone(samples, start, length, notes[n], decay: n == notes.Length - 1 ? 3.5 : 9, harmonics: [1, 0.35, 0.12]);
        }
        return Normalise(samples, 0.8f);
    }

    /// <summary>A two-tone bell chime: a low strike, then a higher one ringing out.</summary>
    private static float[] Purchase()
    {
        var samples = new float[Samples(0.65)];
        AddBell(samples, 0, 987.77);
        AddBell(samples, Samples(0.12), 1318.51);
        return Normalise(samples, 0.8f);
    }

    /// <summary>Three soft falling notes.</summary>
    private static float[] Lose()
    {
        double[] notes = [392.0, 329.63, 261.63];
        var samples = new float[Samples(0.8)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Samples(0.18 * n);
            AddTone(samples, start, samples.Length - start, notes[n], decay: n == notes.Length - 1 ? 4 : 10, harmonics: [1, 0, 0.11, 0, 0.04]);
        }
        return Normalise(samples, 0.7f);
    }

    /// <summary>A short dry tick for buttons.</summary>
    private static float[] Click()
    {
        var samples = new float[Samples(0.03)];
        var noise = new Noise(0xC11C);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var env = (float)Math.Exp(-t * 220);
            samples[i] = env * (0.8f * (float)Math.Sin(2 * Math.PI * 1800 * t) + 0.3f * noise.Next());
        }
        return Normalise(samples, 0.6f);
    }

    private static void AddTone(float[] samples, int start, int length, double frequency, double decay, double[] harmonics)
    {
        for (var i = 0; i < length && start + i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var attack = Math.Min(1, t / 0.005);
            var env = attack * Math.Exp(-t * decay);
            double value = 0;
            for (var h = 0; h < harmonics.Length; h++)
                value += harmonics[h] * Math.Sin(2 * Math.PI * frequency * (h + 1) * t);
            // Fade the last few milliseconds so no note ends on a click.
            var tail = Math.Min(1, (length - i) / (SampleRate * 0.004));
            samples[start + i] += (float)(value * env * tail);
        }
    }

    private static void AddBell(float[] samples, int start, double frequency)
    {
        // Bells ring with partials that are not whole multiples of the fundamental.
        (double Ratio, double Level, double Decay)[] partials = [(1, 1, 6), (2.76, 0.45, 11), (5.4, 0.22, 18), (8.93, 0.1, 26)];
        var length = samples.Length - start;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)SampleRate;
            var attack = Math.Min(1, t / 0.002);
            var tail = Math.Min(1, (length - i) / (SampleRate * 0.01));
            double value = 0;
            foreach (var (ratio, level, decay) in partials)
                value += level * Math.Exp(-t * decay) * Math.Sin(2 * Math.PI * frequency * ratio * t);
            samples[start + i] += (float)(value * attack * tail);
        }
    }

    private static float Envelope(float t, float attack) =>
        t < attack ? t / attack : MathF.Pow(1 - (t - attack) / (1 - attack), 1.6f);

    private static float[] Normalise(float[] samples, float peak)
    {
        var max = samples.Max(MathF.Abs);
        if (max <= 0)
            throw new InvalidOperationException("synthesised a silent sound");
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= peak / max;
        return samples;
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Xorshift white noise in [-1, 1); the same seed always gives the same noise.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / 2147483648f - 1f;
        }
    }
}

/// <summary>Encodes samples as a 16-bit PCM mono WAV file.</summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                       // fmt chunk size
        w.Write((short)1);                 // PCM
        w.Write((short)1);                 // mono
        w.Write(Sounds.SampleRate);
        w.Write(Sounds.SampleRate * 2);    // bytes per second
        w.Write((short)2);                 // bytes per frame
        w.Write((short)16);                // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }
}
