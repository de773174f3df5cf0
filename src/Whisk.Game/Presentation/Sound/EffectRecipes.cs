using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Game.Presentation.Sound;

/// <summary>Interface and activity sounds: clicks, blips, the camera, paper, drinks, rewards and energy cues.</summary>
internal static class EffectRecipes
{
    public static SynthBuffer ButtonClick(int rate)
    {
        var buffer = new SynthBuffer(0.06, rate);
        buffer.Add(Tone.Noise(0.012, seed: 201) with
        {
            HighPass = Contour.Constant(2000),
            Envelope = Envelope.Percussive(0.008, attack: 0.0005),
            Gain = 0.7,
        });
        buffer.Add(Tone.Note(Waveform.Sine, 1500, 0.03) with { Envelope = Envelope.Percussive(0.025), Gain = 0.5 });
        return buffer.Normalize(0.5);
    }

    public static SynthBuffer ChatSend(int rate)
    {
        // Rises: a message going out.
        var buffer = new SynthBuffer(0.2, rate);
        buffer.Add(Tone.Glide(Waveform.Sine, 600, 1250, 0.14) with { Envelope = new Envelope(0.005, 0.1, 0.2, 0.04), Gain = 0.9 });
        buffer.Add(Tone.Glide(Waveform.Triangle, 1200, 2500, 0.1) with { Envelope = Envelope.Percussive(0.08), Gain = 0.2 });
        return buffer.Normalize(0.55);
    }

    public static SynthBuffer ChatReceive(int rate)
    {
        // Two soft falling notes: something arrived.
        var buffer = new SynthBuffer(0.36, rate);
        AddBell(buffer, Pitch.Hz(84), 0.2, 0.8);
        AddBell(buffer, Pitch.Hz(79), 0.24, 0.8, at: 0.1);
        return buffer.Normalize(0.55);
    }

    public static SynthBuffer CameraShutter(int rate)
    {
        // Two short mechanical clicks with the rush of the blades between them.
        var buffer = new SynthBuffer(0.3, rate);
        AddClick(buffer, at: 0, tone: 2300, level: 1, seed: 211);
        buffer.Add(Tone.Noise(0.07, seed: 212) with
        {
            Formants = [new Formant(3200, 1.5)],
            Envelope = new Envelope(0.01, 0.05, 0.2, 0.02),
            Gain = 0.35,
        }, at: 0.015);
        AddClick(buffer, at: 0.11, tone: 1800, level: 0.8, seed: 213);
        return buffer.Normalize(0.75);
    }

    public static SynthBuffer PageTurns(int rate)
    {
        // Three pages lifted, flicked over and laid down while the book is read.
        var buffer = new SynthBuffer(3.6, rate);
        for (var page = 0; page < 3; page++)
        {
            var at = 0.05 + (page * 1.3);
            var seed = (uint)(221 + (page * 3));
            buffer.Add(Tone.Noise(0.38, seed) with
            {
                Formants = [new Formant(Contour.Exponential((0, 900), (0.7, 3500), (1, 2200)), 1.4)],
                Dry = 0.15,
                HighPass = Contour.Constant(500),
                Tremolo = new Lfo(17 + page, 0.45),
                Envelope = new Envelope(0.14, 0, 1, 0.2),
                Gain = 0.8,
            }, at);
            buffer.Add(Tone.Noise(0.05, seed + 1) with
            {
                LowPass = Contour.Constant(1400),
                Envelope = Envelope.Percussive(0.04),
                Gain = 0.6,
            }, at + 0.36);
        }

        return buffer.Normalize(0.6);
    }

    public static SynthBuffer Slurp(int rate)
    {
        // Sucking through a straw: a bubbly rising resonance, twice, then two gulps.
        var buffer = new SynthBuffer(1.35, rate);
        for (var sip = 0; sip < 2; sip++)
        {
            buffer.Add(Tone.Noise(0.42, seed: (uint)(231 + sip)) with
            {
                Formants = [new Formant(Contour.Exponential((0, 550), (1, 1700)), 7), new Formant(Contour.Exponential((0, 1100), (1, 2600)), 5, 0.4)],
                Tremolo = new Lfo(13 + (4 * sip), 0.6, Sharpness: 2),
                Envelope = new Envelope(0.06, 0, 1, 0.12),
                Gain = 1,
            }, at: sip * 0.45);
        }

        foreach (var at in new[] { 0.95, 1.15 })
        {
            buffer.Add(Tone.Glide(Waveform.Sine, 320, 170, 0.11) with { Envelope = Envelope.Percussive(0.1), Gain = 0.8 }, at);
        }

        // Liquid in a straw is wet and dark, not hissing.
        return buffer.LowPass(3500).Normalize(0.7);
    }

    public static SynthBuffer GiftSparkle(int rate)
    {
        // A shower of little bells climbing a pentatonic scale, over a glitter of high noise.
        var buffer = new SynthBuffer(1.3, rate);
        int[] steps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];
        for (var i = 0; i < steps.Length; i++)
        {
            AddBell(buffer, Pitch.Hz(79 + steps[i]), 0.35, 0.5, at: i * 0.05);
        }

        buffer.Add(Tone.Noise(0.9, seed: 241) with
        {
            HighPass = Contour.Constant(6000),
            Tremolo = new Lfo(23, 0.8, Sharpness: 3),
            Envelope = new Envelope(0.2, 0, 1, 0.5),
            Gain = 0.08,
        });
        return buffer.Echo(0.11, 0.35).Normalize(0.6);
    }

    public static SynthBuffer EnergyChime(int rate)
    {
        // Power restored: a rising major arpeggio of bells over a soft upward sweep.
        var buffer = new SynthBuffer(1.2, rate);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            AddBell(buffer, Pitch.Hz(notes[i]), i == notes.Length - 1 ? 0.8 : 0.45, 0.6, at: i * 0.09);
        }

        buffer.Add(Tone.Glide(Waveform.Triangle, 300, 1200, 0.4) with
        {
            LowPass = Contour.Constant(2000),
            Envelope = new Envelope(0.15, 0, 1, 0.2),
            Gain = 0.18,
        });
        return buffer.Echo(0.12, 0.3).Normalize(0.65);
    }

    public static SynthBuffer EnergyDroop(int rate)
    {
        // The sad trombone: three falling "wah"s and a long one that sags.
        var buffer = new SynthBuffer(1.45, rate);
        (int Note, double At, double Seconds)[] wahs = [(67, 0, 0.24), (66, 0.25, 0.24), (65, 0.5, 0.24), (64, 0.75, 0.65)];
        foreach (var (note, at, seconds) in wahs)
        {
            var last = seconds > 0.5;
            var hz = Pitch.Hz(note - 12);
            buffer.Add(new Tone
            {
                Wave = Waveform.Saw,
                Pitch = last ? Contour.Exponential((0, hz), (0.5, hz), (1, hz * 0.9)) : Contour.Constant(hz),
                Duration = seconds,
                LowPass = Contour.Exponential((0, 300), (0.35, 1800), (1, 450)),
                Vibrato = last ? new Lfo(5, 0.35) : default,
                Envelope = new Envelope(0.03, 0.05, 0.85, last ? 0.25 : 0.06),
                Gain = 0.9,
            }, at);
        }

        return buffer.Normalize(0.7);
    }

    public static SynthBuffer RewardJingle(int rate)
    {
        // A coin: a short note and a higher ringing one.
        var buffer = new SynthBuffer(0.75, rate);
        buffer.Add(Tone.Note(Waveform.Square, Pitch.Hz(83), 0.08) with { PulseWidth = 0.25, LowPass = Contour.Constant(6000), Gain = 0.5 });
        buffer.Add(Tone.Note(Waveform.Square, Pitch.Hz(88), 0.6) with
        {
            PulseWidth = 0.25,
            LowPass = Contour.Constant(6000),
            Envelope = new Envelope(0.003, 0.5, 0, 0.05),
            Gain = 0.5,
        }, at: 0.08);
        AddBell(buffer, Pitch.Hz(100), 0.4, 0.15, at: 0.1);
        return buffer.Normalize(0.55);
    }

    /// <summary>
    /// A small bell: a sine with the inharmonic partial (2.76 times up) that makes metal ring rather than hum,
    /// dying faster than the fundamental.
    /// </summary>
    internal static void AddBell(SynthBuffer buffer, double hz, double seconds, double level, double at = 0)
    {
        buffer.Add(Tone.Note(Waveform.Sine, hz, seconds) with { Envelope = Envelope.Percussive(seconds), Gain = level }, at);
        buffer.Add(Tone.Note(Waveform.Sine, Math.Min(hz * 2.76, buffer.SampleRate * 0.45), seconds * 0.5) with
        {
            Envelope = Envelope.Percussive(seconds * 0.5),
            Gain = level * 0.35,
        }, at);
    }

    private static void AddClick(SynthBuffer buffer, double at, double tone, double level, uint seed)
    {
        buffer.Add(Tone.Noise(0.012, seed) with
        {
            HighPass = Contour.Constant(1500),
            Envelope = Envelope.Percussive(0.01, attack: 0.0005),
            Gain = level,
        }, at);
        buffer.Add(Tone.Note(Waveform.Square, tone, 0.012) with { Envelope = Envelope.Percussive(0.01), Gain = level * 0.3 }, at);
    }
}
